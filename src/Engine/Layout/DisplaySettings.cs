namespace PassBreaker.Engine;

/// <summary>Screen size and frame pacing the game asks for; the host applies them.</summary>
public sealed class DisplaySettings
{
    public static readonly System.Numerics.Vector2 ReferenceSize = new(1920, 1080);

    public int ScreenWidth { get; set; } = 1920;

    public int ScreenHeight { get; set; } = 1080;

    /// <summary>Frames per second to keep; 0 or less means no limit.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>0: off, 1: every vertical blank.</summary>
    public int VSyncCount { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>How the reference canvas sits in the screen: uniform scale with bars.</summary>
    public (float Scale, float OffsetX, float OffsetY) CanvasFit()
    {
        var scale = Math.Min(ScreenWidth / ReferenceSize.X, ScreenHeight / ReferenceSize.Y);
        var ox = (ScreenWidth - (ReferenceSize.X * scale)) / 2f;
        var oy = (ScreenHeight - (ReferenceSize.Y * scale)) / 2f;
        return (scale, ox, oy);
    }

    /// <summary>Screen pixels (y down from the top) to canvas units (y up from the bottom).</summary>
    public System.Numerics.Vector2 ScreenToCanvas(System.Numerics.Vector2 screen)
    {
        var (scale, ox, oy) = CanvasFit();
        return new System.Numerics.Vector2((screen.X - ox) / scale, ReferenceSize.Y - ((screen.Y - oy) / scale));
    }

    public System.Numerics.Vector2 CanvasToScreen(System.Numerics.Vector2 canvas)
    {
        var (scale, ox, oy) = CanvasFit();
        return new System.Numerics.Vector2(ox + (canvas.X * scale), oy + ((ReferenceSize.Y - canvas.Y) * scale));
    }

    /// <summary>A canvas rectangle as a screen rectangle (top-left origin).</summary>
    public RectF CanvasToScreen(RectF canvas)
    {
        var (scale, _, _) = CanvasFit();
        var topLeft = CanvasToScreen(new System.Numerics.Vector2(canvas.X, canvas.YMax));
        return new RectF(topLeft.X, topLeft.Y, canvas.Width * scale, canvas.Height * scale);
    }
}
