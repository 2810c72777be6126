using System.Text.Json;

namespace PassBreaker.Desktop.Tests;

/// <summary>
/// Whole hacks in the real window: the password typed on the physical keyboard, keys clicked on the screen,
/// and the road from the JOBS panel into "Game" and back. Pictures come from the game's F9 canvas shot.
/// At the 1280 × 720 window a canvas point (x, y) from the top-left is window pixel (x·2/3, y·2/3).
/// </summary>
public sealed class HackWindowTests : WindowTestBase
{
    private static readonly (byte R, byte G, byte B) Found = (0xFF, 0xC8, 0x3D);
    private static readonly (byte R, byte G, byte B) Accent = (0x39, 0xFF, 0x88);
    private static readonly (byte R, byte G, byte B) BarBack = (0x0A, 0x11, 0x18);

    public HackWindowTests(XServer x)
        : base(x, "hack-window", "--mute")
    {
    }

    /// <summary>F9 makes the game save its canvas; the log says when the file is complete, and where.</summary>
    private PngImage Shot(GameProcess game, string window)
    {
        var from = game.Lines.Length;
        X.Xdo("key", "--window", window, "F9");
        var index = game.WaitFor(" saved ", from);
        var line = game.Lines[index];
        var at = line.IndexOf(" saved ", StringComparison.Ordinal) + 7;
        return PngImage.Load(line[at..line.LastIndexOf(' ')]);
    }

    /// <summary>The end panel's password (yellow, canvas 500..1420 × 445..515) and header (green, 500..1420 × 290..370).</summary>
    private static bool EndPanelShown(PngImage png) =>
        png.Count(333, 296, 946, 343, p => Near(p, Found, 40)) > 300 && png.Count(333, 193, 946, 246, p => Near(p, Accent, 40)) > 300;

    private PngImage WaitForEndPanel(GameProcess game, string window, int timeoutMs = 15000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            var png = Shot(game, window);
            if (EndPanelShown(png))
            {
                return png;
            }

            Assert.True(Environment.TickCount64 < until, "no end panel within " + timeoutMs + " ms:\n" + string.Join("\n", game.Lines));
            Thread.Sleep(250);
        }
    }

    private void TypePassword(string window, string password)
    {
        // the pointer inside the window gives it the keyboard
        X.Xdo("mousemove", "--window", window, "640", "40");
        X.Xdo("type", "--delay", "40", password);
        X.Xdo("key", "Return");
    }

    private JsonElement SavedGenerators()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
        using var save = JsonDocument.Parse(prefs.RootElement.GetProperty("defaultSave.json").GetString()!);
        return save.RootElement.GetProperty("generatorKey1").Clone();
    }

    [Fact]
    public void The_password_typed_on_the_keyboard_breaks_the_built_in_target_and_the_end_panel_follows()
    {
        using var game = Start("--scene", "Game");
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);

        TypePassword(window, "1991john");
        var typed = Environment.TickCount64;
        Assert.False(EndPanelShown(Shot(game, window)), "the end panel came at once");

        WaitForEndPanel(game, window);
        Assert.InRange(Environment.TickCount64 - typed, 2000, 15000);
    }

    [Fact]
    public void Clicked_on_screen_keys_fill_the_first_slots()
    {
        using var game = Start("--scene", "Game");
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        var before = Shot(game, window);

        // keys "1" and "9": canvas centres (176, 362) and (1072, 362)
        X.Click(window, 117, 241);
        Thread.Sleep(150);
        X.Click(window, 715, 241);
        Thread.Sleep(400);
        var after = Shot(game, window);

        // eight slots scaled to 88 × 120 canvas units from x 286, 100 apart, y 145..265
        int Changed(int slot)
        {
            int x0 = (286 + (100 * slot)) * 2 / 3, x1 = (374 + (100 * slot)) * 2 / 3, n = 0;
            for (var yy = 100; yy < 175; yy++)
            {
                for (var xx = x0 + 3; xx < x1 - 3; xx++)
                {
                    n += before[xx, yy] != after[xx, yy] ? 1 : 0;
                }
            }

            return n;
        }

        Assert.True(Changed(0) > 40, "slot 0 did not change: " + Changed(0));
        Assert.True(Changed(1) > 40, "slot 1 did not change: " + Changed(1));
        Assert.All(new[] { 4, 5, 6, 7 }, s => Assert.Equal(0, Changed(s)));
    }

    [Fact]
    public void A_generator_hack_from_main_goes_to_game_and_back_to_its_waiting_row()
    {
        // a first short run leaves the two ready targets in the save
        using (var first = Start("--scene", "Main", "--frames", "30"))
        {
            Assert.Equal(0, first.WaitForExit());
        }

        var easy = SavedGenerators()[0];
        Assert.Equal("gen_easy", easy.GetProperty("generatorID").GetString());
        var password = easy.GetProperty("currentJob").GetProperty("Password").GetString()!;

        using var game = Start("--scene", "Main");
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        var atStart = Shot(game, window);

        // the first row is selected at the start; HACK at canvas (1140, 830) size 740 × 110
        X.Click(window, 1007, 590);
        var inGame = game.WaitFor("Scene 'Game' loaded");
        Assert.False(SavedGenerators()[0].GetProperty("isReady").GetBoolean());
        Thread.Sleep(1500);

        TypePassword(window, password);
        WaitForEndPanel(game, window);

        // BACK TO MENU: canvas (750..1170, 730..800)
        X.Click(window, 640, 510);
        game.WaitFor("Scene 'Main' loaded", inGame);
        Thread.Sleep(1500);
        var back = Shot(game, window);

        // the first row's bar (canvas 840..1080 × 224..248) is back, nearly empty, with its time under it
        bool Bar((byte R, byte G, byte B) p) => Near(p, BarBack, 8);
        Assert.True(atStart.Count(565, 152, 715, 162, Bar) < 50, "a bar on the ready row at the start");
        Assert.True(back.Count(565, 152, 715, 162, Bar) > 800, "no bar on the row after the hack");
        // a minute's wait, a few seconds old: the fill's right end lies within the first quarter
        var fillEnd = Enumerable.Range(560, 160).LastOrDefault(xx => Near(back[xx, 157], Accent, 40), 560);
        Assert.InRange(fillEnd, 560, 600);
        Assert.True(back.Count(560, 175, 720, 203, p => p.R > 90 && p.G > 120) > 40, "no time under the bar");
    }
}
