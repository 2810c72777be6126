using System.Text.Json;

namespace PassBreaker.Engine.Tests;

public class SaveStoreTests
{
    private sealed class Env : IDisposable
    {
        public TempFolder Dir { get; } = new();

        public TestLog Log { get; } = new();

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
        Assert.Null(store.Load<int>("absent", settings));
        Assert.False(store.KeyExists("absent", settings));
        Assert.Equal(location == SaveLocation.Preferences, env.Prefs.HasKey("slot1"));
        Assert.Equal(location == SaveLocation.File, File.Exists(env.Dir.File("slot1")));
        Assert.Empty(env.Log.Memory.Entries);
    }

    [Fact]
    public void Defaults_write_save_json_in_the_data_folder_and_other_files_stay_separate()
    {
        using var env = new Env();
        env.Store.Save("k", ["default"]);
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
        File.WriteAllText(env.SavePath, "{\"good\":[{\"Name\":\"a\",\"Level\":1}],\"bad\":[\"not a tool\"]}");

        Assert.Null(env.Store.Load<Tool>("bad"));
        Assert.Contains(env.Log.Memory.Messages, m => m.Contains("'bad'", StringComparison.Ordinal));
        Assert.Equal("a", Assert.Single(env.Store.Load<Tool>("good")!).Name);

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
        env.Store.Save("k", [1]);
        env.Store.Save("k", [2]);
        File.WriteAllText(env.SavePath, damaged);

        var store = env.Reopen();

        Assert.Equal([1], store.Load<int>("k"));
        Assert.Equal(damaged, File.ReadAllText(env.SavePath + ".corrupt-" + TestClock.Stamp));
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

        Assert.False(env.Store.KeyExists("k"));
        Assert.False(env.Reopen().KeyExists("k"));
        Assert.Empty(env.Dir.Names());
    }
}
