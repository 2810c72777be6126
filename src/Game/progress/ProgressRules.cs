using System.Collections.Immutable;

/// <summary>
/// A difficulty of generated targets: the name a target and its generator carry, the stem of its
/// statistics' keys and achievement IDs, and the name the player reads. The five are named here only.
/// </summary>
public sealed record Difficulty(string Name, string Key, string Title)
{
    public static readonly Difficulty Basic = new("basic", "basic", "Basic");
    public static readonly Difficulty Intermediate = new("intermediate", "intermediate", "Intermediate");
    public static readonly Difficulty Expert = new("expert", "expert", "Expert");
    public static readonly Difficulty Master = new("master", "master", "Master");
    public static readonly Difficulty Grandmaster = new("grandmaster", "grand", "Grand Master");

    /// <summary>Easiest first, as the generators and the statistics list them.</summary>
    public static readonly ImmutableArray<Difficulty> All = [Basic, Intermediate, Expert, Master, Grandmaster];

    /// <summary>Hacked targets of this difficulty, a preference.</summary>
    public string TargetsKey => Key + "_targets";

    /// <summary>The best time in seconds, a preference.</summary>
    public string TimeKey => Key + "_time";

    /// <summary>The stem as the screens' object names spell it: "Basic", …, "Grand".</summary>
    public string ObjectName => char.ToUpperInvariant(Key[0]) + Key[1..];

    /// <summary>The difficulty a target carries, or none for quest and built-in targets.</summary>
    public static Difficulty? Named(string? name) => All.FirstOrDefault(d => d.Name == name);
}

/// <summary>When a won hack advances an achievement.</summary>
public enum WinRule
{
    /// <summary>Every won hack.</summary>
    EveryWin,

    /// <summary>Won with the first row submitted.</summary>
    FirstAttempt,

    /// <summary>Won in under <see cref="ProgressRules.TimeLimitSeconds"/> seconds.</summary>
    UnderTime,
}

/// <summary>One achievement: its texts, how many advances complete it, its badge's glyph and when a won hack advances it.</summary>
public sealed record AchievementRule(string Id, string Label, string Description, int Goal, string Badge, WinRule When);

/// <summary>What a won hack of one difficulty advances, and whether a lost one points to the tutorial.</summary>
public sealed record DifficultyRules(Difficulty Difficulty, bool OffersTutorial, ImmutableArray<AchievementRule> Achievements);

/// <summary>
/// What a won hack advances, per difficulty: its two statistics (targets hacked, best time), the total,
/// and the achievements of each rule. The hacking screen, the statistics and the achievement screens read it.
/// </summary>
public static class ProgressRules
{
    /// <summary>Every won hack, whatever its difficulty, a preference.</summary>
    public const string TotalTargetsKey = "total_targets";

    /// <summary>A hack won in fewer seconds than this earns the time achievement.</summary>
    public const int TimeLimitSeconds = 20;

    public static readonly ImmutableArray<DifficultyRules> Table =
    [
        new(Difficulty.Basic, true,
        [
            Rule(Difficulty.Basic, "welcome", "Hack a basic target.", 1, "+1", WinRule.EveryWin),
            Rule(Difficulty.Basic, "sniper", "Hack a basic target from the first attempt.", 1, "1st", WinRule.FirstAttempt),
            Rule(Difficulty.Basic, "time", "Hack a basic target under 20 seconds.", 1, "20s", WinRule.UnderTime),
            Rule(Difficulty.Basic, "start", "Hack 10 basic targets.", 10, "10", WinRule.EveryWin),
            Rule(Difficulty.Basic, "medium", "Hack 30 basic targets.", 30, "30", WinRule.EveryWin),
            Rule(Difficulty.Basic, "pro", "Hack 100 basic targets.", 100, "100", WinRule.EveryWin),
        ]),
        new(Difficulty.Intermediate, true,
        [
            Rule(Difficulty.Intermediate, "welcome", "Hack 3 intermediate targets.", 3, "3", WinRule.EveryWin),
            Rule(Difficulty.Intermediate, "sniper", "Hack an intermediate target from the first attempt.", 1, "1st", WinRule.FirstAttempt),
            Rule(Difficulty.Intermediate, "time", "Hack an intermediate target under 20 seconds.", 1, "20s", WinRule.UnderTime),
            Rule(Difficulty.Intermediate, "start", "Hack 10 intermediate targets.", 10, "10", WinRule.EveryWin),
            Rule(Difficulty.Intermediate, "medium", "Hack 30 intermediate targets.", 30, "30", WinRule.EveryWin),
            Rule(Difficulty.Intermediate, "pro", "Hack 100 intermediate targets.", 100, "100", WinRule.EveryWin),
        ]),
        new(Difficulty.Expert, false,
        [
            Rule(Difficulty.Expert, "start", "Hack 10 expert targets", 10, "10", WinRule.EveryWin),
            Rule(Difficulty.Expert, "medium", "Hack 30 expert targets", 30, "30", WinRule.EveryWin),
            Rule(Difficulty.Expert, "pro", "Hack 100 expert targets.", 100, "100", WinRule.EveryWin),
        ]),
        new(Difficulty.Master, false,
        [
            Rule(Difficulty.Master, "start", "Hack 10 master targets.", 10, "10", WinRule.EveryWin),
            Rule(Difficulty.Master, "medium", "Hack 30 master targets.", 30, "30", WinRule.EveryWin),
            Rule(Difficulty.Master, "pro", "Hack 100 master targets.", 100, "100", WinRule.EveryWin),
        ]),
        new(Difficulty.Grandmaster, false,
        [
            Rule(Difficulty.Grandmaster, "start", "Hack 10 grand master targets.", 10, "10", WinRule.EveryWin),
            Rule(Difficulty.Grandmaster, "medium", "Hack 30 grand master targets.", 30, "30", WinRule.EveryWin),
            Rule(Difficulty.Grandmaster, "pro", "Hack 100 grand master targets.", 100, "100", WinRule.EveryWin),
        ]),
    ];

    /// <summary>Every achievement, in the order the list screen shows them.</summary>
    public static IEnumerable<AchievementRule> Achievements => Table.SelectMany(r => r.Achievements);

    /// <summary>The rules of a target's difficulty; none for quest and built-in targets.</summary>
    public static DifficultyRules? For(string? difficulty) => Table.FirstOrDefault(r => r.Difficulty.Name == difficulty);

    /// <summary>A won hack counts as first-attempt when only the first row was used.</summary>
    public static bool IsFirstAttempt(int attempts, int attemptsLeft) => attemptsLeft == attempts - 1;

    public static bool IsUnderTime(int seconds) => seconds < TimeLimitSeconds;

    /// <summary>The IDs of one rule's achievements for a won hack of <paramref name="difficulty"/>, in the table's order.</summary>
    public static IEnumerable<string> Advanced(string? difficulty, WinRule when) =>
        (For(difficulty)?.Achievements ?? []).Where(a => a.When == when).Select(a => a.Id);

    private static AchievementRule Rule(Difficulty d, string suffix, string description, int goal, string badge, WinRule when) =>
        new(d.Key + "_" + suffix, d.Title + " " + char.ToUpperInvariant(suffix[0]) + suffix[1..], description, goal, badge, when);
}
