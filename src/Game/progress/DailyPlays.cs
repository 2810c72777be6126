using PassBreaker.Engine;

/// <summary>
/// The days whose daily target this player has opened, one mark a day, kept in the app's save: a day is spent
/// the moment its hack opens, so a window closed mid-hack buys no second try. The history keeps the result.
/// </summary>
public static class DailyPlays
{
    public const string Key = "dailyPlays";

    /// <summary>Days kept; the history keeps every hack, this only answers "opened today?".</summary>
    public const int MaxDays = 60;

    /// <summary>Day <paramref name="day"/>'s mark, or none while it is not opened.</summary>
    public static HackRecord? Of(World world, int day) => Load(world).FindLast(r => r.day == day);

    /// <summary>Spends day <paramref name="day"/>: a mark that reads as left wherever the history holds no result of the day.</summary>
    public static void Start(World world, int day, Difficulty difficulty)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(difficulty);
        Put(world, new HackRecord
        {
            kind = HackKind.Daily,
            difficulty = difficulty.Name,
            outcome = HackOutcome.Left,
            endedUtc = DailyTarget.UtcNow(world, InternetTime.GetInstance()),
            day = day,
        });
    }

    /// <summary>
    /// Day <paramref name="day"/>'s result: the history's record of the hack, else the mark left when it opened
    /// (a window closed mid-hack: left), else none while the day is not played.
    /// </summary>
    public static HackRecord? ResultOf(World world, int day)
    {
        ArgumentNullException.ThrowIfNull(world);
        return HackHistory.Of(world)?.DailyResult(day) ?? Of(world, day);
    }

    /// <summary>The result's first line, "WON · 3/5 · 0:47" or "LEFT · X/5 · 1:10"; the rows' marks go below it.</summary>
    public static string OutcomeLine(HackRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var outcome = record.outcome switch
        {
            HackOutcome.Won => "WON",
            HackOutcome.NoAttemptsLeft => "NO ATTEMPTS LEFT",
            HackOutcome.TimeOver => "TIME OVER",
            _ => "LEFT",
        };
        var attempts = record.outcome == HackOutcome.Won ? record.attemptsUsed.ToString(System.Globalization.CultureInfo.InvariantCulture) : "X";
        var time = (record.seconds / 60) + ":" + (record.seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return outcome + " · " + attempts + "/5 · " + time;
    }

    private static List<HackRecord> Load(World world)
    {
        var settings = AppManager.GetInstance()?.saveSettings;
        // a mark is a record as the history keeps it: read by the same rule, so its texts are never null
        return world.Saves.LoadRecords<HackRecord>(Key, r => HackHistory.WhyUnusable(r) ?? (r.day > 0 ? null : "it names no day"), settings).Records;
    }

    private static void Put(World world, HackRecord record)
    {
        var settings = AppManager.GetInstance()?.saveSettings;
        var list = Load(world);
        list.RemoveAll(r => r.day == record.day);
        list.Add(record);
        if (list.Count > MaxDays)
        {
            list.RemoveRange(0, list.Count - MaxDays);
        }

        world.Saves.Save(Key, list, settings);
    }
}
