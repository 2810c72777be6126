using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Ui;

/// <summary>
/// A colour as a viewer with deuteranopia or protanopia sees it (Machado, Oliveira and Fernandes 2009, severity 1,
/// applied to linear RGB), and how far apart two colours look (CIE 1976 ΔE in L*a*b*, D65).
/// </summary>
public static class ColourVision
{
    public enum Sight
    {
        Deuteranopia,
        Protanopia,
    }

    private static readonly float[,] Deuteranopia =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    private static readonly float[,] Protanopia =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    /// <summary>ΔE between <paramref name="a"/> and <paramref name="b"/> as seen with <paramref name="sight"/>.</summary>
    public static float Difference(Rgba a, Rgba b, Sight sight)
    {
        var m = sight == Sight.Deuteranopia ? Deuteranopia : Protanopia;
        var (l1, a1, b1) = Lab(Simulate(a, m));
        var (l2, a2, b2) = Lab(Simulate(b, m));
        return MathF.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    private static (float R, float G, float B) Simulate(Rgba c, float[,] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float Row(int i) => Math.Clamp((m[i, 0] * r) + (m[i, 1] * g) + (m[i, 2] * b), 0f, 1f);
        return (Row(0), Row(1), Row(2));
    }

    private static (float L, float A, float B) Lab((float R, float G, float B) c)
    {
        var x = ((0.4124f * c.R) + (0.3576f * c.G) + (0.1805f * c.B)) / 0.95047f;
        var y = (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
        var z = ((0.0193f * c.R) + (0.1192f * c.G) + (0.9505f * c.B)) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : (7.787f * t) + (16f / 116f);
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static float Linear(float channel)
    {
        var c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
