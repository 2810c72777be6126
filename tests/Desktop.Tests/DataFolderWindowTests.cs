/*
 * Starts the built game on data folders prepared to break file handling and judges it by its exit
 * code, its log lines and what is left on disk. Each test plants its obstacle before the start,
 * since the game meets it while running, and inspects the folder only after the exit. Run executes
 * the system tools that build the obstacles, and RootFactAttribute skips the test that has to
 * mount a file system.
 */
using System.Diagnostics;
using PassBreaker.Engine;

namespace PassBreaker.Desktop.Tests;

/// <summary>Runs only as root, where a read-only folder can be mounted for the game.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        // Setting Skip while the attribute is constructed makes xUnit report the test as skipped,
        // with this text, instead of running it.
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            Skip = "needs root on Linux to mount a read-only data folder (a chmod does not stop root)";
        }
    }
}

/// <summary>The real game on a data folder that holds pipes, links or refuses writes.</summary>
public sealed class DataFolderWindowTests(XServer x) : WindowTestBase(x, "datafolder", "--mute")
{
    private static void Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardError = true })!;
        // Read to the end before waiting: a tool that filled the error pipe would otherwise block
        // on its write while this side waited for its exit.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, file + " " + string.Join(" ", args) + " failed: " + error);
    }

    [Fact]
    public void Pipes_links_and_huge_files_in_place_of_saves_and_settings_neither_hang_nor_exhaust_the_start()
    {
        // Maps each planted name to the kind its set-aside entry must still have, so a link has to
        // be moved as a link and not replaced by a copy of its target.
        var planted = new Dictionary<string, EntryKind>
        {
            [PreferenceStorage.FileName] = EntryKind.Special,
            ["settings.json"] = EntryKind.Special,
            [SaveStore.DefaultFileName] = EntryKind.Link,
            ["serviceskit.json"] = EntryKind.Regular,
        };
        // Opening a pipe for reading normally blocks until a writer appears, and none ever does
        // here, so a plain open would hang the start.
        Run("mkfifo", Path.Combine(DataDir, PreferenceStorage.FileName));
        Run("mkfifo", Path.Combine(DataDir, "settings.json"));
        // Reading /dev/zero never reaches an end, so loading the save through this link would fill
        // memory.
        File.CreateSymbolicLink(Path.Combine(DataDir, SaveStore.DefaultFileName), "/dev/zero");
        using (var huge = new FileStream(Path.Combine(DataDir, "serviceskit.json"), FileMode.CreateNew))
        {
            // a gigabyte that takes no room: the file has a hole
            huge.SetLength(1L << 30);
        }

        using var game = Start("--frames", "30");
        // A hung start fails here too, because WaitForExit throws after its default 20 seconds.
        Assert.Equal(0, game.WaitForExit());

        foreach (var (name, kind) in planted)
        {
            var path = Path.Combine(DataDir, name);
            Assert.Contains(game.Lines, l => l.Contains("Damaged file " + path + " set aside as " + path + ".corrupt-", StringComparison.Ordinal));
            // Exactly one set-aside entry of the expected kind may exist per name.
            Assert.Single(Directory.GetFileSystemEntries(DataDir, name + ".corrupt-*"), e => PlainFiles.KindOf(e) == kind);
        }

        // the game went on with fresh preferences, written as a plain file
        Assert.Equal(EntryKind.Regular, PlainFiles.KindOf(Path.Combine(DataDir, PreferenceStorage.FileName)));
    }

    [Fact]
    public void A_screenshot_target_that_is_a_link_is_not_written_through()
    {
        var victim = Path.Combine(DataDir, "elsewhere", "precious.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(victim)!);
        File.WriteAllText(victim, "precious");
        var shot = Path.Combine(DataDir, "window.png");
        File.CreateSymbolicLink(shot, victim);

        using var game = Start("--frames", "8", "--screenshot", shot);
        Assert.Equal(0, game.WaitForExit());

        // The target's text shows nothing was written through the link, and the next check that
        // the link itself was not replaced by a picture.
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(EntryKind.Link, PlainFiles.KindOf(shot));
        Assert.Contains(game.Lines, l => l.Contains("Window screenshot failed: " + shot, StringComparison.Ordinal) && l.Contains("a link", StringComparison.Ordinal));
    }

    [RootFact]
    public void A_read_only_data_folder_is_reported_to_the_player_once_and_to_the_log_without_a_flood()
    {
        var folder = Path.Combine(DataDir, "readonly");
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", "ro,size=1m", "passbreaker-test", folder);
        // The game is disposed when this block is left, before the finally unmounts: a process
        // still using the folder could make umount fail as busy.
        try
        {
            // about four seconds of play: the old game logged each failed write every frame
            using var game = Start(folder, X.Env(), "--frames", "240");
            Assert.Equal(0, game.WaitForExit(60000));

            var told = game.Lines.Where(l => l.Contains("Told the player: ", StringComparison.Ordinal)).ToArray();
            Assert.Single(told);
            Assert.Contains("Progress cannot be saved: the data folder is read-only.", told[0], StringComparison.Ordinal);
            var failures = game.Lines.Where(l => l.Contains("Could not write ", StringComparison.Ordinal)).ToArray();
            // Without this the comparison below would pass on no failures at all, 0 equal to 0. It
            // cuts each line from "Could not write " up to the next ": ", leaving the file as key,
            // so two lines for one file give 2 against 1 distinct.
            Assert.NotEmpty(failures);
            // each file is reported once; its retries wait and stay quiet within the minute
            Assert.Equal(failures.Length, failures.Select(l => l[l.IndexOf("Could not write ", StringComparison.Ordinal)..l.IndexOf(": ", l.IndexOf("Could not write ", StringComparison.Ordinal), StringComparison.Ordinal)]).Distinct().Count());
        }
        finally
        {
            Run("umount", folder);
        }
    }
}
