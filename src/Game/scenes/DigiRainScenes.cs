using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// One sheet of falling columns. <see cref="Glyph"/> is the drawn glyph height, <see cref="Pitch"/> the distance
/// between columns; a far sheet is smaller, slower and dimmer (<see cref="Brightness"/>) than a near one.
/// </summary>
public sealed record RainLayer(float Glyph, float Pitch, int Cells, int MinLength, float MinSpeed, float MaxSpeed, float Brightness, float Gap)
{
    public int Columns => (int)(DigiRainScenes.Width / Pitch);

    public float CellHeight => Glyph / DigiRainScenes.GlyphShare;
}

/// <summary>One digital rain scene's look: glyphs, colours, sky, and its sheets of rain from far to near.</summary>
public sealed record RainLook(
    string Scene,
    string Title,
    string Glyphs,
    Rgba Head,
    Rgba Neck,
    Rgba Trail,
    Rgba SkyTop,
    Rgba SkyBottom,
    bool Scanlines,
    float MinFlip,
    float MaxFlip,
    bool SpinHeads,
    float FadePower,
    ImmutableArray<RainLayer> Layers)
{
    public int CellCount => Layers.Sum(l => l.Columns * l.Cells);
}

/// <summary>
/// The nine digital rain scenes: full-window columns of flipping glyphs over a dark sky, with the scene
/// selector's canvas above them.
/// </summary>
public static class DigiRainScenes
{
    public const int RainSortOrder = 0;
    public const int ControlsSortOrder = 10;
    public const float Width = 1920;
    public const float Height = 1080;

    /// <summary>How much of a cell's height its glyph takes.</summary>
    public const float GlyphShare = 0.8f;

    /// <summary>Glyphs in each cell's flip-book.</summary>
    public const int FramesPerCell = 4;

    /// <summary>Cells behind each head that still glow from it.</summary>
    public const int NeckLength = 3;

    public const int SkyBands = 24;
    public const float ScanlinePitch = 6;

    private const string Upper = "ABCDEFGHJKLMNPQRSTUVWXYZ";
    private const string Digits = "0123456789";

    public static readonly ImmutableArray<RainLook> Looks =
    [
        new(SceneNames.Rain01, "CLASSIC", Upper + Digits, Hex("#F2FFF4"), Hex("#A8FFBE"), Hex("#00FF41"), Hex("#000000"), Hex("#00170A"), false, 0.08f, 0.25f, false, 1.1f,
            [new(20, 32, 10, 5, 110, 220, 0.35f, 300), new(34, 40, 18, 8, 260, 480, 1f, 420)]),
        new(SceneNames.Rain02, "BINARY", "01", Hex("#F0FFFF"), Hex("#9CFFF0"), Hex("#00FFC8"), Hex("#000A0C"), Hex("#00161A"), true, 0.05f, 0.12f, false, 1.2f,
            [new(32, 26, 16, 6, 320, 620, 1f, 200)]),
        new(SceneNames.Rain03, "AMBER TERMINAL", "0123456789ABCDEF", Hex("#FFF6DC"), Hex("#FFD480"), Hex("#FF9A1A"), Hex("#0A0500"), Hex("#1C0D00"), true, 0.1f, 0.3f, false, 1.2f,
            [new(40, 40, 24, 10, 160, 320, 1f, 360)]),
        new(SceneNames.Rain04, "GLACIER", Upper, Hex("#FFFFFF"), Hex("#C4DCFF"), Hex("#3D8BFF"), Hex("#00030C"), Hex("#001636"), false, 0.25f, 0.6f, false, 1.1f,
            [new(24, 30, 12, 6, 40, 90, 0.4f, 260), new(60, 64, 16, 8, 80, 170, 1f, 300)]),
        new(SceneNames.Rain05, "RED ALERT", "#$%&*+=<>?!@", Hex("#FFF0F0"), Hex("#FF9C9C"), Hex("#FF2A2A"), Hex("#060000"), Hex("#260000"), true, 0.04f, 0.1f, true, 1.1f,
            [new(40, 38, 20, 7, 420, 800, 1f, 220)]),
        new(SceneNames.Rain06, "VIOLET DEPTHS", "abcdefghijkmnopqrstuvwxyz\u00E6\u00F8\u00F0\u00FE\u00DF", Hex("#F7F0FF"), Hex("#D8C4FF"), Hex("#A77BFF"), Hex("#04000A"), Hex("#14002C"), false, 0.12f, 0.35f, false, 1f,
            [new(18, 28, 12, 6, 60, 140, 0.3f, 240), new(46, 56, 18, 8, 180, 340, 1f, 300)]),
        new(SceneNames.Rain07, "SILVER", Digits, Hex("#FFFFFF"), Hex("#EEF3F8"), Hex("#C8D2DC"), Hex("#040506"), Hex("#101419"), false, 0.3f, 0.8f, false, 1f,
            [new(30, 30, 22, 12, 110, 200, 1f, 480)]),
        new(SceneNames.Rain08, "HYPERDRIVE", "ABCDEF0123456789#%&@", Hex("#FFFFF0"), Hex("#FFF59A"), Hex("#FFE81F"), Hex("#070600"), Hex("#151100"), true, 0.03f, 0.07f, false, 1.1f,
            [new(28, 24, 15, 5, 700, 1200, 1f, 150)]),
        new(SceneNames.Rain09, "NEON GRID", "<>/\\|[]{}()\u25B2\u25BC\u25CF\u25CB\u25A0\u25A1", Hex("#FFFFFF"), Hex("#FFB3DA"), Hex("#FF3FA4"), Hex("#06001A"), Hex("#2A0030"), false, 0.1f, 0.3f, true, 1.4f,
            [new(22, 28, 12, 6, 90, 180, 0.35f, 260), new(42, 56, 18, 8, 200, 420, 1f, 380)]),
    ];

