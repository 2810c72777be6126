using System.Globalization;
using System.Text;

/// <summary>
/// A hack told without its password: a head line (what it was, attempts used of five, the time), then one
/// line per submitted row with one mark per slot. Only the marks of the guess board go in, never a character.
/// </summary>
public static class HackShare
{
    public const char FoundMark = '■';
    public const char MissedMark = '□';

    /// <summary>Rows a hack has, the divisor of the attempts.</summary>
    public const int MaxAttempts = 5;

    public const string Subject = "PassBreaker hack";

    /// <summary>The picture of the end panel is named after this and when it was taken.</summary>
    public const string PictureName = "hack";

    /// <summary>
    /// The share text: `PassBreaker · expert · 3/5 · 0:47` and the rows' marks under it. A lost hack reads
    /// X for its attempts; a daily target names its day, a quest and a practice run say so.
    /// </summary>
    public static string Text(HackKind kind, string? difficulty, int dailyDay, HackOutcome outcome, int attempts, int seconds, IEnumerable<GuessRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var b = new StringBuilder("PassBreaker · ");
        b.Append(What(kind, difficulty, dailyDay));
        b.Append(" · ");
        b.Append(outcome == HackOutcome.Won ? attempts.ToString(CultureInfo.InvariantCulture) : "X");
        b.Append('/').Append(MaxAttempts.ToString(CultureInfo.InvariantCulture));
        b.Append(" · ").Append(Clock(seconds));
        foreach (var row in rows)
        {
            b.Append('\n').Append(Marks(row));
        }

        return b.ToString();
    }

    /// <summary>The share text of the hack on the screen, as it ended.</summary>
    public static string Of(GameMechanic hack)
    {
        ArgumentNullException.ThrowIfNull(hack);
        var rows = hack.guessBoard.Rows;
        return Text(hack.kind, hack.currentJob?.difficulty, hack.dailyDay, OutcomeOf(hack), rows.Count, hack.passedTime, rows);
    }

    /// <summary>SHARE on the end panel: the hack's text with a picture of the panel, as an achievement is shared.</summary>
    public static void Share(GameMechanic hack, ShareScreen screen, Action<bool>? hideAnswer = null)
    {
        ArgumentNullException.ThrowIfNull(hack);
        ArgumentNullException.ThrowIfNull(screen);
        screen.shareMessage = Of(hack);

        // everyone plays the same daily target: its picture keeps the marks and hides what was typed
        screen.veil = hack.kind == HackKind.Daily ? hideAnswer : null;
        screen.ShareScreenshot();
    }

    /// <summary>What a daily's picture shows in the password's place: which day's it is, not what it was.</summary>
    public static string HiddenPassword(int day) => "HIDDEN: DAILY #" + day.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How an ended hack came out, as the hack recorded it when it ended (the history reads the same).</summary>
    public static HackOutcome OutcomeOf(GameMechanic hack)
    {
        ArgumentNullException.ThrowIfNull(hack);
        return hack.endedAs ?? HackOutcome.NoAttemptsLeft;
    }

    /// <summary>One mark per slot of a row: found ■, missed □.</summary>
    public static string Marks(GuessRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        return string.Concat(row.Marks.Select(m => m == GuessMark.Found ? FoundMark : MissedMark));
    }

    private static string What(HackKind kind, string? difficulty, int dailyDay) => kind switch
    {
        HackKind.Quest => "quest",
        HackKind.Practice => "practice",
        HackKind.Daily => "daily #" + dailyDay.ToString(CultureInfo.InvariantCulture),
        _ => string.IsNullOrEmpty(difficulty) ? "target" : difficulty.ToLowerInvariant(),
    };

    /// <summary>Minutes and two-digit seconds: 0:47, 2:00.</summary>
    private static string Clock(int seconds)
    {
        var s = Math.Max(0, seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
