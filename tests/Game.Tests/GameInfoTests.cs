/*
 * Pins the game's title to an exact, case-sensitive text, so renaming it fails here.
 */
namespace PassBreaker.Game.Tests;

public class GameInfoTests
{
    [Fact]
    public void Title_is_the_game_name() => Assert.Equal("PassBreaker", GameInfo.Title);
}