    public static void Register(World world)
    {
        for (var i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            var index = i + 1;
            world.Scenes.Register(look.Scene, w => Build(w, look, index));
        }
    }

    private static Rgba Hex(string hex) => Rgba.FromHex(hex);

    private static Rgba Dim(Rgba c, float brightness) => new(c.R * brightness, c.G * brightness, c.B * brightness, c.A);

    private static void Build(World w, RainLook look, int index)
    {
        // the scene's own loader handler takes the loading overlay down when the rain has arrived
        CommonManagers.AddManagers(w);
        var rain = UiCanvas.Create(w, "RainCanvas", RainSortOrder);
        BuildSky(w, rain, look);
        var calm = Motion.Reduced(w);
        foreach (var layer in look.Layers.Select(l => Motion.Rain(w, l)))
        {
            var sheet = w.CreateObject("Sheet" + layer.Glyph.ToString(CultureInfo.InvariantCulture), rain);
            var width = Width / layer.Columns;
            for (var col = 0; col < layer.Columns; col++)
            {
                BuildColumn(w, sheet, look, layer, col, width, calm);
            }
        }

        if (look.Scanlines)
        {
            BuildScanlines(w, rain, look, calm);
        }

        var controls = w.CreateObject("RainControls");
        var select = controls.Add<DigitalRainSceneSelect>();
        var exit = controls.Add<DigitalRainExit>();
        BuildCanvas(w, select, exit, look, index);
    }

    /// <summary>Bands from the top colour down to the bottom one, easing in so the glow stays near the ground.</summary>
    private static void BuildSky(World w, SceneObject rain, RainLook look)
    {
        var sky = LayoutKit.Box(w, rain, "Sky", 0, 0, Width, Height);
        var band = Height / SkyBands;
        for (var i = 0; i < SkyBands; i++)
        {
            var t = (float)i / (SkyBands - 1);
            LayoutKit.Image(w, sky, "Band" + i, 0, i * band, Width, band, Theme.PlainSprite, Rgba.Lerp(look.SkyTop, look.SkyBottom, t * t));
        }
    }

    /// <summary>A CRT's dark lines over the rain, and one faint bright bar sweeping down them.</summary>
    private static void BuildScanlines(World w, SceneObject rain, RainLook look, bool calm)
    {
        var lines = LayoutKit.Box(w, rain, "Scanlines", 0, 0, Width, Height);
        var shade = new Rgba(0, 0, 0, 0.22f);
        for (var y = 0f; y < Height; y += ScanlinePitch)
        {
            LayoutKit.Image(w, lines, "Line", 0, y, Width, ScanlinePitch / 2, Theme.PlainSprite, shade);
        }

        // nested faint bands make the bar's edges soft
        const float barHeight = 240;
        var bar = LayoutKit.Box(w, rain, "Sweep", 0, 0, Width, barHeight);
        for (var h = barHeight; h > 0; h -= barHeight / 4)
        {
            LayoutKit.Image(w, bar, "Glow", 0, (barHeight - h) / 2, Width, h, Theme.PlainSprite, look.Trail.WithAlpha(0.011f));
        }

        bar.Add<RainSweep>(s =>
        {
            s.speed = calm ? 30 : 120;
            s.top = (Height / 2) + (barHeight / 2);
            s.bottom = -(Height / 2) - (barHeight / 2);
        });
    }

