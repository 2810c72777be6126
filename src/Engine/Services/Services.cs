using System.Collections.Concurrent;
using System.Diagnostics;

namespace PassBreaker.Engine;

/// <summary>What a host hands to a new world.</summary>
public sealed class WorldServices
{
    public required Log Log { get; init; }

    public required IDeviceClock Clock { get; init; }

    public required string DataFolder { get; init; }

    /// <summary>Seed of the random source; none means a seed from the system.</summary>
    public int? Seed { get; init; }

    /// <summary>Hands a checked http(s) address to the system browser.</summary>
    public LinkLauncher OpenLink { get; init; } = SystemBrowser.Open;
}

/// <summary>The device's wall clock.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IDeviceClock
{
#pragma warning disable RS0030 // the one place that reads the wall clock
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that only moves when told; the headless host's device clock.</summary>
public sealed class ManualClock(DateTime start) : IDeviceClock
{
    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Uniform random numbers from one seedable source.</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int? seed) => random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A whole number n with min ≤ n &lt; max (min when the range is empty).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A number n with min ≤ n &lt; max.</summary>
    public float Range(float min, float max)
    {
        // float rounding can land exactly on max near the top of the range
        var v = min + ((max - min) * Value());
        return v < max || max <= min ? v : MathF.BitDecrement(max);
    }

    /// <summary>A number in [0, 1).</summary>
    public float Value()
    {
        // a double just below 1 rounds to 1f
        var v = (float)random.NextDouble();
        return v < 1f ? v : MathF.BitDecrement(1f);
    }

    public double NextDouble() => random.NextDouble();
}

/// <summary>
/// Hands an address to a browser. It throws when no opener can be started; an opener that started and
/// then fails says so through <paramref name="reportFailure"/>, from any thread.
/// </summary>
public delegate void LinkLauncher(string address, Action<string> reportFailure);

/// <summary>
/// Opens web addresses in the system browser: http and https only. The browser is handed the address as
/// parsed and written out again, never the text it came as: no blank, line break or other stray character
/// reaches the opener's command line unescaped. A link that could not be opened is logged and told to
/// <see cref="Failed"/> on the main thread, at once or, when the opener gives up later, at the next frame.
/// </summary>
public sealed class LinkOpener
{
    private readonly Log log;
    private readonly LinkLauncher launch;
    private readonly ConcurrentQueue<(string Address, string Why)> failedLater = new();

    public LinkOpener(Log log, LinkLauncher launch)
    {
        this.log = log;
        this.launch = launch;
    }

    /// <summary>For a launcher that either opens the address or throws.</summary>
    public LinkOpener(Log log, Action<string> launch)
        : this(log, (address, _) => launch(address))
    {
    }

    /// <summary>Told the address of each link that could not be opened.</summary>
    public event Action<string>? Failed;

    public static bool IsWebAddress(string? url) => TryNormalize(url, out _);

    /// <summary>The address in its plain written form, when it is an http or https address with a host.</summary>
    public static bool TryNormalize(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? address)
    {
        address = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }

        address = uri.AbsoluteUri;
        return true;
    }

    /// <summary>False when the address is refused or no opener could be started.</summary>
    public bool Open(string? url)
    {
        if (!TryNormalize(url, out var address))
        {
            log.Warning("Refused to open a link that is not http or https: " + url);
            return false;
        }

        try
        {
            launch(address, why => failedLater.Enqueue((address, why)));
            return true;
        }
        catch (Exception e)
        {
            Fail(address, e.Message);
            return false;
        }
    }

    /// <summary>Tells the failures that openers reported since the last call; the engine calls it once a frame.</summary>
    internal void Pump()
    {
        while (failedLater.TryDequeue(out var failure))
        {
            Fail(failure.Address, failure.Why);
        }
    }

    private void Fail(string address, string why)
    {
        log.Warning("Could not open link " + address + ": " + why);
        try
        {
            Failed?.Invoke(address);
        }
        catch (Exception e)
        {
            log.Exception(e, "Link failure handler for " + address);
        }
    }
}

/// <summary>Starts the desktop's opener with the address as its one argument, never through a shell.</summary>
public static class SystemBrowser
{
    public static void Open(string url, Action<string> reportFailure)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Open(opener, url, reportFailure, exitCodeCounts: !OperatingSystem.IsWindows());
    }

    /// <param name="exitCodeCounts">
    /// xdg-open and open exit non-zero when no browser takes the address; explorer's code means nothing
    /// </param>
    internal static void Open(string opener, string url, Action<string> reportFailure, bool exitCodeCounts)
    {
        ArgumentNullException.ThrowIfNull(reportFailure);
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(url);
        var p = new Process { StartInfo = info, EnableRaisingEvents = true };
        p.Exited += (_, _) =>
        {
            if (exitCodeCounts && p.ExitCode != 0)
            {
                reportFailure(Path.GetFileName(opener) + " exited with code " + p.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        };

        // whatever the opener and the browser it starts print is read and dropped: a full pipe would stop them
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        try
        {
            p.Start();
        }
        catch
        {
            p.Dispose();
            throw;
        }

        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }
}

/// <summary>Screen size and frame pacing the game asks for; the host applies them.</summary>
public sealed class DisplaySettings
{
    public static readonly System.Numerics.Vector2 ReferenceSize = new(1920, 1080);

    public int ScreenWidth { get; set; } = 1920;

    public int ScreenHeight { get; set; } = 1080;

    /// <summary>Frames per second to keep; 0 or less means no limit.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>0: off, 1: every vertical blank.</summary>
    public int VSyncCount { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>How the reference canvas sits in the screen: uniform scale with bars.</summary>
    public (float Scale, float OffsetX, float OffsetY) CanvasFit()
    {
        var scale = Math.Min(ScreenWidth / ReferenceSize.X, ScreenHeight / ReferenceSize.Y);
        var ox = (ScreenWidth - (ReferenceSize.X * scale)) / 2f;
        var oy = (ScreenHeight - (ReferenceSize.Y * scale)) / 2f;
        return (scale, ox, oy);
    }

    /// <summary>Screen pixels (y down from the top) to canvas units (y up from the bottom).</summary>
    public System.Numerics.Vector2 ScreenToCanvas(System.Numerics.Vector2 screen)
    {
        var (scale, ox, oy) = CanvasFit();
        return new System.Numerics.Vector2((screen.X - ox) / scale, ReferenceSize.Y - ((screen.Y - oy) / scale));
    }

    public System.Numerics.Vector2 CanvasToScreen(System.Numerics.Vector2 canvas)
    {
        var (scale, ox, oy) = CanvasFit();
        return new System.Numerics.Vector2(ox + (canvas.X * scale), oy + ((ReferenceSize.Y - canvas.Y) * scale));
    }

    /// <summary>A canvas rectangle as a screen rectangle (top-left origin).</summary>
    public RectF CanvasToScreen(RectF canvas)
    {
        var (scale, _, _) = CanvasFit();
        var topLeft = CanvasToScreen(new System.Numerics.Vector2(canvas.X, canvas.YMax));
        return new RectF(topLeft.X, topLeft.Y, canvas.Width * scale, canvas.Height * scale);
    }
}

/// <summary>Draws a frame; the desktop host's renderer. Headless runs pass none.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
