using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PassBreaker.Desktop.Tests;

/// <summary>
/// One Xvfb per test class on a free display, and xdotool to drive it. When the tools are missing
/// every test that needs them fails, naming the packages to install.
/// </summary>
public sealed class XServer : IDisposable
{
    public const int ScreenWidth = 1600;
    public const int ScreenHeight = 1000;

    private readonly Process? xvfb;

    public XServer()
    {
        var missing = new List<string>();
        if (!OnPath("Xvfb"))
        {
            missing.Add("xvfb");
        }

        if (!OnPath("xdotool"))
        {
            missing.Add("xdotool");
        }

        if (missing.Count > 0)
        {
            Problem = "missing for the window tests: " + string.Join(' ', missing) + " (apt-get install " + string.Join(' ', missing) + ")";
            return;
        }

        // a few servers that would not come up are enough to tell: Xvfb itself is failing, not a display taken
        var said = new List<string>();
        var tried = 0;
        for (var n = 40 + (Environment.ProcessId % 50) + Random.Shared.Next(0, 300); n < 1000 && tried < 10; n += 7)
        {
            if (InUse(n))
            {
                continue;
            }

            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + n, "-screen", "0", ScreenWidth + "x" + ScreenHeight + "x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }

            tried++;
            var p = Process.Start(info)!;
            var words = new List<string>();
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { Length: > 0 } line)
                {
                    lock (words)
                    {
                        words.Add(line);
                    }
                }
            };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // the display is ours only when its lock names our server: test classes start their servers
            // side by side, and another class's server may have taken the same number a moment before
            var until = Environment.TickCount64 + 10000;
            while (!p.HasExited && !(OwnsDisplay(n, p.Id) && File.Exists("/tmp/.X11-unix/X" + n)) && Environment.TickCount64 < until)
            {
                Thread.Sleep(50);
            }

            if (!p.HasExited && OwnsDisplay(n, p.Id) && File.Exists("/tmp/.X11-unix/X" + n))
            {
                xvfb = p;
                Display = ":" + n;
                return;
            }

            var waited = !p.HasExited;
            Stop(p);
            p.WaitForExit();
            lock (words)
            {
                said = [":" + n + (waited ? " did not come up in 10 s" : " exited with " + p.ExitCode), .. words.TakeLast(5)];
            }

            p.Dispose();
        }

        Problem = "could not start Xvfb (" + tried + " displays tried); the last one:\n" + string.Join("\n", said);
    }

    public string Display { get; } = "";

    private static bool OwnsDisplay(int n, int pid) => LockOwner(n) == pid;

    /// <summary>
    /// A display is taken while its lock names a live process. A lock left by a server that died
    /// (killed, crashed) does not count: Xvfb clears such a lock itself when it starts there.
    /// </summary>
    private static bool InUse(int n)
    {
        if (!File.Exists("/tmp/.X" + n + "-lock"))
        {
            return File.Exists("/tmp/.X11-unix/X" + n);
        }

        var owner = LockOwner(n);
        return owner is not { } pid || Directory.Exists("/proc/" + pid);
    }

    private static int? LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText("/tmp/.X" + n + "-lock").Trim(), out var owner) ? owner : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    public string? Problem { get; }

    /// <summary>Fails the calling test when there is no X server to run the game in.</summary>
    public void Require()
    {
        if (Problem != null)
        {
            Assert.Fail(Problem);
        }
    }

    public Dictionary<string, string> Env(string? alsaConfig = null)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = Display };
        // no sound card in test runs: a null ALSA device unless a test brings its own
        env["ALSA_CONFIG_PATH"] = alsaConfig ?? NullAlsaConfig;
        return env;
    }

    /// <summary>An ALSA configuration whose default device swallows everything.</summary>
    public static string NullAlsaConfig
    {
        get
        {
            const string text = "pcm.!default { type null }\nctl.!default { type hw card 0 }\n";
            var path = Path.Combine(Path.GetTempPath(), "passbreaker-null-alsa.conf");
            // games of other test classes and other runs read it while this one starts: never rewritten in place
            if (!File.Exists(path) || File.ReadAllText(path) != text)
            {
                var fresh = path + "." + Guid.NewGuid().ToString("N");
                File.WriteAllText(fresh, text);
                File.Move(fresh, path, overwrite: true);
            }

            return path;
        }
    }

    /// <summary>Runs xdotool with these arguments; returns its output.</summary>
    public string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display;
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args));
        }

        if (p.ExitCode != 0 && args[0] != "search")
        {
            throw new InvalidOperationException("xdotool " + string.Join(' ', args) + " failed: " + err);
        }

        return output.Trim();
    }

    /// <summary>The game's window, found by the process that owns it.</summary>
    public string WindowOf(GameProcess game)
    {
        var until = Environment.TickCount64 + 10000;
        while (Environment.TickCount64 < until)
        {
            var ids = Xdo("search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "PassBreaker");
            if (ids.Length > 0)
            {
                return ids.Split('\n')[0];
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException("no window of the game on " + Display);
    }

    // SIGTERM lets Xvfb take its lock and socket away; a kill would leave them behind
    private static void Stop(Process server)
    {
        if (!server.HasExited && (kill(server.Id, 15) != 0 || !server.WaitForExit(5000)))
        {
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    public void Dispose()
    {
        if (xvfb != null)
        {
            Stop(xvfb);
            xvfb.Dispose();
        }
    }
}
