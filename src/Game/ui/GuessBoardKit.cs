using PassBreaker.Engine;

/// <summary>
/// Layout pieces of the guess board on the hacking screen: the cell template, a board of one line per attempt,
/// the keys' elimination marks, and the wiring of the scripts that fill them.
/// </summary>
public static class GuessBoardKit
{
    public const string CellTemplate = "GuessCell";

    /// <summary>One line for each attempt of a hack.</summary>
    public const int Lines = 5;

    public static void Register(World world)
    {
        GuessSprites.Register(world);
        world.Templates.Register(CellTemplate, BuildCell);
    }

    private static SceneObject BuildCell(World w)
    {
        var root = w.CreateObject(CellTemplate);
        var box = root.Add<UiImage>(i =>
        {
            i.Sprite = w.Sprites.Get(GuessSprites.Missed);
            i.TakesPresses = false;
        });
        var charObject = w.CreateObject("Char", root);
        var text = charObject.Add<UiText>(t =>
        {
            t.Align = TextAlign.MiddleCenter;
            t.Wrap = false;
        });
        var strike = w.CreateObject("Strike", root);
        strike.Add<UiImage>(i =>
        {
            i.Sprite = w.Sprites.Get(Theme.PlainSprite);
            i.Color = Theme.Warning;
            i.TakesPresses = false;
        });
        root.Add<GuessCell>(c =>
        {
            c.box = box;
            c.character = text;
            c.strike = strike;
        });
        return root;
    }

    /// <summary>
    /// A board at (x, y, w, h) of <paramref name="parent"/>: a header line when one is named, then
    /// <see cref="Lines"/> lines of <paramref name="lineHeight"/> (the cells take all but a few units of it).
    /// </summary>
    public static GuessBoardView Board(World world, SceneObject parent, string name, float x, float y, float w, float h, float lineHeight, float fontSize, string? header = null, bool centred = false)
    {
        var root = LayoutKit.Box(world, parent, name, x, y, w, h);
        var top = 0f;
        if (header != null)
        {
            // the legend's captions as wide as they grow; the header takes what is left of the line
            var captionWidth = Math.Max(100, world.TextMeasure.Width("missed", TextScale.Grown(world, 26)) + 4);
            var legend = 2 * (LegendCaptionAt + captionWidth);
            var headerHeight = Math.Max(40, world.TextMeasure.LineHeight(TextScale.Grown(world, 26)));
            LayoutKit.Text(world, root, name + "Header", 0, 0, w - legend - 8, headerHeight, header, 28, color: Theme.Accent, strip: true);
            Legend(world, root, name + "LegendFound", w - legend, 'a', GuessMark.Found, "found", captionWidth, headerHeight);
            Legend(world, root, name + "LegendMissed", w - (legend / 2), 'b', GuessMark.Missed, "missed", captionWidth, headerHeight);
            top = headerHeight + 4;
        }

        var lines = new List<SceneObject>();
        for (var i = 0; i < Lines; i++)
        {
            var line = LayoutKit.Box(world, root, name + "Line" + (i + 1), 0, top + (i * lineHeight), w, lineHeight - 8);
            LayoutKit.Text(world, line, "Number", 0, 0, 40, line.Size.Y, "", 26, TextAlign.MiddleLeft, Theme.TextDim, strip: true);
            line.SetActive(false);
            lines.Add(line);
        }

        return root.Add<GuessBoardView>(v =>
        {
            v.lines = lines;
            v.cellTemplate = CellTemplate;
            v.fontSize = fontSize;
            v.maxCellWidth = lineHeight - 8;
            v.centred = centred;
        });
    }

    /// <summary>Where a legend's caption begins after its sample cell (36 wide): apart from it, so "a found" does not read "afound".</summary>
    private const float LegendCaptionAt = 46;

    // a sample cell made as the board makes its own, so the legend cannot disagree with it
    private static void Legend(World world, SceneObject board, string name, float x, char sample, GuessMark mark, string caption, float captionWidth, float height)
    {
        var made = world.Templates.Instantiate(CellTemplate, board);
        if (made?.Get<GuessCell>() is not { } cell)
        {
            return;
        }

        made.Name = name;
        LayoutKit.Place(made, x, 1 + ((height - 40) / 2), 36, 38);
        cell.Show(sample, mark, GuessBoardView.MinimumFontSize);
        LayoutKit.Text(world, board, name + "Caption", x + LegendCaptionAt, 0, captionWidth, height, caption, 26, color: Theme.TextDim);
    }

    /// <summary>A mark on every character key of <paramref name="keyboard"/>: a veil that dims it and a strike across it, both off.</summary>
    public static Dictionary<string, SceneObject> MarkKeys(World world, SceneObject keyboard)
    {
        var marks = new Dictionary<string, SceneObject>();
        foreach (var key in keyboard.Children.ToList())
        {
            if (key.Get<GUIButton>() == null || key.Name.Length != 1)
            {
                continue;
            }

            var size = key.Size;
            // a light veil: the strike says it missed, and the letter under it still reads, for it still types
            var veil = LayoutKit.Image(world, key, "Eliminated", 0, 0, size.X, size.Y, Theme.PlainSprite, Theme.Background.WithAlpha(0.45f));
            LayoutKit.Image(world, veil.Object, "Strike", size.X * 0.15f, (size.Y / 2) - 3, size.X * 0.7f, 6, Theme.PlainSprite, Theme.Warning.WithAlpha(0.85f));
            veil.Object.SetActive(false);
            marks[key.Name] = veil.Object;
        }

        return marks;
    }

    /// <summary>Hands the boards and the key marks the hack whose rows they show.</summary>
    public static KeyElimination Watch(World world, GameMechanic mechanic, Dictionary<string, SceneObject> keyMarks, params GuessBoardView[] boards)
    {
        foreach (var board in boards)
        {
            board.gameMechanic = mechanic;
        }

        return world.CreateObject("KeyElimination").Add<KeyElimination>(k =>
        {
            k.gameMechanic = mechanic;
            k.marks = keyMarks;
        });
    }
}
