/*
 * Checks that a daily target depends on the day number alone, and that the day number comes from
 * the UTC date of the best clock available. The tests turn a date into a number with
 * DailyTarget.DayNumber, pass it to TargetOf and compare the results as text through Facts. Random
 * seed, clock and host are changed between calls to show that they have no influence.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Generators;

/// <summary>The day's shared target: its number, its difficulty through the week, and the same target in every world.</summary>
public sealed class DailyTargetTests : GameTestBase
{
    /// <summary>
    /// Adds a new generators manager for each call, so two targets made in one test don't share a
    /// manager's state.
    /// </summary>
    private Job TargetOf(int day)
    {
        var generators = World.CreateObject("generators").Add<JobGeneratorsManager>();
        return DailyTarget.Make(generators, day);
    }

    /// <summary>
    /// Joins the compared fields into one string, so equality covers them together and a failure
    /// prints both targets. Gender and job value are left out.
    /// </summary>
    private static string Facts(Job j) => string.Join("|", j.Name, j.Lastname, j.Birthdate, j.Occupation, j.JokerLabel, j.Joker, j.hasJoker, j.difficulty, j.Password);

    [Fact]
    public void Two_worlds_on_the_same_date_make_the_same_target_and_the_next_date_another()
    {
        var day = DailyTarget.DayNumber(new DateTime(2026, 3, 4, 9, 0, 0, DateTimeKind.Utc));
        World.Random.Reseed(1);
        var first = TargetOf(day);
        var next = TargetOf(day + 1);

        // another player: another seed of the world's random, another hour of the same day, other draws before
        Restart();
        World.Random.Reseed(987654);
        Host.Clock.Now = new DateTime(2026, 3, 4, 23, 59, 0);
        World.Random.Range(0, 100);
        var second = TargetOf(day);

        Assert.Equal(Facts(first), Facts(second));
        Assert.NotEqual(first.Password, next.Password);
        Assert.NotEqual(Facts(first), Facts(next));
    }

    [Fact]
    public void The_difficulty_rises_through_the_week_and_every_day_has_its_own_target()
    {
        // Monday 5 January 2026 is day 5
        string[] week = ["basic", "intermediate", "expert", "master", "grandmaster", "expert", "master"];
        var targets = new List<Job>();
        for (var i = 0; i < 7; i++)
        {
            var date = new DateTime(2026, 1, 5 + i, 12, 0, 0, DateTimeKind.Utc);
            var day = DailyTarget.DayNumber(date);
            // Day 1 is 1 January 2026, so 5 January plus i gives 5 + i.
            Assert.Equal(5 + i, day);
            var target = TargetOf(day);
            Assert.Equal(week[i], target.difficulty);
            Assert.False(JobGeneratorsManager.IsUnusableTarget(target));
            targets.Add(target);
        }

        // Expert and master each come twice in the week, so those days must differ by their facts
        // and not just by difficulty.
        Assert.Equal(7, targets.Select(Facts).Distinct().Count());
    }

    /// <summary>
    /// Columns are device time, internet time or null, whether the connection is up, and the
    /// expected day. For 1 March 2026 the day is 31 + 28 + 1 = 60.
    /// </summary>
    public static TheoryData<DateTime, DateTime?, bool, int> Days => new()
    {
        // device clock only
        { new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), null, false, 1 },
        { new DateTime(2025, 12, 31, 23, 59, 59, DateTimeKind.Utc), null, false, 0 },
        { new DateTime(2026, 3, 1, 23, 59, 59, DateTimeKind.Utc), null, false, 60 },
        { new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Utc), null, false, 61 },
        // the internet's midnight turns the day whatever the device says, both ways
        { new DateTime(2026, 3, 1, 23, 0, 0, DateTimeKind.Utc), new DateTime(2026, 3, 2, 0, 0, 5), true, 61 },
        { new DateTime(2026, 3, 2, 0, 30, 0, DateTimeKind.Utc), new DateTime(2026, 3, 1, 23, 59, 50), true, 60 },
        // an internet time from before the connection dropped is not known any more
        { new DateTime(2026, 3, 1, 23, 0, 0, DateTimeKind.Utc), new DateTime(2026, 3, 2, 0, 0, 5), false, 60 },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_day_number_follows_utc_midnight_of_the_internet_time_when_known(DateTime device, DateTime? internet, bool connected, int expected)
    {
        Host.Clock.Now = device;
        // Stays null in the rows without an internet time, which tests the fall back to the device
        // clock.
        InternetTime? clock = null;
        if (internet is { } t)
        {
            clock = World.CreateObject("clock").Add<InternetTime>();
            clock.tempDateAndTime = DateAndTimeUtils.ConvertToDateAndTime(t);
            // Set apart from the time itself, so a row can hold a known time with the connection
            // down; the device's day 60 then wins over the internet's 61.
            clock.hasInternetConnection = connected;
        }

        Assert.Equal(expected, DailyTarget.DayNumber(DailyTarget.UtcNow(World, clock)));
    }
}
