using System.Numerics;
using System.Runtime.InteropServices;
using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>Draws a sprite into a screen rectangle: procedural shapes directly, image files as textures.</summary>
internal sealed class SpritePainter(FontCache fonts, TextureCache textures)
{
    private readonly List<Vector2> fan = new();
    private readonly List<float> fanVertices = new();

    /// <param name="r">screen rectangle (top-left origin)</param>
    /// <param name="scale">canvas units to pixels, for border widths</param>
    public void Draw(SpriteDef? s, Rectangle r, Color tint, float scale, Vector2 textureOffset, Vector2 textureTiling)
    {
        if (s == null)
        {
            Paint.Rect(r, tint);
            return;
        }

        var fill = Gfx.Tint(s.Fill, tint);
        var border = Gfx.Tint(s.Border, tint);
        var bw = BorderPixels(s.BorderWidth, scale);
        switch (s.Shape)
        {
            case SpriteShape.Rect:
                Paint.Rect(r, fill);
                if (bw > 0 && border.A > 0)
                {
                    Paint.RectLines(r, bw, border);
                }

                break;
            case SpriteShape.RoundedRect:
                RoundedRect(r, s.Roundness, fill, border, bw);
                break;
            case SpriteShape.Circle:
                Ellipse(r, fill, border, bw);
                break;
            case SpriteShape.Badge:
                Ellipse(r, fill, border, bw);
                break;
            case SpriteShape.Portrait:
                Portrait(r, s, tint);
                break;
            case SpriteShape.Image:
                Image(s, r, tint, fill, textureOffset, textureTiling);
                break;
            case SpriteShape.Glyph:
                break;
        }

        var marked = s.CornerMark.Length > 0;
        if (s.Glyph.Length > 0 && s.Shape != SpriteShape.Portrait)
        {
            var (box, heightShare, widthShare) = GlyphPlace(s, r);
            Glyph(s.Glyph, box, Gfx.Tint(s.GlyphColor, tint), heightShare, widthShare);
        }

        if (marked)
        {
            CornerMark(s.CornerMark, MarkBox(r), Gfx.Tint(s.GlyphColor, tint));
        }
    }

    /// <summary>
    /// A border's width in window pixels: the canvas width scaled, but never under one pixel. A thinner
    /// edge at a fractional position covers no pixel's centre, and that side of the outline is lost.
    /// </summary>
    public static float BorderPixels(float canvasWidth, float scale) => canvasWidth <= 0 ? 0 : MathF.Max(1f, canvasWidth * scale);

    /// <summary>The part of <paramref name="r"/> inside a border <paramref name="bw"/> pixels wide.</summary>
    public static Rectangle Inset(Rectangle r, float bw) =>
        new(r.X + bw, r.Y + bw, Math.Max(0, r.Width - (2 * bw)), Math.Max(0, r.Height - (2 * bw)));

    public static void RoundedRect(Rectangle r, float roundness, Color fill, Color border, float bw)
    {
        roundness = Math.Clamp(roundness, 0f, 1f);
        if (bw <= 0 || border.A == 0)
        {
            Paint.Rounded(r, roundness, 0, fill);
            return;
        }

        // border underneath, the fill inset on top, keeping the corner centres shared
        var outerRadius = roundness * Math.Min(r.Width, r.Height) / 2;
        var inner = Inset(r, bw);
        var innerMin = Math.Min(inner.Width, inner.Height);
        var innerRound = innerMin <= 0 ? 0 : Math.Clamp(Math.Max(0, outerRadius - bw) / (innerMin / 2), 0, 1);
        if (fill.A == 255)
        {
            Paint.Rounded(r, roundness, 0, border);
        }
        else
        {
            Paint.RoundedLines(inner, innerRound, 0, bw, border);
        }

        if (fill.A > 0 && innerMin > 0)
        {
            Paint.Rounded(inner, innerRound, 0, fill);
        }
    }

    private static void Ellipse(Rectangle r, Color fill, Color border, float bw)
    {
        var c = Gfx.Center(r);
        var rx = r.Width / 2;
        var ry = r.Height / 2;
        if (bw > 0 && border.A > 0)
        {
            if (MathF.Abs(rx - ry) < 0.5f)
            {
                Paint.Ring(c, Math.Max(0, rx - bw), rx, 0, 360, 0, border);
            }
            else
            {
                EllipseAt(c, rx, ry, border);
            }

            rx -= bw;
            ry -= bw;
        }

        if (rx > 0 && ry > 0 && fill.A > 0)
        {
            EllipseAt(c, rx, ry, fill);
        }
    }

