/*
 * Checks the face painter and the mipmap builder on raw bytes, with no window or GPU. The first
 * test turns each face into a hash through Picture and compares the hashes, so it shows that a
 * trait is visible but not that it looks right. The second feeds WithMipmaps a hand-made 4 × 4
 * picture whose means can be worked out by hand, then a real portrait to check the length of the
 * full chain.
 */
using System.Security.Cryptography;
using PassBreaker.Engine;

namespace PassBreaker.Desktop.Tests;

/// <summary>Faces painted without a window: each trait shows in the picture.</summary>
public class PortraitPixelsTests
{
    private static readonly FaceTraits Base = new(
        Skin: 2, Hair: HairStyle.Short, HairColour: 1, Eyes: EyeStyle.Round, EyeColour: 0, Glasses: Glasses.None,
        FacialHair: FacialHair.None, Earrings: false, Mouth: Mouth.Smile, Shirt: 0, Background: 0);

    /// <summary>
    /// Each entry differs from Base in one trait. The Where filters drop Base's own value, which
    /// would paint the base picture again and fail the test. Static initialisers run in textual
    /// order, so Base must stay declared above this table.
    /// </summary>
    private static readonly (string Name, FaceTraits Face)[] OneTraitChanged =
    [
        ("skin", Base with { Skin = 6 }),
        ("hair colour", Base with { HairColour = 4 }),
        ("eye colour", Base with { EyeColour = 2 }),
        ("shirt", Base with { Shirt = 3 }),
        ("background", Base with { Background = 5 }),
        ("earrings", Base with { Earrings = true }),
        .. Enum.GetValues<HairStyle>().Where(h => h != Base.Hair).Select(h => ("hair " + h, Base with { Hair = h })),
        .. Enum.GetValues<EyeStyle>().Where(e => e != Base.Eyes).Select(e => ("eyes " + e, Base with { Eyes = e })),
        .. Enum.GetValues<Glasses>().Where(g => g != Base.Glasses).Select(g => ("glasses " + g, Base with { Glasses = g })),
        .. Enum.GetValues<FacialHair>().Where(f => f != Base.FacialHair).Select(f => ("facial hair " + f, Base with { FacialHair = f })),
        .. Enum.GetValues<Mouth>().Where(m => m != Base.Mouth).Select(m => ("mouth " + m, Base with { Mouth = m })),
    ];

    /// <summary>
    /// The hash stands for the pixels because strings compare by content, while byte arrays used as
    /// dictionary keys would compare by reference.
    /// </summary>
    private static string Picture(FaceTraits face)
    {
        var pixels = PortraitPixels.Render(face);
        Assert.Equal(PortraitPixels.Size * PortraitPixels.Size * 4, pixels.Length);
        return Convert.ToHexString(SHA256.HashData(pixels));
    }

    [Fact]
    public void Every_trait_changes_the_picture_and_equal_traits_paint_the_same()
    {
        Assert.Equal(Picture(Base), Picture(Base with { }));

        // every face of the table differs from the base and from every other
        var seen = new Dictionary<string, string> { [Picture(Base)] = "base" };
        foreach (var (name, face) in OneTraitChanged)
        {
            var picture = Picture(face);
            Assert.False(seen.TryGetValue(picture, out var same), name + " paints the same picture as " + same);
            seen[picture] = name;
        }
    }

    [Fact]
    public void The_mipmaps_follow_the_picture_level_by_level_down_to_one_pixel()
    {
        // a 4 × 4 picture: each 2 × 2 block one mean, and the odd sums round to nearest
        var pixels = new byte[4 * 4 * 4];
        // Each channel tests something different: tens up to 150, a constant 255 that must survive
        // summing, and two channels whose block sums of 2 give a mean of 0.5.
        for (var i = 0; i < 16; i++)
        {
            pixels[(i * 4) + 0] = (byte)(i * 10);
            pixels[(i * 4) + 1] = 255;
            pixels[(i * 4) + 2] = (byte)(i % 2);
            pixels[(i * 4) + 3] = (byte)((i % 4) == 0 ? 1 : 0);
        }

        // Levels lie end to end, largest first: bytes 0-63, 64-79 and 80-83.
        var all = PortraitTextures.WithMipmaps(pixels, 4, out var levels);
        Assert.Equal(3, levels);
        Assert.Equal((16 + 4 + 1) * 4, all.Length);
        Assert.Equal(pixels, all[..64]);

        // level 1, top-left block: pixels 0, 1, 4, 5
        Assert.Equal(new byte[] { 25, 255, 1, 1 }, all[64..68]);
        // level 1, bottom-right block: pixels 10, 11, 14, 15
        Assert.Equal(new byte[] { 125, 255, 1, 0 }, all[76..80]);
        // level 2: the mean of level 1
        Assert.Equal(new byte[] { 75, 255, 1, 1 }, all[80..84]);

        var face = PortraitTextures.WithMipmaps(PortraitPixels.Render(Base), PortraitPixels.Size, out var faceLevels);
        Assert.Equal(8, faceLevels);
        // 128, 64, … 1 pixels square
        Assert.Equal(128, PortraitPixels.Size);
        // 128 halves seven times to reach 1, hence eight levels, and 21845 pixels in all at 4
        // bytes each.
        Assert.Equal(4 * (16384 + 4096 + 1024 + 256 + 64 + 16 + 4 + 1), face.Length);
    }
}
