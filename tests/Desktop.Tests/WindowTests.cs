namespace PassBreaker.Desktop.Tests;

/// <summary>
/// The real game in a real window under Xvfb, driven with xdotool and checked through its log and
/// the screenshots it saves, at the places its layout report gives.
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

    private static bool Green((byte R, byte G, byte B) p) => Near(p, ScrollGreen, 40);

    /// <summary>Asks the demo for a canvas screenshot (F5) and reads it; returns its size as logged too.</summary>
    private (PngImage Png, string Size) DemoShot(GameProcess game, string window)
    {
        var from = game.Lines.Length;
        X.Xdo("key", "--window", window, "F5");
        // each shot keeps the earlier ones, so the log names the file: "demo screenshot saved PATH WxH"
        var at = game.WaitFor("demo screenshot saved ", from);
        var line = game.Lines[at];
        var path = line[(line.IndexOf("saved ", StringComparison.Ordinal) + "saved ".Length)..line.LastIndexOf(' ')];
        Assert.StartsWith(Path.Combine(DataDir, "demo-shot"), path, StringComparison.Ordinal);
        return (PngImage.Load(path), line[(line.LastIndexOf(' ') + 1)..]);
    }

    [Fact]
    public void Demo_screenshot_has_the_background_at_the_corners_and_text_only_where_text_is()
    {
        var file = Path.Combine(DataDir, "shot.png");
        LayoutReport.Report layout;
        GameProcess game;
        using (game = Start("--screenshot", file))
        {
            game.WaitFor("First frame drawn");
            var window = X.WindowOf(game);
            layout = Layout(game, window);
            X.Xdo("key", "--window", window, "Escape");
            Assert.Equal(0, game.WaitForExit());
        }

        var png = PngImage.Load(file);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        foreach (var (cx, cy) in new[] { (2, 2), (1277, 2), (2, 717), (1277, 717) })
        {
            Assert.True(Near(png[cx, cy], Background, 6), "corner " + cx + "," + cy + " is " + png[cx, cy]);
        }

        // the title's strokes lie within the width the game measured for it, none in the rest of its box
        var title = layout.Part("Title");
        var box = layout.InWindow(title);
        var drawn = box.LeftPart(title.TextWidth * layout.Scale);
        Assert.InRange(drawn.Count(png, Bright), layout.LeastInk(title), drawn.Area / 2);
        Assert.Equal(0, (box with { X0 = drawn.X1 + 2 }).Count(png, Bright));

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
        var layout = Layout(game, window);
        var button = layout.Part("DemoButton");
        var other = layout.Part("AnimButton");
        Assert.True(button.Press, "the demo button takes no presses");
        (byte R, byte G, byte B) ButtonColour(PngImage png)
        {
            // left of the label, inside the rounded face
            var b = layout.InShot(button);
            return png[b.X0 + ((b.X1 - b.X0) / 12), (b.Y0 + b.Y1) / 2];
        }

        // background beside the button first, in the gap before the next one; the screenshot round trip orders it before what follows
        var gap = button.X + button.W + ((other.X - button.X - button.W) / 2);
        ClickWindow(game, window, (int)(layout.OffsetX + (gap * layout.Scale)), layout.WindowCentre(button).Y);
        var before = DemoShot(game, window).Png;
        Assert.DoesNotContain(game.Lines, l => l.Contains("demo button pressed", StringComparison.Ordinal));
        Assert.False(Near(ButtonColour(before), (0x20, 0xA0, 0x40), 30), "button is green before any click");

        Click(game, window, layout, button);
        var pressed = game.WaitFor("demo button pressed 1");
        var after = DemoShot(game, window).Png;
        Assert.True(Near(ButtonColour(after), (0x20, 0xA0, 0x40), 30), "button pixel after the click is " + ButtonColour(after));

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
        // the pointer inside the window gives it the keyboard
        X.Xdo("mousemove", "--window", window, "640", "650");
        X.Xdo("type", "--delay", "30", "abc123");
        X.Xdo("key", "Return", "BackSpace");
        var end = game.WaitFor("demo key: Backspace");
        // a frame logs its keys before its characters: on a slow frame that took 3, Enter and Backspace at once,
        // the 3 comes after Backspace's line
        end = Math.Max(end, game.WaitFor("demo char: 3"));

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
        var layout = WaitForLayout(game, window, l => Math.Abs(l.Scale - (1000f / 1920)) < 1e-4 && Math.Abs(l.OffsetY - 68.75f) < 0.01f, "a canvas fitted to 1000 × 700");
        Assert.Contains(DemoShot(game, window).Size, new[] { "1000x562", "1000x563" });

        var at = game.Lines.Length;
        Click(game, window, layout, layout.Part("DemoButton"));
        game.WaitFor("demo button pressed 1", at);
        X.Xdo("key", "--window", window, "Escape");
        Assert.Equal(0, game.WaitForExit());

        var png = PngImage.Load(file);
        Assert.Equal((1000, 700), (png.Width, png.Height));
        var top = (int)layout.OffsetY;
        var bottom = (int)MathF.Ceiling(layout.OffsetY + (1080 * layout.Scale));
        foreach (var y in new[] { 1, top - 2, bottom + 1, 698 })
        {
            Assert.Equal(1000, png.Count(0, y, 1000, y + 1, p => p == (0, 0, 0)));
        }

        Assert.True(Near(png[3, top + 4], Background, 6), "canvas corner under the top bar is " + png[3, top + 4]);
        Assert.True(Near(png[996, bottom - 4], Background, 6), "canvas corner over the bottom bar is " + png[996, bottom - 4]);
    }

    [Fact]
    public void F11_toggles_full_screen_and_back()
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);

        // full screen covers the 1600 × 1000 screen: the canvas is 1600 × 900; back in the window it is 1280 × 720
        foreach (var (width, size) in new[] { (1600, "1600x900"), (1280, "1280x720"), (1600, "1600x900") })
        {
            X.Xdo("key", "--window", window, "F11");
            WaitForLayout(game, window, l => Math.Abs(l.Scale - (width / 1920f)) < 1e-4, "a canvas " + size);
            Assert.Equal(size, DemoShot(game, window).Size);
        }

        Assert.DoesNotContain(game.Lines, l => l.Contains("demo key: F11", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scroll_area_clips_its_long_text_and_the_wheel_scrolls_it()
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        var layout = Layout(game, window);
        var area = layout.Part("ScrollArea");
        var text = layout.Part("ScrollText");
        var before = DemoShot(game, window).Png;

        var (x, y) = layout.WindowCentre(area);
        X.Xdo("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (var i = 0; i < 6; i++)
        {
            X.Xdo("click", "4");
        }

        var after = DemoShot(game, window).Png;
        var inside = layout.InShot(area);
        foreach (var png in new[] { before, after })
        {
            Assert.True(inside.Count(png, Green) >= layout.LeastInk(text), "no text inside the scroll area");
            // the text runs far past the area; just above and below it there must be none of it
            Assert.Equal(0, (inside with { Y0 = inside.Y0 - 30, Y1 = inside.Y0 - 2 }).Count(png, Green));
            Assert.Equal(0, (inside with { Y0 = inside.Y1 + 2, Y1 = inside.Y1 + 30 }).Count(png, Green));
        }

        var changed = 0;
        for (var yy = inside.Y0; yy < inside.Y1; yy++)
        {
            for (var xx = inside.X0; xx < inside.X1; xx++)
            {
                if (before[xx, yy] != after[xx, yy])
                {
                    changed++;
                }
            }
        }

        Assert.True(changed >= layout.LeastInk(text), "the wheel did not move the text (" + changed + " pixels changed)");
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
        var layout = Layout(game, window);
        for (var i = 1; i <= 3; i++)
        {
            Click(game, window, layout, layout.Part("DemoButton"));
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
