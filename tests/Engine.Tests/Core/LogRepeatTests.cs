/*
 * Tests how the log folds repeated warnings and errors into a count, using a clock the test sets
 * by hand or the headless host's own frames. Counting builds a log on that clock with a sink in
 * memory, and each test compares the sink's messages with the expected ones.
 */
namespace PassBreaker.Engine.Tests;

public class LogRepeatTests
{
    private TimeSpan now;

    private (Log Log, MemoryLogSink Lines) Counting()
    {
        // The lambda reads the field at each call, so a test moves the log's time just by
        // assigning now.
        var log = new Log(() => now);
        var lines = new MemoryLogSink();
        log.AddSink(lines.Write);
        return (log, lines);
    }

    [Fact]
    public void A_warning_every_second_is_written_once_then_counted_at_most_once_a_minute()
    {
        var (log, lines) = Counting();
        for (var s = 0; s <= 150; s++)
        {
            now = TimeSpan.FromSeconds(s);
            log.Warning("No connection");
        }

        // Second 0 is written in full, seconds 1 to 60 come out as one count at 60, and 61 to 120
        // as another at 120; 121 to 150 still wait.
        Assert.Equal(new[] { "No connection", "No connection … 60 more times", "No connection … 60 more times" }, lines.Messages);
        Assert.All(lines.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));

        // the last half minute's count is not lost at exit
        log.Flush();
        Assert.Equal("No connection … 30 more times", lines.Messages.Last());
        Assert.Equal(4, lines.Entries.Count);
    }

    [Fact]
    public void Other_lines_are_not_held_back_and_a_quiet_line_comes_back_in_full()
    {
        var (log, lines) = Counting();
        log.Error("Disk full");
        log.Error("Disk full");
        log.Info("Scene 'Main' loaded");
        log.Info("Scene 'Main' loaded");
        // Same text as the held error but another level, so it counts as a line of its own and is
        // written at once.
        log.Warning("Disk full");
        Assert.Equal(new[] { "Disk full", "Scene 'Main' loaded", "Scene 'Main' loaded", "Disk full" }, lines.Messages);

        // a minute on, any line lets the waiting count out; the error then starts afresh
        now = TimeSpan.FromSeconds(61);
        log.Info("tick");
        Assert.Equal(new[] { "Disk full … 1 more times", "tick" }, lines.Messages.Skip(4));
        log.Error("Disk full");
        Assert.Equal("Disk full", lines.Messages.Last());
        log.Flush();
        Assert.Equal(7, lines.Entries.Count);
    }

    [Fact]
    public void The_headless_host_counts_on_its_frames()
    {
        using var host = new HeadlessHost();
        var before = host.LogSink.Entries.Count;
        for (var frame = 0; frame < 10; frame++)
        {
            host.Log.Warning("Web request failed");
            host.StepFrame();
        }

        // a minute of frames, then once more: the nine held back and this one
        for (var frame = 0; frame < 61 * 60; frame++)
        {
            host.StepFrame();
        }

        // No other line let the count out in between, so this warning joins the nine held ones and
        // the count reads 10.
        host.Log.Warning("Web request failed");
        Assert.Equal(new[] { "Web request failed", "Web request failed … 10 more times" }, host.LogSink.Messages.Skip(before).Where(m => m.StartsWith("Web", StringComparison.Ordinal)));
    }
}
