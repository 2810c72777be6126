using System.Collections.Immutable;
using PassBreaker.Engine;

/// <summary>What a panel of the home screen is built with.</summary>
public sealed record MainContext(World World, SceneHandlers Handlers, SceneObject Screen, MainNavigation Navigation);

/// <summary>
/// The scene "Main", the home of the game: a title bar with one tab per screen, the panels below it,
/// and a footer with the ways out. Each screen builds its own panel inside the area it is given.
/// </summary>
public static class MainScene
{
    /// <summary>The panel area, below the title bar and above the footer.</summary>
    public const float PanelTop = 120;
    public const float PanelHeight = 880;

    private const float TabLabelSize = 30;

    public const string TabSelectedSprite = "ui_tab_selected";
    public const string TabNormalSprite = "ui_tab_normal";

    /// <summary>Builds the contents of a panel (an empty 1920 × 880 object) of the home screen.</summary>
    public delegate void PanelBuilder(MainContext context, SceneObject panel);

    /// <summary>The tabs of the home screen, in order: object name, tab label, builder.</summary>
    private static readonly ImmutableArray<(string Name, string Label, PanelBuilder Build)> Panels =
    [
        ("JobsPanel", "JOBS", GeneratorsTab.BuildPanel),
        (MessengerTab.PanelName, "MESSAGES", MessengerTab.BuildPanel),
        ("AchievementsPanel", "ACHIEVEMENTS", AchievementsTab.BuildPanel),
        ("StatsPanel", "STATS", StatisticsTab.BuildPanel),
        ("SettingsPanel", "SETTINGS", SettingsTab.Build),
    ];

    /// <summary>The footer's buttons, right to left: object name, label, what a press does.</summary>
    private static readonly ImmutableArray<(string Name, string Label, Action<MainContext> Press)> Footer =
    [
        ("btnQuit", "QUIT", c => c.World.Quit()),
        ("btnDigitalRain", "DIGITAL RAIN", c => DigitalRainRoutes.Open(c.World, DigitalRainRoutes.FirstScene)),
        ("btnTutorial", "TUTORIAL", _ => TutorialRun.OpenTutorial()),
    ];

    /// <summary>Where the tab with this label stands, from the canvas's top-left (y down); empty when there is none.</summary>
    public static RectF TabBox(string label)
    {
        const float tabWidth = 230, tabGap = 14;
        var i = Panels.Select(p => p.Label).ToList().IndexOf(label);
        if (i < 0)
        {
            return default;
        }

        var left = 1880 - (Panels.Length * (tabWidth + tabGap)) + tabGap;
        return new RectF(left + (i * (tabWidth + tabGap)), 26, tabWidth, 64);
    }

    public static void Register(World world)
    {
        RegisterSprites(world);
        world.Scenes.Register(SceneNames.Main, Build);
    }

    public static void RegisterSprites(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Sprites.Register(new SpriteDef { Name = TabSelectedSprite, Shape = SpriteShape.RoundedRect, Fill = Theme.AccentDim, Border = Theme.Accent, BorderWidth = 3, Roundness = 0.3f });
        world.Sprites.Register(new SpriteDef { Name = TabNormalSprite, Shape = SpriteShape.RoundedRect, Fill = Theme.Panel, Border = Theme.Border, BorderWidth = 2, Roundness = 0.3f });
    }

    /// <summary>Above the home screen's canvas, below every overlay.</summary>
    public const int BadgeSortOrder = 1;

    /// <summary>Where the unread count stands: over the MESSAGES tab's top right corner.</summary>
    private static RectF MessagesBadgeBox()
    {
        var tab = TabBox("MESSAGES");
        return new RectF(tab.X + tab.Width - 34, tab.Y - 14, 46, 46);
    }

    /// <summary>The unread count on the MESSAGES tab's top right corner, on a canvas of its own over the tabs.</summary>
    private static void AddMessagesBadge(World world)
    {
        var box = MessagesBadgeBox();
        var canvas = LayoutKit.Screen(world, "MessagesBadgeCanvas", BadgeSortOrder, background: false);
        var badge = LayoutKit.Image(world, canvas, "MessagesBadge", box.X, box.Y, box.Width, box.Height, MessengerTab.BadgeSprite, Rgba.White);
        var count = LayoutKit.Text(world, badge.Object, "txtMessagesBadge", 0, 0, 46, 46, "", 26, TextAlign.MiddleCenter, Theme.Background, strip: true);
        count.Wrap = false;
        canvas.Add<MessagesBadge>(b =>
        {
            b.badgeRoot = badge.Object;
            b.txtCount = count;
        });
    }

