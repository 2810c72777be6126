/*
 * Checks that saves, preferences and pictures are read and written only through regular files, and
 * that failed writes are held back, logged sparingly and explained. Plant puts something
 * unsuitable in a save's place, and SafeFile.Read must move it aside and fall back to the ".bak"
 * copy. The write tests plant links, folders or a full disk, then look at the file, the victim
 * behind the link and the log. Time comes from TestClock, which fixes the stamp in ".corrupt-"
 * names and lets one test step through the waits between tries.
 */
using System.Diagnostics;

namespace PassBreaker.Engine.Tests;

/// <summary>What stands in place of a save decides whether it is read or written at all.</summary>
public class PlainFileTests
{
    private const string Good = "{\"v\":1}";

    /// <summary>
    /// The check given to SafeFile.Read. The linked and the oversized file both pass it, so they
    /// can only be refused for their kind or size.
    /// </summary>
    private static bool IsObject(string text) => text.StartsWith('{') && text.EndsWith('}');

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts the thing named by <paramref name="kind"/> at the path; returns a file that must stay untouched, if any.</summary>
    private static string? Plant(TempFolder dir, string path, string kind)
    {
        switch (kind)
        {
            case "link to a good save elsewhere":
                var elsewhere = Path.Combine(dir.Path, "elsewhere", "other.json");
                Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
                // Valid but different content: had the link been followed, the result would differ
                // from Good and give it away.
                File.WriteAllText(elsewhere, "{\"v\":\"not ours\"}");
                File.CreateSymbolicLink(path, elsewhere);
                return elsewhere;
            case "link to /dev/zero":
                // Reading this device never comes to an end, so it has to be refused before any
                // read.
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case "broken link":
                File.CreateSymbolicLink(path, Path.Combine(dir.Path, "nowhere"));
                return null;
            case "named pipe":
                MakeFifo(path);
                return null;
            case "folder":
                Directory.CreateDirectory(path);
                return null;
            case "too large":
                // a well-formed object one byte over the limit
                var padding = new string('a', (int)PlainFiles.MaxReadBytes - "{\"v\":\"\"}".Length + 1);
                // The wrapping takes 8 characters and the padding MaxReadBytes - 7, which makes
                // MaxReadBytes + 1 bytes in all.
                File.WriteAllText(path, "{\"v\":\"" + padding + "\"}");
                return null;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// These names are the case labels in Plant; one added here without a case there ends in an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> NotPlainFiles => new()
    {
        "link to a good save elsewhere",
        "link to /dev/zero",
        "broken link",
        "named pipe",
        "folder",
        "too large",
    };

    [LinuxTheory]
    [MemberData(nameof(NotPlainFiles))]
    public async Task Anything_but_a_small_regular_file_is_set_aside_unread_and_the_backup_is_used(string kind)
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var path = dir.File("save.json");
        File.WriteAllText(path + ".bak", Good);
        var untouched = Plant(dir, path, kind);
        var before = untouched == null ? null : File.ReadAllText(untouched);

        // a pipe once hung the start for good: a hang here must end the test, not the run
        var text = await Task.Run(() => new SafeFile(log.Log, TestClock.Fixed).Read(path, IsObject)).WaitAsync(TimeSpan.FromMinutes(2));

        Assert.Equal(Good, text);
        // Read moves the bad entry away but does not put the backup in its place; the path stays
        // empty until the next write.
        Assert.Equal(EntryKind.Missing, PlainFiles.KindOf(path));
        var aside = path + ".corrupt-" + TestClock.Stamp;
        Assert.NotEqual(EntryKind.Missing, PlainFiles.KindOf(aside));
        Assert.Contains(log.Memory.Messages, m => m.StartsWith("Damaged file " + path + " set aside as " + aside + " (", StringComparison.Ordinal));
        if (untouched != null)
        {
            Assert.Equal(before, File.ReadAllText(untouched));
        }
    }

    [LinuxFact]
    public void A_link_in_place_of_the_temporary_file_or_the_file_is_never_written_through()
    {
        using var dir = new TempFolder();
        var victim = Path.Combine(dir.Path, "victim.txt");
        File.WriteAllText(victim, "precious");
        var path = dir.File("prefs.json");
        var log = new TestLog();
        var file = new SafeFile(log.Log, TestClock.Fixed);

        // The first round plants a link only where the temporary file goes. The second plants it
        // there again, which works only because the first write cleared that name, and puts one in
        // place of the file too.
        File.CreateSymbolicLink(SafeFile.TempPath(path), victim);
        Assert.True(file.Write(path, "{\"v\":1}"));
        File.CreateSymbolicLink(SafeFile.TempPath(path), victim);
        File.Delete(path);
        File.CreateSymbolicLink(path, victim);
        Assert.True(file.Write(path, "{\"v\":2}"));

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(EntryKind.Regular, PlainFiles.KindOf(path));
        Assert.Equal("{\"v\":2}", File.ReadAllText(path));
        // the link itself is kept aside, still a link
        Assert.Equal(EntryKind.Link, PlainFiles.KindOf(path + ".corrupt-" + TestClock.Stamp));
    }

    [Fact]
    public void A_failing_write_backs_off_is_logged_once_a_minute_with_a_count_and_recovers()
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var now = TestClock.Now;
        // The lambda reads the local variable, so assigning to now moves the clock this SafeFile
        // sees.
        var file = new SafeFile(log.Log, () => now);
        var path = dir.File("prefs.json");
        // a folder where the temporary file goes makes every write fail, whoever runs the test
        Directory.CreateDirectory(SafeFile.TempPath(path));
        int Reports() => log.Memory.Messages.Count(m => m.StartsWith("Could not write " + path, StringComparison.Ordinal));

        // the frame loop asks every frame: only the first is tried and logged
        for (var frame = 0; frame < 60; frame++)
        {
            Assert.False(file.Write(path, Good));
        }

        Assert.Equal(1, Reports());
        // Counts files, not tries: sixty refused writes to one path are still one failing file.
        Assert.Equal(1, file.Failures.FailingFiles);

        // tried again after each wait (1, 2, 4, … seconds: at 1, 3, 7, 15 and 31) but reported only when a minute has passed
        var tries = 0;
        for (var second = 1; second <= 59; second++)
        {
            now = TestClock.Now.AddSeconds(second);
            // Asked before Write, because a failed try pushes the next permitted time further out
            // and the answer would then be no.
            if (file.Failures.MayTry(path))
            {
                tries++;
            }

            Assert.False(file.Write(path, Good));
        }

        Assert.Equal(5, tries);
        Assert.Equal(1, Reports());
        // After the try at 31 s the next wait is 32 s, so by 125 s a try is due, and more than a
        // minute has passed since the first report.
        now = TestClock.Now.AddSeconds(125);
        Assert.False(file.Write(path, Good));
        Assert.Equal(2, Reports());
        Assert.Contains(log.Memory.Messages, m => m.StartsWith("Could not write " + path, StringComparison.Ordinal) && m.EndsWith(" more failed writes since the last report)", StringComparison.Ordinal));

        // Removes the obstacle; moving on two minutes then outlasts the current wait, so the next
        // write is really tried.
        Directory.Delete(SafeFile.TempPath(path));
        now = now.AddMinutes(2);
        Assert.True(file.Write(path, Good));
        Assert.Equal(Good, File.ReadAllText(path));
        Assert.Equal(0, file.Failures.FailingFiles);
        Assert.Contains(log.Memory.Messages, m => m.StartsWith("Wrote " + path + " again after ", StringComparison.Ordinal));
    }

