using BenchmarkDotNet.Running;

namespace PassBreaker.Benchmarks;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's own command line (--filter, --job short, ...); "--alloc [frames]" prints the
    /// bytes each frame scenario allocates, without the statistics, for a quick look.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--alloc")
        {
            var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000;
            return AllocationReport.Run(frames);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
