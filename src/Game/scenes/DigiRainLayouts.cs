/*
 * Turns a table of looks into nine registered scenes. Register creates the glyph and backdrop
 * sprites of each look up front and stores a builder that runs when its scene is built. That
 * builder lays down the backdrop, then the columns of cells, then a second canvas with the scene
 * buttons. The sprite names are the link between the two stages: both derive them from the look's
 * one-based index, so registering and building must use the same number.
 */
using System.Numerics;
using PassBreaker.Engine;

/// <summary>One digital rain scene's look.</summary>
public sealed record RainLook(
    string Scene,
    string Glyphs,
    Rgba Head,
    Rgba Trail,
    Rgba Backdrop,
    int Columns,
    int CellsPerColumn,
    int MinLength,
    float MinSpeed,
    float MaxSpeed,
    float MinFlip,
    float MaxFlip,
    bool SpinHeads,
    float ScrollSpeed);

/// <summary>
/// The nine digital rain scenes: full-window columns of flipping glyphs over a scrolling backdrop, with the
/// scene selector's canvas above them.
/// </summary>
public static class DigiRainLayouts
{
    public const int RainSortOrder = 0;
    public const int ControlsSortOrder = 10;

    /// <summary>Glyphs in each column's flip-book.</summary>
    public const int FramesPerCell = 4;

    /// <summary>
    /// A look's position gives its index, so reordering rows renames their sprites. MinLength must
    /// not exceed CellsPerColumn, which becomes the longest run. Columns times cells sets how many
    /// objects a scene holds: 40 * 24 = 960 for the seventh look, 120 * 12 = 1440 for the eighth.
    /// </summary>
    public static readonly RainLook[] Looks =
    {
        new("DigiRain01", "ABCDEFGHJKLMNPQRSTUVWXYZ0123456789", Rgba.FromHex("#E8FFE8"), Rgba.FromHex("#00FF46"), Rgba.FromHex("#000500"), 80, 16, 8, 260, 520, 0.08f, 0.25f, false, 0),
        new("DigiRain02", "01", Rgba.FromHex("#D8FFFF"), Rgba.FromHex("#19E6C8"), Rgba.FromHex("#000807"), 96, 14, 6, 180, 360, 0.05f, 0.15f, false, 0.4f),
        new("DigiRain03", "0123456789ABCDEF", Rgba.FromHex("#FFF2C8"), Rgba.FromHex("#FFB000"), Rgba.FromHex("#0A0600"), 72, 18, 10, 220, 440, 0.1f, 0.3f, false, 0),
        new("DigiRain04", "ABCDEFGHIJKLMNOPQRSTUVWXYZ", Rgba.FromHex("#F0FAFF"), Rgba.FromHex("#5AC8FF"), Rgba.FromHex("#00040A"), 64, 20, 14, 100, 220, 0.2f, 0.5f, false, 0.2f),
        new("DigiRain05", "#$%&*+=<>?!@", Rgba.FromHex("#FFE0E0"), Rgba.FromHex("#FF3C3C"), Rgba.FromHex("#0A0000"), 100, 10, 5, 500, 900, 0.04f, 0.1f, true, 0),
        new("DigiRain06", "abcdefghijkmnopqrstuvwxyz", Rgba.FromHex("#F4F0FF"), Rgba.FromHex("#9F86F6"), Rgba.FromHex("#05030A"), 70, 16, 8, 160, 320, 0.12f, 0.35f, false, 0.6f),
        new("DigiRain07", "0123456789", Rgba.FromHex("#FFFFFF"), Rgba.FromHex("#B4B4B4"), Rgba.FromHex("#040404"), 40, 24, 16, 90, 180, 0.3f, 0.8f, false, 0),
        new("DigiRain08", "ABCDEF0123456789#%&@", Rgba.FromHex("#FFFFE0"), Rgba.FromHex("#FFF328"), Rgba.FromHex("#080800"), 120, 12, 4, 450, 800, 0.03f, 0.08f, false, 1.2f),
        new("DigiRain09", "<>/\\|[]{}()", Rgba.FromHex("#FFE8F0"), Rgba.FromHex("#FF4470"), Rgba.FromHex("#0A0205"), 75, 16, 8, 200, 420, 0.1f, 0.3f, true, 0.3f),
    };