    private static void Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardError = true })!;
        // Read before waiting for the exit: a child that fills the error pipe would otherwise
        // block while this side waits for it to end.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, file + " " + string.Join(" ", args) + " failed: " + error);
    }

    [RootFact]
    public void A_full_disk_fails_the_write_without_an_exception_keeps_the_old_save_and_says_why()
    {
        using var dir = new TempFolder();
        var folder = dir.File("small");
        Directory.CreateDirectory(folder);
        // A tiny file system of its own can be filled without harm to the real disk. Mounting it
        // needs root, hence RootFact.
        Run("mount", "-t", "tmpfs", "-o", "size=64k", "passbreaker-test", folder);
        try
        {
            var log = new TestLog();
            var file = new SafeFile(log.Log, TestClock.Fixed);
            var path = Path.Combine(folder, "save.json");
            // Saved while there is still room, so there is an old save for the failed write to
            // preserve.
            Assert.True(file.Write(path, Good));
            try
            {
                // One MiB cannot fit into 64 KiB: the write takes what space is left and then
                // throws.
                File.WriteAllBytes(Path.Combine(folder, "filler"), new byte[1024 * 1024]);
            }
            catch (IOException)
            {
                // the disk is full now
            }

            // At 8,200 bytes the new text needs more room than the small save it would replace.
            Assert.False(file.Write(path, "{\"v\":\"" + new string('x', 8192) + "\"}"));

            Assert.Equal("the disk is full", file.Failures.Reason);
            Assert.Equal(Good, File.ReadAllText(path));
            // The partly written temporary file is removed as well, so it takes up no space on the
            // full disk.
            Assert.False(PlainFiles.Exists(SafeFile.TempPath(path)));
            Assert.Single(log.Memory.Messages, m => m.StartsWith("Could not write " + path, StringComparison.Ordinal));
        }
        finally
        {
            // Runs before the temp folder is disposed, which could not delete a folder that is
            // still mounted.
            Run("umount", folder);
        }
    }

    [Fact]
    public void The_player_is_told_the_first_reason_once()
    {
        var failures = new WriteFailures(new Log(), TestClock.Fixed);
        Assert.Null(failures.TakeNotice());

        failures.Failed("/a", new IOException("No space left on device : '/a'"));
        failures.Failed("/b", new IOException("Read-only file system : '/b'"));

        // The failure of "/b" came later and does not replace the first reason. Taking the notice
        // uses it up, but Reason keeps its text for later callers.
        Assert.Equal("the disk is full", failures.TakeNotice());
        Assert.Null(failures.TakeNotice());
        Assert.Equal("the disk is full", failures.Reason);
    }

    /// <summary>
    /// The system's wording is recognised and the path after it dropped; a message that matches
    /// nothing is passed on as it is.
    /// </summary>
    [Theory]
    [InlineData("No space left on device : '/d/prefs.json.tmp'", "the disk is full")]
    [InlineData("Read-only file system : '/d/prefs.json.tmp'", "the data folder is read-only")]
    [InlineData("Disk quota exceeded : '/d/x'", "the disk quota is used up")]
    [InlineData("Something else", "Something else")]
    public void Reasons_are_said_in_the_players_words(string message, string said)
    {
        Assert.Equal(said, WriteFailures.Explain(new IOException(message)));
    }

    [LinuxFact]
    public void A_picture_is_never_written_through_a_link_and_a_new_picture_never_replaces_one()
    {
        using var dir = new TempFolder();
        var victim = Path.Combine(dir.Path, "victim.txt");
        File.WriteAllText(victim, "precious");
        var linked = dir.File("shot.png");
        File.CreateSymbolicLink(linked, victim);
        // Two by three pixels at four bytes each.
        var pixels = new byte[2 * 3 * 4];

        Assert.Throws<IOException>(() => Png.Write(linked, 2, 3, pixels));
        File.CreateSymbolicLink(linked + ".tmp", victim);
        // "shot.png" is taken, if only by a link, so the picture goes to "shot-2.png" and the next
        // one to "shot-3.png".
        var saved = Png.WriteNew(linked, 2, 3, pixels);

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(dir.File("shot-2.png"), saved);
        Assert.Equal((2, 3), Png.ReadSize(saved));
        Assert.Equal(dir.File("shot-3.png"), Png.WriteNew(linked, 2, 3, pixels));
        Assert.Equal((2, 3), Png.ReadSize(dir.File("shot-2.png")));

        // the plain writer replaces a regular picture, crash-safely, leaving no temporary file
        File.Delete(linked);
        File.WriteAllText(linked, "old picture");
        // A regular file may be replaced, unlike the link refused above.
        Png.Write(linked, 2, 3, pixels);
        Assert.Equal((2, 3), Png.ReadSize(linked));
        Assert.False(PlainFiles.Exists(linked + ".tmp"));
    }

    [LinuxFact]
    public void A_pipe_in_place_of_a_picture_is_refused_without_waiting()
    {
        using var dir = new TempFolder();
        var path = dir.File("window.png");
        // Opening a pipe for writing waits until someone reads from it, so Png.Write has to look
        // at the kind of entry before it opens the path.
        MakeFifo(path);

        var e = Assert.Throws<IOException>(() => Png.Write(path, 1, 1, new byte[4]));
        Assert.Contains("not a regular file", e.Message, StringComparison.Ordinal);
        // The pipe is left where it was; unlike a damaged save, it is not set aside.
        Assert.Equal(EntryKind.Special, PlainFiles.KindOf(path));
    }
}
