/*
 * Checks that named lists of records survive in either of two places: a JSON file in the data
 * folder or a text value in the preferences. Env holds one folder, and its Reopen builds new
 * preferences and a new store over it, so a test can save, restart and load. Several tests write
 * the file or the preference directly to plant damage, then look at the loaded result, the log and
 * what was put aside. LoadRecords is held to stricter rules than Load: unusable entries move to a
 * second key named after the first with ".damaged" added.
 */
using System.Text.Json;

namespace PassBreaker.Engine.Tests;

public class SaveStoreTests
{
    private sealed class Env : IDisposable
    {
        public TempFolder Dir { get; } = new();

        /// <summary>
        /// Shared by the stores that Reopen makes, so messages pile up over restarts until a test
        /// clears them.
        /// </summary>
        public TestLog Log { get; } = new();

        /// <summary>
        /// Null for a moment only: the constructor calls Reopen, which fills this and Store before
        /// a test can read them.
        /// </summary>
        public PreferenceStorage Prefs { get; private set; } = null!;

        public SaveStore Store { get; private set; } = null!;

        public Env() => Reopen();

        public string SavePath => Dir.File(SaveStore.DefaultFileName);

        /// <summary>A new process: prefs and store read everything from disk again.</summary>
        public SaveStore Reopen()
        {
            Prefs = new PreferenceStorage(Dir.Path, Log.Log, TestClock.Fixed);
            Store = new SaveStore(Prefs, Dir.Path, Log.Log, TestClock.Fixed);
            return Store;
        }

        public void Dispose() => Dir.Dispose();
    }

    /// <summary>
    /// The same name serves as a file name or as a preferences key, depending on the location.
    /// </summary>
    private static SaveSettings In(SaveLocation location) => new() { Location = location, FileName = "slot1" };

    [Theory]
    [InlineData(SaveLocation.File)]
    [InlineData(SaveLocation.Preferences)]
    public void Lists_of_records_round_trip_through_a_restart(SaveLocation location)
    {
        using var env = new Env();
        var settings = In(location);
        Assert.False(env.Store.KeyExists("profiles", settings));

        env.Store.Save("profiles", [Profile.Sample(), new Profile()], settings);
        env.Store.Save("scores", [3, 1, 2], settings);
        var store = env.Reopen();

        var profiles = store.Load<Profile>("profiles", settings);
        Assert.NotNull(profiles);
        Assert.Equal(2, profiles.Count);
        Profile.AssertSame(Profile.Sample(), profiles[0]);
        Profile.AssertSame(new Profile(), profiles[1]);
        Assert.Equal([3, 1, 2], store.Load<int>("scores", settings));
        Assert.True(store.KeyExists("scores", settings));
        // A key that was not saved gives null and not an empty list, so a caller can tell the two
        // apart.
        Assert.Null(store.Load<int>("absent", settings));
        Assert.False(store.KeyExists("absent", settings));
        // These two checks together show that the data went to the chosen place and not to the
        // other as well.
        Assert.Equal(location == SaveLocation.Preferences, env.Prefs.HasKey("slot1"));
        Assert.Equal(location == SaveLocation.File, File.Exists(env.Dir.File("slot1")));
        Assert.Empty(env.Log.Memory.Entries);
    }

    [Fact]
    public void Defaults_write_save_json_in_the_data_folder_and_other_files_stay_separate()
    {
        using var env = new Env();
        env.Store.Save("k", ["default"]);
        // Uses the same key in another file; if lists were kept by key alone, "other" would
        // replace "default". The folder "slots" does not exist yet, so the save has to create it.
        env.Store.Save("k", ["other"], new SaveSettings { Directory = "slots", FileName = "b.json" });

        Assert.Equal(SaveStore.DefaultFileName, env.Store.Defaults.FileName);
        Assert.True(File.Exists(env.SavePath));
        Assert.True(File.Exists(Path.Combine(env.Dir.Path, "slots", "b.json")));
        Assert.Equal(["default"], env.Reopen().Load<string>("k"));
    }

    [Fact]
    public void A_value_of_the_wrong_shape_loads_as_null_and_survives_later_saves()
    {
        using var env = new Env();
        // Planted after the store was built and still found below, so the store reads the file no
        // earlier than its first use.
        File.WriteAllText(env.SavePath, "{\"good\":[{\"Name\":\"a\",\"Level\":1}],\"bad\":[\"not a tool\"]}");

        Assert.Null(env.Store.Load<Tool>("bad"));
        Assert.Contains(env.Log.Memory.Messages, m => m.Contains("'bad'", StringComparison.Ordinal));
        Assert.Equal("a", Assert.Single(env.Store.Load<Tool>("good")!).Name);

        // Saving one key rewrites the whole file, so the value that could not be read as a Tool
        // has to be carried along unchanged.
        env.Store.Save("other", [1]);

        using var saved = JsonDocument.Parse(File.ReadAllText(env.SavePath));
        Assert.Equal("not a tool", Assert.Single(saved.RootElement.GetProperty("bad").EnumerateArray()).GetString());
        Assert.Equal(["not a tool"], env.Reopen().Load<string>("bad"));
    }

