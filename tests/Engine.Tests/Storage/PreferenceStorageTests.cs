/*
 * Checks that text preferences kept in a file inside a folder survive saving, deletion and damage.
 * A test works in its own temporary folder: it changes values through one PreferenceStorage, then
 * builds a second on the same folder, so that what the second reports has come from disk. The
 * damage tests write broken text straight over the file before that second load. The log tells a
 * clean load from a rescue, and the fixed clock makes the name of a set-aside file predictable.
 */
namespace PassBreaker.Engine.Tests;

public class PreferenceStorageTests
{
    [Fact]
    public void Values_survive_a_save_and_a_fresh_load()
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var prefs = new PreferenceStorage(dir.Path, log.Log, TestClock.Fixed);
        prefs.SetString("volume", "0.8");
        prefs.SetString("handle", "\"acid\"\nburn ✓");
        // This key differs from the first in case alone, and both values must come back, so keys
        // are matched by exact case.
        prefs.SetString("Volume", "other");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        Assert.True(prefs.Save());

        var again = new PreferenceStorage(dir.Path, log.Log, TestClock.Fixed);

        Assert.Equal("0.8", again.GetString("volume"));
        Assert.Equal("other", again.GetString("Volume"));
        Assert.Equal("\"acid\"\nburn ✓", again.GetString("handle"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal("fallback", again.GetString("gone", "fallback"));
        Assert.False(again.IsDirty);
        Assert.Empty(log.Memory.Entries);
    }

    [Fact]
    public void Only_real_changes_make_it_dirty_and_save_writes_only_when_dirty()
    {
        using var dir = new TempFolder();
        var prefs = new PreferenceStorage(dir.Path, new Log(), TestClock.Fixed);

        // Removing an absent key and clearing an empty store change nothing, so neither may set
        // the dirty flag.
        prefs.DeleteKey("absent");
        prefs.DeleteAll();
        Assert.False(prefs.IsDirty);
        // Save reports success even with nothing to write; the missing file shows that it left the
        // disk alone.
        Assert.True(prefs.Save());
        Assert.False(File.Exists(prefs.FilePath));

        prefs.SetString("a", "1");
        Assert.True(prefs.IsDirty);
        prefs.Save();
        Assert.False(prefs.IsDirty);

        // Setting the value already held is no change, so a caller may set it again without
        // causing a write.
        prefs.SetString("a", "1");
        Assert.False(prefs.IsDirty);

        prefs.DeleteAll();
        Assert.True(prefs.IsDirty);
        Assert.False(prefs.HasKey("a"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":")]
    [InlineData("[\"a\"]")]
    [InlineData("{\"a\":1}")]
    [InlineData("{\"a\":null}")]
    public void A_damaged_file_is_set_aside_and_the_backup_loads(string damaged)
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var first = new PreferenceStorage(dir.Path, log.Log, TestClock.Fixed);
        // Two saves are needed: the second turns "old" into the backup. The damage then destroys
        // "new", which is why the load below gives "old".
        first.SetString("a", "old");
        first.Save();
        first.SetString("a", "new");
        first.Save();
        File.WriteAllText(first.FilePath, damaged);

        var prefs = new PreferenceStorage(dir.Path, log.Log, TestClock.Fixed);

        Assert.Equal("old", prefs.GetString("a"));
        Assert.Equal(damaged, File.ReadAllText(prefs.FilePath + ".corrupt-" + TestClock.Stamp));
        Assert.Contains(log.Memory.Messages, m => m.Contains("set aside", StringComparison.Ordinal));
    }

    [Fact]
    public void With_nothing_valid_left_it_starts_empty_and_saving_keeps_the_damaged_copy()
    {
        using var dir = new TempFolder();
        var path = dir.File(PreferenceStorage.FileName);
        File.WriteAllText(path, "not json");

        var prefs = new PreferenceStorage(dir.Path, new Log(), TestClock.Fixed);
        Assert.False(prefs.HasKey("a"));
        prefs.SetString("a", "fresh");
        prefs.Save();

        Assert.Equal("fresh", new PreferenceStorage(dir.Path, new Log(), TestClock.Fixed).GetString("a"));
        // The save after the rescue writes a new file under the usual name and must leave the
        // set-aside copy as it was.
        Assert.Equal("not json", File.ReadAllText(path + ".corrupt-" + TestClock.Stamp));
    }

    [Theory]
    [InlineData("5", null)]
    [InlineData("null", null)]
    [InlineData("{\"x\":[1]}", null)]
    [InlineData("true", "garbage")]
    public void A_value_that_is_not_text_costs_only_its_own_key_when_no_whole_copy_is_left(string bad, string? backup)
    {
        using var dir = new TempFolder();
        var log = new TestLog();
        var path = dir.File(PreferenceStorage.FileName);
        // With bad as 5 the middle of the file reads "bad":5, between two good text values. The
        // last value is text that itself looks like JSON, and must come back as that same text.
        var damaged = "{\"palette\":\"amber\",\"bad\":" + bad + ",\"defaultSave.json\":\"{\\\"k\\\":[1]}\"}";
        File.WriteAllText(path, damaged);
        // Null stands for no backup at all, "garbage" for one that cannot be used. Either way no
        // whole copy is left, so the good keys are picked out of the damaged file.
        if (backup != null)
        {
            File.WriteAllText(path + ".bak", backup);
        }

        var prefs = new PreferenceStorage(dir.Path, log.Log, TestClock.Fixed);

        Assert.Equal("amber", prefs.GetString("palette"));
        Assert.Equal("{\"k\":[1]}", prefs.GetString("defaultSave.json"));
        Assert.False(prefs.HasKey("bad"));
        Assert.Equal(damaged, File.ReadAllText(path + ".corrupt-" + TestClock.Stamp));
        // One message has to name both the lost key and the file it was lost from.
        Assert.Single(log.Memory.Messages, m => m.Contains("'bad'", StringComparison.Ordinal) && m.Contains(path, StringComparison.Ordinal));

        // what was kept is written back at once, so a crash before the next change cannot lose it
        Assert.True(prefs.IsDirty);
        Assert.True(prefs.Save());
        Assert.Equal("amber", new PreferenceStorage(dir.Path, new Log(), TestClock.Fixed).GetString("palette"));
    }
}
