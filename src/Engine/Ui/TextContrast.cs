using System.Numerics;

namespace PassBreaker.Engine;

/// <summary>One text as drawn and the colour behind the middle of its lines.</summary>
/// <param name="Object">the text's object; null for a label of the immediate-mode pass</param>
/// <param name="Path">the object's names from its canvas down (and "#" and the sprite's name for a sprite's glyph), or "overlay" for a label of the immediate-mode pass</param>
/// <param name="Text">the text shown (its first line for a long one)</param>
/// <param name="Ink">the text's colour as it lands on <paramref name="Fill"/> (its alpha mixed in)</param>
/// <param name="Fill">the opaque colour drawn behind the middle of its lines</param>
/// <param name="Hidden">another screen is drawn over it (a modal's backdrop, a notice), or an opaque panel of its own</param>
/// <param name="CoveredBy">a mark of another screen, smaller than the text's lines, drawn over a part of them but not
/// their middle (a badge on a label), named by its path; null when there is none. A larger piece over a part of
/// them is a pop-up lying over the screen, read instead of it.</param>
public readonly record struct TextOnFill(SceneObject? Object, string Path, string Text, Rgba Ink, Rgba Fill, bool Hidden = false, string? CoveredBy = null)
{
    public float Ratio => Contrast.Ratio(Ink, Fill);

    public bool Readable => Ratio >= Contrast.ReadableRatio;

    public override string ToString() =>
        Path + " \"" + Text + "\" " + Contrast.Hex(Ink) + " on " + Contrast.Hex(Fill) + " = "
        + Ratio.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + ":1";
}

/// <summary>
/// Pairs every visible text with what is drawn behind it, in the renderer's own order (the UI tree's walk,
/// then the immediate-mode pass): at the middle of its drawn lines, every image drawn before it that covers
/// the point is laid over the window's black, its sprite's fill times its tint, with its alpha.
/// </summary>
/// <remarks>
/// What is drawn after a text counts too. Anything of another canvas (or of the immediate-mode pass) over its
/// middle hides it: a modal's dimmed backdrop or a notice lies over it, and it is not read there. A layer of
/// its own canvas over all of its lines hides it when opaque and is a veil when not (a dimmed key): it dims
/// the ink and the fill alike. A thin mark across the text (a strike) is neither.
/// <para>
/// A sprite with a border shows its fill in the middle and its border along the edge; a sprite's glyph is read
/// as a text on that fill. What is not a background: a portrait (a face has no one colour and no text sits on
/// one), a glyph-only sprite (it has no fill) and the digital rain's glyph columns (thin falling strokes,
/// decoration, neither text nor fill; their controls sit on a bar of their own). A texture image counts as its sprite's fill; rotation is not followed (only decoration turns).
/// </para>
/// </remarks>
public static class TextContrast
{
    private const int TextShown = 60;

    public static List<TextOnFill> Measure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var v = new Visitor { Layers = new List<Layer>(), Texts = new List<Placed>(), Measure = world.TextMeasure };
        UiTree.Walk(world, ref v);
        AddOverlay(world, v.Layers, v.Texts);

        var found = new List<TextOnFill>(v.Texts.Count);
        foreach (var t in v.Texts)
        {
            var at = t.Drawn.Center;
            var fill = Rgba.Black;
            for (var i = 0; i < t.Below; i++)
            {
                if (v.Layers[i].ColorAt(at) is { } c)
                {
                    fill = Contrast.Over(c, fill);
                }
            }

            var ink = Contrast.Over(t.Shown.Ink, fill);
            var hidden = false;
            for (var i = t.Below; i < v.Layers.Count && !hidden; i++)
            {
                var layer = v.Layers[i];
                if (layer.ColorAt(at) is not { } c)
                {
                    continue;
                }

                if (layer.Root != t.Root)
                {
                    // another screen drawn over it
                    hidden = true;
                }
                else if (layer.Holds(t.Drawn))
                {
                    // a panel of its own shuts it out; a veil (a dimmed key) dims its ink and its fill alike
                    hidden = c.A >= 1;
                    ink = Contrast.Over(c, ink);
                    fill = Contrast.Over(c, fill);
                }
            }

            found.Add(t.Shown with { Ink = ink, Fill = fill, Hidden = hidden, CoveredBy = hidden ? null : CoveredBy(t, v.Layers) });
        }

