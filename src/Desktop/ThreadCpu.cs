using System.Runtime.InteropServices;

namespace PassBreaker.Desktop;

/// <summary>
/// CPU time of the calling thread. A frame's own work, measured this way, is not stretched by the
/// machine's other processes waiting for the same cores, as wall time is.
/// </summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3;

    /// <summary>Seconds of CPU the calling thread has used; 0 where the clock is not there.</summary>
    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + (t.Nanoseconds / 1e9) : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
