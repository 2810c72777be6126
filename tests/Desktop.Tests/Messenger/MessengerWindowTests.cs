using System.Text.Json;

namespace PassBreaker.Desktop.Tests.Messenger;

/// <summary>
/// A quest hack played in the real window against the real endpoint server: open the messages, start the hack of
/// Gustav Ramirez, type his password, come back and find the message completed on screen and in the save file.
/// </summary>
public sealed class MessengerWindowTests : WindowTestBase
{
    /// <summary>The completion text as saved: the first line's own words, then the reward it names.</summary>
    private const string Completion = "Good job !!! I know you'll make it, here is your reward# #REWARD: +10 reputation";

    private static readonly (byte R, byte G, byte B) DoneMark = (0xFF, 0xC8, 0x3D);
    private static readonly (byte R, byte G, byte B) ConsoleGreen = (0x39, 0xFF, 0x88);

    public MessengerWindowTests(XServer x)
        : base(x, "messenger", "--windowed", "1280x720", "--mute")
    {
    }

    /// <summary>The quest action of the message on screen: the pressable row whose label is "G.Ramirez".</summary>
    private static LayoutReport.Part? Action(LayoutReport.Report l) => l.FindButton("G.Ramirez");

    /// <summary>The console's text, once the messages screen is fully shown and the text is typed out.</summary>
    private static LayoutReport.Part? CompletedText(LayoutReport.Report l) =>
        l.Scene == "Main" && l.Find(MessengerTab.PanelName + "/MessengerBody/InboxHeader") is { } inbox && inbox.Shown()
        && l.Parts.FirstOrDefault(p => p.Path.Contains("/MessageConsole", StringComparison.Ordinal) && Squeezed(p.Text) == Squeezed(Completion.Replace('#', ' '))) is { } t && t.Shown() ? t : null;

    /// <summary>The text without its blanks and line breaks: the console breaks long lines itself.</summary>
    private static string Squeezed(string? text) => string.Concat((text ?? "").Where(c => !char.IsWhiteSpace(c)));

