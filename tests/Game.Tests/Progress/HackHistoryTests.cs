using System.Text.Json;
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Progress;

/// <summary>The history of hacks: what an ended hack leaves, how it is kept across starts, folded and repaired.</summary>
public sealed class HackHistoryTests : HackTestBase
{
    public HackHistoryTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1, ClockStart = new DateTime(2026, 12, 24, 9, 30, 0, DateTimeKind.Utc) })
    {
    }

    private HackHistory History => HackHistory.Of(World)!;

    private static SaveSettings Settings => AppManager.instance!.saveSettings!;

    private static string Describe(HackRecord r) =>
        r.kind + " " + r.difficulty + " " + r.outcome + " " + r.attemptsUsed + " " + r.seconds + " " + string.Join(",", r.marks);

    private void Leave()
    {
        Host.Press("btnLeave");
        Host.Press("btnLeaveConfirm");
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main && !SceneLoader.GetSingleton()!.IsOverlayShown, 100));
        Host.StepFrame();
    }

    [Fact]
    public void Every_way_a_hack_ends_is_recorded_at_once_and_the_tutorial_is_not()
    {
        EnterGame(Target("basic"));
        Assert.True(Host.StepUntil(() => Game.passedTime == 7, 200));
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
        Submit("aaaaaaaa");
        Leave();

        var quest = Target("master");
        quest.jobType = JobType.Quest;
        EnterGame(quest);
        for (var i = 0; i < 5; i++)
        {
            Submit("aaaaaaaa");
        }

        Host.StepSeconds(3);
        BackToMain();

        EnterGame(Target("grandmaster"));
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
        Assert.True(Game.isGameOver);

        Assert.Equal(
            [
                "Job basic Won 2 7 ■■■■□□□□,■■■■■■■■",
                "Job expert Left 1 0 □□□□□□□□",
                "Quest  NoAttemptsLeft 5 1 □□□□□□□□,□□□□□□□□,□□□□□□□□,□□□□□□□□,□□□□□□□□",
                "Job grandmaster TimeOver 0 120 ",
            ],
            History.Records.Select(Describe));
        Assert.Equal("4 1 25% streak 0/1 time 7 sec|7 sec [0 1 0 0 0 | 3]", HackStatsTests.Line(History.Stats().Overall));
        Assert.Equal(History.Records.Select(Describe), World.Saves.Load<HackRecord>("hackHistory", Settings)!.Select(Describe));
    }

    [Fact]
    public void Past_a_thousand_records_the_oldest_are_folded_and_no_figure_changes_across_a_restart()
    {
        StartAtMain();
        // a loss, a daily run that outlives the fold, then wins: the basic streak and the daily one cross it
        var all = HackStatsTests.Hacks("basic:N daily1:W2:30 daily2:W1:20 daily3:W3:40");
        all.AddRange(HackStatsTests.Hacks(string.Join(" ", Enumerable.Repeat("basic:W1:10", 999))));
        all.AddRange(HackStatsTests.Hacks("daily4:W1:10 quest:W5:90"));
        foreach (var r in all)
        {
            History.Add(r);
        }

        string[] Figures(HackStatsReport s) => [.. s.Rows.Select(r => r.Key + " " + HackStatsTests.Line(r))];
        var unfolded = Figures(HackStats.Compute(all, []));
        Assert.Equal(1000, History.Records.Count);
        Assert.Same(all[^1000], History.Records[0]);
        Assert.Equal(unfolded, Figures(History.Stats()));
        Assert.Contains("job:basic 1000 999 100% streak 999/999 time 10 sec|10 sec [999 0 0 0 0 | 1]", unfolded);
        Assert.Contains("daily 4 4 100% streak 4/4 time 25 sec|10 sec [2 1 1 0 0 | 0]", unfolded);
        Assert.Contains("overall 1001 1000 100% streak 1000/1000 time 10 sec|10 sec [999 0 0 0 1 | 1]", unfolded);

        Restart();
        StartAtMain();
        Assert.Equal(1000, History.Records.Count);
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

        var saved = World.Saves.Load<JsonElement>("hackHistory", Settings)!;
        using var bad = JsonDocument.Parse("""{ "kind": 9, "difficulty": "basic", "outcome": 0, "attemptsUsed": 1 }""");
        using var broken = JsonDocument.Parse("""{ "outcome": "won", "attemptsUsed": 2 }""");
        saved.Insert(1, bad.RootElement.Clone());
        saved.Insert(3, broken.RootElement.Clone());
        World.Saves.Save("hackHistory", saved, Settings);

        Restart();
        StartAtMain();
        Assert.Equal(["Job basic Won 1 10 ", "Job expert NoAttemptsLeft 5 120 ", "Job master Won 4 50 "], History.Records.Select(Describe));
        Assert.True(Host.LogSink.ContainsPart("Saved hackHistory entry 1 set aside in hackHistory.damaged: its kind or outcome is unknown"));
        Assert.True(Host.LogSink.ContainsPart("Saved hackHistory entry 3 set aside in hackHistory.damaged: it cannot be read"));
        Assert.Equal(2, World.Saves.Load<JsonElement>("hackHistory.damaged", Settings)!.Count);
        Assert.Equal("3 2 67% streak 1/1 time 30 sec|10 sec [1 0 0 1 0 | 1]", HackStatsTests.Line(History.Stats().Overall));
    }
}