    public static void Register(World world)
    {
        for (var i = 0; i < Looks.Length; i++)
        {
            // Copied into locals because the builder lambda runs later. A captured i would by then
            // have moved past the end of the table.
            var look = Looks[i];
            var index = i + 1;
            RegisterSprites(world, look, index);
            world.Scenes.Register(look.Scene, w => Build(w, look, index));
        }
    }

    /// <summary>
    /// Look 3, glyph A as a head gives "rain03_head_A". The invariant culture keeps the name the
    /// same on every machine.
    /// </summary>
    public static string GlyphSprite(int look, char glyph, bool head) =>
        "rain" + look.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + (head ? "_head_" : "_trail_") + glyph;

    public static string BackdropSprite(int look) =>
        "rain" + look.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "_backdrop";

    private static void RegisterSprites(World world, RainLook look, int index)
    {
        // Each glyph gets a head and a trail sprite with the colour baked in, so "01" yields four.
        // The clear fill lets the backdrop show around the glyph.
        foreach (var c in look.Glyphs)
        {
            world.Sprites.Register(new Sprite { Name = GlyphSprite(index, c, head: true), Shape = SpriteShape.Glyph, Glyph = c.ToString(), GlyphColor = look.Head, Fill = Rgba.Clear });
            world.Sprites.Register(new Sprite { Name = GlyphSprite(index, c, head: false), Shape = SpriteShape.Glyph, Glyph = c.ToString(), GlyphColor = look.Trail, Fill = Rgba.Clear });
        }

        // a faint band of the look's own glyphs that the backdrop's scroll drags upwards
        world.Sprites.Register(new Sprite { Name = BackdropSprite(index), Shape = SpriteShape.Glyph, Glyph = look.Glyphs[..Math.Min(4, look.Glyphs.Length)], GlyphColor = look.Trail.WithAlpha(0.08f), Fill = look.Backdrop });
    }

    private static void Build(World w, RainLook look, int index)
    {
        var rain = CanvasLayer.Create(w, "RainCanvas", RainSortOrder);
        // A scrolling look uses its banded sprite, tinted white to keep the sprite's own colours.
        // A still look tints the plain sprite with the backdrop colour instead.
        var backdrop = LayoutKit.Image(w, rain, "Backdrop", 0, 0, 1920, 1080, look.ScrollSpeed > 0 ? BackdropSprite(index) : Theme.PlainSprite, look.ScrollSpeed > 0 ? Rgba.White : look.Backdrop);
        if (look.ScrollSpeed > 0)
        {
            // Twelve by eight repeats over 1920 by 1080 make each tile 160 by 135.
            backdrop.TextureTiling = new Vector2(12, 8);
            backdrop.Object.Add<ImageScroll>(s =>
            {
                s.offsetX = 0;
                s.scrollSpeedY = look.ScrollSpeed;
            });
        }

        var width = 1920f / look.Columns;
        // Cells are slightly wider than their column: 80 columns give a width of 24 and a cell of
        // 27.6. The cap of 90 only takes effect at 24 columns or fewer.
        var cell = Math.Min(width * 1.15f, 1080f / 12);
        for (var col = 0; col < look.Columns; col++)
        {
            BuildColumn(w, rain, look, index, col, width, cell);
        }

        // Both components must exist before BuildCanvas, which binds its buttons to their methods.
        var controls = w.CreateObject("RainControls");
        var select = controls.Add<DigitalRainSceneSelect>();
        var exit = controls.Add<DigitalRainExit>();
        BuildCanvas(w, select, exit, look.Trail);
    }

