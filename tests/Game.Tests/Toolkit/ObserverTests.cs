/*
 * Checks how Observer shortens caller paths and how ObserverSettings decides which classes are
 * shown. The settings keep an editable list of filters and a separate lookup built from it by
 * OnEnable, so edits to the list count only after a rebuild. Loaded assets are shared between
 * tests, which is why each test starts by unloading them.
 */
using Kestrine.Observer;

namespace PassBreaker.Game.Tests.Toolkit;

public sealed class ObserverTests : GameTestBase
{
    /// <summary>
    /// The constructor runs before every test case, so settings made by an earlier test cannot be
    /// returned by GetOrCreate.
    /// </summary>
    public ObserverTests() => ObserverAsset.UnloadAll();

    /// <summary>
    /// The second row has two Assets folders and mixed slashes, and the cut is made at the last
    /// one. Without such a folder the whole path stays, with only its slashes changed.
    /// </summary>
    [Theory]
    [InlineData(@"C:\Projects\Game\Assets\Scripts\Hack.cs", "Assets/Scripts/Hack.cs")]
    [InlineData(@"C:\Assets\Old\Assets\New/Mixed.cs", "Assets/New/Mixed.cs")]
    [InlineData("/home/dev/Game/Assets/Scripts/Hack.cs", "Assets/Scripts/Hack.cs")]
    [InlineData(@"C:\src\Hack.cs", "C:/src/Hack.cs")]
    public void Caller_paths_use_forward_slashes_from_the_last_assets_folder(string path, string expected) =>
        Assert.Equal(expected, Observer.FormatCallerPath(path));

    /// <summary>
    /// Only backslashes split the path, so the third row keeps its folders and just loses ".cs". A
    /// last piece shorter than three characters, such as "ab", gives an empty name.
    /// </summary>
    [Theory]
    [InlineData(@"C:\Game\Scripts\Hacks.cs", "Hacks")]
    [InlineData(@"C:\Game\Scripts\ABCDE.cs", "ABCDE")]
    [InlineData("Game/Scripts/Hack.cs", "Game/Scripts/Hack")]
    [InlineData(@"C:\x\ab", "")]
    public void Class_names_come_from_the_last_backslash_piece_less_three_characters(string path, string expected) =>
        Assert.Equal(expected, Observer.FormatClassName(path));

    [Fact]
    public void A_class_filter_shows_new_classes_and_hides_one_turned_off_after_the_asset_is_enabled_again()
    {
        var settings = Observer.GetOrCreate<ObserverSettings>();
        Assert.Same(settings, Observer.GetOrCreate<ObserverSettings>());
        Assert.Equal(200, settings.maxStack);

        // A class that has no filter yet counts as enabled.
        Assert.True(settings.IsEnabledClassFilter("Hack"));
        settings.AddNewKeyFilter("Hack");
        settings.AddNewKeyFilter("Hack");
        Assert.True(settings.IsEnabledClassFilter("Hack"));
        Assert.Single(settings.listKeyFilters);

        settings.listKeyFilters[0].isEnabled = false;
        // The list entry is off, but the lookup still holds the old value until OnEnable rebuilds
        // it.
        Assert.True(settings.IsEnabledClassFilter("Hack"));
        settings.OnEnable();
        Assert.False(settings.IsEnabledClassFilter("Hack"));
    }

    [Fact]
    public void The_filters_are_kept_in_the_data_folder_and_rebuilt_when_loaded()
    {
        var settings = Observer.GetOrCreate<ObserverSettings>();
        settings.AddNewKeyFilter("Hidden");
        settings.AddNewKeyFilter("Shown");
        settings.listKeyFilters[0].isEnabled = false;
        settings.Save(World);
        // Unloading drops the settings held in memory, so Load has to read back what was saved.
        ObserverAsset.UnloadAll();

        var loaded = ObserverSettings.Load(World)!;

        // Loading also registers the settings, so TryGetWindow finds this same object.
        Assert.Same(loaded, Observer.TryGetWindow<ObserverSettings>());
        Assert.False(loaded.IsEnabledClassFilter("Hidden"));
        Assert.True(loaded.IsEnabledClassFilter("Shown"));
    }

    [Fact]
    public void A_class_listed_twice_stops_the_filter_at_the_repeat()
    {
        var settings = new ObserverSettings();
        settings.listKeyFilters.AddRange(new ObserverSettings.KeyFilter[]
        {
            new() { filter = "A", isEnabled = false },
            new() { filter = "A", isEnabled = true },
            new() { filter = "B", isEnabled = false },
        });

        // The fill stops at the second A. The first A stays off, and B is never reached, so it
        // counts as a class without a filter and is shown despite its false.
        Assert.Throws<ArgumentException>(settings.OnEnable);
        Assert.False(settings.IsEnabledClassFilter("A"));
        Assert.True(settings.IsEnabledClassFilter("B"));
    }

    [Fact]
    public void No_saved_settings_load_as_none()
    {
        Assert.Null(ObserverSettings.Load(World));
        Assert.Null(Observer.TryGetWindow<ObserverSettings>());
    }
}
