using System.Diagnostics;

namespace PassBreaker.Tests;

/// <summary>The real endpoint server, started as its own process on a free loopback port and killed on dispose.</summary>
public sealed class EndpointServer : IDisposable
{
    private readonly Process process;

    public EndpointServer(params string[] extra)
    {
        Root = "http://127.0.0.1:" + Loopback.FreePort();
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Dll());
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(Root);
        foreach (var a in extra)
        {
            info.ArgumentList.Add(a);
        }

        process = Process.Start(info)!;
        // drained so that a full pipe never blocks the server
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string Root { get; }

    public bool HasExited => process.HasExited;

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit(10_000);
        process.Dispose();
    }

    /// <summary>The server built in the configuration and framework of the running test assembly.</summary>
    private static string Dll()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = bin.Parent!.Name;
        var framework = bin.Name;
        var repo = bin;
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "PassBreaker.slnx")))
        {
            repo = repo.Parent;
        }

        Assert.NotNull(repo);
        var dll = Path.Combine(repo.FullName, "src", "Endpoints", "bin", configuration, framework, "PassBreaker.Endpoints.dll");
        Assert.True(File.Exists(dll), "build the endpoint server first: " + dll);
        return dll;
    }
}
