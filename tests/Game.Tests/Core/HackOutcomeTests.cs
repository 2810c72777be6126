/*
 * Plays whole hacks to each of their endings (won, attempts used up, time over) and checks what
 * the player and the saved progress get from them. A test enters the game with a target,
 * optionally starts recording events, waits for a countdown tick, submits rows and then steps on
 * to the end panel. Waiting by ticks makes the elapsed time exact, which the time achievement and
 * the messages depend on. The recorded list keeps the order of events, so a changed sequence fails
 * as well as a missing entry.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class HackOutcomeTests : HackTestBase
{
    /// <summary>
    /// Filled by the handlers that Listen attaches, achievements and preferences in one list, so
    /// their order relative to each other is kept.
    /// </summary>
    private readonly List<string> events = new();

    /// <summary>
    /// Frames of a tenth of a second let a two-minute countdown pass in about 1200 steps, within
    /// the limit of 2000 used for waiting.
    /// </summary>
    public HackOutcomeTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
    }

    /// <summary>Every achievement one step from done, so each advance is heard; every preference change too.</summary>
    private void Listen()
    {
        // Called after EnterGame, so changes made on the way into the screen are not recorded.
        var achievements = AchievementManager.instance!;
        foreach (var a in achievements.listAchievements)
        {
            a.currentProgress = a.maxProgress - 1;
        }

        achievements.delegateAchievementCompleted += id => events.Add("achievement " + id);
        PrefsManager.instance!.delegateOnPrefChange += (key, value) => events.Add("pref " + key + "=" + value);
    }

    /// <summary>
    /// Waits for exact equality, so a tick that has already passed is not matched and the assert
    /// fails at the limit. Call it with rising values within a test.
    /// </summary>
    private void WaitForTicks(int ticks) => Assert.True(Host.StepUntil(() => Game.passedTime == ticks, 2000));

    [Fact]
    public void A_basic_target_broken_with_the_first_row_after_12_ticks_advances_everything_in_order()
    {
        EnterGame(Target("basic"));
        Listen();
        WaitForTicks(12);
        Submit("john1991");

        // The expected order interleaves both kinds: the basic counter is stored before the
        // achievements that count targets, and the total before the time achievement.
        Assert.Equal(
            [
                "achievement basic_sniper",
                "pref basic_targets=1",
                "pref basic_time=12",
                "achievement basic_welcome",
                "achievement basic_start",
                "achievement basic_medium",
                "achievement basic_pro",
                "pref total_targets=1",
                "achievement basic_time",
            ],
            events);
        Assert.True(Game.isGameOver);
        Assert.True(Carrier.PACKAGE.isSuccessfulHacking);
        Assert.Equal(-1, Game.indexOfPassword);

        // the enter key stays refused although every slot is found
        Host.PressKeys(InputKey.Enter);
        Assert.Equal("attempts:4", Game.txtAttempts!.Text);

        // Brackets the panel's delay: still hidden after 2.7 seconds, shown 0.2 seconds later.
        Host.StepSeconds(2.7);
        Assert.False(Game.completePanel!.ActiveSelf);
        Host.StepSeconds(0.2);
        Assert.True(Game.completePanel.ActiveSelf);
        Assert.Equal("CONGRATULATIONS", Game.txtHeader!.Text);
        Assert.Equal("You broke it for 12 seconds", Game.txtMessage!.Text);
        Assert.Equal("john1991", Game.txtPassword!.Text);
        Assert.Contains("panel_change", World.Audio.Played);
        Assert.False(Game.btnWatchTutorial!.ActiveSelf);
    }

    /// <summary>
    /// The cases sit on the limits: one missed row loses the sniper at any time, while 19 ticks
    /// earn the time achievement and 20 do not. The time preference is stored in each case.
    /// </summary>
    [Theory]
    [InlineData(1, 12, false, true)]
    [InlineData(0, 20, true, false)]
    [InlineData(0, 19, true, true)]
    public void The_sniper_needs_the_first_row_and_the_time_achievement_less_than_20_seconds(int missedRows, int ticks, bool sniper, bool fast)
    {
        EnterGame(Target("intermediate"));
        Listen();
        for (var i = 0; i < missedRows; i++)
        {
            Submit("aaaaaaaa");
        }

        WaitForTicks(ticks);
        Submit("john1991");

        Assert.Equal(sniper, events.Contains("achievement intermediate_sniper"));
        Assert.Equal(fast, events.Contains("achievement intermediate_time"));
        Assert.Contains("pref intermediate_time=" + ticks, events);
        Assert.Contains("achievement intermediate_welcome", events);
    }

    [Fact]
    public void A_target_without_difficulty_only_counts_towards_the_total()
    {
        EnterGame(Target(""));
        Listen();
        Submit("john1991");

        // Equality with a one-entry list also proves that no achievement and no per-difficulty
        // preference was touched.
        Assert.Equal(["pref total_targets=1"], events);
    }

    [Theory]
    [InlineData("expert", false)]
    [InlineData("basic", true)]
    [InlineData("intermediate", true)]
    [InlineData("", false)]
    public void The_fifth_missed_row_ends_the_hack_and_easy_targets_offer_the_tutorial(string difficulty, bool tutorial)
    {
        EnterGame(Target(difficulty));
        for (var i = 1; i <= 4; i++)
        {
            Submit("aaaaaaaa");
            // Each missed row costs one attempt: 4 remain after the first, 1 after the fourth, and
            // the hack stays open until the fifth.
            Assert.Equal("attempts:" + (5 - i), Game.txtAttempts!.Text);
            Assert.False(Game.isGameOver);
        }

        // No slot was found by the four rows of a, so all eight are still open and take this row;
        // seven match and the last misses.
        Submit("john199x");
        Assert.True(Game.isGameOver);
        Assert.Equal(-1, Game.indexOfPassword);
        Assert.False(Carrier.PACKAGE.isSuccessfulHacking);
        StepUntilConsoleIdle();
        Assert.Equal("\n [attempt:5]: john199x ==== Game Over =====", Game.consoleText!.txtConsole);

        // nothing changes a slot any more
        Host.Type("q");
        Host.PressKeys(InputKey.Backspace);
        // The seven found characters stay and the missed slot shows its star: neither the typed q
        // nor the backspace reached it.
        Assert.Equal("john199*", Row);
        Assert.Equal("keyEnterNormal", KeyFace("enter"));

        Host.StepSeconds(3);
        Assert.True(Game.completePanel!.ActiveSelf);
        Assert.Equal("GAME OVER", Game.txtHeader!.Text);
        Assert.Equal("There are no more attempts", Game.txtMessage!.Text);
        Assert.Equal("john1991", Game.txtPassword!.Text);
        // The message text is set in both cases, but its object is hidden when the tutorial button
        // takes its place.
        Assert.Equal(!tutorial, Game.txtMessage.Object.ActiveSelf);
        Assert.Equal(tutorial, Game.btnWatchTutorial!.ActiveSelf);
        Assert.Contains("end", World.Audio.Played);
    }

    [Fact]
    public void The_120th_tick_ends_the_hack_and_enter_is_refused_until_the_panel()
    {
        EnterGame(Target("basic"));
        // The right password is typed but not entered, so the timeout must win over a complete
        // row.
        Host.Type("john1991");
        WaitForTicks(119);
        Assert.Equal("00:00:01", Game.txtTimer!.Text);
        WaitForTicks(120);

        Assert.Equal("00:00:00", Game.txtTimer.Text);
        Assert.True(Game.isGameOver);
        Assert.False(Carrier.PACKAGE.isSuccessfulHacking);
        Host.PressKeys(InputKey.Enter);
        // All five attempts are left, which shows that the late enter did not submit the row.
        Assert.Equal("attempts:5", Game.txtAttempts!.Text);
        StepUntilConsoleIdle();
        Assert.EndsWith("password\n ==== TIME IS OVER =====", Game.consoleText!.txtConsole, StringComparison.Ordinal);

        Host.StepSeconds(3);
        Assert.True(Game.completePanel!.ActiveSelf);
        Assert.Equal("TIME IS OVER", Game.txtHeader!.Text);
        Assert.Equal("Next time pay more attention to timer", Game.txtMessage!.Text);
        Assert.True(Game.btnWatchTutorial!.ActiveSelf);

        // the countdown stands still after the end
        Host.StepSeconds(3);
        Assert.Equal(120, Game.passedTime);
        Assert.Equal(0, Game.timer);
    }

    [Fact]
    public void A_row_submitted_while_the_console_types_wipes_it()
    {
        EnterGame();
        Submit("aaaaaaaa");
        // Submitted without waiting for the console, so the line of attempt 1 is cut off and the
        // finished text starts with attempt 2.
        Submit("bbbbbbbb");
        StepUntilConsoleIdle();

        Assert.Equal("\n [attempt:2]: bbbbbbbb", Game.consoleText!.txtConsole);
    }
}
