/*
 * Checks the question that asks whether to leave a running hack, opened by Escape or by the
 * board's own button. While it is up the board takes no input but the countdown runs on, so the
 * hack can still end by time underneath it. Staying returns to the same row, while confirming ends
 * the hack as a failure, saves, and goes back to Main through the loader. Frames last 0.1 s, so
 * ten of them make one tick of the countdown and the frame limits follow from that.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class LeaveHackTests : HackTestBase
{
    public LeaveHackTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
    }

    /// <summary>
    /// True only while the box exists and is shown; a box that is missing counts as not asking.
    /// </summary>
    private bool Asking => World.FindObject("LeaveConfirm")?.ActiveInHierarchy == true;

    [Fact]
    public void The_question_holds_keys_and_clicks_while_the_countdown_runs_on_and_stay_or_escape_close_it()
    {
        EnterGame(Target("expert"));
        Host.PressKeys(InputKey.Escape);
        Assert.True(Asking);
        Assert.Equal(LeaveHack.Question, World.FindObject("LeaveQuestion")!.Get<UiText>()!.Text);

        // the physical keys, Space, an on-screen key and a slot under the box change nothing
        var ticked = Game.passedTime;
        // The opening text must still be printing here, or the check after Space would prove
        // nothing.
        Assert.True(Game.consoleText!.isPrinting);
        Host.PressKeys(InputKey.Space);
        Assert.True(Game.consoleText.isPrinting);
        Host.Type("ab");
        TapKey("c");
        Host.Press(Game.listGUIPass[3].Object);
        Assert.Equal("_*******", Row);
        Assert.NotEqual("keySelected", KeyFace("c"));
        // Two ticks need about 20 frames, so 25 leaves a small margin while still failing if the
        // countdown stops.
        Assert.True(Host.StepUntil(() => Game.passedTime == ticked + 2, 25));
        Assert.True(Asking);

        Host.Press("btnStay");
        Assert.False(Asking);
        // The cursor is still on the first slot, so the next key lands there: "_*******" becomes
        // "a_******".
        Host.Type("a");
        Assert.Equal("a_******", Row);

        // the board's own button asks too, and Escape answers STAY
        Host.Press("btnLeave");
        Assert.True(Asking);
        Host.PressKeys(InputKey.Escape);
        Assert.False(Asking);
        Assert.False(Game.isGameOver);
        // A second of frames gives a wrongly started scene change time to show before the scene is
        // checked.
        Host.StepSeconds(1);
        Assert.Equal(SceneNames.Game, World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_tutorial_steps_wait_under_the_question_which_says_the_tutorial_counts_for_nothing()
    {
        StartAtMain();
        Host.Press("btnTutorial");
        // The scene turns active while the loading overlay may still be up, so both are waited for
        // before any input is sent.
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));
        Host.StepFrame();
        var console = World.FindObject("TutorialPanel")!.Get<KeyboardTutorial>()!.consoleText!;

        // the tutorial is in no statistic: leaving it fails nothing
        Host.PressKeys(InputKey.Escape);
        Assert.Equal(LeaveHack.PracticeQuestion, World.FindObject("LeaveQuestion")!.Get<UiText>()!.Text);
        // The same key is pressed twice, once under the question and once after Escape has closed
        // it. Only the second press may start a step, which shows that the question was what held
        // it back.
        Host.PressKeys(InputKey.Digit1);
        Assert.False(console.isPrinting);

        Host.PressKeys(InputKey.Escape);
        Host.PressKeys(InputKey.Digit1);
        Assert.True(console.isPrinting);
    }

    [Fact]
    public void The_question_and_its_buttons_are_readable_over_the_board()
    {
        EnterGame(Target("expert", hasJoker: true));
        Host.PressKeys(InputKey.Escape);
        var box = World.FindObject("LeaveConfirm")!;
        var texts = LayoutCheck.VisibleTexts(World, box);
        // The texts are sorted by ordinal value, so the expected list is in that order and not in
        // the order on screen.
        Assert.Equal(["LEAVE", LeaveHack.Question, "STAY"], texts.Select(t => t.Text.Text).Order(StringComparer.Ordinal));
        LayoutCheck.AssertReadable(texts);
        Assert.All(texts, t => LayoutCheck.AssertFitsItsBox(World, t));

        // the board's own LEAVE stands clear of the title and the timer
        var board = LayoutCheck.VisibleTexts(World).Where(t => t.Canvas == "GameCanvas").ToList();
        Assert.Contains(board, t => t.Name.EndsWith("btnLeaveLabel", StringComparison.Ordinal));
        LayoutCheck.AssertReadable(board);
    }

    [Fact]
    public void Leaving_fails_the_hack_adds_no_score_runs_the_save_and_goes_home_through_the_loader()
    {
        StartAtMain();
        Host.Press("btnHack");
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game && !SceneLoader.GetSingleton()!.IsOverlayShown, 200));
        Host.StepFrame();

        // Joins each key with its stored value, for the targets and time of every difficulty and
        // for the total. A key not yet stored reads as "?", so creating one would also count as a
        // change.
        string[] Statistics() =>
            [.. Difficulty.All.SelectMany(d => new[] { d.TargetsKey, d.TimeKey }).Append(ProgressRules.TotalTargetsKey).Select(k => k + "=" + World.Prefs.GetString(k, "?"))];
        var statisticsBefore = Statistics();
        var achievements = AchievementManager.instance!;
        var progressBefore = achievements.listAchievements.Select(a => a.currentProgress).ToList();

        // progress not yet on disk, made before the hack ended: the end-of-hack save must write it
        achievements.GetAchievementByID("expert_start")!.currentProgress = 1;
        // The expected list gets the same change as the live achievement, so the comparison at the
        // end tolerates this step and no other.
        progressBefore[achievements.listAchievements.FindIndex(a => a.achievementID == "expert_start")] = 1;

        (bool Success, BaseViewState? From)? arrived = null;
        // Catches the package as the scene changes; if the event never comes, the value stays null
        // and the later comparison fails.
        Carrier.delegateOnSceneTransition += p => arrived = (p.isSuccessfulHacking, p.instanceViewState);
        // Set to true beforehand, so the false found after leaving must have been written by the
        // leaving itself.
        Carrier.PACKAGE.isSuccessfulHacking = true;

        Host.Type("a");
        Host.Press("btnLeave");
        Host.Press("btnLeaveConfirm");
        Assert.False(Asking);
        Assert.True(Game.isGameOver);
        Assert.False(Carrier.PACKAGE.isSuccessfulHacking);
        // Read back from the store and not from the manager, so this proves that the save ran at
        // the moment of confirming.
        var saved = World.Saves.Load<Achievement>("achievementsKey", AppManager.instance!.saveSettings)!;
        Assert.Equal(1, saved.Single(a => a.achievementID == "expert_start").currentProgress);

        // the countdown stands still and the keys type nothing on the way out
        var time = Game.txtTimer!.Text;
        Host.Type("b");
        // The time text was taken before the key and these frames; if the countdown still ran, it
        // could differ by the time the overlay shows.
        Assert.True(Host.StepUntil(() => SceneLoader.GetSingleton()!.IsOverlayShown, 20));
        Assert.Equal(time, Game.txtTimer.Text);
        Assert.Equal(SceneNames.Game, World.Scenes.ActiveScene);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main && !SceneLoader.GetSingleton()!.IsOverlayShown, 100));
        Host.StepFrame();

        Assert.Equal((false, true), (arrived?.Success, arrived?.From is GeneratorViewState));
        Assert.Equal(statisticsBefore, Statistics());
        Assert.Equal(progressBefore, AchievementManager.instance!.listAchievements.Select(a => a.currentProgress));

        // the launching generator waits as after any failed hack
        var generator = JobGeneratorsManager.GetInstance()!.listAllGenerators[0];
        // The generator that launched the hack has neither a job nor the ready state, so the left
        // target cannot be played again from it.
        Assert.False(generator.isReady);
        Assert.Null(generator.currentJob);
    }

    [Fact]
    public void The_time_running_out_under_the_question_ends_the_hack_as_time_over_and_takes_the_question_away()
    {
        EnterGame(Target("basic"));
        // Stops with one second left, so the question is opened just before the time runs out.
        Assert.True(Host.StepUntil(() => Game.timer == 1, 1300));
        Host.PressKeys(InputKey.Escape);
        Assert.True(Asking);

        // The last second needs about ten frames, and 15 allow for rounding.
        Assert.True(Host.StepUntil(() => Game.isGameOver, 15));
        Assert.False(Asking);
        Assert.False(World.FindObject("btnLeave")?.ActiveInHierarchy ?? false);
        Assert.False(Carrier.PACKAGE.isSuccessfulHacking);

        // no question once the hack is over; Escape keeps its end panel meaning
        Host.PressKeys(InputKey.Escape);
        Assert.False(Asking);
        // The end panel's header is read only after this wait; the next Escape then leaves for
        // Main.
        Host.StepSeconds(3);
        Assert.Equal("TIME IS OVER", Game.txtHeader!.Text);
        Host.PressKeys(InputKey.Escape);
        Assert.False(Asking);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main, 60));
    }
}
