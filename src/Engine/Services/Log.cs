namespace PassBreaker.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One written log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Lines go to every attached sink; tests attach <see cref="MemoryLogSink"/> to read them.
/// Given a steady clock, a warning or error that comes again and again (a lost connection, every second)
/// is written once and then only counted, with one line of the count at most once a minute. Information
/// lines and exceptions are always written.
/// </summary>
public sealed class Log
{
    public static readonly TimeSpan RepeatWindow = TimeSpan.FromMinutes(1);

    private const int MostRepeatsTracked = 256;

    private readonly List<Action<LogEntry>> sinks = new();
    private readonly Func<TimeSpan>? elapsed;
    private readonly Dictionary<(LogLevel Level, string Message), Repeat> repeats = new();
    private readonly object gate = new();

    /// <summary>A log that writes every line as it comes.</summary>
    public Log()
    {
    }

    /// <param name="elapsed">time since the start on a clock that never goes back; repeats are counted on it</param>
    public Log(Func<TimeSpan> elapsed) => this.elapsed = elapsed;

    public void AddSink(Action<LogEntry> sink) => sinks.Add(sink);

    public void RemoveSink(Action<LogEntry> sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack, under the place it came from; every one is written, never counted.</summary>
    public void Exception(Exception exception, string where)
    {
        lock (gate)
        {
            Send(new LogEntry(LogLevel.Error, where + ": " + exception));
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (elapsed == null)
        {
            Send(new LogEntry(level, message));
            return;
        }

        lock (gate)
        {
            // written under the lock, so lines from two threads never cross a count
            var now = elapsed();
            var entry = level == LogLevel.Info ? new LogEntry(level, message) : Counted(level, message, now);
            foreach (var due in TakeDue(now, (level, message)) ?? [])
            {
                Send(due);
            }

            if (entry is LogEntry e)
            {
                Send(e);
            }
        }
    }

    /// <summary>Writes the counts still waiting for their minute; the host calls it before it closes the sinks.</summary>
    public void Flush()
    {
        lock (gate)
        {
            foreach (var (key, r) in repeats)
            {
                if (r.Count > 0)
                {
                    Send(Summary(key.Level, key.Message, r.Count));
                }
            }

            repeats.Clear();
        }
    }

    /// <summary>The line to write for this occurrence, or null when it is only counted.</summary>
    private LogEntry? Counted(LogLevel level, string message, TimeSpan now)
    {
        if (!repeats.TryGetValue((level, message), out var r))
        {
            if (repeats.Count < MostRepeatsTracked)
            {
                repeats[(level, message)] = new Repeat { Since = now };
            }

            return new LogEntry(level, message);
        }

        if (now - r.Since < RepeatWindow)
        {
            r.Count++;
            return null;
        }

        var count = r.Count + 1;
        r.Count = 0;
        r.Since = now;
        return count == 1 ? new LogEntry(level, message) : Summary(level, message, count);
    }

    /// <summary>Counts of other lines whose minute is over, each starting its next minute; lines quiet for a minute are forgotten.</summary>
    private List<LogEntry>? TakeDue(TimeSpan now, (LogLevel, string) current)
    {
        List<LogEntry>? due = null;
        List<(LogLevel, string)>? done = null;
        foreach (var (key, r) in repeats)
        {
            if (key == current || now - r.Since < RepeatWindow)
            {
                continue;
            }

            if (r.Count > 0)
            {
                (due ??= new List<LogEntry>()).Add(Summary(key.Level, key.Message, r.Count));
                r.Count = 0;
                r.Since = now;
            }
            else
            {
                (done ??= new List<(LogLevel, string)>()).Add(key);
            }
        }

        foreach (var key in done ?? [])
        {
            repeats.Remove(key);
        }

        return due;
    }

    private static LogEntry Summary(LogLevel level, string message, int count) =>
        new(level, message + " … " + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more times");

    private void Send(LogEntry entry)
    {
        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i](entry);
            }
            catch (Exception)
            {
                // a broken sink must not take the game down with it
            }
        }
    }

    private sealed class Repeat
    {
        public TimeSpan Since;
        public int Count;
    }
}

/// <summary>Keeps every line in memory, in order.</summary>
public sealed class MemoryLogSink
{
    private readonly List<LogEntry> entries = new();

    public IReadOnlyList<LogEntry> Entries => entries;

    public IEnumerable<string> Messages => entries.Select(e => e.Message);

    public void Write(LogEntry entry) => entries.Add(entry);

    public bool Contains(string message) => entries.Any(e => e.Message == message);

    public bool ContainsPart(string part) => entries.Any(e => e.Message.Contains(part, StringComparison.Ordinal));

    public void Clear() => entries.Clear();
}

/// <summary>Writes lines to a text writer (standard error, a log file).</summary>
public sealed class TextLogSink(TextWriter writer)
{
    /// <summary>A line as the log shows it: information bare, the rest under its level.</summary>
    public static string Format(LogEntry entry) =>
        entry.Level == LogLevel.Info ? entry.Message : "[" + entry.Level + "] " + entry.Message;

    public void Write(LogEntry entry)
    {
        lock (writer)
        {
            writer.WriteLine(Format(entry));
            writer.Flush();
        }
    }
}
