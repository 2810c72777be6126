using System.Numerics;
using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>
/// Draws the widget tree and the overlay into the window, takes the screenshots asked for, and
/// skips frames whose picture would be the same as the last one drawn.
/// </summary>
internal sealed class RaylibRenderer(FontCache fonts, SpritePainter painter, Log log) : IFrameRenderer
{
    private static readonly Color Bars = new(0, 0, 0, 255);

    // laid over a button's face while the pointer is on it, under its label: a touch lighter fill, a bright edge
    private static readonly Rgba HoverFill = new(1, 1, 1, 0.07f);
    private static readonly Rgba HoverEdge = new(1, 1, 1, 0.6f);

    private long drawnVersion = -1;
    private Rectangle canvasScreen;
    private (int X, int Y, int Width, int Height) scissor;
    private bool scissorOn;
    private float scale;
    private DisplaySettings display = new();

    /// <summary>True when the last <see cref="Render"/> drew and swapped buffers.</summary>
    public bool Drew { get; private set; }

    /// <summary>Draw the next frame even if nothing changed (window resized, first frame, last frame).</summary>
    public bool ForceNext { get; set; } = true;

    /// <summary>Saves the whole window here when the next frame is drawn.</summary>
    public string? WindowShotPath { get; set; }

    public long FramesDrawn { get; private set; }

    public long FramesSkipped { get; private set; }

    /// <summary>What the last drawn frame drew: sprites and bars, text lines, and their characters.</summary>
    public int RectsDrawn { get; private set; }

    public int StringsDrawn { get; private set; }

    public int CharsDrawn { get; private set; }

    /// <summary>Draw every frame, changed or not (frame-cost measurements).</summary>
    public bool DrawAlways { get; set; }

    public void Render(World world)
    {
        Drew = false;
        var screenshots = world.Screenshots.Pending.Count > 0;
        if (!ForceNext && !DrawAlways && !screenshots && WindowShotPath == null && world.VisualVersion == drawnVersion && !world.Overlay.Changed)
        {
            FramesSkipped++;
            return;
        }

        ForceNext = false;
        drawnVersion = world.VisualVersion;
        Raylib.BeginDrawing();
        DrawFrame(world);
        if (screenshots)
        {
            TakeScreenshots(world);
        }

        if (WindowShotPath != null)
        {
            SaveWindow(WindowShotPath);
            WindowShotPath = null;
        }

        Raylib.EndDrawing();
        Drew = true;
        FramesDrawn++;
    }

    /// <summary>The whole picture, between BeginDrawing and EndDrawing.</summary>
    public void DrawFrame(World world)
    {
        display = world.Display;
        RectsDrawn = StringsDrawn = CharsDrawn = 0;
        Paint.Clear(Bars);
        Paint.NoBackfaceCulling();
        var fit = display.CanvasFit();
        scale = fit.Scale;
        offsetX = fit.OffsetX;
        offsetY = fit.OffsetY;
        canvasScreen = ToScreen(new RectF(0, 0, DisplaySettings.ReferenceSize.X, DisplaySettings.ReferenceSize.Y));
        scissorOn = false;
        clipKnown = false;
        SetScissor(canvasScreen);
        var visitor = new Visitor(this);
        UiTree.Walk(world, ref visitor);
        ClearScissor();
        DrawOverlay(world.Overlay);
    }

    /// <summary>
    /// The pixel sizes the scene as it stands draws its texts and glyphs at (an empty text too: its first
    /// frame may fill it), at the window size the world was told of.
    /// </summary>
    public static SortedSet<int> TextSizes(World world, FontCache fonts)
    {
        var v = new SizeVisitor(world.Display.CanvasFit().Scale, fonts, new SortedSet<int>());
        UiTree.Walk(world, ref v);
        return v.Sizes;
    }