    [Fact]
    public void A_quest_hack_won_in_the_window_completes_its_message_on_screen_and_in_the_save()
    {
        using var server = new EndpointServer();
        var root = server.Root;
        using var game = Start("--time-url", root + "/getdate.php", "--list-url", root + "/manager4/json.php");
        game.WaitFor("Scene 'Main' loaded", timeoutMs: 30000);
        game.WaitFor("First frame drawn", timeoutMs: 30000);
        var window = X.WindowOf(game);

        // the MESSAGES tab, then the G.Ramirez action and the target panel's HACK
        ClickButton(game, window, "MESSAGES");
        var messages = WaitForLayout(game, window, l => Action(l) is { } a && a.Shown(), "the G.Ramirez action");
        Click(game, window, messages, Action(messages)!);
        var panel = WaitForLayout(game, window, l => l.Find("btnQuestHack") is { Press: true } h && h.Shown(), "the target panel's HACK");
        Click(game, window, panel, panel.Part("btnQuestHack"));
        game.WaitFor("Scene 'Game' loaded");
        WaitForLayout(game, window, HackBoard.Ready, "a board ready for keys");

        X.Xdo("mousemove", "--window", window, "640", "650");
        X.Xdo("type", "--delay", "80", "gustav12");
        X.Xdo("key", "--window", window, "Return");

        WaitForLayout(game, window, HackBoard.EndPanelUp, "the end panel");
        ClickButton(game, window, "BACK TO MENU", "Game");

        // the completion text is typed once on arrival and again when the screen has shown itself, a character
        // every five frames: some 800 frames, 13 s at 60 frames a second and over a minute on a loaded machine
        var back = WaitForLayout(
            game,
            window,
            l => CompletedText(l) != null && Action(l) is { } a && l.Parts.Any(p => p.Path.EndsWith("/imgIcon", StringComparison.Ordinal) && Within(p, a)),
            "the completed message with the action's mark",
            180_000);
        var png = CanvasShot(game, window).Png;
        Assert.NotNull(CompletedText(Layout(game, window)));
        ClickButton(game, window, "QUIT", "Main");
        Assert.Equal(0, game.WaitForExit(30000));

        using (var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "save.json"))))
        {
            var sussane = save.RootElement.GetProperty("messagesKey").EnumerateArray().Single(m => m.GetProperty("messageID").GetString() == "sussane1");
            Assert.Equal(Completion, sussane.GetProperty("textContent").GetString());
            Assert.True(sussane.GetProperty("isCompleted").GetBoolean());
            Assert.True(sussane.GetProperty("listActions")[0].GetProperty("isCompleted").GetBoolean());

            // nothing follows Sussane's job: Adam has written from the start
            Assert.Equal(["sussane1", "adam1"], save.RootElement.GetProperty("messagesKey").EnumerateArray().Select(m => m.GetProperty("messageID").GetString()));
            Assert.Equal(0, save.RootElement.GetProperty("scheduledKey").GetArrayLength());
        }

        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json"))))
        {
            Assert.Equal("10", prefs.RootElement.GetProperty("reputation").GetString());
        }

        Assert.Equal((1280, 720), (png.Width, png.Height));
        // the completion mark on the G.Ramirez button
        var action = Action(back)!;
        var mark = back.InShot(back.Parts.First(p => p.Path.EndsWith("/imgIcon", StringComparison.Ordinal) && Within(p, action)));
        Assert.True(mark.Count(png, p => Near(p, DoneMark, 40)) > mark.Area / 8, "no completion mark on the action button");
        // the console holds the typed completion text, and nothing of console green below its lines
        var text = CompletedText(back)!;
        var console = back.InShot(text);
        Assert.True(console.Count(png, p => Near(p, ConsoleGreen, 60)) >= back.LeastInk(text), "no text in the message console");
        var below = console with { Y0 = (int)MathF.Ceiling((text.Y + text.TextHeight) * back.Scale) + 2 };
        Assert.True(below.Count(png, p => Near(p, ConsoleGreen, 60)) == 0, "the console shows more than the completion text");
    }

    private static bool Within(LayoutReport.Part p, LayoutReport.Part box) =>
        p.X >= box.X && p.Y >= box.Y && p.X + p.W <= box.X + box.W + 0.5f && p.Y + p.H <= box.Y + box.H + 0.5f;

    /// <summary>The unread count on the MESSAGES tab, while it shows.</summary>
    private static LayoutReport.Part? Badge(LayoutReport.Report l) => l.Find("txtMessagesBadge") is { } b && b.Shown() ? b : null;

    [Fact]
    public void A_confirmed_answer_brings_its_next_message_into_the_messages_and_lights_the_badge()
    {
        // every answer of the endpoint is ten seconds on from the one before: Robert's twenty seconds pass in a few
        using var server = new EndpointServer("--fixed-time", "2-1-2020/10:00:00", "--time-step", "10");
        var root = server.Root;
        using var game = Start("--time-url", root + "/getdate.php", "--list-url", root + "/manager4/json.php");
        game.WaitFor("First frame drawn", timeoutMs: 30000);
        var window = X.WindowOf(game);
        var start = WaitForLayout(game, window, l => Badge(l) is { Text: "2" }, "a badge for Sussane's and Adam's messages");
        Assert.True(start.InShot(Badge(start)!).Count(CanvasShot(game, window).Png, p => Near(p, DoneMark, 40)) > start.InShot(Badge(start)!).Area / 4, "the badge is not lit");

        // opening the tab opens Sussane's message; opening Adam's leaves nothing unread
        ClickButton(game, window, "MESSAGES");
        var messages = WaitForLayout(game, window, l => Action(l) is { } a && a.Shown() && Badge(l) is { Text: "1" }, "the G.Ramirez action and a badge of one");
        Click(game, window, messages, messages.Button("Adam"));
        var adam = WaitForLayout(game, window, l => l.FindButton("Accept") is { } a && a.Shown() && Badge(l) == null, "Adam's Accept and no badge");
        Click(game, window, adam, adam.Button("Accept"));
        ClickButton(game, window, "CONFIRM");

        // Robert writes on a later served time: his row below Adam's, unread, and the badge lit
        game.WaitFor("Message robert1 arrived");
        var after = WaitForLayout(
            game,
            window,
            l => Badge(l) is { Text: "1" } && l.Find("robert1/txtSenderName") is { Text: "Robert" } row && row.Shown() && l.Find("robert1/imgNotification") != null,
            "Robert's unread row and the badge");
        var png = CanvasShot(game, window).Png;
        var badge = after.InShot(Badge(after)!);
        Assert.True(badge.Count(png, p => Near(p, DoneMark, 40)) > badge.Area / 4, "the badge is not lit for Robert's message");
        var dot = after.InShot(after.Part("robert1/imgNotification"));
        Assert.True(dot.Count(png, p => Near(p, DoneMark, 40)) > dot.Area / 4, "no unread mark on Robert's row");
        Assert.True(after.Part("robert1/txtSenderName").Y > after.Part("adam1/txtSenderName").Y, "Robert's row is not below Adam's");
        Assert.Null(after.Find("adam1/imgNotification"));

        ClickButton(game, window, "QUIT", "Main");
        Assert.Equal(0, game.WaitForExit(30000));
        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "save.json")));
        var saved = save.RootElement.GetProperty("messagesKey").EnumerateArray().ToDictionary(m => m.GetProperty("messageID").GetString()!);
        Assert.True(saved["robert1"].GetProperty("notSeen").GetBoolean());
        Assert.True(saved["adam1"].GetProperty("isCompleted").GetBoolean());
        Assert.Equal([(true, false), (false, true)], saved["adam1"].GetProperty("listActions").EnumerateArray().Select(a => (a.GetProperty("isCompleted").GetBoolean(), a.GetProperty("isGone").GetBoolean())));
    }
}
