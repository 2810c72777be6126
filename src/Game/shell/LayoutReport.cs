using System.Text.Json;
using PassBreaker.Engine;

/// <summary>
/// Where everything visible stands right now, for scripted runs that drive the window: each widget's path
/// of object names, its rectangle in canvas units from the top-left (clipped by its scroll area), its
/// alpha, whether a press on it is answered, and the start of its text. With the canvas's place in the window,
/// a script clicks and reads pixels where the game really drew, whatever the font or the window size.
/// </summary>
public static class LayoutReport
{
    private const int TextShown = 60;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public sealed record Part(string Path, float X, float Y, float W, float H, float Alpha, bool Press, string? Text);

    /// <param name="Scene">the active scene</param>
    /// <param name="Scale">window pixels per canvas unit</param>
    /// <param name="OffsetX">the canvas's left edge in the window (the bars' width)</param>
    /// <param name="OffsetY">the canvas's top edge in the window</param>
    /// <param name="Parts">the widgets in drawing order, later on top</param>
    public sealed record Report(string Scene, float Scale, float OffsetX, float OffsetY, IReadOnlyList<Part> Parts);

    public static Report Take(World world)
    {
        var v = new Visitor { Parts = new List<Part>() };
        UiTree.Walk(world, ref v);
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

    private struct Visitor : IUiVisitor
    {
        public List<Part> Parts;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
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

            var path = o.Name;
            for (var p = o.Parent; p != null; p = p.Parent)
            {
                path = p.Name + "/" + path;
            }

            var text = o.Get<UiText>()?.Text;
            if (text is { Length: > TextShown })
            {
                text = text[..TextShown];
            }

            var press = interactable && element is { Enabled: true, TakesPresses: true } && Answers(o);
            Parts.Add(new Part(path, r.X, DisplaySettings.ReferenceSize.Y - r.YMax, r.Width, r.Height, alpha, press, string.IsNullOrEmpty(text) ? null : text));
        }
    }
}
