/*
 * Plays practice and daily hacks through a headless host, pressing buttons by object name and
 * reading labels, preferences and history back. A test opens the home scene, starts a hack from a
 * card or button, waits for the board and steps one more frame before it reads the hack's state.
 * Winning reads the password from the running job and types what is still open, after which the
 * test returns to the home scene and compares it with what it noted earlier. The clock starts on a
 * fixed day, so the daily's number and difficulty are known in advance.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Generators;

/// <summary>JOBS' PRACTICE and DAILY, played from the home screen as a player does.</summary>
public sealed class HackModesTests : HackTestBase
{
    // a Wednesday: the daily is expert; FrameSeconds 0.1 keeps a hack's seconds short
    private static readonly DateTime Wednesday = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts again from this clock, even
    /// after another test has moved its own past midnight.
    /// </summary>
    public HackModesTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1, ClockStart = Wednesday })
    {
    }

    /// <summary>
    /// Taken from the constant and not from the host's clock, so it still names the first day after
    /// a test has moved the clock; the next day is Today + 1.
    /// </summary>
    private static int Today => DailyTarget.DayNumber(Wednesday);

    /// <summary>
    /// A missing object gives null, which is not equal to true, so absent and inactive objects both
    /// read as not shown.
    /// </summary>
    private bool Shown(string name) => World.FindObject(name)?.ActiveInHierarchy == true;

    /// <summary>
    /// Unlike Shown, this throws when the object is missing, and it does not check that the object
    /// is active. A test that cares about visibility must ask Shown as well.
    /// </summary>
    private string Text(string name) => World.FindObject(name)!.Get<UiText>()!.Text;

    /// <summary>
    /// Both conditions are needed: the game scene can be active while the loader's overlay is still
    /// shown.
    /// </summary>
    private void WaitForBoard() =>
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));

    /// <summary>
    /// Wins with one row from whatever state the board is in, so it also works after a missed row.
    /// It needs a loaded board, and returns 3.2 seconds after the win, when callers read the end
    /// panel.
    /// </summary>
    private void WinAtOnce()
    {
        Host.StepFrame();
        var password = Game.currentJob!.Password;
        // Only positions not yet penetrated are typed. With the password john1105 and its 0
        // already penetrated, the row to submit is john115.
        Submit(string.Concat(password.Where((_, i) => !Game.listGUIPass[i].isPenetrated)));
        Assert.True(Game.isGameOver);
        Host.StepSeconds(3.2);
    }

    /// <summary>
    /// Gives one string with progress and a "!" for completed, such as "a=3,b=5!", so a single
    /// comparison notices a change in progress, completion or order.
    /// </summary>
    private static string SavedAchievements() =>
        string.Join(",", AchievementManager.instance!.listAchievements.Select(a => a.achievementID + "=" + a.currentProgress + (a.isCompleted ? "!" : "")));

    /// <summary>Every preference and every saved list but the history, which keeps a practice as practice.</summary>
    private string PrefsFile()
    {
        // Reads the file on disk, not the preferences in memory, so a change shows up here only
        // once it has been written. Callers step 1.5 seconds before each reading.
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(DataFolder, "prefs.json")))!.AsObject();
        // The copy lets the loop assign to prefs while going through its entries.
        foreach (var (key, value) in prefs.ToList())
        {
            if (key.EndsWith(".json", StringComparison.Ordinal))
            {
                // A saved list is stored as a string that itself holds JSON, so it has to be
                // parsed a second time before fields can be taken out of it.
                var save = System.Text.Json.Nodes.JsonNode.Parse(value!.GetValue<string>())!.AsObject();
                // A practice does add a history record, so the comparison would fail if these two
                // fields stayed in. The record itself is checked separately by the test.
                save.Remove("hackHistory");
                save.Remove("hackHistoryTotals");
                prefs[key] = save.ToJsonString();
            }
        }

        return prefs.ToJsonString();
    }

    [Fact]
    public void A_practice_won_at_once_changes_no_preference_achievement_ad_count_or_waiting_target()
    {
        StartAtMain();
        Host.StepSeconds(1.5);
        var prefs = PrefsFile();
        var achievements = SavedAchievements();
        // A generator without a job adds an empty entry, so the string also changes when a target
        // appears or disappears.
        var waiting = string.Join(",", JobGeneratorsManager.instance!.listAllGenerators.Select(g => g.currentJob?.Password));
        var returns = InterstitialSchedule.GetSingleton()!.hackEnded;

        Host.Press(HackModesOverlay.PracticeButton);
        Assert.True(Shown("PracticeCanvas"));
        // the card's backdrop takes the press meant for HACK under it
        Host.Press("btnHack");
        // Still being on the home scene shows that the press on the covered button started no
        // hack.
        Assert.Equal(SceneNames.Main, World.Scenes.ActiveScene);

        Host.Press(HackModesOverlay.PracticeOf(Difficulty.Master));
        WaitForBoard();
        Host.StepFrame();
        // A practice belongs to no day, which reads as day 0.
        Assert.Equal((HackKind.Practice, true, 0), (Game.kind, Game.isPractice, Game.dailyDay));
        Assert.Equal("master", Game.currentJob!.difficulty);
        Assert.Equal(GameMechanic.NoTimeLimit, Game.txtTimer!.Text);
        Assert.Equal("PRACTICE // MASTER", Text("Title"));
        // no countdown: a minute later the clock has not moved
        Host.StepSeconds(60);
        // 120 seconds is the same limit the daily shows as 00:02:00. A practice holds that value
        // but does not count it down.
        Assert.Equal(120, Game.timer);
        Host.PressKeys(InputKey.Escape);
        // Escape only asks the question. Staying has to be pressed before the hack can be played
        // on and won.
        Assert.Equal(LeaveHack.PracticeQuestion, Text("LeaveQuestion"));
        Host.Press("btnStay");

        WinAtOnce();
        Assert.Equal(GameMechanic.PracticeLine, Text("EndMode"));
        Assert.True(Shown("EndMode"));
        // Checked with the end panel up and again nothing counted: a finished practice must not
        // bring the next ad closer.
        Assert.Equal(returns, InterstitialSchedule.GetSingleton()!.hackEnded);

        BackToMain();
        Assert.True(Shown("GeneratorsHeader"));
        Host.StepSeconds(1.5);
        Assert.Equal(prefs, PrefsFile());
        Assert.Equal(achievements, SavedAchievements());
        // Single throws on no record and on two, so this also proves that the practice was
        // recorded exactly once.
        Assert.Equal((HackKind.Practice, "master", HackOutcome.Won), HackHistory.Of(World)!.Records.Select(r => (r.kind, r.difficulty, r.outcome)).Single());
        Assert.Equal(waiting, string.Join(",", JobGeneratorsManager.instance!.listAllGenerators.Select(g => g.currentJob?.Password)));
    }

    [Fact]
    public void A_quick_basic_practice_advances_no_achievement_a_job_would()
    {
        StartAtMain();
        var achievements = SavedAchievements();
        Host.Press(HackModesOverlay.PracticeButton);
        Host.Press(HackModesOverlay.PracticeOf(Difficulty.Basic));
        WaitForBoard();

        // first attempt and under the time limit: every rule a basic win can meet
        WinAtOnce();
        Assert.Equal(achievements, SavedAchievements());
        // The default makes a missing key read as "0", so the check holds whether the count was
        // never written or was written as zero.
        Assert.Equal("0", World.Prefs.GetString(Difficulty.Basic.TargetsKey, "0"));
        Assert.Equal("0", World.Prefs.GetString(ProgressRules.TotalTargetsKey, "0"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_practice_card_the_day_s_result_and_a_practice_s_end_panel_read(bool colourBlind)
    {
        // The palette is chosen before the home scene opens, so the labels checked below are built
        // with it.
        ChoosePalette(colourBlind ? Palette.ColourBlind : Palette.Standard);
        StartAtMain();
        ContrastCheck.AssertReadable(World, "JOBS with DAILY and PRACTICE", HackModesOverlay.DailyButton + "Label", HackModesOverlay.PracticeButton + "Label");
        Host.Press(HackModesOverlay.PracticeButton);
        ContrastCheck.AssertReadable(World, "the practice card", "PracticeTitle", "PracticeIntro", HackModesOverlay.PracticeOf(Difficulty.Grandmaster) + "Label");
        Host.Press(HackModesOverlay.PracticeOf(Difficulty.Basic));
        WaitForBoard();
        WinAtOnce();
        ContrastCheck.AssertReadable(World, "a practice's end panel", "EndMode");

        BackToMain();
        Host.Press(HackModesOverlay.DailyButton);
        WaitForBoard();
        Host.StepFrame();
        // Leaving the daily half way spends it. That is the shortest way to make the next press on
        // its button open the result instead of a board.
        Host.PressKeys(InputKey.Escape);
        Host.Press("btnLeaveConfirm");
        // The counterpart of WaitForBoard: the home scene must be active and the overlay gone
        // before its buttons are pressed.
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main && !SceneLoader.GetSingleton()!.IsOverlayShown, 100));
        Host.StepFrame();
        Host.Press(HackModesOverlay.DailyButton);
        ContrastCheck.AssertReadable(World, "the day's result", "DailyTitle", "DailyPlayed", "DailyResult", "DailyStreak");
    }

    [Fact]
    public void The_daily_button_holds_a_four_digit_day_and_its_outcome()
    {
        StartAtMain();
        var label = World.FindObject(HackModesOverlay.DailyButton + "Label")!.Get<UiText>()!;
        // A day of four nines with an outcome stands for the widest text. Running out of time is
        // worded LOST on the button.
        var longest = HackModes.ButtonText(9999, new HackRecord { outcome = HackOutcome.TimeOver });
        Assert.Equal("DAILY #9999 · LOST", longest);
        // Measured at the label's own font size, so a larger font or a narrower button can make
        // this fail.
        Assert.True(World.TextMeasure.Width(longest, label.FontSize) <= label.Object.WorldRect.Width);
    }

    [Fact]
    public void Escape_or_close_shuts_the_practice_card_and_jobs_stays()
    {
        StartAtMain();
        // The card is opened twice, because Escape and the close button are separate ways out and
        // each has to shut it.
        Host.Press(HackModesOverlay.PracticeButton);
        Host.PressKeys(InputKey.Escape);
        Assert.False(Shown("PracticeCanvas"));
        Host.Press(HackModesOverlay.PracticeButton);
        Host.Press(HackModesOverlay.ClosePracticeButton);
        Assert.False(Shown("PracticeCanvas"));
        Assert.True(Shown("GeneratorsHeader"));
        Assert.Equal(SceneNames.Main, World.Scenes.ActiveScene);
    }

    [Fact]
    public void The_daily_is_played_once_then_shows_its_result_until_the_next_utc_day()
    {
        StartAtMain();
        var button = HackModesOverlay.DailyButton + "Label";
        Assert.Equal("DAILY #" + Today, Text(button));

        Host.Press(HackModesOverlay.DailyButton);
        WaitForBoard();
        Host.StepFrame();
        Assert.Equal((HackKind.Daily, false, Today), (Game.kind, Game.isPractice, Game.dailyDay));
        Assert.Equal("expert", Game.currentJob!.difficulty);
        Assert.Equal("DAILY #" + Today + " // EXPERT", Text("Title"));
        // timed as any hack
        Assert.Equal("00:02:00", Game.txtTimer!.Text);
        // Kept in a local because it is needed after the hack, when the result card is checked for
        // giving it away.
        var password = Game.currentJob.Password;
        // a first row that misses somewhere, then the rest
        Submit(new string(password[0] == '0' ? '1' : '0', password.Length));
        // This is the second row, which is why the result below reads 2/5.
        WinAtOnce();
        Assert.Equal("DAILY #" + Today, Text("EndMode"));
        // the daily counts as a win of its difficulty
        Assert.Equal("1", World.Prefs.GetString(Difficulty.Expert.TargetsKey, "0"));

        BackToMain();
        Assert.Equal("DAILY #" + Today + " · WON", Text(button));
        // The day is already spent, so the same button now opens the result card and the scene
        // does not change.
        Host.Press(HackModesOverlay.DailyButton);
        Host.StepFrames(3);
        Assert.Equal(SceneNames.Main, World.Scenes.ActiveScene);
        Assert.True(Shown("DailyCanvas"));
        Assert.Equal("DAILY #" + Today + " · EXPERT", Text("DailyTitle"));
        // Only the minutes are compared; the seconds depend on how many frames the hack took.
        Assert.StartsWith("WON · 2/5 · 0:", Text("DailyResult"), StringComparison.Ordinal);
        // One line per submitted row: the first is the miss, the second is all full squares
        // because the row completed the password.
        var marks = Text("DailyMarks").Split('\n');
        Assert.Equal(new string('■', password.Length), marks[1]);
        Assert.Equal(2, marks.Length);
        Assert.DoesNotContain(password, Text("DailyResult") + Text("DailyMarks"), StringComparison.Ordinal);
        Assert.Equal(HackModes.StreakText(1), Text("DailyStreak"));
        Host.PressKeys(InputKey.Escape);
        Assert.False(Shown("DailyCanvas"));

        // past UTC midnight the next day's target is there
        Host.Clock.Now = new DateTime(2026, 3, 5, 0, 0, 1, DateTimeKind.Utc);
        // At 0.1 seconds a frame this is 3.1 seconds, within which the open home scene has to
        // notice the new day without being reloaded.
        Host.StepFrames(31);
        Assert.Equal("DAILY #" + (Today + 1), Text(button));
        Host.Press(HackModesOverlay.DailyButton);
        WaitForBoard();
        Host.StepFrame();
        Assert.Equal((Today + 1, "master"), (Game.dailyDay, Game.currentJob!.difficulty));
    }

    [Fact]
    public void A_daily_closed_mid_hack_is_spent_and_reads_as_left()
    {
        StartAtMain();
        Host.Press(HackModesOverlay.DailyButton);
        WaitForBoard();
        Host.StepFrame();

        // the window closes before the hack ends
        Restart();
        StartAtMain();
        // The button words an abandoned daily as LOST, while the card below distinguishes it as
        // LEFT.
        Assert.Equal("DAILY #" + Today + " · LOST", Text(HackModesOverlay.DailyButton + "Label"));
        Host.Press(HackModesOverlay.DailyButton);
        Host.StepFrames(3);
        Assert.Equal(SceneNames.Main, World.Scenes.ActiveScene);
        // X stands in place of a row number, since no row won.
        Assert.StartsWith("LEFT · X/5", Text("DailyResult"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_days_mark_saved_with_empty_fields_still_shows_as_left()
    {
        StartAtMain();
        var settings = AppManager.GetInstance()!.saveSettings;
        // Written as raw JSON so that the null fields reach the save as they are. Its day is
        // today's, otherwise the button would offer a fresh daily.
        using var mark = System.Text.Json.JsonDocument.Parse("{\"kind\":3,\"difficulty\":null,\"outcome\":3,\"marks\":null,\"day\":" + Today + "}");
        World.Saves.Save(DailyPlays.Key, new List<System.Text.Json.JsonElement> { mark.RootElement.Clone() }, settings);

        // The restart makes the game read the mark back from the save.
        Restart();
        StartAtMain();
        Host.Press(HackModesOverlay.DailyButton);
        Host.StepFrames(3);
        Assert.True(Shown("DailyCanvas"));
        // The mark holds no duration, which must read as 0:00 and not stop the card from opening.
        Assert.Equal("LEFT · X/5 · 0:00", Text("DailyResult"));
    }
}
