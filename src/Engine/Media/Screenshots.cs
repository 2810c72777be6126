namespace PassBreaker.Engine;

/// <summary>A request to save a rectangle of the screen as PNG, done at the end of the frame.</summary>
public sealed class ScreenshotRequest : IPending
{
    internal ScreenshotRequest(RectF canvasRect, string path)
    {
        CanvasRect = canvasRect;
        Path = path;
    }

    /// <summary>The rectangle in canvas units; the whole canvas when empty.</summary>
    public RectF CanvasRect { get; }

    /// <summary>Where the picture is asked for; once done, where it was saved (a free name beside it when the asked one was taken).</summary>
    public string Path { get; private set; }

    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public void Complete(bool ok, int width, int height, string? savedAs = null)
    {
        if (savedAs != null)
        {
            Path = savedAs;
        }

        Succeeded = ok;
        Width = width;
        Height = height;
        IsDone = true;
    }
}

public sealed class ScreenshotQueue
{
    private readonly List<ScreenshotRequest> pending = new();

    public IReadOnlyList<ScreenshotRequest> Pending => pending;

    public ScreenshotRequest Capture(RectF canvasRect, string path)
    {
        var r = new ScreenshotRequest(canvasRect, path);
        pending.Add(r);
        return r;
    }

    /// <summary>The renderer calls this after taking the pictures it was asked for.</summary>
    public void Clear() => pending.Clear();

    /// <summary>
    /// Without a renderer (headless) a screenshot is a blank picture of the right size, so
    /// the sharing path still writes a real file.
    /// </summary>
    internal void FinishFrame(World? headless)
    {
        if (pending.Count == 0)
        {
            return;
        }

        if (headless != null)
        {
            foreach (var r in pending)
            {
                var screen = headless.Display.CanvasToScreen(r.CanvasRect.Width > 0 ? r.CanvasRect : new RectF(0, 0, DisplaySettings.ReferenceSize.X, DisplaySettings.ReferenceSize.Y));
                var w = Math.Max(1, (int)Math.Round(screen.Width));
                var h = Math.Max(1, (int)Math.Round(screen.Height));
                try
                {
                    r.Complete(true, w, h, Png.WriteNew(r.Path, w, h, new byte[w * h * 4]));
                }
                catch (Exception e)
                {
                    headless.Log.Warning("Screenshot failed: " + e.Message);
                    r.Complete(false, 0, 0);
                }
            }
        }

        pending.Clear();
    }
}
