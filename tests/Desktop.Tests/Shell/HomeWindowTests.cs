/*
 * Drives the home screen in a real window: each test starts the game, sends it clicks and keys,
 * and waits on the layout report until the wanted state shows. Where drawing matters, a picture is
 * taken after that wait and pixels are counted inside boxes from the report, so a part that is
 * laid out but not drawn still fails. The restart tests run the game more than once in one test
 * and rely on what the earlier run stored. Each earlier run therefore has to quit and return exit
 * code 0 before the next one starts.
 */
using System.Text.Json;

namespace PassBreaker.Desktop.Tests.Shell;

/// <summary>The home screen's tutorial and settings in the real window.</summary>
public sealed class HomeWindowTests : WindowTestBase
{
    /// <summary>
    /// Matched with a tolerance, not exactly: 40 for the header and the ring, 60 for the console's
    /// text.
    /// </summary>
    private static readonly (byte R, byte G, byte B) Accent = (0x39, 0xFF, 0x88);
    /// <summary>
    /// The two fills are 90 apart in green (0x72 is 114, 0x18 is 24), so the tolerance of 12 used
    /// on them cannot take one for the other.
    /// </summary>
    private static readonly (byte R, byte G, byte B) SwitchOn = (0x1B, 0x72, 0x43);
    private static readonly (byte R, byte G, byte B) SwitchOff = (0x0F, 0x18, 0x21);

    public HomeWindowTests(XServer x)
        : base(x, "home", "--scene", "Main", "--mute")
    {
    }

