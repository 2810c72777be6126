using PassBreaker.Engine;

/// <summary>
/// The player's choice of calm over movement (SETTINGS, REDUCED MOTION), read in this one place by whatever
/// moves: typed texts show whole, fades end at once, the rain falls slow and sparse. It reads the stored
/// preference itself, so a scene built before the store's rules fire already sees the choice.
/// </summary>
public static class Motion
{
    public const string Pref = "motion";

    /// <summary>Fastest a calm rain column falls, in canvas pixels a second.</summary>
    public const float CalmRainSpeed = 90;

    /// <summary>A calm sheet keeps one column in this many.</summary>
    public const int CalmRainSpacing = 2;

    /// <summary>Shortest a calm rain cell shows one glyph, in seconds: no flicker.</summary>
    public const float CalmRainFlip = 0.8f;

    public static bool Reduced(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Prefs.GetString(Pref) == "1";
    }

    /// <summary>A sheet of rain as a calm run has it: slower, sparser, flipping slowly; unchanged otherwise.</summary>
    public static RainLayer Rain(World world, RainLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (!Reduced(world))
        {
            return layer;
        }

        var most = Math.Min(layer.MaxSpeed, CalmRainSpeed);
        return layer with
        {
            Pitch = layer.Pitch * CalmRainSpacing,
            MinSpeed = Math.Min(layer.MinSpeed, most / 2),
            MaxSpeed = most,
        };
    }
}