    /// <summary>A filled ellipse centred at a sub-pixel point (Raylib's own takes whole pixels).</summary>
    private static void EllipseAt(Vector2 c, float rx, float ry, Color color)
    {
        var segments = Math.Clamp((int)(MathF.Max(rx, ry) * 0.75f), 24, 128);
        var prev = new Vector2(c.X + rx, c.Y);
        for (var i = 1; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var p = new Vector2(c.X + (MathF.Cos(a) * rx), c.Y + (MathF.Sin(a) * ry));
            Paint.Triangle(c, p, prev, color);
            prev = p;
        }
    }

    private void Image(SpriteDef s, Rectangle r, Color tint, Color fill, Vector2 offset, Vector2 tiling)
    {
        if (textures.Get(s.Path) is not Texture2D tex)
        {
            Paint.Rect(r, fill);
            return;
        }

        Paint.Texture(tex, SourceRect(tex, offset, tiling), r, tint);
    }

    /// <summary>
    /// The texture's source rectangle for an offset and tiling in texture widths, with v growing
    /// upwards as in the canvas; the texture repeats, so the rectangle may leave it.
    /// </summary>
    public static Rectangle SourceRect(Texture2D tex, Vector2 offset, Vector2 tiling)
    {
        var w = tex.Width;
        var h = tex.Height;
        var u = offset.X - MathF.Floor(offset.X);
        var v = offset.Y - MathF.Floor(offset.Y);
        return new Rectangle(u * w, (1 - v - tiling.Y) * h, tiling.X * w, tiling.Y * h);
    }

    /// <summary>The font size a glyph is drawn at in a box of this size (pixels); under 2 it is not drawn.</summary>
    public static float GlyphSize(FontCache fonts, ReadOnlySpan<char> glyph, float width, float height, float heightShare, float widthShare = 0.9f) =>
        GlyphFit(fonts.Width(glyph, 1), width, height, heightShare, widthShare);

    private static float GlyphFit(float perSize, float width, float height, float heightShare, float widthShare) =>
        perSize <= 0 ? 0 : Math.Min(height * heightShare, width * widthShare / perSize);

    /// <summary>Where a sprite's glyph goes in its rectangle, and the shares of it the glyph may take.</summary>
    public static (Rectangle Box, float HeightShare, float WidthShare) GlyphPlace(SpriteDef s, Rectangle r)
    {
        if (s.Shape == SpriteShape.Badge)
        {
            var (box, share) = BadgeGlyph(r, s.CornerMark.Length > 0);
            return (box, share, BadgeGlyphWidth);
        }

        return (r, s.Shape == SpriteShape.Glyph ? 0.8f : 0.6f, 0.9f);
    }

    /// <summary>Share of a badge's width its text may take: inside the ring, not over it.</summary>
    public const float BadgeGlyphWidth = 0.68f;

    /// <summary>
    /// Where a badge's text goes and its height share: the middle of the ring, or, under a corner mark, lower and
    /// smaller so the mark sits above its top.
    /// </summary>
    public static (Rectangle Box, float HeightShare) BadgeGlyph(Rectangle r, bool marked) =>
        marked ? (new Rectangle(r.X, r.Y + (r.Height * 0.12f), r.Width, r.Height), 0.42f) : (r, 0.6f);

    /// <summary>The corner mark's square: centred on the ring's top-right point.</summary>
    public static Rectangle MarkBox(Rectangle r)
    {
        var size = Math.Clamp(Math.Min(r.Width, r.Height) * 0.34f, 6, 48);
        var x = r.X + (r.Width / 2) + (r.Width / 2 * 0.707f);
        var y = r.Y + (r.Height / 2) - (r.Height / 2 * 0.707f);
        return new Rectangle(x - (size / 2), y - (size / 2), size, size);
    }

    public void Glyph(ReadOnlySpan<char> glyph, Rectangle r, Color color, float heightShare, float widthShare = 0.9f)
    {
        var perSize = fonts.Width(glyph, 1);
        var size = GlyphFit(perSize, r.Width, r.Height, heightShare, widthShare);
        if (size < 2)
        {
            return;
        }

        var w = perSize * size;
        var line = fonts.LineHeight(size);
        fonts.DrawLine(glyph, new Vector2(r.X + ((r.Width - w) / 2), r.Y + ((r.Height - line) / 2) + (size * 0.04f)), size, color);
    }

