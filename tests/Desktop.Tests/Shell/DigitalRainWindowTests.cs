using System.Globalization;

namespace PassBreaker.Desktop.Tests.Shell;

/// <summary>
/// The nine digital rain scenes in a real window: reached from the home screen, each one dark with bright
/// glyphs and unlike the others, its controls hidden and shown with H, and Escape back home. What is read
/// where comes from the game's layout report.
/// </summary>
public sealed class DigitalRainWindowTests : WindowTestBase
{
    private static readonly (byte R, byte G, byte B) ButtonFill = (0x16, 0x23, 0x2F);
    private static readonly (byte R, byte G, byte B) Accent = (0x39, 0xFF, 0x88);

    public DigitalRainWindowTests(XServer x)
        : base(x, "rain", "--mute")
    {
    }

    private static int Max((byte R, byte G, byte B) p) => Math.Max(p.R, Math.Max(p.G, p.B));

    /// <summary>The rain's own area in a canvas picture: below the button bar and above the hint.</summary>
    private static Box RainArea(LayoutReport.Report l)
    {
        var bar = l.InShot(l.Part("ButtonBar"));
        var hint = l.InShot(l.Part("HintBar"));
        return new Box(0, bar.Y1 + 2, (int)(1920 * l.Scale), hint.Y0 - 2);
    }

    /// <summary>
    /// What a rain picture must be: mostly dark, with bright glyphs enough for half of the lit glyphs the layout
    /// had in the area (the rain moves on between report and picture). Null when it is, else why not.
    /// </summary>
    private static string? NotRain(PngImage png, LayoutReport.Report l, Box area)
    {
        double lit = 0;
        var least = 0.0;
        foreach (var column in l.Parts.Where(p => p.Glyphs > 0))
        {
            var b = l.InShot(column);
            var inside = Math.Min(b.Y1, area.Y1) - Math.Max(b.Y0, area.Y0);
            if (inside <= 0)
            {
                continue;
            }

            // a glyph is about as wide as its column; the least ink of a letter that size
            var glyphs = column.Glyphs * (double)inside / (b.Y1 - b.Y0);
            lit += glyphs;
            least += glyphs / 2 * Math.Max(1, ScreenLayout.LeastInk("x", column.W * l.Scale));
        }

        if (lit < 20)
        {
            return "only " + (int)lit + " lit glyphs in the rain";
        }

        var dark = area.Count(png, p => Max(p) < 56);
        var bright = area.Count(png, p => Max(p) >= 200);
        if (dark < area.Area * 0.6)
        {
            return "only " + (100 * dark / area.Area) + "% of the rain is dark";
        }

        return bright < least ? "only " + bright + " bright glyph pixels for " + (int)lit + " lit glyphs (at least " + (int)least + ")" : null;
    }

    /// <summary>The mean colour of the lit pixels: the look's hue as the player sees it.</summary>
    private static (double R, double G, double B) LitColour(PngImage png, Box area)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var yy = area.Y0; yy < area.Y1; yy++)
        {
            for (var xx = area.X0; xx < area.X1; xx++)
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

    /// <summary>Waits for <paramref name="scene"/> with its controls as wanted, then takes its picture.</summary>
    private (LayoutReport.Report Layout, PngImage Png) Rain(GameProcess game, string window, string scene, bool controls)
    {
        var l = WaitForLayout(game, window, l => l.Scene == scene && (l.Find("btnDigiRain02") is { } b && b.Shown()) == controls, scene + (controls ? " with" : " without") + " its controls");
        var (shotOf, png) = CanvasShot(game, window);
        Assert.Equal(scene, shotOf);
        return (l, png);
    }

    [Fact]
    public void From_home_the_footer_opens_the_rain_H_hides_and_shows_its_controls_and_escape_goes_back()
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);

        // DIGITAL RAIN stands left of QUIT in the footer
        ClickButton(game, window, "DIGITAL RAIN", "Main");
        var (first, firstPng) = Rain(game, window, "DigiRain01", controls: true);
        Assert.Null(NotRain(firstPng, first, RainArea(first)));

        // the rain's own "05" button
        ClickButton(game, window, "05", "DigiRain01");
        var (shown, shownPng) = Rain(game, window, "DigiRain05", controls: true);
        var area = RainArea(shown);
        Assert.Null(NotRain(shownPng, shown, area));
        var button02 = shown.InShot(shown.Part("btnDigiRain02"));
        int ButtonPixels(PngImage png) => button02.Count(png, p => Near(p, ButtonFill, 10));
        Assert.True(ButtonPixels(shownPng) > button02.Area / 2, "the 02 button is not on screen: " + ButtonPixels(shownPng));

        X.Xdo("key", "--window", window, "h");
        var (hidden, hiddenPng) = Rain(game, window, "DigiRain05", controls: false);
        Assert.True(ButtonPixels(hiddenPng) < button02.Area / 20, "the controls still show");
        Assert.Null(NotRain(hiddenPng, hidden, area));

        X.Xdo("key", "--window", window, "h");
        var (_, againPng) = Rain(game, window, "DigiRain05", controls: true);
        Assert.True(ButtonPixels(againPng) > button02.Area / 2, "the controls did not come back");

        // home again, its title drawn; its QUIT button ends the game
        X.Xdo("key", "--window", window, "Escape");
        var home = WaitForLayout(game, window, l => l.Scene == "Main" && l.FindButton("QUIT") is { } q && q.Shown() && l.Find("MainCanvas/Title") is { } t && t.Shown(), "home again");
        var homePng = CanvasShot(game, window).Png;
        var title = home.Part("MainCanvas/Title");
        Assert.True(home.InShot(title).Count(homePng, p => Near(p, Accent, 40)) >= home.LeastInk(title), "the home screen's title is not drawn");
        ClickButton(game, window, "QUIT", "Main");
        Assert.Equal(0, game.WaitForExit());
    }

    [Fact]
    public void Each_of_the_nine_scenes_is_dark_with_bright_glyphs_and_looks_unlike_the_others()
    {
        var scenes = Enumerable.Range(1, 9).Select(i => "DigiRain0" + At(i)).ToArray();
        var colours = new (double R, double G, double B)[scenes.Length];

        // one window at a time: the keys a test sends go to the window that has the keyboard
        for (var i = 0; i < scenes.Length; i++)
        {
            using var game = Start(Path.Combine(DataDir, scenes[i]), X.Env(), "--scene", scenes[i]);
            game.WaitFor("First frame drawn");
            var window = X.WindowOf(game);
            var (layout, png) = Rain(game, window, scenes[i], controls: true);
            var area = RainArea(layout);
            Assert.True(NotRain(png, layout, area) == null, scenes[i] + ": " + NotRain(png, layout, area));
            colours[i] = LitColour(png, area);
            X.Xdo("key", "--window", window, "Escape");
            game.WaitFor("Scene 'Main' loaded");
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
