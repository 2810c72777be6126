using System.Security.Cryptography;
using PassBreaker.Engine;

namespace PassBreaker.Desktop.Tests;

/// <summary>Faces painted without a window: each trait shows in the picture.</summary>
public class PortraitPixelsTests
{
    private static readonly FaceTraits Base = new(
        Skin: 2, Hair: HairStyle.Short, HairColour: 1, Eyes: EyeStyle.Round, EyeColour: 0, Glasses: Glasses.None,
        FacialHair: FacialHair.None, Earrings: false, Mouth: Mouth.Smile, Shirt: 0, Background: 0);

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
}
