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
    private const float BlockHeight = 150;

    public static PasswordCard Build(World world, AudioManagerHandler? audio, Func<Job?> currentTarget, bool opensOnF1)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = LayoutKit.ModalScreen(world, "PasswordCardCanvas", 60, "RulesBackdrop", dim: 0.92f);
        var window = LayoutKit.Panel(world, root, "RulesWindow", WindowX, WindowY, WindowWidth, WindowHeight).Object;
        const float inner = WindowWidth - 80;
        LayoutKit.Text(world, window, "RulesTitle", 40, 24, inner, 60, PasswordCardText.Title, 40, color: Theme.Accent);
        LayoutKit.Text(world, window, "RulesIntro", 40, 96, inner, 66, PasswordCardText.Intro, TextSize, TextAlign.UpperLeft, Theme.TextDim);

        var examples = new List<UiText>();
        for (var i = 0; i < Difficulty.All.Length; i++)
        {
            var difficulty = Difficulty.All[i];
            var y = BlocksTop + (i * BlockHeight);
            var name = difficulty.ObjectName;
            LayoutKit.Text(world, window, "Rules" + name + "Name", 40, y, 260, 40, difficulty.Title.ToUpperInvariant(), 30, TextAlign.UpperLeft, Theme.Accent);
            LayoutKit.Text(world, window, "Rules" + name + "Rule", 310, y, inner - 270, 66, PasswordCardText.Rule(difficulty), TextSize, TextAlign.UpperLeft);
            examples.Add(LayoutKit.Text(world, window, "Rules" + name + "Example", 310, y + 70, inner - 270, 66, "", TextSize, TextAlign.UpperLeft, Theme.Found));
        }

        LayoutKit.Text(world, window, "RulesFooter", 40, WindowHeight - 84, inner - 320, 66, PasswordCardText.Footer, TextSize, TextAlign.UpperLeft, Theme.Info);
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
