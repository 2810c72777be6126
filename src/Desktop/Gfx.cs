/*
 * Stateless helpers that turn engine colours and rectangles into Raylib ones, plus plain rectangle
 * arithmetic on Raylib's own type.
 */
using System.Numerics;
using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>Small conversions between the engine's types and Raylib's.</summary>
internal static class Gfx
{
    /// <summary>
    /// Channels are scaled from 0..1 to bytes, rounded and clamped, so 1.2 gives 255; alpha
    /// multiplies only the A channel.
    /// </summary>
    public static Color ToColor(Rgba c, float alpha = 1f) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * alpha * 255), 0, 255));

    /// <summary>
    /// The tint is already in bytes, so no scaling by 255; the cast truncates, and 0.5 of 255 gives
    /// 127 where ToColor gives 128.
    /// </summary>
    public static Color Tint(Rgba c, Color tint) => new(
        (byte)(c.R * tint.R),
        (byte)(c.G * tint.G),
        (byte)(c.B * tint.B),
        (byte)Math.Clamp(c.A * tint.A, 0, 255));

    public static Rectangle ToRect(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>Intersection of two screen rectangles (top-left origin).</summary>
    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that don't meet give a zero size, not a negative one: spans 0-10 and 20-25
        // give x0 20, x1 10, width 0.
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public static Vector2 Center(Rectangle r) => new(r.X + (r.Width / 2), r.Y + (r.Height / 2));
}