    private readonly struct SizeVisitor(float scale, FontCache fonts, SortedSet<int> sizes) : IUiVisitor
    {
        public SortedSet<int> Sizes => sizes;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            if (alpha <= 0)
            {
                return;
            }

            var (w, h) = (o.WorldRect.Width * scale, o.WorldRect.Height * scale);
            var scripts = o.Scripts;
            for (var i = 0; i < scripts.Count; i++)
            {
                switch (scripts[i])
                {
                    case UiText { Enabled: true } t:
                        Add(t.FontSize * scale);
                        break;
                    case UiImage { Enabled: true, Sprite: { Glyph.Length: > 0 } s } when s.Shape != SpriteShape.Portrait:
                        var (box, heightShare, widthShare) = SpritePainter.GlyphPlace(s, new Rectangle(0, 0, w, h));
                        Add(SpritePainter.GlyphSize(fonts, s.Glyph, box.Width, box.Height, heightShare, widthShare));
                        break;
                    case UiGlyphColumn { Enabled: true } column:
                        for (var c = 0; c < column.Count; c++)
                        {
                            var glyph = column.GlyphAt(c);
                            Add(SpritePainter.GlyphSize(fonts, new ReadOnlySpan<char>(in glyph), w, h, column.GlyphShare));
                        }

                        break;
                }
            }
        }