    /// <summary>A lock on the ring's corner for "lock" or "#", else the mark dark on a disc of the ring's colour.</summary>
    private void CornerMark(string mark, Rectangle box, Color color)
    {
        if (mark is "lock" or "#")
        {
            Padlock(box, color);
        }
        else
        {
            // on the ring itself a mark in the ring's colour would vanish into it
            Paint.Circle(Gfx.Center(box), box.Width / 2, color);
            Glyph(mark, box, new Color(0, 0, 0, (int)color.A), 0.75f);
        }
    }

    public static void Padlock(Rectangle box, Color color)
    {
        var bodyH = box.Height * 0.55f;
        var body = new Rectangle(box.X + (box.Width * 0.1f), box.Y + box.Height - bodyH, box.Width * 0.8f, bodyH);
        var shackleR = box.Width * 0.27f;
        var thick = Math.Max(1.5f, box.Width * 0.11f);
        var centre = new Vector2(box.X + (box.Width / 2), body.Y);
        Paint.Ring(centre, shackleR - thick, shackleR, 180, 360, 0, color);
        Paint.Rect(new Rectangle(centre.X - shackleR, body.Y - (box.Height * 0.06f), thick, box.Height * 0.08f), color);
        Paint.Rect(new Rectangle(centre.X + shackleR - thick, body.Y - (box.Height * 0.06f), thick, box.Height * 0.08f), color);
        Paint.Rounded(body, 0.3f, 0, color);
        var hole = new Color(0, 0, 0, (int)(color.A * 0.6f));
        Paint.Circle(new Vector2(centre.X, body.Y + (bodyH * 0.45f)), Math.Max(1, box.Width * 0.08f), hole);
    }

    /// <summary>The face of its traits (or its seed), painted once and kept as a texture.</summary>
    private void Portrait(Rectangle r, SpriteDef s, Color tint)
    {
        var tex = textures.Portraits.Get(s.Face ?? FaceTraits.FromSeed(s.Seed));
        Paint.Texture(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, tint);
    }

    /// <summary>
    /// The part of the shape swept clockwise from the top by <paramref name="amount"/> of a turn
    /// (counter-clockwise when <paramref name="fromEnd"/>): a fan cut to the rectangle or, for round
    /// shapes, to the ellipse; textured for images.
    /// </summary>
    public void Radial(SpriteDef? s, Rectangle r, float amount, bool fromEnd, Color tint, Vector2 offset, Vector2 tiling)
    {
        if (amount <= 0)
        {
            return;
        }

        var round = s != null && s.Shape is SpriteShape.Circle or SpriteShape.Badge;
        var c = Gfx.Center(r);
        var hw = r.Width / 2;
        var hh = r.Height / 2;
        var steps = Math.Max(2, (int)MathF.Ceiling(amount * 180));
        fan.Clear();
        for (var i = 0; i <= steps; i++)
        {
            var a = MathF.Tau * amount * i / steps;
            var dx = MathF.Sin(a) * (fromEnd ? -1 : 1);
            var dy = -MathF.Cos(a);
            if (round)
            {
                fan.Add(new Vector2(c.X + (dx * hw), c.Y + (dy * hh)));
            }
            else
            {
                var t = Math.Min(MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx), MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy));
                fan.Add(new Vector2(c.X + (dx * t), c.Y + (dy * t)));
            }
        }

        var tex = s is { Shape: SpriteShape.Image } ? textures.Get(s.Path) : null;
        if (tex is Texture2D t2)
        {
            var src = SourceRect(t2, offset, tiling);
            fanVertices.Clear();
            void V(Vector2 p)
            {
                fanVertices.Add((src.X + ((p.X - r.X) / r.Width * src.Width)) / t2.Width);
                fanVertices.Add((src.Y + ((p.Y - r.Y) / r.Height * src.Height)) / t2.Height);
                fanVertices.Add(p.X);
                fanVertices.Add(p.Y);
            }

            for (var i = 1; i < fan.Count; i++)
            {
                V(c);
                V(fan[i]);
                V(fan[i - 1]);
            }

            Paint.TexturedTriangles(t2, tint, CollectionsMarshal.AsSpan(fanVertices));
            return;
        }

        var color = s == null ? tint : Gfx.Tint(s.Fill, tint);
        for (var i = 1; i < fan.Count; i++)
        {
            Paint.Triangle(c, fan[i], fan[i - 1], color);
        }
    }
}
