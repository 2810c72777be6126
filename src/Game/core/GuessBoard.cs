using System.Collections.Immutable;

/// <summary>How one character of a submitted row came out at its slot.</summary>
public enum GuessMark
{
    /// <summary>The right character at its exact place: the slot locked in.</summary>
    Found,

    /// <summary>Not this character at this place.</summary>
    Missed,
}

/// <summary>One submitted row: its characters slot by slot, and how each came out.</summary>
public sealed record GuessRow(string Characters, ImmutableArray<GuessMark> Marks);

/// <summary>
/// Every row submitted in one hack, in order, each character marked found or missed. It lives apart from the
/// console, whose narration a new line may wipe, so nothing the player tried is ever lost from view.
/// </summary>
public sealed class GuessBoard
{
    private readonly List<GuessRow> rows = [];

    public IReadOnlyList<GuessRow> Rows => rows;

    /// <summary>Adds a judged row: <paramref name="found"/> tells, slot by slot, whether its character locked in.</summary>
    /// <exception cref="ArgumentException">The row and its verdicts are not of one length.</exception>
    public GuessRow Add(string characters, IReadOnlyList<bool> found)
    {
        ArgumentNullException.ThrowIfNull(characters);
        ArgumentNullException.ThrowIfNull(found);
        if (characters.Length != found.Count)
        {
            throw new ArgumentException("a row of " + characters.Length + " characters with " + found.Count + " verdicts", nameof(found));
        }

        var row = new GuessRow(characters, [.. found.Select(f => f ? GuessMark.Found : GuessMark.Missed)]);
        rows.Add(row);
        return row;
    }

    /// <summary>Whether <paramref name="c"/> was submitted at <paramref name="slot"/> and missed there.</summary>
    public bool IsMissedAt(int slot, char c)
    {
        foreach (var row in rows)
        {
            if (slot >= 0 && slot < row.Characters.Length && row.Characters[slot] == c && row.Marks[slot] == GuessMark.Missed)
            {
                return true;
            }
        }

        return false;
    }
}