    [Theory]
    [InlineData("{\"k\":[1]")]
    [InlineData("[1]")]
    [InlineData("")]
    public void A_damaged_save_file_is_set_aside_and_the_backup_is_used(string damaged)
    {
        using var env = new Env();
        // The second save pushes [1] into the backup. Once the file is damaged [2] is gone, and
        // [1] is what the reopened store finds.
        env.Store.Save("k", [1]);
        env.Store.Save("k", [2]);
        File.WriteAllText(env.SavePath, damaged);

        var store = env.Reopen();

        Assert.Equal([1], store.Load<int>("k"));
        Assert.Equal(damaged, File.ReadAllText(env.SavePath + ".corrupt-" + TestClock.Stamp));
        // A rescue must leave the store able to write, and the new file must win over the old
        // backup at the next start.
        store.Save("k", [3]);
        Assert.Equal([3], env.Reopen().Load<int>("k"));
    }

    [Fact]
    public void A_damaged_preferences_save_is_kept_under_another_key_and_the_store_starts_empty()
    {
        using var env = new Env();
        env.Prefs.SetString("slot1", "{broken");
        env.Prefs.Save();
        var store = env.Reopen();
        var settings = In(SaveLocation.Preferences);

        // This call makes the store read the broken text, so it has to come before the look at the
        // rescued copy under the other key.
        Assert.False(store.KeyExists("k", settings));
        Assert.Equal("{broken", env.Prefs.GetString("slot1.corrupt-" + TestClock.Stamp));
        Assert.Contains(env.Log.Memory.Messages, m => m.Contains("slot1.corrupt-", StringComparison.Ordinal));

        store.Save("k", [1], settings);
        Assert.Equal([1], env.Reopen().Load<int>("k", settings));
    }

    [Fact]
    public void Deleting_the_default_file_takes_the_backup_with_it()
    {
        using var env = new Env();
        env.Store.Save("k", [1]);
        env.Store.Save("k", [2]);

        env.Store.DeleteDefaultFile();

        // The first check covers what the store still holds in memory, the second what is on disk:
        // with the backup left behind, a reopened store could bring [1] back.
        Assert.False(env.Store.KeyExists("k"));
        Assert.False(env.Reopen().KeyExists("k"));
        Assert.Empty(env.Dir.Names());
    }

    /// <summary>
    /// Elements of mixed kinds fit in one list this way, which a typed list could not hold.
    /// </summary>
    private static List<JsonElement> Json(string array) => JsonSerializer.Deserialize<List<JsonElement>>(array)!;

    // the value as compact text, whatever layout the file gave it
    private static string Raw(JsonElement value) => JsonSerializer.Serialize(value);

