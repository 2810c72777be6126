/*
 * Checks how the data folder is chosen and how a lock file keeps a second copy of the game out of
 * it. DataFolder.Resolve reads the environment through a delegate, so the tests feed it a
 * dictionary and leave the real variables alone. The lock tests call DataFolderLock.Take on a temp
 * folder and read two results together: the lock itself, null when refused, and a problem text,
 * which can also come with a lock that was granted.
 */
namespace PassBreaker.Engine.Tests;

public class DataFolderTests
{
    // "@" marks a path under the test's temp root; anything else is passed as written.
    [Theory]
    [InlineData("@opt", "@xdg", "@home", "opt")]
    [InlineData(null, "@xdg", "@home", "xdg/passbreaker")]
    [InlineData("", "@xdg", "@home", "xdg/passbreaker")]
    [InlineData(null, "", "@home", "home/.local/share/passbreaker")]
    [InlineData(null, null, "@home", "home/.local/share/passbreaker")]
    [InlineData(null, "relative/xdg", "@home", "home/.local/share/passbreaker")]
    public void Chooses_option_then_xdg_then_home_and_creates_the_folder(string? option, string? xdg, string home, string expected)
    {
        using var root = new TempFolder();
        string? At(string? p) => p is not null && p.StartsWith('@') ? root.File(p[1..]) : p;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = At(xdg), ["HOME"] = At(home) };

        var folder = DataFolder.Resolve(At(option), name => env.GetValueOrDefault(name));

        Assert.Equal(Path.GetFullPath(root.File(expected)), folder);
        Assert.True(Directory.Exists(folder));
    }
}

public class DataFolderLockTests
{
    [LinuxFact]
    public void A_second_taker_is_refused_while_the_first_holds_it_and_a_left_file_locks_nothing()
    {
        using var dir = new TempFolder();
        // what a killed copy leaves behind
        File.WriteAllText(dir.File(DataFolderLock.FileName), "99999\n");

        using (var first = DataFolderLock.Take(dir.Path, TestClock.Now, out var problem))
        {
            Assert.NotNull(first);
            Assert.True(first.Held);
            Assert.Null(problem);

            // Refused even within one process. The message names this process and not 99999, so
            // the first taker has replaced the owner line left in the file.
            Assert.Null(DataFolderLock.Take(dir.Path, TestClock.Now, out problem));
            Assert.Equal("The data folder " + dir.Path + " is in use by another copy of the game (process " + Environment.ProcessId + "); close it first", problem);
        }

        // Leaving the using block released the lock, so the same folder can be taken again.
        using var again = DataFolderLock.Take(dir.Path, TestClock.Now, out _);
        Assert.True(again?.Held);
    }

    [LinuxFact]
    public void A_link_in_the_lock_files_place_is_set_aside_untouched()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("victim"), "keep");
        File.CreateSymbolicLink(dir.File(DataFolderLock.FileName), dir.File("victim"));

        using var held = DataFolderLock.Take(dir.Path, TestClock.Now, out var problem);

        Assert.True(held?.Held);
        Assert.Equal("keep", File.ReadAllText(dir.File("victim")));
        var aside = dir.File(DataFolderLock.FileName + ".corrupt-" + TestClock.Stamp);
        // Here the problem is only a notice: the lock is held, on a new file made after the link
        // was moved away.
        Assert.Equal("The folder lock's place held a symbolic link; set aside as " + aside, problem);
        // LinkTarget is null for anything but a link, so this shows the link itself was renamed,
        // not a copy of what it pointed to.
        Assert.NotNull(new FileInfo(aside).LinkTarget);
        Assert.Null(new FileInfo(dir.File(DataFolderLock.FileName)).LinkTarget);
    }

    [RootFact]
    public void A_device_in_the_lock_files_place_is_set_aside_not_locked_through()
    {
        using var dir = new TempFolder();
        var path = dir.File(DataFolderLock.FileName);
        // the same device as /dev/null: it opens, takes a lock and swallows the owner line like a file would
        using (var p = System.Diagnostics.Process.Start("mknod", [path, "c", "1", "3"]))
        {
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }

        using var held = DataFolderLock.Take(dir.Path, TestClock.Now, out var problem);

        Assert.True(held?.Held);
        var aside = path + ".corrupt-" + TestClock.Stamp;
        Assert.Equal("The folder lock's place held a device or a socket; set aside as " + aside, problem);
        Assert.Equal(EntryKind.Special, PlainFiles.KindOf(aside));
        // The lock now rests on a regular file made in the device's place.
        Assert.Equal(EntryKind.Regular, PlainFiles.KindOf(path));
    }
}