        // as the font's DrawLine rounds it
        private void Add(float size)
        {
            if (size >= 2)
            {
                sizes.Add((int)MathF.Round(size));
            }
        }
    }

    private struct Visitor(RaylibRenderer r) : IUiVisitor
    {
        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable) => r.DrawObject(o, alpha, clip);
    }

    private void DrawObject(SceneObject o, float alpha, RectF clip)
    {
        if (alpha <= 0)
        {
            return;
        }

        var scripts = o.Scripts;
        for (var i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (!s.Enabled)
            {
                continue;
            }

            switch (s)
            {
                case UiImage img:
                    SetClip(clip);
                    DrawImage(o, img, alpha);
                    break;
                case UiText text:
                    SetClip(clip);
                    DrawText(o, text, alpha);
                    break;
                case UiScrollBar bar:
                    SetClip(clip);
                    DrawScrollBar(o, bar, alpha);
                    break;
                case UiGlyphColumn column:
                    SetClip(clip);
                    DrawGlyphColumn(o, column, alpha);
                    break;
            }
        }
    }

    private Rectangle ClipOf(RectF canvasClip)
    {
        // the walk starts with an unbounded clip; everything stays inside the canvas
        if (canvasClip.Width > 1e5f)
        {
            return canvasScreen;
        }

        return Gfx.Intersect(canvasScreen, ToScreen(canvasClip));
    }

    private Rectangle currentClip;
    private RectF currentCanvasClip;
    private bool clipKnown;
    private float offsetX;
    private float offsetY;

    private void SetClip(RectF canvasClip)
    {
        // siblings share their clip: the scissor already holds it (a cut puts it back when done)
        if (clipKnown && canvasClip == currentCanvasClip)
        {
            return;
        }

        currentClip = ClipOf(canvasClip);
        currentCanvasClip = canvasClip;
        clipKnown = true;
        SetScissor(currentClip);
    }

    /// <summary>A canvas rectangle in window pixels, as <see cref="DisplaySettings.CanvasToScreen(RectF)"/> with the fit worked out once a frame.</summary>
    private Rectangle ToScreen(RectF c) =>
        new(offsetX + (c.X * scale), offsetY + ((DisplaySettings.ReferenceSize.Y - c.YMax) * scale), c.Width * scale, c.Height * scale);

    private void SetScissor(Rectangle r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y);
        // by its fields: Rectangle has no typed Equals, and the object one boxes on every widget drawn
        if (scissorOn && x == scissor.X && y == scissor.Y && w == scissor.Width && h == scissor.Height)
        {
            return;
        }

        scissor = (x, y, w, h);
        scissorOn = true;
        Paint.Scissor(x, y, w, h);
    }

    private void ClearScissor()
    {
        if (scissorOn)
        {
            Paint.NoScissor();
            scissorOn = false;
        }
    }

    private Rectangle ScreenRect(SceneObject o) => ToScreen(o.WorldRect);

    private void DrawImage(SceneObject o, UiImage img, float alpha)
    {
        var r = ScreenRect(o);
        var tint = Gfx.ToColor(img.Color, alpha);
        if (r.Width <= 0 || r.Height <= 0 || tint.A == 0)
        {
            return;
        }

        var method = img.FillMethod;
        var amount = img.FillAmount;
        if (method != FillStyle.None && amount <= 0)
        {
            return;
        }

        var rotation = o.Rotation;
        if (rotation != 0)
        {
            // rotate about the pivot; screen y points down, so counter-clockwise is negative
            var pivot = display.CanvasToScreen(o.WorldPosition);
            Paint.BeginTurn(pivot, -rotation);
        }

        switch (method)
        {
            case FillStyle.Horizontal when amount < 1:
            {
                var w = r.Width * amount;
                var part = img.FillFromEnd ? new Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : new Rectangle(r.X, r.Y, w, r.Height);
                DrawCut(img, r, part, tint);
                break;
            }

            case FillStyle.Vertical when amount < 1:
            {
                // from the bottom up, or from the top down
                var h = r.Height * amount;
                var part = img.FillFromEnd ? new Rectangle(r.X, r.Y, r.Width, h) : new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
                DrawCut(img, r, part, tint);
                break;
            }

            case FillStyle.Radial360 when amount < 1:
                RectsDrawn++;
                painter.Radial(img.Sprite, r, amount, img.FillFromEnd, tint, img.TextureOffset, img.TextureTiling);
                break;
            default:
                RectsDrawn++;
                painter.Draw(img.Sprite, r, tint, scale, img.TextureOffset, img.TextureTiling);
                break;
        }

        if (img.Highlighted)
        {
            RectsDrawn++;
            var fill = Gfx.ToColor(HoverFill, alpha);
            var edge = Gfx.ToColor(HoverEdge, alpha);
            var bw = MathF.Max(2f, SpritePainter.BorderPixels(img.Sprite?.BorderWidth ?? 0, scale));
            if (img.Sprite is { Shape: SpriteShape.RoundedRect } rounded)
            {
                var roundness = Math.Clamp(rounded.Roundness, 0f, 1f);
                Paint.Rounded(r, roundness, 0, fill);
                SpritePainter.RoundedRect(r, roundness, default, edge, bw);
            }
            else
            {
                Paint.Rect(r, fill);
                Paint.RectLines(r, bw, edge);
            }
        }

        if (rotation != 0)
        {
            Paint.EndTurn();
        }
    }

    /// <summary>The whole sprite drawn with the scissor narrowed to the filled part.</summary>
    private void DrawCut(UiImage img, Rectangle r, Rectangle part, Color tint)
    {
        var cut = Gfx.Intersect(currentClip, part);
        if (cut.Width < 0.5f || cut.Height < 0.5f)
        {
            return;
        }

        SetScissor(cut);
        RectsDrawn++;
        painter.Draw(img.Sprite, r, tint, scale, img.TextureOffset, img.TextureTiling);
        SetScissor(currentClip);
    }

    private void DrawText(SceneObject o, UiText t, float alpha)
    {
        var color = Gfx.ToColor(t.Color, alpha);
        if (color.A == 0 || t.Length == 0)
        {
            return;
        }

        var r = ScreenRect(o);
        var count = t.LineCount;
        var size = t.FontSize * scale;
        var lineH = fonts.LineHeight(t.FontSize) * scale;
        var total = count * lineH;
        var y = t.Align switch
        {
            TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => r.Y + ((r.Height - total) / 2),
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.Y + r.Height - total,
            _ => r.Y,
        };
        var clipTop = currentClip.Y;
        var clipBottom = currentClip.Y + currentClip.Height;
        for (var i = 0; i < count; i++, y += lineH)
        {
            if (y > clipBottom)
            {
                // the lines go down the screen: the rest are below the clip too
                break;
            }

            if (y + lineH < clipTop)
            {
                continue;
            }

            var line = t.Line(i);
            var w = fonts.Width(line, t.FontSize) * scale;
            var x = t.Align switch
            {
                TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => r.X + ((r.Width - w) / 2),
                TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.X + r.Width - w,
                _ => r.X,
            };
            StringsDrawn++;
            CharsDrawn += line.Length;
            fonts.DrawLine(line, new Vector2(x, y), size, color);
        }
    }

    /// <summary>Each lit cell's glyph as the glyph sprite draws it, skipping the cells outside the clip.</summary>
    private void DrawGlyphColumn(SceneObject o, UiGlyphColumn column, float alpha)
    {
        var r = ScreenRect(o);
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var tint = column.Color;
        var share = column.GlyphShare;
        var clipTop = currentClip.Y;
        var clipBottom = currentClip.Y + currentClip.Height;
        var count = column.Count;
        for (var i = 0; i < count; i++)
        {
            // canvas y grows upwards: each cell stands one height higher on the screen
            var y = r.Y - (i * r.Height);
            if (y > clipBottom)
            {
                continue;
            }

            if (y + r.Height < clipTop)
            {
                // the cells go up the screen: the rest are above the clip too
                break;
            }

            var color = Gfx.ToColor(column.ColorAt(i) * tint, alpha);
            var glyph = column.GlyphAt(i);
            if (color.A == 0 || glyph == ' ')
            {
                continue;
            }

            var cell = new Rectangle(r.X, y, r.Width, r.Height);
            var turn = column.TurnAt(i);
            if (turn != 0)
            {
                Paint.BeginTurn(Gfx.Center(cell), -turn);
            }

            StringsDrawn++;
            CharsDrawn++;
            painter.Glyph(new ReadOnlySpan<char>(in glyph), cell, color, share);
            if (turn != 0)
            {
                Paint.EndTurn();
            }
        }
    }

    private void DrawScrollBar(SceneObject o, UiScrollBar bar, float alpha)
    {
        var track = ScreenRect(o);
        RectsDrawn += 2;
        Paint.Rounded(track, 1f, 0, Gfx.ToColor(bar.TrackColor, alpha));
        var handle = ToScreen(bar.HandleRect);
        Paint.Rounded(handle, 1f, 0, Gfx.ToColor(bar.HandleColor, alpha));
    }

    private void DrawOverlay(OverlayPass overlay)
    {
        var commands = overlay.Commands;
        if (commands.Count == 0)
        {
            return;
        }

        foreach (var c in commands)
        {
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
            if (c.Kind == OverlayKind.Box)
            {
                RectsDrawn++;
                Paint.Rect(r, Gfx.ToColor(c.Color));
                continue;
            }

            if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0)
            {
                continue;
            }

            SetScissor(r);
            var y = r.Y;
            // line by line without splitting: the frame-rate readout is drawn every frame
            var rest = c.Text.AsSpan();
            while (true)
            {
                var nl = rest.IndexOf('\n');
                var line = nl < 0 ? rest : rest[..nl];
                StringsDrawn++;
                CharsDrawn += line.Length;
                fonts.DrawLine(line, new Vector2(r.X, y), c.FontSize, Gfx.ToColor(c.Color));
                y += fonts.LineHeight(c.FontSize);
                if (nl < 0)
                {
                    break;
                }

                rest = rest[(nl + 1)..];
            }

            ClearScissor();
        }
    }

    /// <summary>Reads the back buffer once and writes each asked-for canvas rectangle as PNG.</summary>
    private void TakeScreenshots(World world)
    {
        using var shot = ScreenPixels.Read();
        foreach (var req in world.Screenshots.Pending)
        {
            var canvas = req.CanvasRect.Width > 0 && req.CanvasRect.Height > 0
                ? req.CanvasRect
                : new RectF(0, 0, DisplaySettings.ReferenceSize.X, DisplaySettings.ReferenceSize.Y);
            var sr = display.CanvasToScreen(canvas);
            var x = (int)MathF.Round(sr.X);
            var y = (int)MathF.Round(sr.Y);
            var w = (int)MathF.Round(sr.Width);
            var h = (int)MathF.Round(sr.Height);
            try
            {
                // a picture the game takes never replaces an earlier one
                var (cw, ch, saved) = shot.Save(req.Path, x, y, w, h, overwrite: false);
                req.Complete(cw > 0 && ch > 0, cw, ch, saved);
                log.Info("Screenshot saved: " + saved + " (" + cw + "x" + ch + ")");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                log.Warning("Screenshot failed: " + req.Path + ": " + e.Message);
                req.Complete(false, 0, 0);
            }
        }

        world.Screenshots.Clear();
    }

    /// <summary>Saves the window to <see cref="WindowShotPath"/> now, inside a frame being drawn.</summary>
    public void SaveWindowNow()
    {
        if (WindowShotPath != null)
        {
            SaveWindow(WindowShotPath);
            WindowShotPath = null;
        }
    }

    private void SaveWindow(string path)
    {
        try
        {
            using var shot = ScreenPixels.Read();
            // the file named on the command line is replaced, but only when it is a regular file
            var (w, h, _) = shot.Save(path, 0, 0, shot.Width, shot.Height, overwrite: true);
            log.Info("Window screenshot saved: " + path + " (" + w + "x" + h + ")");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning("Window screenshot failed: " + path + ": " + e.Message);
        }
    }
}
