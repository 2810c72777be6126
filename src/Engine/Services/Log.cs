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
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> sinks = new();

    public void AddSink(Action<LogEntry> sink) => sinks.Add(sink);

    public void RemoveSink(Action<LogEntry> sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack, under the place it came from.</summary>
    public void Exception(Exception exception, string where) =>
        Write(LogLevel.Error, where + ": " + exception);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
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
    public void Write(LogEntry entry)
    {
        lock (writer)
        {
            writer.WriteLine(entry.Level == LogLevel.Info ? entry.Message : "[" + entry.Level + "] " + entry.Message);
            writer.Flush();
        }
    }
}