    /// <summary>
    /// The run without the key is the control: it shows that the text comes from the key and not
    /// from opening the tutorial.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_tutorial_run_the_physical_3_types_step_3_in_the_tutorial_console(bool press)
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);

        // the footer's TUTORIAL button, left of DIGITAL RAIN
        ClickButton(game, window, "TUTORIAL", "Main");
        // Both the scene and the header have to be there before the key goes out, or it could
        // reach the home screen instead.
        var layout = WaitForLayout(game, window, l => l.Scene == "Game" && l.Find("TutorialHeader") is { } h && h.Shown(), "the tutorial panel");
        if (press)
        {
            // No --window here, unlike the other key calls: the key goes to whichever window has
            // the keyboard focus, as one from a real keyboard would.
            X.Xdo("key", "3");
            // typed a character every five frames: some 120 frames, many seconds where frames are slow
            layout = WaitForLayout(game, window, l => l.Find("TutorialConsole")?.Text?.Contains("To break the password", StringComparison.Ordinal) == true, "step 3 in the tutorial console", 90_000);
        }
        else
        {
            // a frame more: nothing comes by itself
            layout = Layout(game, window);
            // The console must be in the report even while empty; only its text is null.
            Assert.Null(layout.Part("TutorialConsole").Text);
        }

        var png = CanvasShot(game, window).Png;

        // the panel's header is there either way; its console only shows a step after 3
        var header = layout.Part("TutorialHeader");
        Assert.True(layout.InShot(header).Count(png, p => Near(p, Accent, 40)) >= layout.LeastInk(header), "no tutorial panel");
        // Pixels are counted over the whole view, while the least amount asked for comes from the
        // console's text. In the run without the key, one accent-like pixel anywhere in the view
        // fails the test.
        var console = layout.Part("TutorialView");
        var typed = layout.InShot(console).Count(png, p => Near(p, Accent, 60));
        if (press)
        {
            Assert.True(typed >= layout.LeastInk(layout.Part("TutorialConsole")), "step 3 is not in the tutorial console (" + typed + " pixels)");
        }
        else
        {
            Assert.Equal(0, typed);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F10_opens_the_developer_panel_only_in_a_run_started_with_dev(bool dev)
    {
        using var game = dev ? Start("--dev") : Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        X.Xdo("mousemove", "--window", window, "640", "40");

        // F9's picture is saved after every key before it was handled: its line closes the question
        X.Xdo("key", "--window", window, "F10", "F9");
        // WaitFor returns the index of the line it found, which makes it comparable with the index
        // searched for next.
        var saved = game.WaitFor(" saved ");
        var open = Array.FindIndex(game.Lines, l => l.Contains("Developer panel open", StringComparison.Ordinal));
        if (dev)
        {
            Assert.InRange(open, 0, saved);
        }
        else
        {
            Assert.Equal(-1, open);
        }
    }

    [Fact]
    public void The_sound_switch_stays_off_after_a_restart()
    {
        // Stricter than Shows below, as Press must be set too. "Sounds" is read from two parts,
        // toggleSounds and toggleSoundsLabel; a missing label compares as null and gives false, so
        // the wait goes on.
        static bool Switch(LayoutReport.Report l, string name, string state) =>
            l.Find("toggle" + name) is { } s && s.Shown() && s.Press && l.Find("toggle" + name + "Label")?.Text == state;

        using (var game = Start())
        {
            game.WaitFor("First frame drawn");
            var window = X.WindowOf(game);
            ClickButton(game, window, "SETTINGS");
            var layout = WaitForLayout(game, window, l => Switch(l, "Sounds", "ON"), "the sound switch on");
            Click(game, window, layout, layout.Part("toggleSounds"));
            // Quitting only after the label reads OFF makes sure the click was handled before the
            // game ends.
            WaitForLayout(game, window, l => Switch(l, "Sounds", "OFF"), "the sound switch off");
            ClickButton(game, window, "QUIT");
            Assert.Equal(0, game.WaitForExit());
        }

        // Read only after the process has ended. The file has to be a flat object of strings,
        // since a number or a bare true would make the deserializer throw.
        var prefs = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(DataDir, "prefs.json")))!;
        // Music was not touched, yet must be stored as "1": switching one sound setting must not
        // change the other.
        Assert.Equal(("0", "1"), (prefs["sounds"], prefs["music"]));

        using var again = Start();
        again.WaitFor("First frame drawn");
        var w = X.WindowOf(again);
        ClickButton(again, w, "SETTINGS");
        var shown = WaitForLayout(again, w, l => Switch(l, "Sounds", "OFF") && Switch(l, "Music", "ON"), "sound off and music on after the restart");
        var png = CanvasShot(again, w).Png;

        // inside each switch, left of its label: sound is off, music still on
        (byte R, byte G, byte B) Inside(string name)
        {
            // Samples one pixel a twelfth of the width in from the left, at half height: in a
            // switch 120 pixels wide that is 10 pixels in.
            var b = shown.InShot(shown.Part("toggle" + name));
            return png[b.X0 + ((b.X1 - b.X0) / 12), (b.Y0 + b.Y1) / 2];
        }

        Assert.True(Near(Inside("Sounds"), SwitchOff, 12), "sound switch is " + Inside("Sounds"));
        Assert.True(Near(Inside("Music"), SwitchOn, 12), "music switch is " + Inside("Music"));
    }

    [Fact]
    public void Tab_shows_the_focus_ring_and_enter_opens_the_focused_tab()
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        X.Xdo("mousemove", "--window", window, "5", "700");

        // JOBS first in reading order, MESSAGES next
        X.Xdo("key", "--window", window, "Tab", "Tab");
        // The ring is recognised by geometry alone: it must enclose the MESSAGES tab on all four
        // sides, so a ring still around JOBS keeps the wait going.
        var layout = WaitForLayout(game, window, l => Around(l, "FocusRing", "tabMessagesPanel"), "the focus ring around MESSAGES");

        // the ring's band outside the tab is drawn in the accent colour, on every side
        var png = CanvasShot(game, window).Png;
        var ring = layout.InShot(layout.Part("FocusRing"));
        var tab = layout.InShot(layout.Part("tabMessagesPanel"));
        var x = (tab.X0 + tab.X1) / 2;
        var y = (tab.Y0 + tab.Y1) / 2;
        // Each band is a strip one pixel across, from the ring's outer edge to the tab's edge at
        // the middle of that side. Its count is thus the ring's thickness there: with the ring's
        // top at 100 and the tab's at 106, at least 3 of the 6 pixels must be accent.
        foreach (var band in new[] { new Box(x, ring.Y0, x + 1, tab.Y0), new Box(x, tab.Y1, x + 1, ring.Y1), new Box(ring.X0, y, tab.X0, y + 1), new Box(tab.X1, y, ring.X1, y + 1) })
        {
            Assert.True(band.Count(png, p => Near(p, Accent, 40)) >= 3, "the ring is not drawn at " + band);
        }

        X.Xdo("key", "--window", window, "Return");
        // gen_easy must be gone from the report altogether, not merely hidden.
        WaitForLayout(game, window, l => l.Find("sussane1") is { } row && row.Shown() && l.Find("gen_easy") == null, "the MESSAGES tab");
    }

    /// <summary>Whether <paramref name="outer"/> is shown and holds <paramref name="inner"/> with room to spare.</summary>
    private static bool Around(LayoutReport.Report l, string outer, string inner) =>
        l.Find(outer) is { } o && o.Shown() && l.Find(inner) is { } i && o.X < i.X && o.Y < i.Y && o.X + o.W > i.X + i.W && o.Y + o.H > i.Y + i.H;

    private static bool Shows(LayoutReport.Report l, string toggle, string state) =>
        l.Find("toggle" + toggle) is { } s && s.Shown() && l.Find("toggle" + toggle + "Label")?.Text == state;

    /// <summary>The window's size when the game drew its first frame, as its log says.</summary>
    private static string FirstWindow(GameProcess game)
    {
        var at = game.WaitFor("First frame drawn");
        var line = game.Lines[at];
        // The 8 is the length of "(window ", and ^1 drops the closing bracket: a line ending in
        // "(window 1280x720)" gives "1280x720". The size therefore has to stay last in the log
        // line.
        return line[(line.LastIndexOf("(window ", StringComparison.Ordinal) + 8)..^1];
    }

    /// <summary>
    /// Three runs in a row, each checking what the one before left: a resized window, then full
    /// screen, then the way back to the window.
    /// </summary>
    [Fact]
    public void A_restart_opens_the_window_as_it_was_left_and_settings_shows_what_was_chosen()
    {
        using (var game = Start())
        {
            Assert.Equal("1280x720", FirstWindow(game));
            var window = X.WindowOf(game);
            X.Xdo("windowsize", window, "1000", "600");
            // The width decides the scale: 1000 / 1920 is about 0.5208, down from 0.6667 at 1280.
            // The wait comes before the clicks because the resize moves every button.
            WaitForLayout(game, window, l => Math.Abs(l.Scale - (1000f / 1920)) < 1e-4, "a canvas fitted to 1000 × 600");
            ClickButton(game, window, "SETTINGS");
            var layout = WaitForLayout(game, window, l => Shows(l, "Motion", "OFF"), "reduced motion off");
            Click(game, window, layout, layout.Part("toggleMotion"));
            WaitForLayout(game, window, l => Shows(l, "Motion", "ON"), "reduced motion on");
            ClickButton(game, window, "QUIT");
            Assert.Equal(0, game.WaitForExit());
        }

        // opened at the new size, the switch on; the full-screen row takes it to full screen
        using (var game = Start())
        {
            Assert.Equal("1000x600", FirstWindow(game));
            var window = X.WindowOf(game);
            ClickButton(game, window, "SETTINGS");
            var layout = WaitForLayout(game, window, l => Shows(l, "Motion", "ON") && Shows(l, "Fullscreen", "OFF"), "reduced motion on after the restart");
            Click(game, window, layout, layout.Part("toggleFullscreen"));
            // Full screen is told by the scale reaching the screen's width over 1920, together
            // with the switch's label.
            WaitForLayout(game, window, l => Math.Abs(l.Scale - (XServer.ScreenWidth / 1920f)) < 1e-4 && Shows(l, "Fullscreen", "ON"), "full screen");
            ClickButton(game, window, "QUIT");
            Assert.Equal(0, game.WaitForExit());
        }

        // full screen again, and F11 brings back the window it was before
        using (var game = Start())
        {
            Assert.Equal(XServer.ScreenWidth + "x" + XServer.ScreenHeight, FirstWindow(game));
            var window = X.WindowOf(game);
            ClickButton(game, window, "SETTINGS");
            WaitForLayout(game, window, l => Shows(l, "Fullscreen", "ON"), "the full-screen switch on after the restart");
            X.Xdo("key", "--window", window, "F11");
            // The second run ended in full screen, so the 1000 × 600 size must have been stored
            // apart from the full-screen state to come back here.
            WaitForLayout(game, window, l => Math.Abs(l.Scale - (1000f / 1920)) < 1e-4 && Shows(l, "Fullscreen", "OFF"), "the 1000 × 600 window back");
            ClickButton(game, window, "QUIT");
            Assert.Equal(0, game.WaitForExit());
        }
    }
}
