namespace PassBreaker.Game.Tests;

public sealed class GameSetupTests : GameTestBase
{
    [Fact]
    public void The_scene_names_known_before_registering_are_the_ones_registered()
    {
        // the desktop checks a start scene against this list while the content is still being made
        Assert.Equal(World.Scenes.Names.Order(StringComparer.Ordinal), SceneNames.All.Order(StringComparer.Ordinal));
    }
}
