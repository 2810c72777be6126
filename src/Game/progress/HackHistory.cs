using PassBreaker.Engine;

/// <summary>
/// Keeps every finished hack for the whole run: the last <see cref="Kept"/> records as they were, the older
/// ones folded into per-group totals so no figure changes when they go. Both are written in one save as soon
/// as a hack ends. Found through the world (<see cref="Of"/>); a later copy brought by another scene goes.
/// </summary>
public class HackHistory : SceneScript
{
    /// <summary>Records kept as they were; older ones are folded.</summary>
    public const int Kept = 1000;

    public string historyKey = "hackHistory";

    public string totalsKey = "hackHistoryTotals";

    private readonly List<HackRecord> records = new();
    private readonly Dictionary<string, HackTotals> folded = new(StringComparer.Ordinal);

    /// <summary>The kept records, oldest first.</summary>
    public IReadOnlyList<HackRecord> Records => records;

    /// <summary>What the folded records left, one entry per group.</summary>
    public IReadOnlyCollection<HackTotals> Folded => folded.Values;

    /// <summary>The run's history, or null when the managers are not there.</summary>
    public static HackHistory? Of(World world) => world.FindScripts<HackHistory>().FirstOrDefault(h => h.IsAlive);

    protected override void OnCreated()
    {
        if (World.FindScripts<HackHistory>().Any(h => h != this && h.IsAlive))
        {
            Object.Destroy();
            return;
        }

        Object.KeepAcrossScenes();
        Load();
    }

    /// <summary>The statistics of everything played; see <see cref="HackStats.Compute"/> for <paramref name="today"/>.</summary>
    public HackStatsReport Stats(int? today = null) => HackStats.Compute(records, folded.Values, today);

    /// <summary>The daily target's last kept record of <paramref name="day"/>, or null when that day was not played.</summary>
    public HackRecord? DailyResult(int day) => records.LastOrDefault(r => r.kind == HackKind.Daily && r.day == day);

    /// <summary>Keeps a finished hack and writes the history at once.</summary>
    public void Add(HackRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        records.Add(record);
        if (records.Count > Kept)
        {
            var oldest = records.GetRange(0, records.Count - Kept);
            records.RemoveRange(0, oldest.Count);
            HackStats.Fold(folded, oldest);
        }

        Save();
    }

    /// <summary>Wired to the end of a hack: records it, unless it was the tutorial, which is a lesson.</summary>
    public void OnHackEnded(GameMechanic game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.isPractice && game.kind == HackKind.Job)
        {
            return;
        }

        Add(RecordOf(game, World.Clock.Now.ToUniversalTime()));
    }

    /// <summary>What the history keeps of an ended hack: never a character of the password.</summary>
    public static HackRecord RecordOf(GameMechanic game, DateTime endedUtc)
    {
        ArgumentNullException.ThrowIfNull(game);
        var rows = game.guessBoard.Rows;
        return new HackRecord
        {
            kind = game.kind,
            difficulty = game.kind == HackKind.Quest ? "" : game.currentJob?.difficulty ?? "",
            outcome = HackShare.OutcomeOf(game),
            attemptsUsed = rows.Count,
            seconds = game.passedTime,
            endedUtc = endedUtc,
            marks = [.. rows.Select(HackShare.Marks)],
            day = game.kind == HackKind.Daily ? game.dailyDay : 0,
        };
    }

    private void Save()
    {
        var settings = AppManager.GetInstance()?.saveSettings;
        if (settings == null)
        {
            Log.Info("AppManager doesn't exist, the history is not saved");
            return;
        }

        World.Saves.SaveLists(settings, (historyKey, records), (totalsKey, folded.Values.OrderBy(t => t.key, StringComparer.Ordinal).ToList()));
    }

    private void Load()
    {
        var settings = AppManager.GetInstance()?.saveSettings;
        if (settings == null)
        {
            return;
        }

        records.AddRange(World.Saves.LoadRecords<HackRecord>(historyKey, WhyUnusable, settings).Records);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in World.Saves.LoadRecords<HackTotals>(totalsKey, t => WhyUnusable(t, seen), settings).Records)
        {
            folded[t.key] = t;
        }
    }

    /// <summary>Why a saved record cannot be used, or null: then its empty texts and marks are filled in.</summary>
    internal static string? WhyUnusable(HackRecord r)
    {
        if (!Enum.IsDefined(r.kind) || !Enum.IsDefined(r.outcome))
        {
            return "its kind or outcome is unknown";
        }

        if (r.attemptsUsed is < 0 or > 5 || (r.outcome == HackOutcome.Won && r.attemptsUsed == 0))
        {
            return "it used " + r.attemptsUsed + " attempts";
        }

        if (r.seconds < 0 || r.day < 0)
        {
            return "its seconds or day are below zero";
        }

        r.difficulty ??= "";
        r.marks ??= new();
        return null;
    }

    private static string? WhyUnusable(HackTotals t, HashSet<string> seen)
    {
        if (string.IsNullOrEmpty(t.key) || !seen.Add(t.key))
        {
            return "its group is missing or appears before";
        }

        return t.winsByAttempts is { Count: 5 } ? null : "it has no five counts of wins by attempts";
    }
}
