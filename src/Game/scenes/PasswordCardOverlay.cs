using PassBreaker.Engine;

/// <summary>
/// The rules card as its own canvas above a screen (the hacking screen and its end panel, or the home
/// screen): a backdrop that takes every press, the five rules with their examples, and CLOSE.
/// </summary>
public static class PasswordCardOverlay
{
    public const string CloseButton = "btnCloseRules";

    private const float WindowX = 160;
    private const float WindowY = 34;
    private const float WindowWidth = 1600;
    private const float WindowHeight = 1012;
    private const float TextSize = 26;

    /// <summary>Blocks of one difficulty each: its name on the left, the rule and the example on the right.</summary>
    private const float BlocksTop = 172;
    private const float ViewTop = 96;
    private const float BlockHeight = 150;

    public static PasswordCard Build(World world, AudioManagerHandler? audio, Func<Job?> currentTarget, bool opensOnF1)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = LayoutKit.ModalScreen(world, "PasswordCardCanvas", 60, "RulesBackdrop", dim: 0.92f);
        var window = LayoutKit.Panel(world, root, "RulesWindow", WindowX, WindowY, WindowWidth, WindowHeight).Object;
        const float inner = WindowWidth - 80;
        LayoutKit.Text(world, window, "RulesTitle", 40, 24, inner, 60, PasswordCardText.Title, 40, color: Theme.Accent);

        // the footer as tall as its lines; above it the intro and the rules, in a list that scrolls when large text
        // makes them taller than the card
        // only the hacking screen has a countdown to speak of
        var footer = opensOnF1 ? PasswordCardText.Footer : PasswordCardText.FileFooter;
        var footerHeight = TextScale.HeightFor(world, footer, TextSize, inner - 320, 66);
        var footerTop = WindowHeight - 18 - footerHeight;
        var view = LayoutKit.Box(world, window, "RulesView", 40, ViewTop, inner - 20, footerTop - 6 - ViewTop);
        var area = view.Add<ScrollArea>();
        var ruleWidth = inner - 290;
        var introHeight = TextScale.HeightFor(world, PasswordCardText.Intro, TextSize, inner - 40, 66);
        var spare = TextScale.Percent(world) == 100 ? 0 : world.TextMeasure.LineHeight(TextScale.Grown(world, TextSize));
        var blocks = new List<(Difficulty Difficulty, float Top, float Rule, float Example)>();
        var y = Math.Max(BlocksTop - ViewTop, introHeight + 10);
        foreach (var difficulty in Difficulty.All)
        {
            var rule = TextScale.HeightFor(world, PasswordCardText.Rule(difficulty), TextSize, ruleWidth, 66);
            // an example drawn for another target may take a line more
            var example = TextScale.HeightFor(world, PasswordCardText.ExampleLine(difficulty, null), TextSize, ruleWidth, 66) + spare;
            blocks.Add((difficulty, y, rule, example));
            y += Math.Max(BlockHeight, rule + 4 + example + 14);
        }

        var content = LayoutKit.Box(world, view, "RulesContent", 0, 0, inner - 20, Math.Max(y, view.Size.Y));
        area.Content = content;
        area.Value = 1;
        var bar = LayoutKit.Box(world, window, "RulesScrollBar", WindowWidth - 36, ViewTop, 12, view.Size.Y).Add<UiScrollBar>(b =>
        {
            b.Area = area;
            b.HandleColor = Theme.AccentDim;
        });
        area.ScrollBar = bar;

        LayoutKit.Text(world, content, "RulesIntro", 0, 0, inner - 40, introHeight, PasswordCardText.Intro, TextSize, TextAlign.UpperLeft, Theme.TextDim);
        var examples = new List<UiText>();
        foreach (var (difficulty, top, rule, example) in blocks)
        {
            var name = difficulty.ObjectName;
            LayoutKit.Text(world, content, "Rules" + name + "Name", 0, top, 260, 40, difficulty.Title.ToUpperInvariant(), 30, TextAlign.UpperLeft, Theme.Accent, strip: true);
            LayoutKit.Text(world, content, "Rules" + name + "Rule", 270, top, ruleWidth, rule, PasswordCardText.Rule(difficulty), TextSize, TextAlign.UpperLeft);
            examples.Add(LayoutKit.Text(world, content, "Rules" + name + "Example", 270, top + rule + 4, ruleWidth, example, "", TextSize, TextAlign.UpperLeft, Theme.Found));
        }

        LayoutKit.Text(world, window, "RulesFooter", 40, footerTop, inner - 320, footerHeight, footer, TextSize, TextAlign.UpperLeft, Theme.Info);
        var close = LayoutKit.Button(world, window, CloseButton, WindowWidth - 320, WindowHeight - 88, 280, 68, "CLOSE", 30, accent: true);

        var card = world.CreateObject("PasswordCard").Add<PasswordCard>(c =>
        {
            c.cardRoot = root;
            c.txtExamples = examples;
            c.opensOnF1 = opensOnF1;
            c.currentTarget = currentTarget;
            c.audioManagerHandler = audio;
        });
        close.Pressed.AddListener(card.Close);
        return card;
    }

    /// <summary>The "?" that opens the card, a square button at (x, y) of <paramref name="parent"/>.</summary>
    public static UiButton OpenButton(World world, SceneObject parent, string name, float x, float y, float side, PasswordCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var button = LayoutKit.Button(world, parent, name, x, y, side, side, "?", 36);
        button.Pressed.AddListener(card.Open);
        return button;
    }
}
