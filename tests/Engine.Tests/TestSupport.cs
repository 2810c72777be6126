namespace PassBreaker.Engine.Tests;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pb-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A log whose lines the test can read.</summary>
public sealed class TestLog
{
    public TestLog() => Log.AddSink(Memory.Write);

    public Log Log { get; } = new();

    public MemoryLogSink Memory { get; } = new();
}

public static class TestClock
{
    public static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9);

    public const string Stamp = "20240506-070809";

    public static DateTime Fixed() => Now;
}

/// <summary>Runs only on Linux, where the folder sync is expected to work.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only";
        }
    }
}

/// <summary>A theory that runs only on Linux (named pipes, links and the system calls behind them).</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only";
        }
    }
}

/// <summary>Runs only as root on Linux, where a small file system can be mounted to fill it up and a device node made.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = "needs root on Linux to mount a small file system or make a device node";
        }
    }
}
