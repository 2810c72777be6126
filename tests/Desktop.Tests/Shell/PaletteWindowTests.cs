/*
 * Switches the palette in SETTINGS, checks the title's pixels at once, then restarts the game and
 * checks them again. Each check waits for the palette switch's label first and takes its picture
 * afterwards. The stored preference is read between the two runs, which tells a setting that was
 * not saved from one that was not applied at start.
 */
using System.Text.Json;

namespace PassBreaker.Desktop.Tests.Shell;

/// <summary>The colour-blind palette chosen in SETTINGS, drawn in the real window at once and after a restart.</summary>
public sealed class PaletteWindowTests : WindowTestBase
{
    /// <summary>
    /// The accents are 77 apart in green and 119 in blue, so at a tolerance of 40 no pixel counts
    /// as both.
    /// </summary>
    private static readonly (byte R, byte G, byte B) StandardAccent = (0x39, 0xFF, 0x88);
    private static readonly (byte R, byte G, byte B) ColourBlindAccent = (0x4D, 0xB2, 0xFF);

    public PaletteWindowTests(XServer x)
        : base(x, "palette", "--scene", "Main", "--mute")
    {
    }

    private static bool Showing(LayoutReport.Report l, string value) =>
        l.Find("togglePalette") is { } s && s.Shown() && s.Press && l.Find("togglePaletteLabel")?.Text == value;

    /// <summary>The home screen's title is drawn in the colour-blind accent and nowhere in the standard green.</summary>
    private void AssertTitleIsBlue(GameProcess game, string window, LayoutReport.Report layout, string when)
    {
        var png = CanvasShot(game, window).Png;
        var title = layout.Part("Title");
        var box = layout.InShot(title);
        var blue = box.Count(png, p => Near(p, ColourBlindAccent, 40));
        Assert.True(blue >= layout.LeastInk(title), when + ": the title has " + blue + " blue pixels");
        // Enough blue alone would pass a title drawn partly in the old colour; one green pixel in
        // its box fails.
        Assert.Equal(0, box.Count(png, p => Near(p, StandardAccent, 40)));
    }

    [Fact]
    public void The_colour_blind_palette_is_drawn_at_once_and_after_a_restart()
    {
        using (var game = Start())
        {
            game.WaitFor("First frame drawn");
            var window = X.WindowOf(game);
            ClickButton(game, window, "SETTINGS");
            // Seeing STANDARD first proves that the click makes the change and that the run did
            // not start colour-blind.
            var layout = WaitForLayout(game, window, l => Showing(l, "STANDARD"), "the palette switch on STANDARD");
            Click(game, window, layout, layout.Part("togglePalette"));

            // the screen is built again, still on SETTINGS
            layout = WaitForLayout(game, window, l => Showing(l, "COLOUR-BLIND") && l.Find("SettingsHeader") is { } h && h.Shown(), "SETTINGS again in the colour-blind palette");
            AssertTitleIsBlue(game, window, layout, "after the switch");
            ClickButton(game, window, "QUIT");
            Assert.Equal(0, game.WaitForExit());
        }

        var prefs = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(DataDir, "prefs.json")))!;
        // The palette is stored as a string, "1" standing for COLOUR-BLIND.
        Assert.Equal("1", prefs["palette"]);

        using var again = Start();
        again.WaitFor("First frame drawn");
        var w = X.WindowOf(again);
        ClickButton(again, w, "SETTINGS");
        // Nothing is clicked but SETTINGS in this run, so the label and the colour can only come
        // from the stored choice.
        var shown = WaitForLayout(again, w, l => Showing(l, "COLOUR-BLIND"), "the palette switch on COLOUR-BLIND after the restart");
        AssertTitleIsBlue(again, w, shown, "after the restart");
    }
}