    /// <summary>One object a column: its cells are a glyph column, each cell with its own flip-book and pace.</summary>
    private static void BuildColumn(World w, SceneObject sheet, RainLook look, RainLayer layer, int col, float width, bool calm)
    {
        var cell = layer.CellHeight;
        var column = w.CreateObject("Column" + col, sheet);
        column.Size = new Vector2(width, cell);
        column.LocalPosition = new Vector2(-(Width / 2) + (width * (col + 0.5f)), Height / 2);
        var pages = new char[layer.Cells * FramesPerCell];
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i] = look.Glyphs[w.Random.Range(0, look.Glyphs.Length)];
        }

        var delays = new float[layer.Cells];
        for (var i = 0; i < delays.Length; i++)
        {
            // a calm rain's glyphs change slowly, never in a flicker
            delays[i] = calm ? w.Random.Range(Motion.CalmRainFlip, 2 * Motion.CalmRainFlip) : w.Random.Range(look.MinFlip, look.MaxFlip);
        }

        var glyphs = column.Add<UiGlyphColumn>(g =>
        {
            g.Count = layer.Cells;
            g.GlyphShare = GlyphShare;
        });
        column.Add<DigitalRainColumn>(c =>
        {
            c.glyphs = glyphs;
            c.pages = pages;
            c.pagesPerCell = FramesPerCell;
            c.flipDelays = delays;
            c.headSpin = look.SpinHeads && !calm ? w.Random.Range(90f, 360f) : 0;
            c.cellHeight = cell;
            c.minSpeed = layer.MinSpeed;
            c.maxSpeed = layer.MaxSpeed;
            c.minLength = layer.MinLength;
            c.maxLength = layer.Cells;
            c.headColor = Dim(look.Head, layer.Brightness);
            c.neckColor = Dim(look.Neck, layer.Brightness);
            c.trailColor = Dim(look.Trail, layer.Brightness);
            c.fadePower = look.FadePower;
            c.neckLength = NeckLength;
            c.top = Height / 2;
            c.bottom = -(Height / 2);
            c.restartGap = layer.Gap;
        });
    }

    /// <summary>The selector's buttons: the nine scenes (the one on show lit) and the way back.</summary>
    private static void BuildCanvas(World w, DigitalRainSceneSelect select, DigitalRainExit exit, RainLook look, int index)
    {
        var canvas = LayoutKit.Screen(w, DigitalRainSceneSelect.CanvasName, ControlsSortOrder, background: false);
        var bar = LayoutKit.Image(w, canvas, "ButtonBar", 0, 0, Width, 96, Theme.PlainSprite, new Rgba(0, 0, 0, 0.6f));
        bar.TakesPresses = false;
        Action[] loads =
        {
            select.LoadDigitalDemo01, select.LoadDigitalDemo02, select.LoadDigitalDemo03,
            select.LoadDigitalDemo04, select.LoadDigitalDemo05, select.LoadDigitalDemo06,
            select.LoadDigitalDemo07, select.LoadDigitalDemo08, select.LoadDigitalDemo09,
        };
        for (var i = 0; i < loads.Length; i++)
        {
            var label = (i + 1).ToString("00", CultureInfo.InvariantCulture);
            LayoutKit.Button(w, canvas, "btnDigiRain" + label, 24 + (i * 150), 16, 134, 64, label, accent: i + 1 == index).Pressed.AddListener(loads[i]);
        }

        LayoutKit.Button(w, canvas, "btnMain", Width - 24 - 220, 16, 220, 64, "MAIN", accent: true).Pressed.AddListener(exit.GoToMainScene);
        // the bar as long as its line at the player's text size
        var hint = index.ToString("00", CultureInfo.InvariantCulture) + " " + look.Title + "  -  H hides the controls, Esc returns";
        var hintWidth = Math.Max(940, w.TextMeasure.Width(hint, TextScale.Grown(w, 26)) + 8);
        var hintBack = LayoutKit.Image(w, canvas, "HintBar", 0, Height - 72, hintWidth + 40, 72, Theme.PlainSprite, new Rgba(0, 0, 0, 0.6f));
        hintBack.TakesPresses = false;
        LayoutKit.Text(w, canvas, "Hint", 24, Height - 64, hintWidth, 56, hint, 26, TextAlign.MiddleLeft, Rgba.Lerp(look.Trail, Rgba.White, 0.35f));

        // a pad walks the buttons; the keyboard has H and Esc here
        LayoutKit.PadFocus(w);
    }
}
