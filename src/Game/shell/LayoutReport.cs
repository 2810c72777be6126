using System.Text.Json;
using PassBreaker.Engine;

/// <summary>
/// Where everything visible stands right now, for scripted runs that drive the window: each widget's path
/// of object names, its rectangle in canvas units from the top-left (clipped by its scroll area), its alpha,
/// whether a press at its middle lands on it and is answered, and its text with its size as measured. With
/// the canvas's place in the window, a script clicks and reads pixels where the game really drew, whatever
/// the font or the window size. The digital rain is given by columns, each with the box of its lit glyphs.
/// </summary>
public static class LayoutReport
{
    private const int TextShown = 200;

    private static readonly JsonSerializerOptions Json = ReadOnly(new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase });

    private static JsonSerializerOptions ReadOnly(JsonSerializerOptions options)
    {
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <param name="FontSize">a text's size in canvas units; 0 for no text</param>
    /// <param name="TextWidth">the widest of its lines as the game measures it, in canvas units</param>
    /// <param name="TextHeight">the height its lines take, in canvas units</param>
    /// <param name="Glyphs">for a column of digital rain, how many of its glyphs are lit (the box holds them); 0 otherwise</param>
    public sealed record Part(string Path, float X, float Y, float W, float H, float Alpha, bool Press, string? Text, float FontSize, float TextWidth, float TextHeight, int Glyphs = 0);

    /// <param name="Scene">the active scene</param>
    /// <param name="Scale">window pixels per canvas unit</param>
    /// <param name="OffsetX">the canvas's left edge in the window (the bars' width)</param>
    /// <param name="OffsetY">the canvas's top edge in the window</param>
    /// <param name="Parts">the widgets in drawing order, later on top</param>
    public sealed record Report(string Scene, float Scale, float OffsetX, float OffsetY, IReadOnlyList<Part> Parts);

    public static Report Take(World world)
    {
        var v = new Visitor { Parts = new List<Part>(), Answering = new List<(int, SceneObject)>() };
        UiTree.Walk(world, ref v);

        // a press counts only where it lands: nothing drawn later may cover the part's middle
        foreach (var (index, o) in v.Answering)
        {
            var p = v.Parts[index];
            var middle = new System.Numerics.Vector2(p.X + (p.W / 2), DisplaySettings.ReferenceSize.Y - (p.Y + (p.H / 2)));
            if (UiTree.HitTest(world, middle) == o)
            {
                v.Parts[index] = p with { Press = true };
            }
        }

        var (scale, ox, oy) = world.Display.CanvasFit();
        return new Report(world.Scenes.ActiveScene, scale, ox, oy, v.Parts);
    }

    public static string ToJson(Report report) => JsonSerializer.Serialize(report, Json);

    public static Report? FromJson(string json) => JsonSerializer.Deserialize<Report>(json, Json);

    private static bool Takes(object? receiver) => receiver is SceneScript { Enabled: true };

    /// <summary>Whether a press landing on the object reaches something that answers it, as the input bubbles it up.</summary>
    private static bool Answers(SceneObject o)
    {
        for (var at = o; at != null; at = at.Parent)
        {
            if (Takes(at.Get<IPressable>()) || Takes(at.Get<IPointerDownReceiver>()) || Takes(at.Get<IPointerUpReceiver>()))
            {
                return at.Get<UiButton>() is not { Interactable: false };
            }
        }

        return false;
    }

    private static string PathOf(SceneObject o)
    {
        var path = o.Name;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            path = p.Name + "/" + path;
        }

        return path;
    }

    private struct Visitor : IUiVisitor
    {
        public List<Part> Parts;

        /// <summary>Parts whose presses would be answered, to be checked for cover once all are known.</summary>
        public List<(int Index, SceneObject Object)> Answering;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            // the rain in columns with the box of their lit glyphs, none to click or read
            if (o.Get<DigitalRainColumn>() is { } column)
            {
                AddColumn(o, column, alpha, clip);
                return;
            }

            var element = o.Get<UiElement>();
            var area = o.Get<ScrollArea>();
            if (element is not { Enabled: true } && area is not { Enabled: true })
            {
                return;
            }

            var r = o.WorldRect.Intersect(clip);
            if (r.Width <= 0 || r.Height <= 0)
            {
                return;
            }

            var path = PathOf(o);
            var ui = o.Get<UiText>();
            var text = ui is { Enabled: true } ? ui.Text : null;
            float size = 0, width = 0, height = 0;
            if (!string.IsNullOrEmpty(text))
            {
                var scale = o.WorldScale;
                size = ui!.FontSize * scale.Y;
                width = ui.Lines.Count == 0 ? 0 : ui.Lines.Max(l => o.World.TextMeasure.Width(l, ui.FontSize)) * scale.X;
                height = ui.PreferredHeight * scale.Y;
                if (text.Length > TextShown)
                {
                    text = text[..TextShown];
                }
            }

            if (interactable && element is { Enabled: true, TakesPresses: true } && Answers(o))
            {
                Answering.Add((Parts.Count, o));
            }

            Parts.Add(new Part(path, r.X, DisplaySettings.ReferenceSize.Y - r.YMax, r.Width, r.Height, alpha, false, string.IsNullOrEmpty(text) ? null : text, size, width, height));
        }

        /// <summary>A rain column as one part: the box of its lit glyphs on the canvas, and how many there are.</summary>
        private void AddColumn(SceneObject o, DigitalRainColumn column, float alpha, RectF clip)
        {
            var lit = 0;
            RectF box = default;
            var glyphs = column.glyphs;
            for (var i = 0; i < column.Cells; i++)
            {
                var r = glyphs!.CellRect(i).Intersect(clip).Intersect(new RectF(0, 0, DisplaySettings.ReferenceSize.X, DisplaySettings.ReferenceSize.Y));
                if (glyphs.ColorAt(i).A < 0.5f || r.Width <= 0 || r.Height <= 0)
                {
                    continue;
                }

                box = lit == 0 ? r : Union(box, r);
                lit++;
            }

            if (lit > 0)
            {
                Parts.Add(new Part(PathOf(o), box.X, DisplaySettings.ReferenceSize.Y - box.YMax, box.Width, box.Height, alpha, false, null, 0, 0, 0, lit));
            }
        }

        private static RectF Union(RectF a, RectF b)
        {
            var x = Math.Min(a.X, b.X);
            var y = Math.Min(a.Y, b.Y);
            return new RectF(x, y, Math.Max(a.XMax, b.XMax) - x, Math.Max(a.YMax, b.YMax) - y);
        }
    }
}