    private static void BuildColumn(World w, SceneObject rain, RainLook look, int index, int col, float width, float cell)
    {
        var column = w.CreateObject("Column" + col, rain);
        column.Size = new Vector2(width, cell);
        // Positions count from the centre of the canvas. With 80 columns the centres run from -948
        // to 948, and each column starts at the top edge, 540.
        column.LocalPosition = new Vector2(-960 + (width * (col + 0.5f)), 540);
        var cells = new UiImage[look.CellsPerColumn];
        for (var i = 0; i < cells.Length; i++)
        {
            var o = w.CreateObject("Cell" + i, column);
            o.Size = new Vector2(cell, cell);
            // Upwards is positive, so cell 0 is the lowest and leads the fall while the others
            // trail above it.
            o.LocalPosition = new Vector2(0, i * cell);
            var head = i == 0;
            var frames = new List<Sprite>(FramesPerCell);
            for (var f = 0; f < FramesPerCell; f++)
            {
                // Picks are independent, so a cell's flip-book may repeat a glyph. Glyphs must not
                // be empty.
                var glyph = look.Glyphs[w.Random.Range(0, look.Glyphs.Length)];
                // The lookup relies on RegisterSprites having registered this exact name, since
                // the result is taken as not null.
                frames.Add(w.Sprites.Get(GlyphSprite(index, glyph, head))!);
            }

            cells[i] = o.Add<UiImage>(img =>
            {
                img.Sprite = frames[0];
                img.TakesPresses = false;
                // Starts transparent. The cells are handed to DigitalRainColumn below together
                // with the colours to use.
                img.Color = Rgba.Clear;
            });
            o.Add<AnimatedSprites>(a =>
            {
                a.listSprites = frames;
                // Drawn per cell, so neighbouring glyphs do not all flip in step.
                a.delay = w.Random.Range(look.MinFlip, look.MaxFlip);
            });
            if (head && look.SpinHeads)
            {
                o.Add<RotateUpdate>(r =>
                {
                    r.isZ = true;
                    r.rotateSpeed = w.Random.Range(90f, 360f);
                });
            }
        }

        column.Add<DigitalRainColumn>(c =>
        {
            c.cells = cells;
            c.cellHeight = cell;
            c.minSpeed = look.MinSpeed;
            c.maxSpeed = look.MaxSpeed;
            c.minLength = look.MinLength;
            // A run can be no longer than the cells created for it.
            c.maxLength = look.CellsPerColumn;
            // White for head and trail alike, because the sprites already carry the look's colours
            // and another tint would alter them.
            c.headColor = Rgba.White;
            c.trailColor = Rgba.White;
            // The top and bottom edges of the 1080 high canvas, measured from its centre.
            c.top = 540;
            c.bottom = -540;
        });
    }

    /// <summary>The selector's buttons: the nine scenes and the way back.</summary>
    private static void BuildCanvas(World w, DigitalRainSceneSelect select, DigitalRainExit exit, Rgba accent)
    {
        // No background, so the rain stays visible behind the buttons.
        var canvas = LayoutKit.Screen(w, DigitalRainSceneSelect.CanvasName, ControlsSortOrder, background: false);
        var bar = LayoutKit.Image(w, canvas, "ButtonBar", 0, 0, 1920, 96, Theme.PlainSprite, new Rgba(0, 0, 0, 0.6f));
        bar.TakesPresses = false;
        // Order matters: entry i is paired with the label i + 1. This list is separate from Looks,
        // so a new look needs its own entry here to get a button.
        Action[] loads =
        {
            select.LoadDigitalDemo01, select.LoadDigitalDemo02, select.LoadDigitalDemo03,
            select.LoadDigitalDemo04, select.LoadDigitalDemo05, select.LoadDigitalDemo06,
            select.LoadDigitalDemo07, select.LoadDigitalDemo08, select.LoadDigitalDemo09,
        };
        for (var i = 0; i < loads.Length; i++)
        {
            var label = (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            // The ninth button runs from 1224 to 1358, and MAIN starts at 1676. Two more would fit
            // at this step; a third would run into MAIN.
            LayoutKit.Button(w, canvas, "btnDigiRain" + label, 24 + (i * 150), 16, 134, 64, label).Pressed.AddListener(loads[i]);
        }

        LayoutKit.Button(w, canvas, "btnMain", 1920 - 24 - 220, 16, 220, 64, "MAIN", accent: true).Pressed.AddListener(exit.GoToMainScene);
        LayoutKit.Text(w, canvas, "Hint", 24, 1080 - 56, 900, 40, "H hides the controls - Esc returns", 24, TextAlign.MiddleLeft, accent.WithAlpha(0.8f));
    }
}
