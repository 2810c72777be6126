/*
 * Plays a won hack for each row of a table and records which achievements complete and which
 * statistics change, then checks that ProgressRules names the same ones. The order matters:
 * EnterGame, then Listen to prime the achievements and subscribe, then an optional wrong guess,
 * the wait for the game's clock and the right password. The other test compares a first start's
 * achievements, statistics and job generators with the table, without playing.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Progress;

public sealed class ProgressRulesTests : HackTestBase
{
    private readonly List<string> achieved = new();
    /// <summary>
    /// "key=value" in order of arrival; unlike the achievements, these are compared without
    /// sorting.
    /// </summary>
    private readonly List<string> prefs = new();

    public ProgressRulesTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
    }

    /// <summary>
    /// Per difficulty: the stem of its statistics and achievements, what every win advances, and whether it has a
    /// first-attempt and a time achievement. Written out here, so the table cannot drift with the screen.
    /// </summary>
    public static readonly TheoryData<string, string, string[], bool, int> WonHacks = new()
    {
        { "basic", "basic", ["welcome", "start", "medium", "pro"], true, 12 },
        { "basic", "basic", ["welcome", "start", "medium", "pro"], false, 20 },
        { "intermediate", "intermediate", ["welcome", "start", "medium", "pro"], true, 25 },
        { "intermediate", "intermediate", ["welcome", "start", "medium", "pro"], false, 19 },
        { "expert", "expert", ["start", "medium", "pro"], true, 5 },
        { "master", "master", ["start", "medium", "pro"], true, 5 },
        { "grandmaster", "grand", ["start", "medium", "pro"], false, 5 },
    };

    [Theory]
    [MemberData(nameof(WonHacks))]
    public void A_won_hack_advances_exactly_the_statistics_and_achievements_its_difficulty_names(string difficulty, string stem, string[] everyWin, bool firstAttempt, int ticks)
    {
        // Only these two difficulties have a "sniper" and a "time" achievement, so an expert win
        // at the first attempt after 5 s still adds neither. The same flag is the expected
        // OffersTutorial below.
        var easy = difficulty is "basic" or "intermediate";
        var expected = everyWin.Select(s => stem + "_" + s).ToList();
        if (easy && firstAttempt)
        {
            expected.Add(stem + "_sniper");
        }

        // The limit is strict: the row with 19 earns the achievement, the one with 20 does not.
        if (easy && ticks < 20)
        {
            expected.Add(stem + "_time");
        }

        EnterGame(Target(difficulty));
        Listen();
        if (!firstAttempt)
        {
            // A wrong guess uses up the first attempt, so the win that follows must not count as
            // one.
            Submit("aaaaaaaa");
        }

        Assert.True(Host.StepUntil(() => Game.passedTime == ticks, 2000));
        Submit("john1991");

        Assert.Equal(expected.Order(StringComparer.Ordinal), achieved.Order(StringComparer.Ordinal));
        // Exactly three notices, in this order. Both counts go from 0 to 1, and the time is
        // accepted because it is below the best time a first start stores.
        Assert.Equal([stem + "_targets=1", stem + "_time=" + ticks, "total_targets=1"], prefs);

        // and the table names the same
        var rules = ProgressRules.For(difficulty)!;
        Assert.Equal(stem + "_targets", rules.Difficulty.TargetsKey);
        Assert.Equal(stem + "_time", rules.Difficulty.TimeKey);
        // Asks for the first-attempt and time rules at any difficulty that meets the condition;
        // where it has no such achievement, nothing may be added.
        var named = ProgressRules.Advanced(difficulty, WinRule.EveryWin)
            .Concat(firstAttempt ? ProgressRules.Advanced(difficulty, WinRule.FirstAttempt) : [])
            .Concat(ProgressRules.IsUnderTime(ticks) ? ProgressRules.Advanced(difficulty, WinRule.UnderTime) : []);
        Assert.Equal(expected.Order(StringComparer.Ordinal), named.Order(StringComparer.Ordinal));
        Assert.Equal(easy, rules.OffersTutorial);
    }

    [Fact]
    public void Every_achievement_and_statistic_of_a_first_start_belongs_to_one_difficulty_of_the_table()
    {
        StartAtMain();
        var achievements = AchievementManager.instance!.listAchievements.Select(a => a.achievementID);
        Assert.Equal(ProgressRules.Achievements.Select(a => a.Id), achievements);
        Assert.All(ProgressRules.Table, r => Assert.All(r.Achievements, a => Assert.StartsWith(r.Difficulty.Key + "_", a.Id, StringComparison.Ordinal)));

        // The two endings pick out the statistics and leave settings such as "gdpr" aside; two
        // keys for each difficulty and the total must remain.
        var stats = PrefsManager.instance!.listAllPrefStates.Select(p => p.prefKey).Where(k => k.EndsWith("_targets", StringComparison.Ordinal) || k.EndsWith("_time", StringComparison.Ordinal));
        Assert.Equal(
            Difficulty.All.SelectMany(d => new[] { d.TargetsKey, d.TimeKey }).Append(ProgressRules.TotalTargetsKey).Order(StringComparer.Ordinal),
            stats.Order(StringComparer.Ordinal));
        Assert.Equal(Difficulty.All.Select(d => d.Name), JobGeneratorsManager.DefaultGenerators().Select(g => g.passwordDifficulty));
    }

    /// <summary>Every achievement one step from done, so each advance completes it and is heard.</summary>
    private void Listen()
    {
        foreach (var a in AchievementManager.instance!.listAchievements)
        {
            // An achievement of 10 steps goes to 9 and one of a single step to 0. Without this
            // only the single-step ones would complete, and an advance of the others would go
            // unheard.
            a.currentProgress = a.maxProgress - 1;
        }

        AchievementManager.instance.delegateAchievementCompleted += achieved.Add;
        PrefsManager.instance!.delegateOnPrefChange += (key, value) => prefs.Add(key + "=" + value);
    }
}
