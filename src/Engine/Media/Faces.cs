namespace PassBreaker.Engine;

public enum HairStyle
{
    Bald,
    Buzz,
    Short,
    SidePart,
    Spiky,
    Mohawk,
    Curly,
    Bob,
    Long,
    Ponytail,
    Bun,
}

public enum EyeStyle
{
    Dots,
    Round,
    Narrow,
    Lashes,
}

public enum Glasses
{
    None,
    Round,
    Square,
    Shades,
}

public enum FacialHair
{
    None,
    Stubble,
    Moustache,
    Goatee,
    Beard,
}

public enum Mouth
{
    Smile,
    Flat,
    Smirk,
}

/// <summary>Who the face should read as; <see cref="Any"/> lets the seed decide everything.</summary>
public enum FaceBuild
{
    Any,
    Masculine,
    Feminine,
}

/// <summary>
/// What a portrait shows, as palette indexes and styles: the host turns it into pixels. Equal traits
/// draw equal faces, so the host can keep one texture per trait set.
/// </summary>
public readonly record struct FaceTraits(
    int Skin,
    HairStyle Hair,
    int HairColour,
    EyeStyle Eyes,
    int EyeColour,
    Glasses Glasses,
    FacialHair FacialHair,
    bool Earrings,
    Mouth Mouth,
    int Shirt,
    int Background)
{
    public const int SkinTones = 8;
    public const int HairColours = 10;
    public const int EyeColours = 5;
    public const int Shirts = 8;
    public const int Backgrounds = 8;

    private static readonly HairStyle[] MasculineHair = [HairStyle.Bald, HairStyle.Buzz, HairStyle.Short, HairStyle.SidePart, HairStyle.Spiky, HairStyle.Mohawk, HairStyle.Curly, HairStyle.Ponytail];
    private static readonly HairStyle[] FeminineHair = [HairStyle.Bob, HairStyle.Long, HairStyle.Ponytail, HairStyle.Bun, HairStyle.Curly, HairStyle.SidePart, HairStyle.Short];

    /// <summary>A face picked from the seed alone: the same seed gives the same face in every run.</summary>
    public static FaceTraits FromSeed(int seed, FaceBuild build = FaceBuild.Any)
    {
        var rng = new FaceRandom((uint)seed);
        var skin = rng.Next(SkinTones);
        var hair = build switch
        {
            FaceBuild.Masculine => MasculineHair[rng.Next(MasculineHair.Length)],
            FaceBuild.Feminine => FeminineHair[rng.Next(FeminineHair.Length)],
            // Bun is the last style
            _ => (HairStyle)rng.Next((int)HairStyle.Bun + 1),
        };
        var hairColour = rng.Next(HairColours);
        var eyes = (EyeStyle)rng.Next(4);
        if (build == FaceBuild.Masculine && eyes == EyeStyle.Lashes)
        {
            eyes = EyeStyle.Round;
        }

        var eyeColour = rng.Next(EyeColours);
        // most people wear none
        var g = rng.Next(10);
        var glasses = g < 6 ? Glasses.None : (Glasses)(1 + ((g - 6) % 3));
        var f = rng.Next(10);
        var facial = build == FaceBuild.Feminine || f < 4 ? FacialHair.None : (FacialHair)(1 + ((f - 4) % 4));
        var earrings = rng.Next(10) < (build switch { FaceBuild.Feminine => 6, FaceBuild.Masculine => 2, _ => 3 });
        var mouth = (Mouth)rng.Next(3);
        var shirt = rng.Next(Shirts);
        var background = rng.Next(Backgrounds);
        return new FaceTraits(skin, hair, hairColour, eyes, eyeColour, glasses, facial, earrings, mouth, shirt, background);
    }

    /// <summary>
    /// A seed from words that name a person (names, a birth date, an ID): the same words give the same
    /// seed in every run, unlike <see cref="string.GetHashCode()"/>.
    /// </summary>
    public static int SeedOf(params ReadOnlySpan<string> parts)
    {
        // FNV-1a over the characters, with a separator so "ab"+"c" and "a"+"bc" differ
        var h = 2166136261u;
        foreach (var part in parts)
        {
            foreach (var ch in part)
            {
                h = (h ^ ch) * 16777619u;
            }

            h = (h ^ 0x1F) * 16777619u;
        }

        return (int)h;
    }

    /// <summary>A small generator of our own, so faces do not change with the runtime's.</summary>
    private struct FaceRandom(uint seed)
    {
        private uint state = seed;

        public int Next(int max)
        {
            // splitmix32
            state += 0x9E3779B9u;
            var z = state;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            z ^= z >> 16;
            return (int)(z % (uint)max);
        }
    }
}
