using System.Globalization;

namespace PassBreaker.Desktop;

/// <summary>
/// Bytes the main thread allocates over the steady frames 600 to 1800 (start-up, first layouts and tiered JIT
/// are behind by then), so a run can show that a drawn frame makes no garbage.
/// </summary>
internal sealed class FrameAllocations
{
    public const long From = 600;
    public const long To = 1800;

    private long before = -1;
    private long bytes;
    private long frames;
    private long drawn;

    /// <summary>Before the frame numbered <paramref name="frame"/> (0 is the first) runs.</summary>
    public void BeforeFrame(long frame)
    {
        if (frame == From)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    /// <summary>After the frame numbered <paramref name="frame"/> ran; <paramref name="drew"/> when it was drawn.</summary>
    public void AfterFrame(long frame, bool drew)
    {
        if (before < 0 || frame >= To)
        {
            return;
        }

        frames++;
        if (drew)
        {
            drawn++;
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>One line for the log; null when the run ended before frame 600.</summary>
    public string? Summary() => frames == 0
        ? null
        : string.Create(
            CultureInfo.InvariantCulture,
            $"Allocated over frames {From}-{From + frames}: {bytes} B on the main thread in {frames} frames ({drawn} drawn), {(double)bytes / frames:F1} B a frame");
}
