/*
 * Checks what ended hacks leave in the history, how it survives restarts and damage, and how the
 * stats page shows it. The first class plays hacks or adds records directly, then compares the
 * records and their figures, both written as short text lines. The history keeps at most 1000
 * records and folds older ones into totals, which must not change any figure. The second class
 * fills the history and reads the page's cells and bar widths after pressing its tabs and lines.
 */
using System.Text.Json;
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Progress;

/// <summary>The history of hacks: what an ended hack leaves, how it is kept across starts, folded and repaired.</summary>
public sealed class HackHistoryTests : HackTestBase
{
    /// <summary>
    /// Fixed frame length and start time make the recorded seconds and end date exact.
    /// </summary>
    public HackHistoryTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1, ClockStart = new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc) })
    {
    }

    /// <summary>
    /// Looked up on each use, because a restart replaces the world and its history.
    /// </summary>
    private HackHistory History => HackHistory.Of(World)!;

    private static SaveSettings Settings => AppManager.instance!.saveSettings!;

    /// <summary>
    /// An empty difficulty leaves two spaces in a row and a record without marks ends in a space,
    /// so the expected texts below must keep them.
    /// </summary>
    private static string Describe(HackRecord r) =>
        r.kind + " " + r.difficulty + " " + r.outcome + " " + r.attemptsUsed + " " + r.seconds + " " + string.Join(",", r.marks);

    private void Leave()
    {
        Host.Press("btnLeave");
        Host.Press("btnLeaveConfirm");
        // Waits for the loader's overlay to go as well as for the scene, so that the next button
        // press is not made during the change.
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main && !SceneLoader.GetSingleton()!.IsOverlayShown, 100));
        Host.StepFrame();
    }

    [Fact]
    public void Every_way_a_hack_ends_is_recorded_at_once_and_the_tutorial_is_not()
    {
        EnterGame(Target("basic"));
        // The record's 7 seconds come from this wait.
        Assert.True(Host.StepUntil(() => Game.passedTime == 7, 200));
        // The first four letters are right, which gives four filled marks; the next row needs only
        // the other four.
        Submit("johnaaaa");
        // the date is the world's clock
        Host.Clock.Now = new DateTime(2026, 12, 24, 23, 59, 58, DateTimeKind.Utc);
        // the found slots stay: the second row fills the others
        Submit("1991");
        // written as the hack ends, before any panel or scene change
        Assert.Equal(["Job basic Won 2 7 ■■■■□□□□,■■■■■■■■"], World.Saves.Load<HackRecord>("hackHistory", Settings)!.Select(Describe));
        Assert.Equal(new DateTime(2026, 12, 24, 23, 59, 58, DateTimeKind.Utc), History.Records[0].endedUtc.ToUniversalTime());
        Host.StepSeconds(3);
        BackToMain();

        EnterGame(Target("expert"));
        // One guess before leaving, so that the record shows an attempt used but no win.
        Submit("aaaaaaaa");
        Leave();

        var quest = Target("master");
        // The job type decides the kind: this target is recorded as a quest with no difficulty,
        // although it was made as master.
        quest.jobType = JobType.Quest;
        EnterGame(quest);
        for (var i = 0; i < 5; i++)
        {
            Submit("aaaaaaaa");
        }

        Host.StepSeconds(3);
        BackToMain();

        EnterGame(Target("grandmaster"));
        // Nothing is submitted, so the time runs out after 120 seconds, which is 1200 frames of
        // 0.1; the limit leaves room for them.
        Assert.True(Host.StepUntil(() => Game.isGameOver, 1300));
        Host.StepSeconds(3);
        BackToMain();

        // the tutorial is a lesson: it leaves nothing
        Host.Press("btnTutorial");
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));
        Host.StepFrame();
        Assert.True(Game.isPractice);
        // its number keys drive the script: the on-screen keys type
        Tap("1991john");
        TapKey("enter");
        // The lesson does reach its end, so its absence from the history is not due to an
        // unfinished hack.
        Assert.True(Game.isGameOver);

        Assert.Equal(
            [
                "Job basic Won 2 7 ■■■■□□□□,■■■■■■■■",
                "Job expert Left 1 0 □□□□□□□□",
                "Quest  NoAttemptsLeft 5 1 □□□□□□□□,□□□□□□□□,□□□□□□□□,□□□□□□□□,□□□□□□□□",
                "Job grandmaster TimeOver 0 120 ",
            ],
            History.Records.Select(Describe));
        // Four hacks and one win make 25%. The streak is 0 now and 1 at best, the one win took two
        // attempts and three hacks failed. Only wins count for the times, so the 120 seconds of
        // the lost hack do not raise the average of 7.
        Assert.Equal("4 1 25% streak 0/1 time 7 sec|7 sec [0 1 0 0 0 | 3]", HackStatsTests.Line(History.Stats().Overall));
        Assert.Equal(History.Records.Select(Describe), World.Saves.Load<HackRecord>("hackHistory", Settings)!.Select(Describe));
    }

    [Fact]
    public void A_hack_opened_from_a_message_is_a_quest_even_when_its_target_does_not_say_so()
    {
        // a message saved before targets knew their type hands over a plain job
        var target = Target("");
        Assert.Equal(JobType.Generator, target.jobType);
        StartAtMain();
        Carrier.DuplicateJobAndSend(target);
        // The message's view state, not the target, is what marks this hack as a quest.
        Carrier.PACKAGE.instanceViewState = new MessengerViewState { messageID = "sussane1", actionID = "accept" };
        EnterGame();
        Submit("john1991");

        Assert.Equal(["Quest  Won 1 0 ■■■■■■■■"], History.Records.Select(Describe));
        Assert.StartsWith("PassBreaker · quest · 1/5", HackShare.Of(Game), StringComparison.Ordinal);
    }

    [Fact]
    public void Past_a_thousand_records_the_oldest_are_folded_and_no_figure_changes_across_a_restart()
    {
        StartAtMain();
        // a loss, a daily run that outlives the fold, then wins: the basic streak and the daily one cross it
        var all = HackStatsTests.Hacks("basic:N daily1:W2:30 daily2:W1:20 daily3:W3:40");
        // With the 4 records above and the 2 below this makes 1005, so five are folded: the loss,
        // the first three daily hacks and one basic win.
        all.AddRange(HackStatsTests.Hacks(string.Join(" ", Enumerable.Repeat("basic:W1:10", 999))));
        all.AddRange(HackStatsTests.Hacks("daily4:W1:10 quest:W5:90"));
        foreach (var r in all)
        {
            History.Add(r);
        }

        string[] Figures(HackStatsReport s) => [.. s.Rows.Select(r => r.Key + " " + HackStatsTests.Line(r))];
        // The reference: figures computed from all the records, with nothing folded.
        var unfolded = Figures(HackStats.Compute(all, []));
        Assert.Equal(1000, History.Records.Count);
        // The same object at the cut shows that the oldest went and the order was kept.
        Assert.Same(all[^1000], History.Records[0]);
        Assert.Equal(unfolded, Figures(History.Stats()));
        // 999 wins of 1000 are 99.9%, shown as 100%. The streak of 999 includes the win that was
        // folded, so the fold must carry streaks and not just sums.
        Assert.Contains("job:basic 1000 999 100% streak 999/999 time 10 sec|10 sec [999 0 0 0 0 | 1]", unfolded);
        // The times 30, 20, 40 and 10 average 25; three of these four daily wins are in the folded
        // part.
        Assert.Contains("daily 4 4 100% streak 4/4 time 25 sec|10 sec [2 1 1 0 0 | 0]", unfolded);
        // The wins took 999 x 10 + 30 + 20 + 40 + 10 + 90 = 10180 seconds, and divided by 1004
        // that rounds to 10.
        Assert.Contains("overall 1005 1004 100% streak 1004/1004 time 10 sec|10 sec [1001 1 1 0 1 | 1]", unfolded);

        Assert.Equal((HackOutcome.Won, 10), (History.DailyResult(4)!.outcome, History.DailyResult(4)!.seconds));
        Assert.Null(History.DailyResult(5));

        Restart();
        StartAtMain();
        Assert.Equal(1000, History.Records.Count);
        // Equal figures after a restart mean that the folded totals are saved along with the
        // records.
        Assert.Equal(unfolded, Figures(History.Stats()));
        Assert.False(Host.LogSink.ContainsPart("set aside"));
    }

    [Fact]
    public void A_damaged_record_is_set_aside_and_logged_while_the_rest_loads()
    {
        StartAtMain();
        foreach (var r in HackStatsTests.Hacks("basic:W1:10 expert:N master:W4:50"))
        {
            History.Add(r);
        }

        // Loaded as raw JSON so that entries no record could hold can be put between the good
        // ones.
        var saved = World.Saves.Load<JsonElement>("hackHistory", Settings)!;
        using var bad = JsonDocument.Parse("""{ "kind": 9, "difficulty": "basic", "outcome": 0, "attemptsUsed": 1 }""");
        using var broken = JsonDocument.Parse("""{ "outcome": "won", "attemptsUsed": 2 }""");
        saved.Insert(1, bad.RootElement.Clone());
        // The first insert has already moved the others, so index 3 falls between expert and
        // master. The log lines name these same positions, 1 and 3.
        saved.Insert(3, broken.RootElement.Clone());
        World.Saves.Save("hackHistory", saved, Settings);

        Restart();
        StartAtMain();
        Assert.Equal(["Job basic Won 1 10 ", "Job expert NoAttemptsLeft 5 120 ", "Job master Won 4 50 "], History.Records.Select(Describe));
        Assert.True(Host.LogSink.ContainsPart("Saved hackHistory entry 1 set aside in hackHistory.damaged: its kind or outcome is unknown"));
        Assert.True(Host.LogSink.ContainsPart("Saved hackHistory entry 3 set aside in hackHistory.damaged: it cannot be read"));
        Assert.Equal(2, World.Saves.Load<JsonElement>("hackHistory.damaged", Settings)!.Count);
        // The two wins took 10 and 50 seconds, on average 30. The loss between them ends the first
        // streak, so both the current and the best are 1.
        Assert.Equal("3 2 67% streak 1/1 time 30 sec|10 sec [1 0 0 1 0 | 1]", HackStatsTests.Line(History.Stats().Overall));
    }
}

