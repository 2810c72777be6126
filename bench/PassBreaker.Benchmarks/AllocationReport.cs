/*
 * Runs the frame benchmarks without BenchmarkDotNet and prints the average bytes allocated per
 * frame. Run gives each scenario its own benchmark object, and Report takes it through setup,
 * warm-up, measured frames and cleanup.
 */
using System.Globalization;

namespace PassBreaker.Benchmarks;

/// <summary>Bytes each frame scenario allocates on average, measured on the main thread after a warm-up.</summary>
internal static class AllocationReport
{
    public static int Run(int frames)
    {
        Report("Game idle", frames, new GameFrameBenchmarks(), b => b.Setup(), b => b.Idle(), b => b.Cleanup());
        Report("Game drawn, idle", frames, new GameFrameBenchmarks(), b => b.Setup(), b => b.IdleDrawn(), b => b.Cleanup());
        Report("Game console typing", frames, new GameFrameBenchmarks(), b => b.Setup(), b => b.ConsoleTyping(), b => b.Cleanup());
        Report("Game keys pressed", frames, new GameFrameBenchmarks(), b => b.Setup(), b => b.KeysPressed(), b => b.Cleanup());
        Report("Main generators waiting", frames, new MainFrameBenchmarks(), b => b.Setup(), b => b.GeneratorsWaiting(), b => b.Cleanup());
        Report("Main drawn, counting down", frames, new MainFrameBenchmarks(), b => b.Setup(), b => b.GeneratorsCountingDown(), b => b.Cleanup());
        return 0;
    }

    private static void Report<T>(string name, int frames, T bench, Action<T> setup, Action<T> frame, Action<T> cleanup)
    {
        setup(bench);
        // Warm-up of the same length as the measurement, so one-time allocations, such as the
        // LayoutRenderer that IdleDrawn creates on first use, are not counted.
        for (var i = 0; i < frames; i++)
        {
            frame(bench);
        }

        // A running total for this thread only: collections do not lower it, and work on other
        // threads is left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            frame(bench);
        }

        // Read before cleanup, so teardown is not charged to the frames. 4800 bytes over 600
        // frames print as 8.0.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        cleanup(bench);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-26} {(double)bytes / frames,10:F1} B/frame over {frames} frames"));
    }
}
