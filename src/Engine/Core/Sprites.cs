namespace PassBreaker.Engine;

public enum SpriteShape
{
    /// <summary>A plain rectangle.</summary>
    Rect,

    /// <summary>A rounded rectangle, with an optional border.</summary>
    RoundedRect,

    Circle,

    /// <summary>A text glyph (or a few) drawn centred.</summary>
    Glyph,

    /// <summary>A face drawn from its traits (or from a seed).</summary>
    Portrait,

    /// <summary>A round badge with a glyph in it.</summary>
    Badge,

    /// <summary>An image file under content/.</summary>
    Image,
}

/// <summary>
/// A named picture. The game only knows names and these parameters; the desktop host draws
/// procedural shapes itself and loads image files once.
/// </summary>
public sealed class SpriteDef
{
    public required string Name { get; init; }

    public SpriteShape Shape { get; init; } = SpriteShape.Rect;

    public Rgba Fill { get; init; } = Rgba.White;

    public Rgba Border { get; init; } = Rgba.Clear;

    /// <summary>Border width in canvas units.</summary>
    public float BorderWidth { get; init; }

    /// <summary>Corner roundness, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; init; } = 0.25f;

    public string Glyph { get; init; } = "";

    public Rgba GlyphColor { get; init; } = Rgba.White;

    public int Seed { get; init; }

    /// <summary>The face of a <see cref="SpriteShape.Portrait"/>; without one the face comes from <see cref="Seed"/>.</summary>
    public FaceTraits? Face { get; init; }

    /// <summary>Path under the content folder, for <see cref="SpriteShape.Image"/>.</summary>
    public string Path { get; init; } = "";

    /// <summary>A mark drawn in a corner (for example a lock on a found slot).</summary>
    public string CornerMark { get; init; } = "";

    public override string ToString() => Name;
}

/// <summary>Sprites by name.</summary>
public sealed class SpriteRegistry(Log log)
{
    private readonly Dictionary<string, SpriteDef> sprites = new();

    public IEnumerable<SpriteDef> All => sprites.Values;

    public SpriteDef Register(SpriteDef sprite)
    {
        sprites[sprite.Name] = sprite;
        return sprite;
    }

    public bool Has(string name) => sprites.ContainsKey(name);

    public SpriteDef? Get(string name)
    {
        if (sprites.TryGetValue(name, out var s))
        {
            return s;
        }

        log.Warning("Sprite not registered: " + name);
        return null;
    }
}

/// <summary>Measures text for layout; the headless host uses a fixed monospace advance.</summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float fontSize);

    float LineHeight(float fontSize);
}

public sealed class MonospaceMeasure : IAdditiveMeasure
{
    public static readonly MonospaceMeasure Instance = new();

    public float Width(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.6f;

    // counted in characters, so a sum of advances is the length itself
    public float Advance(char c) => 1;

    public float WidthOf(float advances, float fontSize) => advances * fontSize * 0.6f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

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
