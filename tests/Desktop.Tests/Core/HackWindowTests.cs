using System.Text.Json;

namespace PassBreaker.Desktop.Tests.Core;

/// <summary>
/// Whole hacks in the real window: the password typed on the physical keyboard, keys clicked on the screen,
/// and the road from the JOBS panel into "Game" and back. Pictures come from the game's F9 canvas shot,
/// read where the game's layout report puts things.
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

    /// <summary>Waits for the end panel as the game reports it, then finds its texts drawn in their colours.</summary>
    private LayoutReport.Report WaitForEndPanel(GameProcess game, string window)
    {
        var l = WaitForLayout(game, window, HackBoard.EndPanelUp, "the end panel");
        var png = CanvasShot(game, window).Png;
        var password = l.Part("EndPassword");
        var header = l.Part("EndHeader");
        Assert.True(l.InShot(password).Count(png, p => Near(p, Found, 40)) >= l.LeastInk(password), "the end panel's password is not drawn");
        Assert.True(l.InShot(header).Count(png, p => Near(p, Accent, 40)) >= l.LeastInk(header), "the end panel's header is not drawn");
        return l;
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
        WaitForLayout(game, window, HackBoard.Ready, "a board ready for keys");

        TypePassword(window, "1991john");
        var filled = WaitForLayout(game, window, l => HackBoard.SlotText(l) == "1991john", "the typed password in the slots");
        Assert.False(HackBoard.EndPanelUp(filled), "the end panel came at once");

        var end = WaitForEndPanel(game, window);
        Assert.Equal("1991john", end.Part("EndPassword").Text);
    }

    [Fact]
    public void Share_on_the_end_panel_saves_its_picture_and_copies_the_marks_of_the_hack()
    {
        using var game = Start("--scene", "Game");
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        WaitForLayout(game, window, HackBoard.Ready, "a board ready for keys");
        TypePassword(window, "1991john");
        var end = WaitForEndPanel(game, window);

        Click(game, window, end, end.Button("SHARE"));
        var named = Path.Combine(DataDir, "screenshots", "hack-");
        // the log is read after the wait: the lines are a copy taken when asked for
        var savedAt = game.WaitFor("Screenshot saved: " + named);
        var saved = game.Lines[savedAt];
        var path = saved[saved.IndexOf(named, StringComparison.Ordinal)..saved.LastIndexOf(" (", StringComparison.Ordinal)];
        var copiedAt = game.WaitFor("Copied to the clipboard: ");
        var copied = game.Lines[copiedAt];

        // the built-in target broken with the first row; its time is whatever the typing took
        var text = copied[(copied.IndexOf("Copied to the clipboard: ", StringComparison.Ordinal) + 25)..];
        Assert.Matches(@"^PassBreaker · target · 1/5 · \d+:\d\d\\n■■■■■■■■\\n", text);
        Assert.EndsWith("\\n" + path, text, StringComparison.Ordinal);
        Assert.DoesNotContain("1991john", text, StringComparison.Ordinal);
        // logged a moment after the copy, on a busy machine maybe after the lines above were taken
        game.WaitFor("Shared 'PassBreaker hack': " + path, savedAt);

        // the picture is the end panel's window at the window's scale, its password in it
        var r = GameScene.EndWindowRect;
        var png = PngImage.Load(path);
        Assert.InRange(png.Width, (int)(r.Width * end.Scale) - 1, (int)(r.Width * end.Scale) + 1);
        Assert.InRange(png.Height, (int)(r.Height * end.Scale) - 1, (int)(r.Height * end.Scale) + 1);
        var password = end.InShot(end.Part("EndPassword"));
        var window0 = end.InShot(end.Part("EndWindow"));
        var inPicture = new Box(password.X0 - window0.X0, password.Y0 - window0.Y0, password.X1 - window0.X0, password.Y1 - window0.Y0);
        Assert.True(inPicture.Count(png, p => Near(p, Found, 40)) >= end.LeastInk(end.Part("EndPassword")), "no password on the picture");
    }

    [Fact]
    public void Clicked_on_screen_keys_fill_the_first_slots()
    {
        using var game = Start("--scene", "Game");
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        var layout = WaitForLayout(game, window, HackBoard.Ready, "a board ready for keys");
        var before = CanvasShot(game, window).Png;

        Click(game, window, layout, layout.Part("Keyboard/1"));
        WaitForLayout(game, window, l => HackBoard.Slots(l) is [{ Text: "1" }, ..], "1 in the first slot");
        Click(game, window, layout, layout.Part("Keyboard/9"));
        var after = WaitForLayout(game, window, l => HackBoard.Slots(l) is [{ Text: "1" }, { Text: "9" }, ..], "9 in the second slot");
        var afterShot = CanvasShot(game, window).Png;

        var slots = HackBoard.Slots(after);
        Assert.True(slots.Count >= 8, "the built-in target has " + slots.Count + " slots");
        int Changed(int slot)
        {
            var b = after.InShot(slots[slot]).Inset(3);
            var n = 0;
            for (var yy = b.Y0; yy < b.Y1; yy++)
            {
                for (var xx = b.X0; xx < b.X1; xx++)
                {
                    n += before[xx, yy] != afterShot[xx, yy] ? 1 : 0;
                }
            }

            return n;
        }

        Assert.True(Changed(0) >= after.LeastInk(slots[0]), "slot 0 did not change: " + Changed(0));
        Assert.True(Changed(1) >= after.LeastInk(slots[1]), "slot 1 did not change: " + Changed(1));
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

        // the rows top to bottom, and what of a row's own stands inside it
        static List<LayoutReport.Part> Rows(LayoutReport.Report l) =>
            l.Parts.Where(p => p.Path.EndsWith("/GeneratorsContent/" + p.Path[(p.Path.LastIndexOf('/') + 1)..], StringComparison.Ordinal)).OrderBy(p => p.Y).ToList();
        static LayoutReport.Part? In(LayoutReport.Report l, LayoutReport.Part row, string name) =>
            l.All(name).FirstOrDefault(p => p.X >= row.X && p.Y >= row.Y && p.X + p.W <= row.X + row.W + 0.5f && p.Y + p.H <= row.Y + row.H + 0.5f);

        // the first row is selected at the start, ready: no bar on it
        var atStart = WaitForLayout(game, window, l => l.FindButton("HACK") is { } b && b.Shown() && Rows(l).Count >= 2, "the JOBS panel with its rows");
        Assert.Null(In(atStart, Rows(atStart)[0], "ProgressBG"));
        var startShot = CanvasShot(game, window).Png;

        Click(game, window, atStart, atStart.Button("HACK"));
        var inGame = game.WaitFor("Scene 'Game' loaded");
        Assert.False(SavedGenerators()[0].GetProperty("isReady").GetBoolean());
        WaitForLayout(game, window, HackBoard.Ready, "a board ready for keys");

        TypePassword(window, password);
        WaitForEndPanel(game, window);

        ClickButton(game, window, "BACK TO MENU", "Game");
        game.WaitFor("Scene 'Main' loaded", inGame);
        var back = WaitForLayout(
            game,
            window,
            l => l.Scene == "Main" && Rows(l).Count >= 2 && In(l, Rows(l)[0], "ProgressBG") is { } bg && bg.Shown() && In(l, Rows(l)[0], "TimeText") is { Text: not null } t && t.Shown(),
            "the first row waiting, with its bar and time");
        var backShot = CanvasShot(game, window).Png;

        // the first row's bar is back, with its time under it
        var row = Rows(back)[0];
        var bar = back.InShot(In(back, row, "ProgressBG")!);
        bool Bar((byte R, byte G, byte B) p) => Near(p, BarBack, 8);
        Assert.True(bar.Count(startShot, Bar) < bar.Area / 20, "a bar on the ready row at the start");
        // its track or its fill, however far the wait has gone
        Assert.True(bar.Count(backShot, p => Bar(p) || Near(p, Accent, 40)) > bar.Area / 2, "no bar on the row after the hack");
        // a minute's wait: the fill's right end stands where the time left under the bar puts it (how long the
        // hack took is the machine's business); the picture follows the report, so a few seconds' leeway
        var middle = (bar.Y0 + bar.Y1) / 2;
        var fillEnd = Enumerable.Range(bar.X0, bar.X1 - bar.X0).LastOrDefault(xx => Near(backShot[xx, middle], Accent, 40), bar.X0);
        var time = In(back, row, "TimeText")!;
        var left = TimeSpan.Parse(time.Text!, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(left, TimeSpan.Zero, TimeSpan.FromMinutes(1));
        var width = bar.X1 - bar.X0;
        var wanted = bar.X0 + (int)(width * (1 - (left.TotalSeconds / 60)));
        Assert.InRange(fillEnd, wanted - (width / 12), wanted + (width / 12));
        Assert.True(back.InShot(time).Count(backShot, p => p.R > 90 && p.G > 120) >= back.LeastInk(time), "no time under the bar");
    }
}
