/*
 * Pins down the colour arithmetic behind readability checks: the contrast ratio of two opaque
 * colours, the blending of a translucent layer over another, and the hex form of a colour. Ratios
 * are compared with known values to within 0.01, blends to four decimals. Contrast.ReadableRatio
 * is held between two neighbouring greys rather than compared with a number.
 */
namespace PassBreaker.Engine.Tests;

public class ContrastTests
{
    [Theory]
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#FFFFFF", "#000000", 21.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#767676", "#FFFFFF", 4.54)]
    [InlineData("#FF0000", "#FFFFFF", 4.00)]
    [InlineData("#0000FF", "#FFFFFF", 8.59)]
    [InlineData("#00FF00", "#000000", 15.30)]
    [InlineData("#3A3A3A", "#3A3A3A", 1.0)]
    public void Known_pairs_have_their_ratio_either_way_round(string a, string b, double expected)
    {
        var ratio = Contrast.Ratio(Rgba.FromHex(a), Rgba.FromHex(b));
        Assert.Equal(expected, ratio, 0.01);
        // Compared without a tolerance: swapping the colours has to give the identical number, so
        // the lighter one must be picked inside Ratio.
        Assert.Equal(ratio, Contrast.Ratio(Rgba.FromHex(b), Rgba.FromHex(a)));
    }

    [Fact]
    public void The_line_between_readable_and_not_lies_between_777_and_767676_on_white()
    {
        // The two greys have ratios of about 4.48 and 4.54 on white, so the threshold has to lie
        // between them.
        Assert.True(Contrast.Ratio(Rgba.FromHex("#777777"), Rgba.White) < Contrast.ReadableRatio);
        Assert.True(Contrast.Ratio(Rgba.FromHex("#767676"), Rgba.White) >= Contrast.ReadableRatio);
    }

    [Fact]
    public void A_translucent_layer_mixes_with_what_is_below_by_its_alpha()
    {
        // opaque on top hides, clear on top shows through, half mixes half
        Assert.Equal(Rgba.Red, Contrast.Over(Rgba.Red, Rgba.Blue));
        // The hidden red must leave no trace in the colour channels, though its R is still 1.
        Assert.Equal(Rgba.Blue, Contrast.Over(Rgba.Red.WithAlpha(0), Rgba.Blue));
        AssertClose(new Rgba(0.5f, 0.5f, 0.5f, 1f), Contrast.Over(Rgba.White.WithAlpha(0.5f), Rgba.Black));

        // two layers of 50 % black over white leave a quarter of the white
        var twice = Contrast.Over(Rgba.Black.WithAlpha(0.5f), Contrast.Over(Rgba.Black.WithAlpha(0.5f), Rgba.White));
        Assert.Equal(0.25f, twice.R, 4);
        Assert.Equal(1f, twice.A, 4);

        // a translucent layer over nothing keeps its own colour and alpha
        AssertClose(new Rgba(0.2f, 0.4f, 0.6f, 0.3f), Contrast.Over(new Rgba(0.2f, 0.4f, 0.6f, 0.3f), Rgba.Clear));
        // The combined alpha is 0 here, so a blend that divides by it without a check would give
        // NaN instead of Clear.
        Assert.Equal(Rgba.Clear, Contrast.Over(Rgba.Clear, Rgba.Clear));
    }

    private static void AssertClose(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    [Fact]
    public void A_colour_reads_as_its_hex_bytes()
    {
        Assert.Equal("#7E9C8C", Contrast.Hex(Rgba.FromHex("#7E9C8C")));
        // Channels outside 0 to 1 are clamped before conversion: 1.2 becomes FF and -0.1 becomes
        // 00, with no wrap-around.
        Assert.Equal("#FF0000", Contrast.Hex(new Rgba(1.2f, -0.1f, 0f)));
    }
}
