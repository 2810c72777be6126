using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace PassBreaker.Desktop.Tests;

/// <summary>
/// A quest hack played in the real window against the real endpoint server: open the messages, start the hack of
/// Gustav Ramirez, type his password, come back and find the message completed on screen and in the save file.
/// Window points are canvas points times 2/3.
/// </summary>
public sealed class MessengerWindowTests : IClassFixture<XServer>, IDisposable
{
    private static readonly (byte R, byte G, byte B) DoneMark = (0xFF, 0xC8, 0x3D);
    private static readonly (byte R, byte G, byte B) ConsoleGreen = (0x39, 0xFF, 0x88);

    private readonly XServer x;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "passbreaker-messenger-" + Guid.NewGuid().ToString("N"));

    public MessengerWindowTests(XServer x)
    {
        this.x = x;
        x.Require();
        Directory.CreateDirectory(dataDir);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static bool Near((byte R, byte G, byte B) p, (byte R, byte G, byte B) want, int tolerance) =>
        Math.Abs(p.R - want.R) <= tolerance && Math.Abs(p.G - want.G) <= tolerance && Math.Abs(p.B - want.B) <= tolerance;

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static Process StartServer(string root)
    {
        var dll = Path.Combine(GameProcess.RepoRoot, "src", "Endpoints", "bin", "Release", "net10.0", "PassBreaker.Endpoints.dll");
        if (!File.Exists(dll))
        {
            dll = dll.Replace("/Release/", "/Debug/", StringComparison.Ordinal);
        }

        Assert.True(File.Exists(dll), "build the endpoint server first: " + dll);
        var server = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--urls", root },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        return server;
    }

    [Fact]
    public void A_quest_hack_won_in_the_window_completes_its_message_on_screen_and_in_the_save()
    {
        var root = "http://127.0.0.1:" + FreePort();
        var shot = Path.Combine(dataDir, "back.png");
        using var server = StartServer(root);
        try
        {
            using var game = GameProcess.Start(
                ["--data-dir", dataDir, "--windowed", "1280x720", "--mute", "--time-url", root + "/getdate.php", "--list-url", root + "/manager4/json.php", "--screenshot", shot],
                x.Env());
            game.WaitFor("Scene 'Main' loaded", timeoutMs: 30000);
            game.WaitFor("First frame drawn", timeoutMs: 30000);
            var window = x.WindowOf(game);

            // the MESSAGES tab, then the G.Ramirez action (670, 881) and the panel's HACK (1640, 579)
            var tab = MainSceneLayout.TabBox("MESSAGES");
            x.Click(window, (int)((tab.X + (tab.Width / 2)) * 2 / 3), (int)((tab.Y + (tab.Height / 2)) * 2 / 3));
            Thread.Sleep(1500);
            x.Click(window, 447, 587);
            Thread.Sleep(700);
            x.Click(window, 1093, 386);
            Thread.Sleep(3000);

            x.Xdo("mousemove", "--window", window, "640", "650");
            x.Xdo("type", "--delay", "80", "gustav12");
            x.Xdo("key", "--window", window, "Return");

            // the end panel comes three seconds later; BACK TO MENU sits at canvas (960, 765)
            Thread.Sleep(4500);
            x.Click(window, 640, 510);

            // the completion text is typed once on arrival and again when the screen has shown itself
            Thread.Sleep(9000);
            x.Click(window, 1193, 695);
            Assert.Equal(0, game.WaitForExit(30000));

            using (var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "save.json"))))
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
        finally
        {
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
            }

            server.WaitForExit(10_000);
        }
    }
}
