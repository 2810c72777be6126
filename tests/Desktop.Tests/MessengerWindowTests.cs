using System.Text.Json;

namespace PassBreaker.Desktop.Tests;

/// <summary>
/// A quest hack played in the real window against the real endpoint server: open the messages, start the hack of
/// Gustav Ramirez, type his password, come back and find the message completed on screen and in the save file.
/// Window points are canvas points times 2/3.
/// </summary>
public sealed class MessengerWindowTests : WindowTestBase
{
    private static readonly (byte R, byte G, byte B) DoneMark = (0xFF, 0xC8, 0x3D);
    private static readonly (byte R, byte G, byte B) ConsoleGreen = (0x39, 0xFF, 0x88);

    public MessengerWindowTests(XServer x)
        : base(x, "messenger", "--windowed", "1280x720", "--mute")
    {
    }

    [Fact]
    public void A_quest_hack_won_in_the_window_completes_its_message_on_screen_and_in_the_save()
    {
        using var server = new EndpointServer();
        var root = server.Root;
        var shot = Path.Combine(DataDir, "back.png");
        using var game = Start("--time-url", root + "/getdate.php", "--list-url", root + "/manager4/json.php", "--screenshot", shot);
        game.WaitFor("Scene 'Main' loaded", timeoutMs: 30000);
        game.WaitFor("First frame drawn", timeoutMs: 30000);
        var window = X.WindowOf(game);

        // the MESSAGES tab, then the G.Ramirez action (670, 881) and the panel's HACK (1640, 579)
        ClickTab(window, "MESSAGES");
        Thread.Sleep(1500);
        X.Click(window, 447, 587);
        Thread.Sleep(700);
        X.Click(window, 1093, 386);
        Thread.Sleep(3000);

        X.Xdo("mousemove", "--window", window, "640", "650");
        X.Xdo("type", "--delay", "80", "gustav12");
        X.Xdo("key", "--window", window, "Return");

        // the end panel comes three seconds later; BACK TO MENU sits at canvas (960, 765)
        Thread.Sleep(4500);
        X.Click(window, 640, 510);

        // the completion text is typed once on arrival and again when the screen has shown itself
        Thread.Sleep(9000);
        X.Click(window, 1193, 695);
        Assert.Equal(0, game.WaitForExit(30000));

        using (var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "save.json"))))
        {
            var sussane = save.RootElement.GetProperty("messagesKey").EnumerateArray().Single(m => m.GetProperty("messageID").GetString() == "sussane1");
            Assert.Equal("Good job !!! I know you'll make it, here is your reward", sussane.GetProperty("textContent").GetString());
            Assert.True(sussane.GetProperty("isCompleted").GetBoolean());
            Assert.True(sussane.GetProperty("listActions")[0].GetProperty("isCompleted").GetBoolean());
        }

        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // the completion mark on the G.Ramirez button (canvas 738..770 × 865..897)
        Assert.True(png.Count(492, 577, 513, 598, p => Near(p, DoneMark, 40)) > 60, "no completion mark on the action button");
        // the console holds the typed completion text, and the rest of the window is not console green
        Assert.True(png.Count(380, 195, 900, 545, p => Near(p, ConsoleGreen, 60)) > 400, "no text in the message console");
        Assert.True(png.Count(380, 300, 900, 545, p => Near(p, ConsoleGreen, 60)) < 20, "the console shows more than the one completion line");
    }
}
