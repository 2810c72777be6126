/// <summary>The preference store's configured entries: consent and the per-difficulty statistics.</summary>
public static class ProgressContent
{
    /// <summary>No best time yet: a hack lasts at most this many seconds, so any success beats it.</summary>
    public const string NoBestTime = "120";

    /// <summary>A fresh list each call: the store changes its records' values in place.</summary>
    public static List<PrefItem> PrefItems()
    {
        // Consent starts refused; only the player's own choice turns it on.
        var list = new List<PrefItem> { new("gdpr", "0"), new(ProgressRules.TotalTargetsKey, "0") };
        list.AddRange(Difficulty.All.Select(d => new PrefItem(d.TargetsKey, "0")));
        list.AddRange(Difficulty.All.Select(d => new PrefItem(d.TimeKey, NoBestTime)));

        // the settings' switches: sound and music start on, the frame-rate readout and reduced motion off
        list.AddRange([new("sounds", "1"), new("music", "1"), new("fps", "0"), new(Motion.Pref, "0")]);
        list.Add(new(TextScale.Pref, "100"));

        // the colours, standard until the player picks the colour-blind set
        list.Add(new(Theme.PalettePref, Palette.Standard.Key));

        // what completed quests earned; the header shows it
        list.Add(new(Reputation.PrefKey, "0"));
        return list;
    }
}