    /// <summary>
    /// The MESSAGES label, centred on its tab, grows with the player's text size only as far as it stays clear of the
    /// badge over the tab's corner.
    /// </summary>
    private static void KeepClearOfBadge(World world, UiButton tab)
    {
        const float gap = 6;
        var box = TabBox("MESSAGES");
        var room = 2 * (MessagesBadgeBox().X - gap - (box.X + (box.Width / 2)));
        var label = tab.Object.Children.First(c => c.Name == tab.Object.Name + "Label");
        var text = label.Get<UiText>()!;
        text.FontSize = TextScale.FitOneLine(world.TextMeasure, text.Text, Math.Min(TabLabelSize, text.FontSize), text.FontSize, room + 16, label.Size.Y);
        if (label.Get<StripText>() is { } strip)
        {
            strip.largest = text.FontSize;
        }
    }

    private static void Build(World world)
    {
        var handlers = CommonManagers.AddManagers(world);
        MessengerManagers.AddManagers(world);
        var screen = LayoutKit.Screen(world, "MainCanvas");

        LayoutKit.Text(world, screen, "Title", 40, 2, 520, 68, "PASSBREAKER", 56, TextAlign.MiddleLeft, Theme.Accent);
        // the header's line: larger text takes the room down to the rule
        var reputation = LayoutKit.Text(world, screen, "txtReputation", 42, 70, 600, 38, "", 26, TextAlign.MiddleLeft, Theme.Found, strip: true);
        reputation.Wrap = false;
        world.CreateObject("ReputationHeader", screen).Add<ReputationHeader>(r => r.txtReputation = reputation);
        LayoutKit.Image(world, screen, "TitleRule", 0, 110, 1920, 2, Theme.PlainSprite, Theme.Border);

        var tabs = new List<UiButton>();
        var panels = new List<SceneObject>();
        for (var i = 0; i < Panels.Length; i++)
        {
            var (name, label, _) = Panels[i];
            var box = TabBox(label);
            var tab = LayoutKit.Button(world, screen, "tab" + name, box.X, box.Y, box.Width, box.Height, label, TabLabelSize);
            tabs.Add(tab);
            panels.Add(LayoutKit.Box(world, screen, name, 0, PanelTop, 1920, PanelHeight));
        }

        AddMessagesBadge(world);
        KeepClearOfBadge(world, tabs.First(t => t.Object.Name == "tab" + MessengerTab.PanelName));
        var navigation = world.CreateObject("MainNavigation", screen).Add<MainNavigation>(n =>
        {
            n.listTabs = tabs;
            n.listPanels = panels;
            n.tabSelected = world.Sprites.Get(TabSelectedSprite);
            n.tabNormal = world.Sprites.Get(TabNormalSprite);
            n.audioManagerHandler = handlers.Audio;
        });

        var context = new MainContext(world, handlers, screen, navigation);
        for (var i = 0; i < Panels.Length; i++)
        {
            Panels[i].Build(context, panels[i]);
        }

        LayoutKit.Image(world, screen, "FooterRule", 0, 1004, 1920, 2, Theme.PlainSprite, Theme.Border);
        var right = 1880f;
        foreach (var (name, label, press) in Footer)
        {
            var width = Math.Max(180, (label.Length * 18) + 60);
            right -= width;
            var button = LayoutKit.Button(world, screen, name, right, 1016, width, 54, label, 28);
            button.Pressed.AddListener(() => press(context));
            right -= 16;
        }

        DeveloperOverlay.Build(world);
        LayoutKit.KeyboardFocus(world);

        // made last so that the arrival is announced once every screen of the scene has started
        var starter = world.CreateObject("SceneStarter").Add<SceneStarter>();
        starter.OnStarted.AddListener(handlers.Distributer.EventInvokeSceneTransition);
        OnlineManagers.AddToHome(world, starter);
    }
}