/// <summary>The STATS tab's HISTORY page on the headless host.</summary>
public sealed class HackStatsPageTests : HackTestBase
{
    private HackStatsView View => World.FindScript<HackStatsView>()!;

    /// <summary>
    /// Single fails the test when a key has no line or more than one.
    /// </summary>
    private string Cells(string key) => string.Join(" | ", View.lines.Single(l => l.key == key).cells.Select(c => c.Text));

    /// <summary>
    /// A missing or hidden bar counts as 0, so an empty count needs no case of its own.
    /// </summary>
    private float BarWidth(string suffix) => World.FindObject("BarFill" + suffix) is { ActiveSelf: true } o ? o.Size.X : 0;

    [Fact]
    public void The_history_page_shows_each_line_and_the_chosen_lines_bars_and_repaints_when_the_tab_opens()
    {
        StartAtMain();
        var history = HackHistory.Of(World)!;
        // The practice hack must show only on its own line, so the overall line counts five of
        // these six.
        foreach (var r in HackStatsTests.Hacks("basic:W2:30 basic:W2:50 basic:W1:10 expert:T quest:W4:80 practice/master:W1:9"))
        {
            history.Add(r);
        }

        Host.Press("tabStatsPanel");
        Assert.Equal((true, false), (View.summaryPage!.ActiveInHierarchy, View.historyPage!.ActiveInHierarchy));
        Host.Press("btnStatsHistory");
        Assert.Equal((false, true), (View.summaryPage.ActiveInHierarchy, View.historyPage.ActiveInHierarchy));

        Assert.Equal("Basic | 3 | 3 | 100% | 3 | 3 | 30 sec | 10 sec", Cells("job:basic"));
        // With nothing played there is no rate or time to compute, so dashes stand in for them.
        Assert.Equal("Master | 0 | 0 |  -  | 0 | 0 |  -  |  - ", Cells("job:master"));
        // Four wins of five are 80%. The lost expert hack ends a run of three, so the streak is 1
        // now and 3 at best. The winning times 30, 50, 10 and 80 average 42.5, shown as 43.
        Assert.Equal("Overall | 5 | 4 | 80% | 1 | 3 | 43 sec | 10 sec", Cells("overall"));
        Assert.Equal("Practice | 1 | 1 | 100% | 1 | 1 | 9 sec | 9 sec", Cells("practice"));

        // the bars of the overall line, as long as their counts: 1, 2, 0, 1, 0, failed 1
        Assert.Equal("WINS BY ATTEMPTS: OVERALL", View.txtBarsTitle!.Text);
        // The largest count, 2, gets the full 1380 and a count of 1 gets half of it.
        Assert.Equal([690, 1380, 0, 690, 0, 690], new[] { "1", "2", "3", "4", "5", "Failed" }.Select(BarWidth));
        Assert.Equal("2", World.FindObject("BarCount2")!.Get<UiText>()!.Text);

        var texts = LayoutCheck.VisibleTexts(World);
        Assert.Contains(texts, t => t.Name.EndsWith("BarsHint", StringComparison.Ordinal));
        LayoutCheck.AssertReadable(texts);
        Assert.All(texts.Where(t => t.Name.StartsWith("HistoryBoard/", StringComparison.Ordinal)), t => LayoutCheck.AssertFitsItsBox(World, t));

        // a line pressed shows its own bars
        Host.Press("History_job_basic");
        Assert.Equal("WINS BY ATTEMPTS: BASIC", View.txtBarsTitle.Text);
        // The basic line has no losses and no win in four attempts, so those two bars vanish while
        // the scale stays the same.
        Assert.Equal([690, 1380, 0, 0, 0, 0], new[] { "1", "2", "3", "4", "5", "Failed" }.Select(BarWidth));

        // a hack played elsewhere shows when the tab opens again
        Host.Press("tabJobsPanel");
        // Added while another tab is open, so the page can only show it by reading the history
        // again when it opens.
        history.Add(HackStatsTests.Hacks("basic:N")[0]);
        Host.Press("tabStatsPanel");
        // The loss lowers the rate to 3 of 4 and ends the streak, but it leaves the best streak
        // and the times of the wins alone.
        Assert.Equal("Basic | 4 | 3 | 75% | 0 | 3 | 30 sec | 10 sec", Cells("job:basic"));
        // The basic line is still the chosen one after the tab change, and its new loss is drawn
        // at half the largest count.
        Assert.Equal(690, BarWidth("Failed"));
    }
}
