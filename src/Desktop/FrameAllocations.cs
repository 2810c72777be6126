using System.Diagnostics;
using System.Globalization;

namespace PassBreaker.Desktop;

/// <summary>
/// Bytes the main thread allocates over the steady frames 600 to 1800 (start-up, first layouts and tiered JIT
/// are behind by then), so a run can show that a drawn frame makes no garbage. The counter is the main
/// thread's own: the runtime's and the web requests' threads do not count.
/// </summary>
internal sealed class FrameAllocations
{
    public const long From = 600;
    public const long To = 1800;

    private readonly Stopwatch clock = new();
    private long before = -1;
    private long last;
    private long bytes;
    private long frames;
    private long drawn;
    private long allocating;

    /// <summary>Before the frame numbered <paramref name="frame"/> (0 is the first) runs.</summary>
    public void BeforeFrame(long frame)
    {
        if (frame == From)
        {
            clock.Start();
            before = last = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>After the frame numbered <paramref name="frame"/> ran; <paramref name="drew"/> when it was drawn.</summary>
    public void AfterFrame(long frame, bool drew)
    {
        if (before < 0 || frame >= To)
        {
            clock.Stop();
            return;
        }

        frames++;
        if (drew)
        {
            drawn++;
        }

        var now = GC.GetAllocatedBytesForCurrentThread();
        if (now != last)
        {
            allocating++;
            last = now;
        }

        bytes = now - before;
    }

    /// <summary>One line for the log; null when the run ended before frame 600.</summary>
    public string? Summary() => frames == 0
        ? null
        : string.Create(
            CultureInfo.InvariantCulture,
            $"Allocated over frames {From}-{From + frames}: {bytes} B on the main thread in {frames} frames ({drawn} drawn, {allocating} allocating) over {clock.Elapsed.TotalSeconds:F2} s, {(double)bytes / frames:F1} B a frame");
}
