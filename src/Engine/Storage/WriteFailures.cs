namespace PassBreaker.Engine;

/// <summary>
/// Keeps a failing write from flooding the log and the disk: after a failure the same file is tried again
/// only after a wait that doubles up to a minute, the failure is logged at its first time and then at most
/// once a minute with a count, and the first reason is kept so the player can be told once. The waits run on
/// <paramref name="clock"/>: the world gives its running time, so a device clock set by the player cannot stall them.
/// </summary>
public sealed class WriteFailures(Log log, Func<DateTime> clock)
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan LongestRetry = TimeSpan.FromMinutes(1);

    public static readonly TimeSpan ReportEvery = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, Trouble> troubles = new(StringComparer.Ordinal);
    private bool noticeTaken;

    /// <summary>Why the first failed write failed, in the player's words; null while every write worked.</summary>
    public string? Reason { get; private set; }

    /// <summary>Files whose last write failed.</summary>
    public int FailingFiles => troubles.Count;

    /// <summary>The reason, the first time it is asked for after a failure; null after that, for the whole run.</summary>
    public string? TakeNotice()
    {
        if (Reason == null || noticeTaken)
        {
            return null;
        }

        noticeTaken = true;
        return Reason;
    }

    /// <summary>False while the file's last failure is too recent to try again.</summary>
    public bool MayTry(string path)
    {
        var now = clock();
        if (!troubles.TryGetValue(path, out var t))
        {
            return true;
        }

        // a clock set back must not hold the writes off for as long as it jumped
        return now >= t.NextTry || now < t.LastTry;
    }

    /// <summary>Lets every failing file be tried at once (the quit save).</summary>
    public void RetryNow()
    {
        foreach (var t in troubles.Values)
        {
            t.NextTry = t.LastTry;
        }
    }

    public void Failed(string path, Exception error)
    {
        var now = clock();
        Reason ??= Explain(error);
        if (!troubles.TryGetValue(path, out var t))
        {
            t = new Trouble { Delay = FirstRetry, LastReport = now };
            troubles[path] = t;
            log.Error("Could not write " + path + ": " + error.Message);
        }
        else
        {
            t.Unreported++;
            t.Delay = t.Delay * 2 > LongestRetry ? LongestRetry : t.Delay * 2;
            if (now - t.LastReport >= ReportEvery || now < t.LastReport)
            {
                log.Error("Could not write " + path + ": " + error.Message + " (" + t.Unreported + " more failed writes since the last report)");
                t.Unreported = 0;
                t.LastReport = now;
            }
        }

        t.Failures++;
        t.LastTry = now;
        t.NextTry = now + t.Delay;
    }

    public void Succeeded(string path)
    {
        if (troubles.Remove(path, out var t))
        {
            log.Info("Wrote " + path + " again after " + t.Failures + " failed writes");
        }
    }

    /// <summary>A failed write's cause as a player would say it.</summary>
    public static string Explain(Exception error)
    {
        var text = error.Message;
        bool Says(string part) => text.Contains(part, StringComparison.OrdinalIgnoreCase);
        if (Says("No space left") || Says("disk full") || Says("not enough space"))
        {
            return "the disk is full";
        }

        if (Says("Read-only file system"))
        {
            return "the data folder is read-only";
        }

        if (Says("quota"))
        {
            return "the disk quota is used up";
        }

        if (error is UnauthorizedAccessException || Says("Permission denied") || Says("Access to the path"))
        {
            return "no permission to write in the data folder";
        }

        return error.Message;
    }

    private sealed class Trouble
    {
        public int Failures;
        public int Unreported;
        public TimeSpan Delay;
        public DateTime LastTry;
        public DateTime NextTry;
        public DateTime LastReport;
    }
}
