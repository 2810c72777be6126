/*
 * Plays hacks from start to end on the headless host and checks what they leave on screen, in the
 * shared Carrier package, in prefs and in the saved achievements. The inherited helpers change
 * scene and submit guesses. Time moves as the tests step the host, so waits are given in simulated
 * seconds or as a condition with a frame limit.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class WholeHackTests : HackTestBase
{
    /// <summary>
    /// At a tenth of a second per frame, the 1300-frame limit below covers 130 simulated seconds,
    /// enough for a 120-second hack to run out.
    /// </summary>
    public WholeHackTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
    }

    /// <summary>
    /// Reads the save store instead of asking the manager, so it shows what was really written. A
    /// missing entry becomes an empty list, on which Single then fails.
    /// </summary>
    private List<Achievement> SavedAchievements() =>
        World.Saves.Load<Achievement>("achievementsKey", AppManager.instance!.saveSettings) ?? [];

    [Theory]
    [InlineData("success")]
    [InlineData("attempts")]
    [InlineData("time")]
    public void A_hack_from_main_ends_reports_its_outcome_saves_progress_and_returns(string end)
    {
        StartAtMain();
        EnterGame(Target("basic"));
        Assert.Equal("John", Game.txtName!.Text);

        switch (end)
        {
            case "success":
                // Winning at second 7 gives basic_time a known value to check; both defeats are
                // expected to store 120.
                Assert.True(Host.StepUntil(() => Game.passedTime == 7, 200));
                Submit("john1991");
                break;
            case "attempts":
                // Five wrong guesses use up the five attempts.
                for (var i = 0; i < 5; i++)
                {
                    Submit("smith000");
                }

                break;
            default:
                Assert.True(Host.StepUntil(() => Game.isGameOver, 1300));
                break;
        }

        var success = end == "success";
        Assert.True(Game.isGameOver);
        Assert.Equal(success, Carrier.PACKAGE.isSuccessfulHacking);
        Assert.Equal("basic", Carrier.PACKAGE.instanceJob!.difficulty);

        // progress is on disk the moment the hack ends
        Assert.Equal(success ? 1 : 0, SavedAchievements().Single(a => a.achievementID == "basic_welcome").currentProgress);
        // The "?" fallback matches no expected value, so a key that was never written fails
        // instead of passing for "0".
        Assert.Equal(success ? "1" : "0", World.Prefs.GetString("basic_targets", "?"));
        Assert.Equal(success ? "1" : "0", World.Prefs.GetString("total_targets", "?"));
        Assert.Equal(success ? "7" : "120", World.Prefs.GetString("basic_time", "?"));

        Host.StepSeconds(3);
        Assert.Equal(end switch { "success" => "CONGRATULATIONS", "attempts" => "GAME OVER", _ => "TIME IS OVER" }, Game.txtHeader!.Text);
        if (!success)
        {
            Host.Press("btnWatchTutorial");
            Assert.Equal([Carrier.tutorialURL], Host.OpenedLinks);
        }

        BackToMain();
        Assert.Null(Carrier.PACKAGE.instanceJob);
        Assert.False(Carrier.PACKAGE.isSuccessfulHacking);
        // After the return, the manager in memory must agree with the count read from the save
        // above.
        Assert.Equal(success ? 1 : 0, AchievementManager.instance!.GetAchievementByID("basic_welcome")!.currentProgress);
        // Coming back to the main scene must not leave a second copy of either script.
        Assert.Single(World.FindScripts<SceneDistributer>());
        Assert.Single(World.FindScripts<AchievementManager>());

        Assert.DoesNotContain(Host.LogSink.Messages, m => m.Contains("NotFound", StringComparison.Ordinal) || m.Contains("doesn't exist", StringComparison.Ordinal));
        Assert.DoesNotContain(Host.LogSink.Messages, m => m.Contains("not registered", StringComparison.Ordinal) || m.Contains("GameMechanic", StringComparison.Ordinal));
    }

    [Fact]
    public void The_built_in_target_is_played_again_after_a_return_with_a_fresh_board()
    {
        EnterGame();
        Submit("1991john");
        Host.StepSeconds(3);
        BackToMain();

        EnterGame();
        Assert.Equal("1991john", Game.currentJob!.Password);
        Assert.Equal("_*******", Row);
        Assert.Equal("attempts:5", Game.txtAttempts!.Text);
        // Still 1 from the first win: starting another hack counts nothing by itself.
        Assert.Equal("1", World.Prefs.GetString("total_targets", "?"));
    }

    [Fact]
    public void Escape_leaves_at_once_only_from_the_end_panel()
    {
        // during the hack it only asks, and a second Escape stays
        EnterGame();
        Host.PressKeys(InputKey.Escape);
        Host.PressKeys(InputKey.Escape);
        Host.StepSeconds(1);
        Assert.Equal(SceneNames.Game, World.Scenes.ActiveScene);

        Submit("1991john");
        Host.StepSeconds(3);
        Host.PressKeys(InputKey.Escape);
        // The same two presses that stayed in the hack now lead to the main scene, within 60
        // frames or 6 simulated seconds.
        Host.PressKeys(InputKey.Escape);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main, 60));
    }

    [Fact]
    public void Quit_on_main_asks_the_host_to_end()
    {
        StartAtMain();
        Host.Press("btnQuit");
        Assert.True(World.QuitRequested);
    }
}
