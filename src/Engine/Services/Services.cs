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
    public Action<string> OpenLink { get; init; } = SystemBrowser.Open;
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
/// Opens web addresses in the system browser: http and https only. The browser is handed the address as
/// parsed and written out again, never the text it came as: no blank, line break or other stray character
/// reaches the opener's command line unescaped.
/// </summary>
public sealed class LinkOpener(Log log, Action<string> launch)
{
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

    public bool Open(string? url)
    {
        if (!TryNormalize(url, out var address))
        {
            log.Warning("Refused to open a link that is not http or https: " + url);
            return false;
        }

        try
        {
            launch(address);
            return true;
        }
        catch (Exception e)
        {
            log.Warning("Could not open link " + address + ": " + e.Message);
            return false;
        }
    }
}

/// <summary>Starts the desktop's opener with the address as its one argument, never through a shell.</summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(url);
        using var p = Process.Start(info);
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
