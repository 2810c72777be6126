using System.Globalization;

namespace PassBreaker.Desktop;

/// <summary>
/// Frame times kept in an array made up front, so recording costs no allocation; once full, the
/// oldest are overwritten. Percentiles are worked out once, at exit.
/// </summary>
internal sealed class FrameRecord(int capacity)
{
    private readonly double[] ms = new double[Math.Max(1, capacity)];
    private long count;

    public int Count => (int)Math.Min(count, ms.Length);

    public void Add(double seconds)
    {
        ms[count % ms.Length] = seconds * 1000;
        count++;
    }

    /// <summary>The nearest-rank percentile (0..100) of the recorded times, in ms; 0 when none.</summary>
    public double Percentile(double p)
    {
        var n = Count;
        if (n == 0)
        {
            return 0;
        }

        var sorted = ms[..n];
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100 * n);
        return sorted[Math.Clamp(rank - 1, 0, n - 1)];
    }

    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"Frame time over {Count} frames: median {Percentile(50):F3} ms, 99th percentile {Percentile(99):F3} ms");

    /// <summary>One time per line, in ms, oldest first.</summary>
    public void Write(string path)
    {
        using var w = new StreamWriter(path);
        var n = Count;
        var start = count > ms.Length ? count % ms.Length : 0;
        for (var i = 0; i < n; i++)
        {
            w.WriteLine(ms[(start + i) % ms.Length].ToString("F4", CultureInfo.InvariantCulture));
        }
    }
}
