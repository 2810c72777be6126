using PassBreaker.Engine;

/// <summary>
/// The day's shared target: one a day, the same for every player, numbered from <see cref="FirstDay"/> (day 1)
/// and made by the generators' own code from draws seeded by the day alone. Its difficulty rises through the
/// week, Monday basic to Friday grandmaster; the weekend is expert on Saturday and master on Sunday.
/// </summary>
public static class DailyTarget
{
    /// <summary>Day 1 of the daily targets.</summary>
    public static readonly DateOnly FirstDay = new(2026, 1, 1);

    /// <summary>The day's number for a UTC moment: its calendar date counted from <see cref="FirstDay"/> as 1.</summary>
    public static int DayNumber(DateTime utc) => DateOnly.FromDateTime(utc).DayNumber - FirstDay.DayNumber + 1;

    /// <summary>The calendar date of day <paramref name="day"/>.</summary>
    public static DateOnly DateOf(int day) => FirstDay.AddDays(day - 1);

    public static Difficulty DifficultyOf(DayOfWeek weekday) => weekday switch
    {
        DayOfWeek.Monday => Difficulty.Basic,
        DayOfWeek.Tuesday => Difficulty.Intermediate,
        DayOfWeek.Wednesday => Difficulty.Expert,
        DayOfWeek.Thursday => Difficulty.Master,
        DayOfWeek.Friday => Difficulty.Grandmaster,
        DayOfWeek.Saturday => Difficulty.Expert,
        _ => Difficulty.Master,
    };

    public static Difficulty DifficultyOf(int day) => DifficultyOf(DateOf(day).DayOfWeek);

    /// <summary>The seed of day <paramref name="day"/>'s draws; neighbouring days land far apart.</summary>
    public static int Seed(int day) => unchecked((int)((uint)day * 2654435761u) ^ 0x5EED);

    /// <summary>Day <paramref name="day"/>'s target, made by <paramref name="generators"/> from the day's own draws.</summary>
    public static Job Make(JobGeneratorsManager generators, int day)
    {
        ArgumentNullException.ThrowIfNull(generators);
        var date = DateOf(day).ToDateTime(TimeOnly.MinValue);
        return generators.GenerateJob(DifficultyOf(day).Name, new RandomSource(Seed(day)), date);
    }

    /// <summary>
    /// Now in UTC as the daily target counts it: the internet time of the latest check when it is known (turning
    /// the device's clock cannot bring the next day early), else the device clock.
    /// </summary>
    public static DateTime UtcNow(World world, InternetTime? internet)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (internet is { hasInternetConnection: true, tempDateAndTime: { } known }
            && DateAndTimeUtils.TryConvertToDateTime(known, out var time))
        {
            return DateTime.SpecifyKind(time, DateTimeKind.Utc);
        }

        // the desktop's clock reads local time; a clock that names no zone is taken as UTC
        var device = world.Clock.Now;
        return device.Kind == DateTimeKind.Local ? device.ToUniversalTime() : device;
    }

    /// <summary>Today's day number, by <see cref="UtcNow"/>.</summary>
    public static int Today(World world) => DayNumber(UtcNow(world, InternetTime.GetInstance()));
}

/// <summary>Left in the scene package by JOBS when it opens a practice or the daily target: what the hack is opened as.</summary>
public class HackModeViewState : GeneratorViewState
{
    public HackKind kind;

    /// <summary>The daily target's day number; 0 for practice.</summary>
    public int dailyDay;
}
