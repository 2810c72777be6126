using Raylib_cs;

namespace PassBreaker.Desktop.Tests;

/// <summary>The painter's geometry, without a window: what a border covers once it is rasterised.</summary>
public sealed class SpritePainterTests
{
    /// <summary>Whether a pixel's centre (k + ½) lies in [from, to): the pixels a filled span lights.</summary>
    private static bool CoversAPixel(float from, float to) => MathF.Ceiling(from - 0.5f) + 0.5f < to;

    [Theory]
    [InlineData(1f, 2f / 3)] // the progress bars' outline in the 1280 × 720 window
    [InlineData(2f, 2f / 3)]
    [InlineData(1f, 1f / 3)]
    [InlineData(3f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1.5f)]
    public void Every_side_of_a_border_lights_pixels_wherever_the_rectangle_falls(float canvasWidth, float scale)
    {
        var bw = SpritePainter.BorderPixels(canvasWidth, scale);
        Assert.True(bw >= canvasWidth * scale);
        for (var step = 0; step < 40; step++)
        {
            var at = step / 40f;
            var r = new Rectangle(560 + at, 149 + (at * 1.7f % 1), 160 + (at * 0.3f), 16 + at);
            var inner = SpritePainter.Inset(r, bw);
            Assert.True(CoversAPixel(r.X, inner.X), "left edge lost at " + at);
            Assert.True(CoversAPixel(inner.X + inner.Width, r.X + r.Width), "right edge lost at " + at);
            Assert.True(CoversAPixel(r.Y, inner.Y), "top edge lost at " + at);
            Assert.True(CoversAPixel(inner.Y + inner.Height, r.Y + r.Height), "bottom edge lost at " + at);
        }
    }

    [Fact]
    public void No_border_stays_no_border()
    {
        Assert.Equal(0f, SpritePainter.BorderPixels(0, 2f / 3));
        Assert.Equal(4f, SpritePainter.BorderPixels(6, 2f / 3), 4);
    }

    [Theory]
    [InlineData(80f)] // the achievement cards' badges at 1280 × 720
    [InlineData(46f)]
    [InlineData(160f)]
    public void A_badges_corner_mark_sits_above_its_text_on_the_ring(float side)
    {
        var r = new Rectangle(30, 150, side, side);
        var (box, share) = SpritePainter.BadgeGlyph(r, marked: true);
        var mark = SpritePainter.MarkBox(r);

        // a line of text is at most 1.25 of its size tall, centred in its box
        var size = box.Height * share;
        var textTop = box.Y + ((box.Height - (size * 1.25f)) / 2);
        Assert.True(mark.Y + mark.Height <= textTop, "the mark reaches " + (mark.Y + mark.Height) + ", the text starts at " + textTop);

        // centred on the ring's top-right point
        var centre = new System.Numerics.Vector2(mark.X + (mark.Width / 2), mark.Y + (mark.Height / 2));
        var dx = (centre.X - (r.X + (side / 2))) / (side / 2);
        var dy = (centre.Y - (r.Y + (side / 2))) / (side / 2);
        Assert.Equal(1f, (dx * dx) + (dy * dy), 2);
    }
}
