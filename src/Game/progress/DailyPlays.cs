using PassBreaker.Engine;

/// <summary>
/// The daily targets this player has played, one record a day, kept in the app's save. A day is spent the
/// moment its hack opens (a closed window counts as left), and its record is filled in when the hack ends.
/// </summary>
public static class DailyPlays
{
    public const string Key = "dailyPlays";

    /// <summary>Days kept; the history keeps every hack, this only answers "played today?".</summary>
    public const int MaxDays = 60;

    /// <summary>Day <paramref name="day"/>'s record, or none while it is not played.</summary>
    public static HackRecord? Of(World world, int day) => Load(world).FindLast(r => r.day == day);

    /// <summary>Spends day <paramref name="day"/>: until its hack ends it reads as left.</summary>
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

    /// <summary>Keeps a finished daily hack as its day's record.</summary>
    public static void End(World world, GameMechanic game)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(game);
        Put(world, RecordOf(game, DailyTarget.UtcNow(world, InternetTime.GetInstance())));
    }

    /// <summary>What the hack came to, as the history keeps it; never a character of the password.</summary>
    public static HackRecord RecordOf(GameMechanic game, DateTime endedUtc)
    {
        ArgumentNullException.ThrowIfNull(game);
        var rows = game.guessBoard.Rows;
        var won = rows.Count > 0 && rows[^1].Marks.All(m => m == GuessMark.Found);
        var outcome = won ? HackOutcome.Won
            : game.attemptsCounter == 0 && rows.Count > 0 ? HackOutcome.NoAttemptsLeft
            : !game.isPractice && game.timer <= 0 ? HackOutcome.TimeOver
            : HackOutcome.Left;
        return new HackRecord
        {
            kind = game.kind,
            difficulty = game.kind == HackKind.Quest ? "" : game.currentJob?.difficulty ?? "",
            outcome = outcome,
            attemptsUsed = rows.Count,
            seconds = game.passedTime,
            endedUtc = endedUtc,
            marks = [.. rows.Select(r => string.Concat(r.Marks.Select(m => m == GuessMark.Found ? '■' : '□')))],
            day = game.kind == HackKind.Daily ? game.dailyDay : 0,
        };
    }

    /// <summary>"WON · 3/5 · 0:47" or "LEFT · 2/5 · 1:10", then the rows' marks.</summary>
    public static string ResultText(HackRecord record)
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
        var lines = new List<string> { outcome + " · " + attempts + "/5 · " + time };
        lines.AddRange(record.marks);
        return string.Join("\n", lines);
    }

    private static List<HackRecord> Load(World world)
    {
        var settings = AppManager.GetInstance()?.saveSettings;
        return world.Saves.LoadRecords<HackRecord>(Key, r => r.day > 0 ? null : "it names no day", settings).Records;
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
