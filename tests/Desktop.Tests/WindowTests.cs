namespace PassBreaker.Desktop.Tests;

/// <summary>
/// The real game in a real window under Xvfb, driven with xdotool and checked through its log and
/// the screenshots it saves. At the default 1280 × 720 window the 1920 × 1080 canvas is scaled by 2/3.
/// </summary>
public sealed class WindowTests : WindowTestBase
{
    private static readonly (byte R, byte G, byte B) Background = (0x14, 0x20, 0x2E);
    private static readonly (byte R, byte G, byte B) ScrollGreen = (0x7C, 0xFC, 0x9A);

    // the host's own demo scene: the game's home would otherwise come first
    public WindowTests(XServer x)
        : base(x, "window", "--scene", "Demo")
    {
    }

    private static bool Bright((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 200;

    /// <summary>Asks the demo for a canvas screenshot (F5) and reads it.</summary>
    private PngImage CanvasShot(GameProcess game, string window, int from)
    {
        X.Xdo("key", "--window", window, "F5");
        // each shot keeps the earlier ones, so the log names the file: "demo screenshot saved PATH WxH"
        var at = game.WaitFor("demo screenshot saved ", from);
        var line = game.Lines[at];
        var path = line[(line.IndexOf("saved ", StringComparison.Ordinal) + "saved ".Length)..line.LastIndexOf(' ')];
        Assert.StartsWith(Path.Combine(DataDir, "demo-shot"), path, StringComparison.Ordinal);
        return PngImage.Load(path);
    }

    [Fact]
    public void Demo_screenshot_has_the_background_at_the_corners_and_text_only_where_text_is()
    {
        var file = Path.Combine(DataDir, "shot.png");
        using var game = Start("--frames", "8", "--screenshot", file);
        Assert.Equal(0, game.WaitForExit());

        var png = PngImage.Load(file);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        foreach (var (cx, cy) in new[] { (2, 2), (1277, 2), (2, 717), (1277, 717) })
        {
            Assert.True(Near(png[cx, cy], Background, 6), "corner " + cx + "," + cy + " is " + png[cx, cy]);
        }

        // the 64-unit title sits at canvas (60, 30)-(1300, 110): bright strokes there, none in the empty band beside it
        var inTitle = png.Count(40, 20, 360, 70, Bright);
        Assert.InRange(inTitle, 300, 320 * 50 / 2);
        Assert.Equal(0, png.Count(600, 20, 880, 70, Bright));

        // the game's own font, not the one fontconfig prefers on this machine
        Assert.Contains("Font: " + Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content", "fonts", "DejaVuSansMono.ttf"), game.Lines);

        // the log went to stderr and to the data folder
        Assert.Contains(game.Lines, l => l.StartsWith("First frame drawn", StringComparison.Ordinal));
        Assert.Contains("First frame drawn", File.ReadAllText(Path.Combine(DataDir, "passbreaker.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_click_reaches_the_button_and_a_click_beside_it_does_not()
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);

        // background beside the button first; the screenshot round trip orders it before what follows
        X.Click(window, 330, 420);
        var before = CanvasShot(game, window, 0);
        Assert.DoesNotContain(game.Lines, l => l.Contains("demo button pressed", StringComparison.Ordinal));
        Assert.False(Near(before[60, 500], (0x20, 0xA0, 0x40), 30), "button is green before any click");

        // the button: canvas (60, 680)-(420, 780), centre (240, 730) -> window (160, 487)
        X.Click(window, 160, 487);
        var pressed = game.WaitFor("demo button pressed 1");
        var after = CanvasShot(game, window, pressed);
        Assert.True(Near(after[60, 500], (0x20, 0xA0, 0x40), 30), "button pixel after the click is " + after[60, 500]);

        X.Xdo("key", "--window", window, "Escape");
        Assert.Equal(0, game.WaitForExit());
        Assert.Single(game.Lines, l => l.Contains("demo button pressed", StringComparison.Ordinal));
    }

    [Fact]
    public void Typed_keys_and_characters_reach_the_game_in_order()
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        X.Xdo("mousemove", "--window", window, "640", "650");
        X.Xdo("type", "--delay", "30", "abc123");
        X.Xdo("key", "Return", "BackSpace");
        var end = game.WaitFor("demo key: Backspace");

        // keys and characters are separate streams within a frame; each must keep its order
        var seen = game.Lines.Take(end + 1).ToArray();
        string[] Stream(string prefix) => seen.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l[prefix.Length..]).ToArray();
        Assert.Equal(new[] { "A", "B", "C", "Digit1", "Digit2", "Digit3", "Enter", "Backspace" }, Stream("demo key: "));
        Assert.Equal(new[] { "a", "b", "c", "1", "2", "3" }, Stream("demo char: "));

        // Escape goes to the game as "back" (the demo quits on it) instead of closing the window
        X.Xdo("key", "Escape");
        game.WaitFor("demo key: Escape");
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("Quit requested", game.Lines);
        Assert.DoesNotContain("Window closed", game.Lines);
    }

    [Fact]
    public void After_a_resize_the_canvas_is_scaled_with_bars_and_clicks_still_land()
    {
        var file = Path.Combine(DataDir, "resized.png");
        using var game = Start("--screenshot", file);
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);

        // 1000 × 700: scale 1000/1920, canvas 1000 × 562.5, bars of 68.75 above and below
        X.Xdo("windowsize", window, "1000", "700");
        var shotAt = -1;
        for (var attempt = 0; attempt < 20 && shotAt < 0; attempt++)
        {
            var from = game.Lines.Length;
            X.Xdo("key", "--window", window, "F5");
            var at = game.WaitFor("demo screenshot saved", from);
            if (game.Lines[at].EndsWith(" 1000x562", StringComparison.Ordinal) || game.Lines[at].EndsWith(" 1000x563", StringComparison.Ordinal))
            {
                shotAt = at;
            }
        }

        Assert.True(shotAt >= 0, "the canvas screenshot never had the resized size:\n" + string.Join("\n", game.Lines));

        // the button's centre (240, 730 from the canvas top) -> (125, 68.75 + 380.2)
        X.Click(window, 125, 449);
        game.WaitFor("demo button pressed 1", shotAt);
        X.Xdo("key", "--window", window, "Escape");
        Assert.Equal(0, game.WaitForExit());

        var png = PngImage.Load(file);
        Assert.Equal((1000, 700), (png.Width, png.Height));
        foreach (var y in new[] { 2, 60, 640, 697 })
        {
            Assert.Equal(1000, png.Count(0, y, 1000, y + 1, p => p == (0, 0, 0)));
        }

        Assert.True(Near(png[3, 73], Background, 6), "canvas corner under the top bar is " + png[3, 73]);
        Assert.True(Near(png[996, 626], Background, 6), "canvas corner over the bottom bar is " + png[996, 626]);
    }

    [Fact]
    public void F11_toggles_full_screen_and_back()
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);

        // full screen covers the 1600 × 1000 screen: the canvas is 1600 × 900; back in the window it is 1280 × 720
        foreach (var size in new[] { "1600x900", "1280x720", "1600x900" })
        {
            X.Xdo("key", "--window", window, "F11");
            var seen = "";
            for (var attempt = 0; attempt < 20 && !seen.EndsWith(" " + size, StringComparison.Ordinal); attempt++)
            {
                var from = game.Lines.Length;
                Thread.Sleep(100);
                X.Xdo("key", "--window", window, "F5");
                var at = game.WaitFor("demo screenshot saved", from);
                seen = game.Lines[at];
            }

            Assert.EndsWith(" " + size, seen, StringComparison.Ordinal);
        }

        Assert.DoesNotContain(game.Lines, l => l.Contains("demo key: F11", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scroll_area_clips_its_long_text_and_the_wheel_scrolls_it()
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        var before = CanvasShot(game, window, 0);

        // over the scroll area (canvas 1365..1845 × 135..435 from the top -> window 910..1230 × 90..290)
        X.Xdo("mousemove", "--window", window, "1070", "190");
        for (var i = 0; i < 6; i++)
        {
            X.Xdo("click", "4");
        }

        var after = CanvasShot(game, window, game.Lines.Length);
        foreach (var png in new[] { before, after })
        {
            bool Green((byte R, byte G, byte B) p) => Near(p, ScrollGreen, 40);
            Assert.True(png.Count(910, 90, 1230, 290, Green) > 500, "no text inside the scroll area");
            // the text runs far past the area; beside it above and below there must be none of it
            Assert.Equal(0, png.Count(905, 10, 1240, 78, Green));
            Assert.Equal(0, png.Count(1000, 302, 1240, 318, Green));
        }

        var changed = 0;
        for (var yy = 90; yy < 290; yy++)
        {
            for (var xx = 910; xx < 1230; xx++)
            {
                if (before[xx, yy] != after[xx, yy])
                {
                    changed++;
                }
            }
        }

        Assert.True(changed > 500, "the wheel did not move the text (" + changed + " pixels changed)");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Button_sounds_play_through_a_null_device_and_without_any_device(bool nullDevice)
    {
        var alsa = nullDevice ? XServer.NullAlsaConfig : Path.Combine(DataDir, "no-devices.conf");
        if (!nullDevice)
        {
            File.WriteAllText(alsa, "pcm.!default { type hw card 9 device 9 }\n");
        }

        var env = X.Env(alsa);
        using var game = Start(DataDir, env);
        game.WaitFor("First frame drawn");
        Assert.Contains(game.Lines, l => l == (nullDevice ? "Audio device ready" : "No audio device; the game runs silently"));
        var window = X.WindowOf(game);
        for (var i = 1; i <= 3; i++)
        {
            X.Click(window, 160, 487);
            game.WaitFor("demo button pressed " + i);
        }

        X.Xdo("key", "--window", window, "Escape");
        Assert.Equal(0, game.WaitForExit());
        // one sound made from the clip, however often it played
        Assert.Equal(nullDevice ? 1 : 0, game.Lines.Count(l => l.StartsWith("Sound ready: demo/beep", StringComparison.Ordinal)));
        if (nullDevice)
        {
            // the device pulled the game's mix from its stream, and the three presses went into it
            var summary = game.Lines.Single(l => l.StartsWith("Audio: ", StringComparison.Ordinal)).Split(' ');
            Assert.Equal("3", summary[1]);
            Assert.True(long.Parse(summary[4], System.Globalization.CultureInfo.InvariantCulture) > 0, string.Join(' ', summary));
        }
    }
}
