using System.Globalization;

namespace PassBreaker.Desktop.Tests;

/// <summary>
/// The nine digital rain scenes in a real window: reached from the home screen, each one dark with bright
/// glyphs and unlike the others, its controls hidden and shown with H, and Escape back home. At the default
/// 1280 × 720 window a canvas point (x, y) from the top-left is window pixel (x·2/3, y·2/3).
/// </summary>
public sealed class DigitalRainWindowTests : WindowTestBase
{
    private static readonly (byte R, byte G, byte B) ButtonFill = (0x16, 0x23, 0x2F);
    private static readonly (byte R, byte G, byte B) Accent = (0x39, 0xFF, 0x88);

    // canvas rectangles turned into the window: the rain's "02" button, and the home screen's title
    private static readonly (int X0, int Y0, int X1, int Y1) Button02 = (124, 14, 198, 50);
    private static readonly (int X0, int Y0, int X1, int Y1) HomeTitle = (27, 15, 373, 65);

    public DigitalRainWindowTests(XServer x)
        : base(x, "rain", "--mute")
    {
    }

    private static int Max((byte R, byte G, byte B) p) => Math.Max(p.R, Math.Max(p.G, p.B));

    /// <summary>What a rain picture must be, below the button bar and above the hint: null when it is, else why not.</summary>
    private static string? NotRain(PngImage png)
    {
        const int y0 = 70, y1 = 640;
        var area = png.Width * (y1 - y0);
        var dark = png.Count(0, y0, png.Width, y1, p => Max(p) < 56);
        var bright = png.Count(0, y0, png.Width, y1, p => Max(p) >= 200);
        if (dark < area * 0.6)
        {
            return "only " + (100 * dark / area) + "% of the window is dark";
        }

        return bright < 1500 ? "only " + bright + " bright glyph pixels" : null;
    }

    /// <summary>The mean colour of the lit pixels: the look's hue as the player sees it.</summary>
    private static (double R, double G, double B) LitColour(PngImage png)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var yy = 70; yy < 640; yy++)
        {
            for (var xx = 0; xx < png.Width; xx++)
            {
                var p = png[xx, yy];
                if (Max(p) >= 120)
                {
                    r += p.R;
                    g += p.G;
                    b += p.B;
                    n++;
                }
            }
        }

        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    private static string At(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Asks the rain for snapshots (F9) until one of <paramref name="scene"/> passes <paramref name="check"/>; returns the last.</summary>
    private PngImage Snapshot(GameProcess game, string window, string scene, Func<PngImage, string?> check)
    {
        string? why = "no snapshot of " + scene;
        PngImage? png = null;
        for (var attempt = 0; attempt < 25; attempt++)
        {
            var from = game.Lines.Length;
            X.Xdo("key", "--window", window, "F9");
            string line;
            try
            {
                var at = game.WaitFor("Shot of ", from, 3000);
                line = game.Lines[at];
            }
            catch (TimeoutException)
            {
                // still on the way in
                continue;
            }

            var saved = line.IndexOf(" saved ", StringComparison.Ordinal);
            if (line.Contains("Shot of " + scene + " saved ", StringComparison.Ordinal))
            {
                png = PngImage.Load(line[(saved + 7)..line.LastIndexOf(' ')]);
                why = check(png);
                if (why == null)
                {
                    return png;
                }
            }

            Thread.Sleep(150);
        }

        Assert.Fail(why + "\n" + string.Join("\n", game.Lines.TakeLast(20)));
        return png!;
    }

    [Fact]
    public void From_home_the_footer_opens_the_rain_H_hides_and_shows_its_controls_and_escape_goes_back()
    {
        var final = Path.Combine(DataDir, "home.png");
        using var game = Start("--screenshot", final);
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);

        // DIGITAL RAIN stands left of QUIT in the footer: canvas (1408, 1016)-(1684, 1070)
        X.Click(window, 1031, 695);
        Snapshot(game, window, "DigiRain01", NotRain);

        // the rain's own "05" button: canvas (624, 16)-(758, 80)
        X.Click(window, 461, 32);
        var shown = Snapshot(game, window, "DigiRain05", NotRain);
        int ButtonPixels(PngImage png) => png.Count(Button02.X0, Button02.Y0, Button02.X1, Button02.Y1, p => Near(p, ButtonFill, 10));
        var buttonArea = (Button02.X1 - Button02.X0) * (Button02.Y1 - Button02.Y0);
        Assert.True(ButtonPixels(shown) > buttonArea / 2, "the 02 button is not on screen: " + ButtonPixels(shown));

        X.Xdo("key", "--window", window, "h");
        var hidden = Snapshot(game, window, "DigiRain05", png => ButtonPixels(png) < buttonArea / 20 ? NotRain(png) : "the controls still show");
        Assert.True(ButtonPixels(hidden) < buttonArea / 20);

        X.Xdo("key", "--window", window, "h");
        Snapshot(game, window, "DigiRain05", png => ButtonPixels(png) > buttonArea / 2 ? null : "the controls did not come back");

        // home again: its QUIT button, canvas (1700, 1016)-(1880, 1070), ends the game with a picture of home
        X.Xdo("key", "--window", window, "Escape");
        var quitAt = game.Lines.Length;
        for (var attempt = 0; attempt < 30 && !game.Lines.Skip(quitAt).Contains("Quit requested"); attempt++)
        {
            Thread.Sleep(300);
            try
            {
                X.Click(window, 1193, 695);
            }
            catch (InvalidOperationException)
            {
                // the window went with the last click
                break;
            }
        }

        Assert.Equal(0, game.WaitForExit());
        var home = PngImage.Load(final);
        Assert.True(home.Count(HomeTitle.X0, HomeTitle.Y0, HomeTitle.X1, HomeTitle.Y1, p => Near(p, Accent, 40)) > 300, "the last picture is not the home screen");
    }

    [Fact]
    public void Each_of_the_nine_scenes_is_dark_with_bright_glyphs_and_looks_unlike_the_others()
    {
        var scenes = Enumerable.Range(1, 9).Select(i => "DigiRain0" + At(i)).ToArray();
        var files = scenes.Select(s => Path.Combine(DataDir, s + ".png")).ToArray();
        var games = scenes.Select((s, i) => Start(Path.Combine(DataDir, s), X.Env(), "--scene", s, "--frames", "90", "--screenshot", files[i])).ToArray();
        try
        {
            Assert.All(games, g => Assert.Equal(0, g.WaitForExit(40000)));
        }
        finally
        {
            foreach (var g in games)
            {
                g.Dispose();
            }
        }

        var colours = new (double R, double G, double B)[scenes.Length];
        for (var i = 0; i < scenes.Length; i++)
        {
            var png = PngImage.Load(files[i]);
            Assert.True(NotRain(png) == null, scenes[i] + ": " + NotRain(png));
            colours[i] = LitColour(png);
        }

        // no two looks share their colour
        for (var i = 0; i < scenes.Length; i++)
        {
            for (var j = i + 1; j < scenes.Length; j++)
            {
                var (a, b) = (colours[i], colours[j]);
                var distance = Math.Sqrt(((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B)));
                Assert.True(distance > 30, scenes[i] + " " + a + " and " + scenes[j] + " " + b + " look alike");
            }
        }
    }
}
