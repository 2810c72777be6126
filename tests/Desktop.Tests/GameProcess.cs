using System.Diagnostics;

namespace PassBreaker.Desktop.Tests;

/// <summary>The built game started as a real process; its log lines (stderr) are collected as they come.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    private GameProcess(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }

            lock (gate)
            {
                lines.Add(e.Data);
                Monitor.PulseAll(gate);
            }
        };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (gate)
                {
                    Output.Add(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public List<string> Output { get; } = new();

    public string[] Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "PassBreaker.slnx")))
                {
                    return d.FullName;
                }
            }

            throw new InvalidOperationException("PassBreaker.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The game's own build output, in the configuration these tests were built in.</summary>
    public static string GameDll
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
            var dll = Path.Combine(RepoRoot, "src", "Desktop", "bin", config, "net10.0", "PassBreaker.dll");
            return File.Exists(dll) ? dll : throw new FileNotFoundException("build the game first", dll);
        }
    }

    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string>? env = null) =>
        StartFile(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", args.Prepend(GameDll), env);

    /// <summary>Any program (a start script, a released executable), its output collected as the game's is.</summary>
    public static GameProcess StartFile(string file, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var info = new ProcessStartInfo(file)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                info.Environment[k] = v;
            }
        }

        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("could not start " + file));
    }

    /// <summary>Waits for a log line containing <paramref name="part"/> after line <paramref name="from"/>; returns its index.</summary>
    public int WaitFor(string part, int from = 0, int timeoutMs = 20000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        lock (gate)
        {
            while (true)
            {
                for (var i = from; i < lines.Count; i++)
                {
                    if (lines[i].Contains(part, StringComparison.Ordinal))
                    {
                        return i;
                    }
                }

                var left = until - Environment.TickCount64;
                if (left <= 0 || (process.HasExited && !Monitor.Wait(gate, 200)))
                {
                    throw new TimeoutException("no log line with '" + part + "'; the game wrote:\n" + string.Join("\n", lines));
                }

                Monitor.Wait(gate, (int)Math.Min(left, 200));
            }
        }
    }

    public int WaitForExit(int timeoutMs = 20000)
    {
        if (!process.WaitForExit(timeoutMs))
        {
            throw new TimeoutException("the game did not exit; it wrote:\n" + string.Join("\n", Lines));
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Ends the game at once, as kill -9 does, and waits until it is gone.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                // the copy lets go of its data folder only when it is gone, which under load can take seconds;
                // a test that starts again on the folder must not find it still held
                process.WaitForExit(60000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
    }
}
