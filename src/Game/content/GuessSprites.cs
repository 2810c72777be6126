using PassBreaker.Engine;

/// <summary>
/// The faces of the guess board's cells: a found character sits in a filled box, a missed one in a hollow box
/// with a strike through it, so the two read apart by shape as well as by colour.
/// </summary>
public static class GuessSprites
{
    public const string Found = "guessFound";
    public const string Missed = "guessMissed";

    public static void Register(World world)
    {
        world.Sprites.Register(new SpriteDef { Name = Found, Shape = SpriteShape.RoundedRect, Fill = Theme.Found, Roundness = 0.2f });
        world.Sprites.Register(new SpriteDef { Name = Missed, Shape = SpriteShape.RoundedRect, Fill = Rgba.Clear, Border = Theme.TextDim, BorderWidth = 2, Roundness = 0.2f });
    }
}
