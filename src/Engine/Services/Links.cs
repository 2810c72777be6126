using System.Collections.Concurrent;
using System.Diagnostics;

namespace PassBreaker.Engine;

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
