/*
 * Checks that replacing a file on disk loses no earlier content when a write is cut short or a
 * file is damaged. Tests write through SafeFile or plant files directly, then read with a
 * validator that decides whether the text is usable. The names beside the data file tell the
 * story: ".bak" is the previous content, ".tmp" a write in progress, and ".corrupt-" with the
 * clock's stamp something set aside. A crash is simulated by throwing from the AfterTempWritten
 * hook, and a new SafeFile then plays the restarted program.
 */
using System.Text;

namespace PassBreaker.Engine.Tests;

public class SafeFileTests
{
    /// <summary>
    /// A type of its own keeps Assert.Throws from being satisfied by a real disk error.
    /// </summary>
    private sealed class SimulatedCrash : Exception;

    /// <summary>
    /// Looks at the first and last character alone, which is enough to refuse an empty, cut-off or
    /// array text without parsing it.
    /// </summary>
    private static bool IsObject(string text) => text.StartsWith('{') && text.EndsWith('}');

    [Fact]
    public void Each_write_replaces_the_file_and_keeps_the_previous_content_as_backup()
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var file = new SafeFile(log.Log, TestClock.Fixed);
        var path = dir.File("data.json");

        Assert.True(file.Write(path, "{\"v\":1}"));
        Assert.True(file.Write(path, "{\"v\":2,\"name\":\"é✓\"}"));

