using System.Collections.Immutable;
using System.Globalization;

/// <summary>
/// The running figures of one group of hacks (a difficulty, quests, practice, the daily target, or all that count),
/// as the history folds its oldest records into them: nothing a figure needs is lost when a record goes.
/// </summary>
public sealed class HackTotals
{
    /// <summary>The group, see <see cref="HackStats"/>'s keys.</summary>
    public string key = "";

    public int played;

    public int won;

    /// <summary>Wins with 1 to 5 rows, in that order.</summary>
    public List<int> winsByAttempts = [0, 0, 0, 0, 0];

    /// <summary>Every hack that was not won: no attempts left, time over or left.</summary>
    public int failed;

    /// <summary>Seconds of every won hack, summed.</summary>
    public long winSeconds;

    /// <summary>The fewest seconds of a win; -1 before the first.</summary>
    public int bestSeconds = -1;

    /// <summary>Wins in a row up to the latest hack (for the daily target: days in a row won).</summary>
    public int streak;

    public int bestStreak;

    /// <summary>The daily target's last day won; -1 before the first.</summary>
    public int lastDayWon = -1;

    public HackTotals Copy() => new()
    {
        key = key,
        played = played,
        won = won,
        winsByAttempts = [.. winsByAttempts],
        failed = failed,
        winSeconds = winSeconds,
        bestSeconds = bestSeconds,
        streak = streak,
        bestStreak = bestStreak,
        lastDayWon = lastDayWon,
    };

    /// <summary>Counts one more hack of this group.</summary>
    public void Add(HackRecord r, bool byDay)
    {
        played++;
        var isWin = r.outcome == HackOutcome.Won;
        if (!isWin)
        {
            failed++;
            streak = 0;
            return;
        }

        won++;
        winsByAttempts[Math.Clamp(r.attemptsUsed, 1, 5) - 1]++;
        winSeconds += r.seconds;
        bestSeconds = bestSeconds < 0 ? r.seconds : Math.Min(bestSeconds, r.seconds);
        if (byDay)
        {
            // a day won twice counts once; a gap of a day starts again
            if (r.day != lastDayWon)
            {
                streak = r.day == lastDayWon + 1 && streak > 0 ? streak + 1 : 1;
                lastDayWon = r.day;
            }
        }
        else
        {
            streak++;
        }

        bestStreak = Math.Max(bestStreak, streak);
    }
}

/// <summary>One line of the statistics.</summary>
/// <param name="Distribution">Wins with 1, 2, 3, 4 and 5 rows, then the failed hacks.</param>
public sealed record StatsRow(
    string Key,
    string Title,
    int Played,
    int Won,
    int WinPercent,
    int CurrentStreak,
    int BestStreak,
    int? AverageSeconds,
    int? BestSeconds,
    ImmutableArray<int> Distribution)
{
    /// <summary>A time as the screen shows it: " - " alone when there is none.</summary>
    public static string Time(int? seconds) =>
        seconds is { } s ? s.ToString(CultureInfo.InvariantCulture) + " sec" : " - ";
}

/// <summary>Every line of the statistics: the five difficulties, quests, all of them, practice, the daily target.</summary>
public sealed record HackStatsReport(ImmutableArray<StatsRow> Difficulties, StatsRow Quest, StatsRow Overall, StatsRow Practice, StatsRow Daily)
{
    /// <summary>Top to bottom as the STATS tab lists them.</summary>
    public IEnumerable<StatsRow> Rows => [.. Difficulties, Quest, Overall, Practice, Daily];

    public StatsRow Row(string key) => Rows.First(r => r.Key == key);
}

/// <summary>
/// The statistics as a pure function of the history: the folded totals, then the kept records in order.
/// Jobs of the five difficulties and quests make the overall line (its rows add up to it); a daily target counts
/// in its difficulty's row as well as on its own line; practice is counted apart.
/// </summary>
public static class HackStats
{
    public const string QuestKey = "quest";
    public const string OverallKey = "overall";
    public const string PracticeKey = "practice";
    public const string DailyKey = "daily";

    /// <summary>A difficulty's group: "job:" and its name.</summary>
    public static string JobKey(string difficulty) => "job:" + difficulty;

    /// <summary>The groups a record counts in.</summary>
    public static IEnumerable<string> KeysOf(HackRecord r)
    {
        switch (r.kind)
        {
            case HackKind.Job:
                // a job of no known difficulty (the built-in target) counts in the overall line only
                if (Difficulty.Named(r.difficulty) != null)
                {
                    yield return JobKey(r.difficulty);
                }

                yield return OverallKey;
                break;
            case HackKind.Quest:
                yield return QuestKey;
                yield return OverallKey;
                break;
            case HackKind.Practice:
                yield return PracticeKey;
                break;
            case HackKind.Daily:
                // the day's target is one of its difficulty, counted there as the summary page counts it
                yield return DailyKey;
                if (Difficulty.Named(r.difficulty) != null)
                {
                    yield return JobKey(r.difficulty);
                }

                yield return OverallKey;
                break;
        }
    }

    /// <summary>Folds <paramref name="records"/>, in order, into <paramref name="totals"/> (by key, made when missing).</summary>
    public static void Fold(Dictionary<string, HackTotals> totals, IEnumerable<HackRecord> records)
    {
        foreach (var r in records)
        {
            foreach (var key in KeysOf(r))
            {
                if (!totals.TryGetValue(key, out var t))
                {
                    t = new HackTotals { key = key };
                    totals[key] = t;
                }

                t.Add(r, byDay: key == DailyKey);
            }
        }
    }

    /// <summary>
    /// The figures of the folded <paramref name="folded"/> followed by <paramref name="records"/>. With
    /// <paramref name="today"/> (the daily target's day number), a daily streak whose last win is older than
    /// yesterday is over.
    /// </summary>
    public static HackStatsReport Compute(IEnumerable<HackRecord> records, IEnumerable<HackTotals> folded, int? today = null)
    {
        var totals = new Dictionary<string, HackTotals>(StringComparer.Ordinal);
        foreach (var t in folded)
        {
            totals[t.key] = t.Copy();
        }

        Fold(totals, records);
        StatsRow Of(string key, string title)
        {
            var t = totals.GetValueOrDefault(key) ?? new HackTotals { key = key };
            var streak = t.streak;
            if (key == DailyKey && today is { } d && t.lastDayWon < d - 1)
            {
                streak = 0;
            }

            return new StatsRow(
                key,
                title,
                t.played,
                t.won,
                t.played == 0 ? 0 : (int)Math.Round(t.won * 100.0 / t.played, MidpointRounding.AwayFromZero),
                streak,
                t.bestStreak,
                t.won == 0 ? null : (int)Math.Round((double)t.winSeconds / t.won, MidpointRounding.AwayFromZero),
                t.bestSeconds < 0 ? null : t.bestSeconds,
                [.. t.winsByAttempts, t.failed]);
        }

        return new HackStatsReport(
            [.. Difficulty.All.Select(d => Of(JobKey(d.Name), d.Title))],
            Of(QuestKey, "Quest"),
            Of(OverallKey, "Overall"),
            Of(PracticeKey, "Practice"),
            Of(DailyKey, "Daily"));
    }
}
