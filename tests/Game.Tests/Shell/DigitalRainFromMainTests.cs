/*
 * Follows one continuous trip from the home footer through the loading overlay into the rain,
 * straight on to another rain scene, and back home with Escape.
 */
namespace PassBreaker.Game.Tests.Shell;

public sealed class DigitalRainFromMainTests : GameTestBase
{
    [Fact]
    public void The_home_footer_opens_the_rain_through_the_loader_and_escape_comes_back()
    {
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepFrame();
        var quit = World.FindObject("btnQuit")!.WorldRect;
        var rain = World.FindObject("btnDigitalRain")!.WorldRect;
        // Right edge against left edge, so buttons that overlap or merely touch fail too.
        Assert.True(rain.XMax < quit.X, "the rain's button stands left of QUIT");

        Host.Press("btnDigitalRain");
        Assert.NotNull(SceneLoader.instance);
        // The press only starts the loader: the home scene is still active here, which is why the
        // change is waited for, up to 300 frames.
        Assert.Equal(SceneNames.Main, World.Scenes.ActiveScene);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Rain01, 300));
        Assert.True(Host.StepUntil(() => !SceneLoader.instance!.IsOverlayShown, 120), "the loading overlay stays over the rain");

        Host.Press("btnDigiRain05");
        Host.StepFrame();
        Assert.Equal(SceneNames.Rain05, World.Scenes.ActiveScene);

        Host.PressKeys(PassBreaker.Engine.InputKey.Escape);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main, 300));
        Assert.NotNull(World.FindObject("btnDigitalRain"));
    }
}
