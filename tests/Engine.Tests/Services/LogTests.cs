/*
 * Checks that Log hands lines to its sinks in the order written, and that a sink that throws does
 * not starve the one added after it.
 */
namespace PassBreaker.Engine.Tests;

public class LogTests
{
    [Fact]
    public void Sinks_receive_lines_in_order_and_a_failing_sink_is_skipped()
    {
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(_ => throw new InvalidOperationException("broken"));
        log.AddSink(memory.Write);
        log.Info("a");
        log.Error("b");
        Assert.Equal(new[] { "a", "b" }, memory.Messages);
        Assert.Equal(LogLevel.Error, memory.Entries[1].Level);
    }
}
