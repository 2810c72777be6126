using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PassBreaker.Desktop.Tests;

/// <summary>
/// The game's life as a process on its data folder, run by the real executable: starts that must stop in one
/// line, what stands in the log's place, a full disk, with no window needed (no display: each run ends at the
/// window it cannot open).
/// </summary>
public class ProcessLifeTests : IDisposable
{
    private static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };

    private readonly string root = Path.Combine(Path.GetTempPath(), "passbreaker-life-" + Guid.NewGuid().ToString("N"));

    public ProcessLifeTests() => Directory.CreateDirectory(root);

    private string Dir => Path.Combine(root, "data");

    private string LogPath => Path.Combine(Dir, "passbreaker.log");

    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs to the missing window; the game's lines.</summary>
    private static string[] RunToNoWindow(string dir)
    {
        using var game = GameProcess.Start(new[] { "--data-dir", dir }, NoDisplay);
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains(game.Lines, l => l.Contains("Could not open a window: no display", StringComparison.Ordinal));
        return game.Lines;
    }

    [Theory]
    [InlineData("a-file/data")]
    [InlineData("a-file")]
    public void A_data_folder_that_a_file_is_in_the_way_of_is_named_in_one_line_and_the_start_stops(string folder)
    {
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "");
        var dir = Path.Combine(root, folder);
        using var game = GameProcess.Start(new[] { "--data-dir", dir }, NoDisplay);
        Assert.Equal(73, game.WaitForExit());
        Assert.Equal(new[] { "[Error] Could not make the data folder " + dir + ": " + file + " is a file, not a folder" }, game.Lines);
    }

    [Fact]
    public void The_log_keeps_the_runs_before()
    {
        RunToNoWindow(Dir);
        RunToNoWindow(Dir);
        var log = File.ReadAllLines(LogPath);
        Assert.Equal(2, log.Count(l => l.StartsWith("PassBreaker starting; data folder ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("pipe")]
    [InlineData("folder")]
    public void What_stands_in_the_logs_place_is_set_aside_never_written_through_or_waited_on(string kind)
    {
        Directory.CreateDirectory(Dir);
        var victim = Path.Combine(root, "victim.txt");
        File.WriteAllText(victim, "keep me");
        switch (kind)
        {
            case "link":
                File.CreateSymbolicLink(LogPath, victim);
                break;
            case "pipe":
                Assert.Equal(0, mkfifo(LogPath, Convert.ToInt32("644", 8)));
                break;
            default:
                Directory.CreateDirectory(LogPath);
                break;
        }

        // a pipe used to hang the start here for good
        var lines = RunToNoWindow(Dir);

        Assert.Equal("keep me", File.ReadAllText(victim));
        var aside = Assert.Single(Directory.GetFileSystemEntries(Dir, "passbreaker.log.corrupt-*"));
        var what = kind == "link" ? "a symbolic link" : kind == "pipe" ? "a named pipe" : "a folder";
        Assert.Contains("[Warning] The log's place held " + what + "; set aside as " + aside, lines);
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        var log = File.ReadAllLines(LogPath);
        Assert.Contains("[Warning] The log's place held " + what + "; set aside as " + aside, log);
        Assert.Contains(log, l => l.StartsWith("PassBreaker starting", StringComparison.Ordinal));
    }

    [TmpfsFact]
    public void A_full_disk_does_not_crash_the_game_on_its_way_out()
    {
        var disk = Path.Combine(root, "disk");
        Directory.CreateDirectory(disk);
        Mount("-t", "tmpfs", "-o", "size=64k", "tmpfs", disk);
        try
        {
            // every block taken: the log cannot write a line, closing it used to throw
            using (var filler = File.Create(Path.Combine(disk, "filler")))
            {
                var block = new byte[4096];
                try
                {
                    while (true)
                    {
                        filler.Write(block);
                        filler.Flush();
                    }
                }
                catch (IOException)
                {
                }
            }

            var lines = RunToNoWindow(Path.Combine(disk, "data"));
            Assert.DoesNotContain(lines, l => l.Contains("Unhandled exception", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("[Warning] Could not write the log file ", StringComparison.Ordinal) && l.Contains("No space left on device", StringComparison.Ordinal));
        }
        finally
        {
            Mount("-u", disk);
        }
    }

    private static void Mount(params string[] args) =>
        Assert.True(TmpfsFactAttribute.Mount(out var error, args), "mount " + string.Join(' ', args) + " failed: " + error);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}

/// <summary>
/// The game's life with a window: one copy per data folder, and the quit signals. The folder is held by a
/// running copy; the copies that must stop start with no display, so they stop before a window either way.
/// </summary>
public class ProcessWindowTests(XServer x) : WindowTestBase(x, "life", "--mute")
{
    private static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };

    [Fact]
    public void A_second_copy_on_the_folder_says_it_is_in_use_and_a_killed_copy_leaves_it_free()
    {
        using var first = Start();
        first.WaitFor("Scene 'Main' loaded");

        // the one line is all it does: it stops before its world reads (or tidies away) a file of the first's
        using (var second = Start(DataDir, NoDisplay))
        {
            Assert.Equal(75, second.WaitForExit());
            Assert.Equal(new[] { "[Error] The data folder " + DataDir + " is in use by another copy of the game (process " + first.Id + "); close it first" }, second.Lines);
        }

        // kill -9: the system lets the lock go with the process; the file it leaves locks nothing
        first.Kill();
        Assert.True(File.Exists(Path.Combine(DataDir, "passbreaker.lock")));
        using var third = Start(DataDir, NoDisplay);
        Assert.Equal(1, third.WaitForExit());
        Assert.Contains(third.Lines, l => l.Contains("Could not open a window: no display", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public void A_quit_signal_quits_as_closing_the_window_does(string name, int signal)
    {
        using var game = StartHearing(signal);
        var shown = game.WaitFor("First frame drawn");
        Assert.Equal(0, kill(game.Id, signal));

        Assert.Equal(0, game.WaitForExit());
        var quit = game.WaitFor("Quit on " + name, shown);
        // the quit calls ran (the generators' and achievements' saves) and the run ended as a closed window's does
        game.WaitFor("Frames drawn ", quit);
        game.WaitFor("Bye", quit);
    }

    /// <summary>
    /// Starts the game with the signal at its default. A test run started in a script's background inherits
    /// SIGINT ignored, and a program keeps ignoring what it was started ignoring: the game would never hear it.
    /// </summary>
    private GameProcess StartHearing(int signal)
    {
        if (!IgnoredHere(signal))
        {
            return Start();
        }

        // ignored here, so no handler of the runtime's is replaced; ignored again once the game has started
        SetSignal(signal, SigDfl);
        try
        {
            return Start();
        }
        finally
        {
            SetSignal(signal, SigIgn);
        }
    }

    private static readonly IntPtr SigDfl = 0;
    private static readonly IntPtr SigIgn = 1;

    /// <summary>Whether this process ignores the signal, from the mask the system reports.</summary>
    private static bool IgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").Single(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        var mask = ulong.Parse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return (mask & (1UL << (signal - 1))) != 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "signal", SetLastError = true)]
    private static extern IntPtr SetSignal(int signum, IntPtr handler);
}

/// <summary>Needs a small tmpfs to fill (root, allowed to mount); skipped, saying why, otherwise.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> WhyNot = new(Probe);

    public TmpfsFactAttribute()
    {
        Skip = WhyNot.Value;
    }

    public static bool Mount(out string error, params string[] args)
    {
        var info = new ProcessStartInfo(args[0] == "-u" ? "umount" : "mount") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args[0] == "-u" ? args[1..] : args)
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            using var p = Process.Start(info)!;
            error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return "needs root on Linux to mount a small tmpfs as a full disk";
        }

        var dir = Path.Combine(Path.GetTempPath(), "passbreaker-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (!Mount(out var error, "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir))
            {
                return "a small tmpfs could not be mounted as a full disk: " + error.Trim();
            }

            Mount(out _, "-u", dir);
            return null;
        }
        finally
        {
            Directory.Delete(dir);
        }
    }
}
