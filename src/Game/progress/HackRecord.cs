/// <summary>What a hack was opened as; it decides what the hack counts for.</summary>
public enum HackKind
{
    /// <summary>A generated target from JOBS: counts for the statistics, streaks and achievements.</summary>
    Job = 0,

    /// <summary>A target from a quest message.</summary>
    Quest = 1,

    /// <summary>Untimed, counted apart: never touches best times, achievements or streaks.</summary>
    Practice = 2,

    /// <summary>The day's shared target, once a day.</summary>
    Daily = 3,
}

/// <summary>How a hack ended.</summary>
public enum HackOutcome
{
    Won = 0,
    NoAttemptsLeft = 1,
    TimeOver = 2,
    Left = 3,
}

/// <summary>One finished hack as the history keeps it. Never holds a character of the password.</summary>
public sealed class HackRecord
{
    public HackKind kind;

    /// <summary>The difficulty's name (<see cref="Difficulty.Name"/>); empty for a quest.</summary>
    public string difficulty = "";

    public HackOutcome outcome;

    /// <summary>Rows submitted, 0 to 5.</summary>
    public int attemptsUsed;

    /// <summary>Seconds the player took.</summary>
    public int seconds;

    /// <summary>When the hack ended, UTC.</summary>
    public DateTime endedUtc;

    /// <summary>One text per submitted row, one mark per slot: found ■, missed □.</summary>
    public List<string> marks = new();

    /// <summary>The daily target's day number; 0 for every other kind.</summary>
    public int day;
}