    /// <summary>
    /// Builds a check that returns the reason to refuse a tool, or null to keep it. It remembers
    /// the names it has passed, so a load needs a new one: used twice, it would refuse "a" the
    /// second time as a repeat. A tool without a name is refused before it is remembered.
    /// </summary>
    private static Func<Tool, string?> NamedOnce()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return t => t.Name.Length == 0 ? "it has no name" : seen.Add(t.Name) ? null : "it appears before";
    }

    [Theory]
    [InlineData(SaveLocation.File)]
    [InlineData(SaveLocation.Preferences)]
    public void Loading_records_keeps_the_usable_ones_and_appends_the_rest_to_the_damaged_key(SaveLocation location)
    {
        using var env = new Env();
        var settings = In(location);
        // Entries 0 and 4 are usable. Entry 1 is not a tool, 2 is null, 3 has no name, and 5
        // repeats the name of entry 0, so the first of two equal names wins.
        env.Store.Save("tools", Json("""[{"Name":"a","Level":1},"x",null,{"Name":"","Level":2},{"Name":"b","Level":3},{"Name":"a","Level":4}]"""), settings);
        env.Store.Save("tools.damaged", Json("""["earlier"]"""), settings);
        var store = env.Reopen();

        var loaded = store.LoadRecords("tools", NamedOnce(), settings);

        Assert.True(loaded.Found);
        Assert.Equal([("a", 1), ("b", 3)], loaded.Records.Select(t => (t.Name, t.Level)));
        // The refused entries come back as the JSON they were, not as half-filled tools, so
        // nothing in them is lost.
        Assert.Equal(["\"x\"", "null", """{"Name":"","Level":2}""", """{"Name":"a","Level":4}"""], loaded.SetAside.Select(Raw));
        // Numbers count from zero over the saved list, refused entries included. Text from " ("
        // onward is cut off, so the details in brackets are free to vary.
        Assert.Equal(
            [
                "Saved tools entry 1 set aside in tools.damaged: it cannot be read",
                "Saved tools entry 2 set aside in tools.damaged: it is empty",
                "Saved tools entry 3 set aside in tools.damaged: it has no name",
                "Saved tools entry 5 set aside in tools.damaged: it appears before",
            ],
            env.Log.Memory.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message.Split(" (")[0]));

        // moved, not copied: the next run finds a clean list and the earlier rejects in front of the new ones
        env.Log.Memory.Clear();
        store = env.Reopen();
        Assert.Equal(2, store.LoadRecords("tools", NamedOnce(), settings).Records.Count);
        Assert.Empty(env.Log.Memory.Entries);
        Assert.Equal(["\"earlier\"", "\"x\"", "null", """{"Name":"","Level":2}""", """{"Name":"a","Level":4}"""],
            store.Load<JsonElement>("tools.damaged", settings)!.Select(Raw));
    }

    [Theory]
    [InlineData("""{"Name":"a"}""", null)]
    [InlineData("\"a\"", """{"note":"kept by hand"}""")]
    [InlineData("7", "[]")]
    public void A_value_that_is_no_list_is_set_aside_whole_and_the_key_counts_as_never_saved(string value, string? earlier)
    {
        using var env = new Env();
        // Without an earlier value the ".damaged" key is left out altogether, which is a different
        // case from an empty list under it.
        File.WriteAllText(env.SavePath, "{\"tools\":" + value + (earlier == null ? "" : ",\"tools.damaged\":" + earlier) + ",\"other\":[1]}");

        // The check accepts everything, so a refusal here can come from the shape of the value
        // alone.
        var loaded = env.Store.LoadRecords<Tool>("tools", _ => null);

        Assert.False(loaded.Found);
        Assert.Empty(loaded.Records);
        Assert.True(env.Log.Memory.ContainsPart("Saved tools in " + env.SavePath + " is not a list and is set aside in tools.damaged"));
        var store = env.Reopen();
        Assert.False(store.KeyExists("tools"));
        // What was already under the damaged key stays in front. The object with a note is no
        // list, so it becomes the first entry of one, followed by "a"; an empty list adds nothing,
        // which leaves 7 alone.
        var expected = (earlier == null || earlier == "[]" ? [] : new[] { earlier }).Append(value);
        Assert.Equal(expected, store.Load<JsonElement>("tools.damaged")!.Select(Raw));
        Assert.Equal([1], store.Load<int>("other"));
    }

    [Fact]
    public void A_key_never_saved_loads_as_not_found_without_a_word_or_a_write()
    {
        using var env = new Env();

        // This check would refuse any record, but with nothing saved there is none to give it, and
        // no reason may reach the log.
        var loaded = env.Store.LoadRecords<Tool>("tools", _ => "unused");

        Assert.False(loaded.Found);
        Assert.Empty(loaded.Records);
        Assert.Empty(env.Log.Memory.Entries);
        Assert.Empty(env.Dir.Names());
    }

    [Theory]
    [InlineData(SaveLocation.File)]
    [InlineData(SaveLocation.Preferences)]
    public void A_save_that_changes_nothing_since_the_last_read_or_write_is_not_written(SaveLocation location)
    {
        using var env = new Env();
        var settings = In(location);
        var path = location == SaveLocation.File ? env.Dir.File("slot1") : env.Prefs.FilePath;
        // Both places are filled whatever the location, so one setup serves both cases, and path
        // then points to the one being tested.
        File.WriteAllText(env.Dir.File("slot1"), """{"k":[1],"other":["x"]}""");
        env.Prefs.SetString("slot1", """{"k":[1],"other":["x"]}""");
        env.Prefs.Save();
        var store = env.Reopen();
        // The load matters: it gives the store the contents that later saves are compared with.
        Assert.Equal([1], store.Load<int>("k", settings));

        // another copy of the game wrote meanwhile; this one saves what it read and what it wrote
        File.WriteAllText(path, "written by the other copy");
        store.Save("k", [1], settings);
        // Saving several lists at once follows the same rule, and is skipped when each of them
        // equals what is held.
        store.SaveLists(settings, ("k", new List<int> { 1 }), ("other", new List<string> { "x" }));
        Assert.Equal("written by the other copy", File.ReadAllText(path));

        // A real change writes from what the store holds and so replaces the other copy's text.
        // The repeat after it has nothing new to write.
        store.Save("k", [2], settings);
        store.Save("k", [2], settings);
        Assert.NotEqual("written by the other copy", File.ReadAllText(path));
        Assert.Equal([2], env.Reopen().Load<int>("k", settings));
    }

    [Fact]
    public void Lists_saved_together_go_in_one_write()
    {
        using var env = new Env();
        // Null settings mean the defaults, so both lists land in the default save file read below.
        env.Store.SaveLists(null, ("a", new List<int> { 1 }), ("b", new List<string> { "one" }));
        env.Store.SaveLists(null, ("a", new List<int> { 2 }), ("b", new List<string> { "two" }));

        // the backup is the save before the last write: with one write per call it never mixes the two
        using var backup = JsonDocument.Parse(File.ReadAllText(SafeFile.BackupPath(env.SavePath)));
        // Had the second call written once per list, the backup would hold [2] beside ["one"].
        Assert.Equal(("[1]", "[\"one\"]"), (Raw(backup.RootElement.GetProperty("a")), Raw(backup.RootElement.GetProperty("b"))));
        var store = env.Reopen();
        Assert.Equal([2], store.Load<int>("a"));
        Assert.Equal(["two"], store.Load<string>("b"));
    }
}