        return found;
    }

    /// <summary>The first mark of another screen drawn over some of the text's lines, looked for on a grid over them.</summary>
    private static string? CoveredBy(Placed t, List<Layer> layers)
    {
        const int Columns = 16, Rows = 5;
        for (var i = t.Below; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer.Root == t.Root || layer.Whole.Width * layer.Whole.Height >= t.Drawn.Width * t.Drawn.Height || layer.Rect.Intersect(t.Drawn) is not { Width: > 0, Height: > 0 })
            {
                continue;
            }

            for (var row = 0; row < Rows; row++)
            {
                for (var column = 0; column < Columns; column++)
                {
                    var p = new Vector2(t.Drawn.X + (t.Drawn.Width * (column + 0.5f) / Columns), t.Drawn.Y + (t.Drawn.Height * (row + 0.5f) / Rows));
                    if (layer.ColorAt(p) != null)
                    {
                        return layer.Object == null ? "overlay" : PathOf(layer.Object);
                    }
                }
            }
        }

        return null;
    }

    /// <summary>A text as the walk met it: how many layers were drawn before it, the box of its lines and its canvas.</summary>
    private readonly record struct Placed(int Below, RectF Drawn, SceneObject? Root, TextOnFill Shown);

    private enum Outline
    {
        Rect,
        Ellipse,
    }

    /// <summary>A fill drawn on the canvas: its rectangle (already cut by clip and fill amount), shape, colour and border.</summary>
    private readonly record struct Layer(SceneObject? Object, SceneObject? Root, RectF Rect, RectF Whole, Outline Shape, Rgba Fill, Rgba Border, float BorderWidth, float RadialAmount, bool RadialFromEnd)
    {
        /// <summary>Whether the layer lies over the whole box (its rectangle, for a plain full fill).</summary>
        public bool Holds(RectF box) =>
            Shape == Outline.Rect && RadialAmount >= 1 && box.X >= Rect.X && box.XMax <= Rect.XMax && box.Y >= Rect.Y && box.YMax <= Rect.YMax;

        public Rgba? ColorAt(Vector2 p)
        {
            if (!Rect.Contains(p))
            {
                return null;
            }

            var c = Whole.Center;
            if (RadialAmount < 1)
            {
                // clockwise from twelve o'clock, or the other way from the end
                var dx = (p.X - c.X) * (RadialFromEnd ? -1 : 1);
                var turn = MathF.Atan2(dx, p.Y - c.Y);
                if (turn < 0)
                {
                    turn += MathF.Tau;
                }

                if (turn > MathF.Tau * RadialAmount)
                {
                    return null;
                }
            }

            float inside;
            if (Shape == Outline.Ellipse)
            {
                var rx = Whole.Width / 2;
                var ry = Whole.Height / 2;
                var d = MathF.Sqrt(Square((p.X - c.X) / rx) + Square((p.Y - c.Y) / ry));
                if (d > 1)
                {
                    return null;
                }

                inside = (1 - d) * MathF.Min(rx, ry);
            }
            else
            {
                inside = MathF.Min(MathF.Min(p.X - Whole.X, Whole.XMax - p.X), MathF.Min(p.Y - Whole.Y, Whole.YMax - p.Y));
            }

            var color = BorderWidth > 0 && Border.A > 0 && inside < BorderWidth ? Border : Fill;
            return color.A > 0 ? color : null;
        }

        private static float Square(float v) => v * v;
    }

    private static SceneObject RootOf(SceneObject o)
    {
        var root = o;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        return root;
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

    private static string Shown(string text)
    {
        var line = text.AsSpan().Trim();
        var nl = line.IndexOf('\n');
        if (nl >= 0)
        {
            line = line[..nl];
        }

        return line.Length > TextShown ? string.Concat(line[..TextShown], "…") : line.ToString();
    }

    private static readonly RectF Canvas = new(0, 0, DisplaySettings.ReferenceSize.X, DisplaySettings.ReferenceSize.Y);

    private struct Visitor : IUiVisitor
    {
        public List<Layer> Layers;
        public List<Placed> Texts;
        public ITextMeasure Measure;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            if (alpha <= 0)
            {
                return;
            }

            clip = clip.Intersect(Canvas);
            var scripts = o.Scripts;
            for (var i = 0; i < scripts.Count; i++)
            {
                switch (scripts[i])
                {
                    case UiImage { Enabled: true } img:
                        AddImage(o, RootOf(o), img, alpha, clip);
                        break;
                    case UiScrollBar { Enabled: true } bar:
                        Add(o, o.WorldRect, clip, bar.TrackColor.WithAlpha(bar.TrackColor.A * alpha));
                        Add(o, bar.HandleRect, clip, bar.HandleColor.WithAlpha(bar.HandleColor.A * alpha));
                        break;
                    case UiText { Enabled: true } text:
                        AddText(o, text, alpha, clip);
                        break;
                }
            }
        }

        private void Add(SceneObject o, RectF rect, RectF clip, Rgba color)
        {
            var r = rect.Intersect(clip);
            if (r.Width > 0 && r.Height > 0 && color.A > 0)
            {
                Layers.Add(new Layer(o, RootOf(o), r, rect, Outline.Rect, color, Rgba.Clear, 0, 1, false));
            }
        }

        private void AddImage(SceneObject o, SceneObject root, UiImage img, float alpha, RectF clip)
        {
            var tint = img.Color.WithAlpha(img.Color.A * alpha);
            var whole = o.WorldRect;
            if (tint.A <= 0 || whole.Width <= 0 || whole.Height <= 0 || (img.FillMethod != FillStyle.None && img.FillAmount <= 0))
            {
                return;
            }

            var s = img.Sprite;
            if (s is { Shape: SpriteShape.Portrait or SpriteShape.Glyph })
            {
                return;
            }

            var shape = s is { Shape: SpriteShape.Circle or SpriteShape.Badge } ? Outline.Ellipse : Outline.Rect;
            var fill = s == null ? tint : s.Fill * tint;
            var border = s == null ? Rgba.Clear : s.Border * tint;
            var r = whole;
            var amount = img.FillAmount;
            var radial = 1f;
            switch (img.FillMethod)
            {
                case FillStyle.Horizontal when amount < 1:
                {
                    var w = whole.Width * amount;
                    r = img.FillFromEnd ? new RectF(whole.XMax - w, whole.Y, w, whole.Height) : new RectF(whole.X, whole.Y, w, whole.Height);
                    break;
                }

                case FillStyle.Vertical when amount < 1:
                {
                    // from the bottom up, or from the top down
                    var h = whole.Height * amount;
                    r = img.FillFromEnd ? new RectF(whole.X, whole.YMax - h, whole.Width, h) : new RectF(whole.X, whole.Y, whole.Width, h);
                    break;
                }

                case FillStyle.Radial360 when amount < 1:
                    radial = amount;
                    break;
            }

            r = r.Intersect(clip);
            if (r.Width > 0 && r.Height > 0)
            {
                Layers.Add(new Layer(o, root, r, whole, shape, fill, border, s?.BorderWidth ?? 0, radial, img.FillFromEnd));
            }

            // a sprite's glyph (a badge's number, an avatar's "?") is read like a text, on the sprite's own fill
            if (s is { Glyph.Length: > 0, Shape: not SpriteShape.Portrait } && (img.FillMethod == FillStyle.None || amount >= 1))
            {
                var share = s.Shape == SpriteShape.Glyph ? 0.8f : 0.6f;
                var box = new RectF(whole.X + (whole.Width * 0.05f), whole.Center.Y - (whole.Height * share / 2), whole.Width * 0.9f, whole.Height * share).Intersect(clip);
                if (box.Width > 0 && box.Height > 0 && !string.IsNullOrWhiteSpace(s.Glyph))
                {
                    Texts.Add(new Placed(Layers.Count, box, root, new TextOnFill(o, PathOf(o) + "#" + s.Name, Shown(s.Glyph), s.GlyphColor * tint, Rgba.Black)));
                }
            }
        }

        private void AddText(SceneObject o, UiText text, float alpha, RectF clip)
        {
            var ink = text.Color.WithAlpha(text.Color.A * alpha);
            if (ink.A <= 0 || text.Text.AsSpan().Trim().IsEmpty)
            {
                return;
            }

            // the block of lines as the renderer places them in the rectangle, by the alignment
            var r = o.WorldRect;
            var lines = text.Lines;
            var width = 0f;
            foreach (var line in lines)
            {
                width = MathF.Max(width, Measure.Width(line, text.FontSize));
            }

            var height = lines.Count * Measure.LineHeight(text.FontSize);
            var top = text.Align switch
            {
                TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => r.YMax - ((r.Height - height) / 2),
                TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.Y + height,
                _ => r.YMax,
            };
            var left = text.Align switch
            {
                TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => r.X + ((r.Width - width) / 2),
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax - width,
                _ => r.X,
            };
            var drawn = new RectF(left, top - height, width, height).Intersect(clip);
            if (drawn.Width <= 0 || drawn.Height <= 0)
            {
                return;
            }

            Texts.Add(new Placed(Layers.Count, drawn, RootOf(o), new TextOnFill(o, PathOf(o), Shown(text.Text), ink, Rgba.Black)));
        }
    }

    /// <summary>The immediate-mode boxes and labels, drawn over the whole tree in window pixels.</summary>
    private static void AddOverlay(World world, List<Layer> layers, List<Placed> texts)
    {
        var display = world.Display;
        var scale = display.CanvasFit().Scale;
        foreach (var c in world.Overlay.Commands)
        {
            var bottomLeft = display.ScreenToCanvas(new Vector2(c.Rect.X, c.Rect.Y + c.Rect.Height));
            var rect = new RectF(bottomLeft.X, bottomLeft.Y, c.Rect.Width / scale, c.Rect.Height / scale);
            if (c.Kind == OverlayKind.Box)
            {
                layers.Add(new Layer(null, null, rect, rect, Outline.Rect, c.Color, Rgba.Clear, 0, 1, false));
                continue;
            }

            if (string.IsNullOrWhiteSpace(c.Text) || c.FontSize <= 0 || c.Color.A <= 0)
            {
                continue;
            }

            // drawn from the top-left corner down, line by line, cut to its rectangle
            var lines = c.Text.Split('\n');
            var width = lines.Max(l => world.TextMeasure.Width(l, c.FontSize)) / scale;
            var height = lines.Length * world.TextMeasure.LineHeight(c.FontSize) / scale;
            var drawn = new RectF(rect.X, rect.YMax - height, width, height).Intersect(rect).Intersect(Canvas);
            if (drawn.Width > 0 && drawn.Height > 0)
            {
                texts.Add(new Placed(layers.Count, drawn, null, new TextOnFill(null, "overlay", Shown(c.Text), c.Color, Rgba.Black)));
            }
        }
    }
}
