/*
 * Runs LogFile against real files in a temp folder, with a Log feeding it lines. One test follows
 * the file past its size limit, both at opening and in the middle of a run; the other checks what
 * still reaches the file after it is closed.
 */
namespace PassBreaker.Engine.Tests;

public class LogFileTests
{
    private static LogFile Open(TempFolder dir, Log log) =>
        LogFile.Open(dir.Path, log, TestClock.Fixed, TextWriter.Null) ?? throw new InvalidOperationException("no log file");

    [Fact]
    public void A_full_log_becomes_the_one_old_file_at_start_and_while_the_game_runs()
    {
        using var dir = new TempFolder();
        var path = dir.File(LogFile.FileName);
        File.WriteAllText(path + LogFile.OldSuffix, "older run\n");
        // The tail "\nlast run\n" is 10 bytes, so the file is exactly RollOverBytes long, which
        // already counts as full.
        File.WriteAllText(path, new string('x', (int)LogFile.RollOverBytes - 10) + "\nlast run\n");

        var log = new Log();
        using (var file = Open(dir, log))
        {
            log.Info("this run");
        }

        Assert.EndsWith("last run\n", File.ReadAllText(path + LogFile.OldSuffix), StringComparison.Ordinal);
        Assert.Equal("this run\n", File.ReadAllText(path));

        // appended, never cut, until the file reaches the limit mid-run
        log = new Log();
        using (var file = Open(dir, log))
        {
            var line = new string('y', 1000);
            // With its newline each line takes 1001 bytes, 1,101,100 in all. That must pass the
            // limit once but not twice, or "this run" would no longer open the old file.
            for (var i = 0; i < 1100; i++)
            {
                log.Info(line);
            }

            log.Info("after the roll");
        }

        var old = new FileInfo(path + LogFile.OldSuffix);
        // The roll comes after the line that reaches the limit, so the old file may run over by at
        // most one line.
        Assert.InRange(old.Length, LogFile.RollOverBytes, LogFile.RollOverBytes + 1001);
        Assert.StartsWith("this run\n", File.ReadAllText(old.FullName), StringComparison.Ordinal);
        Assert.EndsWith("after the roll\n", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.True(new FileInfo(path).Length < LogFile.RollOverBytes);
        Assert.Equal(new[] { LogFile.FileName, LogFile.FileName + LogFile.OldSuffix }, dir.Names());
    }

    [Fact]
    public void Closing_leaves_the_sink_and_a_closed_file_takes_no_lines()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var file = Open(dir, log);
        log.Info("one");
        file.Dispose();
        file.Dispose();
        log.Info("two");
        file.Write(new LogEntry(LogLevel.Info, "three"));
        Assert.Equal("one\n", File.ReadAllText(dir.File(LogFile.FileName)));
    }
}
