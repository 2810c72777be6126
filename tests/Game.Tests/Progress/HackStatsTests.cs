using System.Globalization;

namespace PassBreaker.Game.Tests.Progress;

/// <summary>The statistics as a function of the history: sequences of hacks and the figures players read.</summary>
public sealed class HackStatsTests
{
    /// <summary>
    /// "basic:W3:40" a basic job won with 3 rows in 40 s; N no attempts left, T time over, L left; "quest:…";
    /// "practice/expert:…"; "daily7:…" the daily target of day 7. Each hack ends a minute after the one before.
    /// </summary>
    internal static List<HackRecord> Hacks(string sequence)
    {
        var start = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        return [.. sequence.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((token, i) =>
        {
            var parts = token.Split(':');
            var r = new HackRecord { endedUtc = start.AddMinutes(i) };
            var what = parts[0];
            if (what == "quest")
            {
                r.kind = HackKind.Quest;
            }
            else if (what.StartsWith("practice/", StringComparison.Ordinal))
            {
                r.kind = HackKind.Practice;
                r.difficulty = what["practice/".Length..];
            }
            else if (what.StartsWith("daily", StringComparison.Ordinal))
            {
                r.kind = HackKind.Daily;
                r.difficulty = "expert";
                r.day = int.Parse(what["daily".Length..], CultureInfo.InvariantCulture);
            }
            else
            {
                r.difficulty = what;
            }

            r.outcome = parts[1][0] switch
            {
                'W' => HackOutcome.Won,
                'N' => HackOutcome.NoAttemptsLeft,
                'T' => HackOutcome.TimeOver,
                _ => HackOutcome.Left,
            };
            r.attemptsUsed = r.outcome == HackOutcome.NoAttemptsLeft ? 5 : parts[1].Length > 1 ? parts[1][1] - '0' : 0;
            r.seconds = parts.Length > 2 ? int.Parse(parts[2], CultureInfo.InvariantCulture) : 120;
            return r;
        })];
    }

    internal static string Line(StatsRow r) =>
        r.Played + " " + r.Won + " " + r.WinPercent + "% streak " + r.CurrentStreak + "/" + r.BestStreak
        + " time " + StatsRow.Time(r.AverageSeconds) + "|" + StatsRow.Time(r.BestSeconds)
        + " [" + string.Join(" ", r.Distribution.Take(5)) + " | " + r.Distribution[5] + "]";

    [Theory]
    // wins, a loss between them, the average rounded
    [InlineData("basic:W1:10 basic:W3:30 basic:N basic:W2:20 basic:W2:41", "job:basic", "5 4 80% streak 2/2 time 25 sec|10 sec [1 2 1 0 0 | 1]")]
    [InlineData("basic:W1:10 basic:W3:30 basic:N basic:W2:20 basic:W2:41", "overall", "5 4 80% streak 2/2 time 25 sec|10 sec [1 2 1 0 0 | 1]")]
    // quests have their own row and count in the overall one with the jobs
    [InlineData("basic:W1:10 quest:W2:50 expert:T quest:L expert:W5:100", "overall", "5 3 60% streak 1/2 time 53 sec|10 sec [1 1 0 0 1 | 2]")]
    [InlineData("basic:W1:10 quest:W2:50 expert:T quest:L expert:W5:100", "quest", "2 1 50% streak 0/1 time 50 sec|50 sec [0 1 0 0 0 | 1]")]
    [InlineData("basic:W1:10 quest:W2:50 expert:T quest:L expert:W5:100", "job:expert", "2 1 50% streak 1/1 time 100 sec|100 sec [0 0 0 0 1 | 1]")]
    // a time over and a leave are failures and break the streak
    [InlineData("grandmaster:W2:80 grandmaster:L3 grandmaster:W1:60 grandmaster:T", "job:grandmaster", "4 2 50% streak 0/1 time 70 sec|60 sec [1 1 0 0 0 | 2]")]
    // practice is counted apart: not in its difficulty, not overall, its own streak and times
    [InlineData("practice/basic:W1:5 basic:N practice/basic:N practice/master:W4:70", "overall", "1 0 0% streak 0/0 time  - | -  [0 0 0 0 0 | 1]")]
    [InlineData("practice/basic:W1:5 basic:N practice/basic:N practice/master:W4:70", "job:master", "0 0 0% streak 0/0 time  - | -  [0 0 0 0 0 | 0]")]
    [InlineData("practice/basic:W1:5 basic:N practice/basic:N practice/master:W4:70", "practice", "3 2 67% streak 1/1 time 38 sec|5 sec [1 0 0 1 0 | 1]")]
    // the daily streak is days in a row won: a loss or a day missed starts again, a day played twice counts once
    [InlineData("daily1:W3:60 daily2:W2:40 daily3:N daily4:W1:20 daily5:W2:30 daily7:W5:90", "daily", "6 5 83% streak 1/2 time 48 sec|20 sec [1 2 1 0 1 | 1]")]
    [InlineData("daily1:W3:60 daily2:W2:40 daily3:W1:20 daily3:W1:30 daily4:W2:30", "daily", "5 5 100% streak 4/4 time 36 sec|20 sec [2 2 1 0 0 | 0]")]
    // a daily is a target of its difficulty too: it counts in that row and the overall one
    [InlineData("daily1:W3:60 daily2:W2:40 daily3:W1:20", "overall", "3 3 100% streak 3/3 time 40 sec|20 sec [1 1 1 0 0 | 0]")]
    [InlineData("daily1:W3:60 daily2:W2:40 daily3:W1:20 expert:N", "job:expert", "4 3 75% streak 0/3 time 40 sec|20 sec [1 1 1 0 0 | 1]")]
    [InlineData("", "job:basic", "0 0 0% streak 0/0 time  - | -  [0 0 0 0 0 | 0]")]
    public void A_sequence_of_hacks_gives_each_rows_figures(string sequence, string row, string expected)
    {
        var stats = HackStats.Compute(Hacks(sequence), []);
        Assert.Equal(expected, Line(stats.Row(row)));
    }

    [Fact]
    public void The_rows_add_up_to_the_overall_one()
    {
        var stats = HackStats.Compute(Hacks("basic:W1:10 quest:W2:50 expert:T quest:L master:W5:100 practice/basic:W1:3 daily4:W1:9 grandmaster:N"), []);
        var rows = stats.Difficulties.Append(stats.Quest).ToList();
        Assert.Equal((7, 4), (stats.Overall.Played, stats.Overall.Won));
        Assert.Equal((stats.Overall.Played, stats.Overall.Won), (rows.Sum(r => r.Played), rows.Sum(r => r.Won)));
        Assert.Equal([2, 1, 0, 0, 1, 3], stats.Overall.Distribution.ToArray());
        Assert.Equal(stats.Overall.Distribution.ToArray(), Enumerable.Range(0, 6).Select(i => rows.Sum(r => r.Distribution[i])));
    }

    [Theory]
    [InlineData(null, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 3)]
    [InlineData(7, 0)]
    public void A_daily_streak_lives_until_a_whole_day_goes_by_unplayed(int? today, int streak)
    {
        var stats = HackStats.Compute(Hacks("daily3:W1:5 daily4:W1:5 daily5:W1:5"), [], today);
        Assert.Equal((streak, 3), (stats.Daily.CurrentStreak, stats.Daily.BestStreak));
    }
}
