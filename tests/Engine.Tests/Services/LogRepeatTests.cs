namespace PassBreaker.Engine.Tests;

public class LogRepeatTests
{
    private TimeSpan now;

    private (Log Log, MemoryLogSink Lines) Counting()
    {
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
            // other lines in between let a count out when its minute is over, and change nothing else
            now += TimeSpan.FromSeconds(0.5);
            log.Info("tick");
        }

        var warnings = lines.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
        Assert.Equal(new[] { "No connection", "No connection … 60 more times", "No connection … 60 more times" }, warnings);
        Assert.Equal(151, lines.Messages.Count(m => m == "tick"));

        // the last half minute's count is not lost at exit
        log.Flush();
        Assert.Equal("No connection … 30 more times", lines.Messages.Last());
        Assert.Equal(4, warnings.Count());
    }

    [Fact]
    public void Other_lines_are_not_held_back_and_a_quiet_line_comes_back_in_full()
    {
        var (log, lines) = Counting();
        log.Error("Disk full");
        log.Error("Disk full");
        log.Info("Scene 'Main' loaded");
        log.Info("Scene 'Main' loaded");
        log.Warning("Disk full");
        Assert.Equal(new[] { "Disk full", "Scene 'Main' loaded", "Scene 'Main' loaded", "Disk full" }, lines.Messages);

        // a minute on, any line lets the waiting count out and starts the next minute's count
        now = TimeSpan.FromSeconds(61);
        log.Info("tick");
        log.Error("Disk full");
        Assert.Equal(new[] { "Disk full … 1 more times", "tick" }, lines.Messages.Skip(4));

        // a minute with no repeat: the line is forgotten and comes back in full
        now = TimeSpan.FromSeconds(122);
        log.Info("tock");
        now = TimeSpan.FromSeconds(183);
        log.Info("tack");
        log.Error("Disk full");
        Assert.Equal(new[] { "Disk full … 1 more times", "tock", "tack", "Disk full" }, lines.Messages.Skip(6));
        log.Flush();
        Assert.Equal(10, lines.Entries.Count);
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

        host.Log.Warning("Web request failed");
        Assert.Equal(new[] { "Web request failed", "Web request failed … 10 more times" }, host.LogSink.Messages.Skip(before).Where(m => m.StartsWith("Web", StringComparison.Ordinal)));
    }
}
