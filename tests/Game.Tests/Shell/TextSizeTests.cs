/*
 * Checks that the text size chosen in SETTINGS is stored, survives a restart and enlarges the
 * texts without moving the game board. The tests either press the switch or write the preference
 * themselves, and then read labels from a screen built afterwards. The size takes effect when a
 * screen is built, so the preference has to be written before the scene is loaded.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Shell;

/// <summary>The player's text size: the SETTINGS switch, what grows and what keeps its place.</summary>
public sealed class TextSizeTests : HackTestBase
{
    /// <summary>
    /// Looked up again on each read, because a step builds the screen anew and a kept label would
    /// belong to the old one.
    /// </summary>
    private string SwitchLabel => World.FindObject("toggleTextSizeLabel")!.Get<UiText>()!.Text;

    private float NoteSize => World.FindObject("ConsentNote")!.Get<UiText>()!.FontSize;

    private void OpenSettings()
    {
        StartAtMain();
        Host.Press("tabSettingsPanel");
    }

    /// <summary>Presses the switch and waits for the screen built again.</summary>
    private void Step()
    {
        Host.Press("toggleTextSize");
        Host.StepFrame();
    }

    [Fact]
    public void The_switch_steps_through_the_sizes_on_a_screen_built_again_and_the_size_is_kept_after_a_restart()
    {
        OpenSettings();
        // The note shows the scale at work: 26 * 1.25 = 32.5 and 26 * 1.5 = 39.
        Assert.Equal(("100 %", 26f), (SwitchLabel, NoteSize));

        Step();
        // the new screen at once, still on SETTINGS
        Assert.Equal(("125 %", 32.5f, "125"), (SwitchLabel, NoteSize, World.Prefs.GetString(TextScale.Pref)));
        Assert.Equal("SettingsPanel", World.FindScript<MainNavigation>()!.SelectedPanel!.Name);
        Assert.True(World.FindObject("ConsentNote")!.ActiveInHierarchy);

        Step();
        Assert.Equal(("150 %", 39f), (SwitchLabel, NoteSize));

        Restart();
        OpenSettings();
        Assert.Equal(("150 %", 39f), (SwitchLabel, NoteSize));

        // after the largest comes the first again
        Step();
        Assert.Equal(("100 %", 26f, "100"), (SwitchLabel, NoteSize, World.Prefs.GetString(TextScale.Pref)));
    }

    /// <summary>
    /// "+150" and "130" are readable as numbers but still give 100: the stored text has to be
    /// exactly one of the sizes, and is neither tidied up nor rounded to the nearest.
    /// </summary>
    [Theory]
    [InlineData("", 100)]
    [InlineData("125", 125)]
    [InlineData("150", 150)]
    [InlineData("130", 100)]
    [InlineData("+150", 100)]
    [InlineData("1.5", 100)]
    [InlineData("big", 100)]
    public void A_stored_size_that_is_not_one_of_the_three_reads_as_100(string stored, int percent)
    {
        World.Prefs.SetString(TextScale.Pref, stored);
        Assert.Equal(percent, TextScale.Percent(World));
        OpenSettings();
        Assert.Equal(percent + " %", SwitchLabel);
    }

    [Fact]
    public void The_slots_and_the_keys_keep_their_places_and_sizes_at_every_text_size()
    {
        // Puts the place and font size of each slot and key into one text, so two boards compare
        // in a single assert. The keys are sorted because a dictionary promises no order.
        string Board()
        {
            var slots = Game.listGUIPass.Select(s => s.bgImage!.Object.WorldRect + " " + s.txtChar!.FontSize);
            var keys = Game.dict_Keys.OrderBy(k => k.Key, StringComparer.Ordinal)
                .Select(k => k.Key + " " + k.Value.refImage!.Object.WorldRect + " " + k.Value.refImage.Object.GetInChildren<UiText>()!.FontSize);
            return string.Join("\n", slots.Concat(keys));
        }

        var boards = new Dictionary<int, string>();
        var hints = new Dictionary<int, float>();
        foreach (var percent in TextScale.Percents)
        {
            World.Prefs.SetString(TextScale.Pref, percent.ToString(System.Globalization.CultureInfo.InvariantCulture));
            World.Scenes.LoadNow(SceneNames.Main);
            Host.StepFrame();
            EnterGame(Target("expert", hasJoker: true));
            // Without these two checks an empty board would equal another empty board and the
            // comparison below would prove nothing.
            Assert.Equal(8, Game.listGUIPass.Count);
            Assert.Contains("enter", Game.dict_Keys.Keys);
            boards[percent] = Board();
            hints[percent] = World.FindObject("Hint")!.Get<UiText>()!.FontSize;

            // a short fact reads no smaller than its caption
            Host.StepFrame();
            var name = World.FindObject("NameValue")!.Get<UiText>()!;
            Assert.Equal("John", name.Text);
            Assert.True(name.FontSize >= World.FindObject("NameLabel")!.Get<UiText>()!.FontSize, percent + " %: the name at " + name.FontSize);
        }

        Assert.Equal(boards[100], boards[125]);
        Assert.Equal(boards[100], boards[150]);

        // while the texts beside the board did grow
        Assert.Equal([26f, 32.5f, 39f], hints.Values);
    }
}