        Assert.Equal("{\"v\":2,\"name\":\"é✓\"}", file.Read(path, IsObject));
        Assert.Equal("{\"v\":1}", File.ReadAllText(path + ".bak"));
        // The exact list of names also proves that no temporary file stays behind after a finished
        // write.
        Assert.Equal(new[] { "data.json", "data.json.bak" }, dir.Names());
        Assert.Empty(log.Memory.Entries);
    }

    [Fact]
    public void Crash_between_temp_write_and_rename_still_loads_the_old_content()
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var path = dir.File("data.json");
        var before = new SafeFile(log.Log, TestClock.Fixed);
        before.Write(path, "{\"v\":1}");
        before.Write(path, "{\"v\":2}");

        // The hook runs once the new text is in the temporary file and before that file takes the
        // real name, so throwing here leaves the folder as a crash at that moment would.
        before.AfterTempWritten = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => before.Write(path, "{\"v\":3}"));
        Assert.True(File.Exists(path + ".tmp"));

        var after = new SafeFile(log.Log, TestClock.Fixed);
        // The unfinished third version is not picked up, and the names checked next show that the
        // read also clears its leftover file.
        Assert.Equal("{\"v\":2}", after.Read(path, IsObject));
        Assert.Equal(new[] { "data.json", "data.json.bak" }, dir.Names());
    }

    [Fact]
    public void Crash_during_the_first_ever_write_reads_as_no_file()
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var path = dir.File("data.json");
        var file = new SafeFile(log.Log, TestClock.Fixed) { AfterTempWritten = _ => throw new SimulatedCrash() };
        Assert.Throws<SimulatedCrash>(() => file.Write(path, "{\"v\":1}"));

        // The leftover text would pass IsObject, yet it must not be taken for a save, because its
        // write never finished.
        Assert.Null(new SafeFile(log.Log, TestClock.Fixed).Read(path, IsObject));
        Assert.Empty(dir.Names());
    }

    public static TheoryData<byte[]> DamagedContents => new()
    {
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\"v\":"),
        new byte[] { 0x7B, 0xC3, 0x28, 0xA0, 0xA1, 0x7D },
        Encoding.UTF8.GetBytes("[1,2]"),
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void Damaged_file_is_set_aside_untouched_and_the_backup_is_used(byte[] damaged)
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var path = dir.File("data.json");
        File.WriteAllText(path + ".bak", "{\"v\":1}");
        File.WriteAllBytes(path, damaged);

        var text = new SafeFile(log.Log, TestClock.Fixed).Read(path, IsObject);

        Assert.Equal("{\"v\":1}", text);
        var aside = path + ".corrupt-" + TestClock.Stamp;
        // Compared as bytes, since reading it as text could hide a change in content that is not
        // valid text.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Reading hands back the backup's text but does not restore the file; the path stays empty
        // until the next write.
        Assert.False(File.Exists(path));
        // The space after the path makes sure the file itself is named, and not merely the start
        // of the set-aside name, which begins with the same path.
        Assert.Contains(log.Memory.Messages, m => m.Contains(path + " ", StringComparison.Ordinal) && m.Contains(aside, StringComparison.Ordinal));
    }

    [Fact]
    public void When_file_and_backup_are_both_damaged_both_are_kept_aside_and_nothing_is_returned()
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var path = dir.File("data.json");
        File.WriteAllText(path, "garbage");
        File.WriteAllText(path + ".bak", "");
        // an earlier rescue with the same timestamp must survive
        File.WriteAllText(path + ".corrupt-" + TestClock.Stamp, "earlier");

        Assert.Null(new SafeFile(log.Log, TestClock.Fixed).Read(path, IsObject));

        // The plain stamped name was already taken, so the damaged file gets "-1" at the end,
        // while the backup's own name was free and needs no number.
        Assert.Equal(
            new[] { "data.json.bak.corrupt-" + TestClock.Stamp, "data.json.corrupt-" + TestClock.Stamp, "data.json.corrupt-" + TestClock.Stamp + "-1" },
            dir.Names());
        Assert.Equal("earlier", File.ReadAllText(path + ".corrupt-" + TestClock.Stamp));
        Assert.Equal("garbage", File.ReadAllText(path + ".corrupt-" + TestClock.Stamp + "-1"));
        Assert.Equal(2, log.Memory.Messages.Count(m => m.Contains("set aside", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_validator_that_throws_counts_as_damage_not_as_a_crash()
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var path = dir.File("data.json");
        File.WriteAllText(path, "{}");

        // This validator refuses whatever it is given, so even a well-formed "{}" ends up set
        // aside and the exception does not reach the caller.
        Assert.Null(new SafeFile(log.Log, TestClock.Fixed).Read(path, _ => throw new FormatException()));
        Assert.True(File.Exists(path + ".corrupt-" + TestClock.Stamp));
    }

    [Theory]
    [InlineData(".bak")]
    [InlineData(".tmp")]
    public void A_folder_where_the_backup_or_the_temporary_file_goes_is_set_aside_and_saving_goes_on(string side)
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var path = dir.File("data.json");
        var file = new SafeFile(log.Log, TestClock.Fixed);
        Assert.True(file.Write(path, "{\"v\":1}"));
        var folder = path + side;
        Directory.CreateDirectory(folder);
        // A file inside makes the folder more than an empty obstacle: it has to be moved whole,
        // and deleting it would lose "kept".
        File.WriteAllText(Path.Combine(folder, "inside"), "kept");

        Assert.Equal("{\"v\":1}", new SafeFile(log.Log, TestClock.Fixed).Read(path, IsObject));
        Assert.True(file.Write(path, "{\"v\":2}"));

        Assert.Equal("{\"v\":2}", File.ReadAllText(path));
        Assert.Equal("{\"v\":1}", File.ReadAllText(path + ".bak"));
        var aside = folder + ".corrupt-" + TestClock.Stamp;
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside")));
        // The read and the write both meet the folder's path, but it may be moved and reported
        // just once.
        Assert.Single(log.Memory.Messages, m => m.StartsWith("Damaged file " + folder + " set aside as " + aside, StringComparison.Ordinal));
    }

    [LinuxFact]
    public void Folder_sync_reaches_the_operating_system()
    {
        using var dir = new TempFolder();
        Assert.True(PlainFiles.SyncFolder(dir.Path));
    }
}
