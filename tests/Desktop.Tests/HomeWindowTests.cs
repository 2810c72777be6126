using System.Text.Json;

namespace PassBreaker.Desktop.Tests;

/// <summary>
/// The home screen's tutorial and settings in the real window. At 1280 × 720 a canvas point (x, y) from the
/// top-left is window pixel (x·2/3, y·2/3).
/// </summary>
public sealed class HomeWindowTests : WindowTestBase
{
    private static readonly (byte R, byte G, byte B) Accent = (0x39, 0xFF, 0x88);
    private static readonly (byte R, byte G, byte B) SwitchOn = (0x1D, 0x7A, 0x48);
    private static readonly (byte R, byte G, byte B) SwitchOff = (0x0F, 0x18, 0x21);

    public HomeWindowTests(XServer x)
        : base(x, "home", "--scene", "Main", "--mute")
    {
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_tutorial_run_the_physical_3_types_step_3_in_the_tutorial_console(bool press)
    {
        var file = Path.Combine(DataDir, "tutorial.png");
        using var game = Start("--frames", "330", "--screenshot", file);
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);

        // the footer's TUTORIAL button, left of DIGITAL RAIN: canvas (1188, 1016)-(1392, 1070)
        ClickCanvas(window, 1290, 1043);
        Thread.Sleep(1600);
        if (press)
        {
            X.Xdo("key", "3");
        }

        Assert.Equal(0, game.WaitForExit());
        var png = PngImage.Load(file);

        // the panel's header is there either way; its console (canvas 1384..1856 × 696..1040) only shows a step after 3
        Assert.True(png.Count(923, 405, 1000, 430, p => Near(p, Accent, 40)) > 40, "no tutorial panel");
        var typed = png.Count(923, 464, 1237, 693, p => Near(p, Accent, 60));
        if (press)
        {
            Assert.True(typed > 150, "step 3 is not in the tutorial console (" + typed + " pixels)");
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
        using (var game = Start())
        {
            game.WaitFor("First frame drawn");
            var window = X.WindowOf(game);
            ClickTab(window, "SETTINGS");
            Thread.Sleep(300);
            // the sound switch: canvas (720, 245)-(920, 315)
            ClickCanvas(window, 820, 280);
            Thread.Sleep(300);
            // QUIT: canvas (1700, 1016)-(1880, 1070)
            ClickCanvas(window, 1790, 1043);
            Assert.Equal(0, game.WaitForExit());
        }

        var prefs = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(DataDir, "prefs.json")))!;
        Assert.Equal(("0", "1"), (prefs["sounds"], prefs["music"]));

        var file = Path.Combine(DataDir, "settings.png");
        using (var again = Start("--frames", "150", "--screenshot", file))
        {
            again.WaitFor("First frame drawn");
            ClickTab(X.WindowOf(again), "SETTINGS");
            Assert.Equal(0, again.WaitForExit());
        }

        // inside each switch beside its label: sound is off, music (canvas y 345..415) still on
        var png = PngImage.Load(file);
        Assert.True(Near(png[490, 187], SwitchOff, 12), "sound switch is " + png[490, 187]);
        Assert.True(Near(png[490, 253], SwitchOn, 12), "music switch is " + png[490, 253]);
    }
}
