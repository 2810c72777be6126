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
