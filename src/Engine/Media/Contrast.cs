namespace PassBreaker.Engine;

/// <summary>
/// How well one colour reads on another: relative luminance of an sRGB colour and the ratio of two
/// (1:1 for the same colour, 21:1 for black and white), and the colour a translucent layer leaves
/// when drawn over another.
/// </summary>
public static class Contrast
{
    /// <summary>What readable text needs against its background.</summary>
    public const float ReadableRatio = 4.5f;

    /// <summary>Relative luminance, 0 for black to 1 for white; alpha is ignored.</summary>
    public static float Luminance(Rgba c) =>
        (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    /// <summary>The contrast ratio of two opaque colours, lighter over darker: from 1 to 21.</summary>
    public static float Ratio(Rgba a, Rgba b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }

    /// <summary><paramref name="top"/> drawn with its alpha over <paramref name="below"/> (source over).</summary>
    public static Rgba Over(Rgba top, Rgba below)
    {
        var ta = Math.Clamp(top.A, 0f, 1f);
        var ba = Math.Clamp(below.A, 0f, 1f) * (1 - ta);
        var a = ta + ba;
        if (a <= 0)
        {
            return Rgba.Clear;
        }

        return new Rgba(
            ((top.R * ta) + (below.R * ba)) / a,
            ((top.G * ta) + (below.G * ba)) / a,
            ((top.B * ta) + (below.B * ba)) / a,
            a);
    }

    /// <summary>"#RRGGBB" of the colour, rounded to bytes, for messages.</summary>
    public static string Hex(Rgba c) =>
        "#" + Byte(c.R).ToString("X2", System.Globalization.CultureInfo.InvariantCulture)
        + Byte(c.G).ToString("X2", System.Globalization.CultureInfo.InvariantCulture)
        + Byte(c.B).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255);

    private static float Linear(float channel)
    {
        var c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
