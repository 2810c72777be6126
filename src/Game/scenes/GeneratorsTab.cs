using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// The JOBS panel of "Main": the generators' rows on the left, the selected target's file and the HACK
/// button on the right, in the 1920 × 880 panel area.
/// </summary>
public static class GeneratorsTab
{
    public const string RowTemplate = "GeneratorRow";

    public const string AvatarMale = "avatarMale";
    public const string AvatarFemale = "avatarFemale";
    public const string AvatarNone = "avatarNone";
    public const string RowSprite = "gen_row";

    public const float RowWidth = 1060;
    public const float RowHeight = 110;

    /// <summary>Top-left of the first row in the panel; each next row lies 120 units lower.</summary>
    public const float RowsX = 40;
    public const float RowsY = 90;

    /// <summary>Where the panel's contents end (the panel is 880 high).</summary>
    private const float PanelBottom = 870;

    public static readonly Rgba NormalColor = Theme.Panel;
    public static Rgba SelectedColor => Theme.Palette.RowSelected;

    public static void Register(World world)
    {
        // a target shows its own face; these two stand in for one with no name to make a face from
        world.Sprites.Register(new SpriteDef { Name = AvatarMale, Shape = SpriteShape.Portrait, Face = FaceTraits.FromSeed(1, FaceBuild.Masculine) });
        world.Sprites.Register(new SpriteDef { Name = AvatarFemale, Shape = SpriteShape.Portrait, Face = FaceTraits.FromSeed(5, FaceBuild.Feminine) });
        world.Sprites.Register(new SpriteDef { Name = AvatarNone, Shape = SpriteShape.Badge, Fill = Theme.PanelLight, Border = Theme.Border, BorderWidth = 2, Glyph = "?", GlyphColor = Theme.TextDim });
        // white, so the row's colour alone tells selected from not
        world.Sprites.Register(new SpriteDef { Name = RowSprite, Shape = SpriteShape.RoundedRect, Fill = Rgba.White, Roundness = 0.2f });
        world.Templates.Register(RowTemplate, BuildRow);
    }

    /// <summary>The JOBS panel's builder for the home screen's table of panels.</summary>
    public static void BuildPanel(MainContext c, SceneObject panel)
    {
        var world = c.World;

        // at the scene's root: the generators keep counting while another tab is open
        GeneratorsManagers.AddManager(world);

        LayoutKit.Text(world, panel, "GeneratorsHeader", RowsX, 24, 440, 50, "TARGET GENERATORS", 34, color: Theme.Accent);

        // the rows in a list that scrolls when large text makes them taller than the panel
        var rowsView = LayoutKit.Box(world, panel, "GeneratorsView", RowsX, RowsY, RowWidth, PanelBottom - RowsY);
        var rowsArea = rowsView.Add<ScrollArea>();
        var content = world.CreateObject("GeneratorsContent", rowsView);
        content.Size = new Vector2(RowWidth, RowHeightAt(world));
        var rowsBar = LayoutKit.Box(world, panel, "GeneratorsScrollBar", RowsX + RowWidth + 10, RowsY, 16, PanelBottom - RowsY).Add<UiScrollBar>(b =>
        {
            b.Area = rowsArea;
            b.HandleColor = Theme.AccentDim;
        });
        rowsArea.Content = content;
        rowsArea.ScrollBar = rowsBar;
        rowsArea.Value = 1;

        const float rightX = 1140, rightWidth = 740;
        LayoutKit.Text(world, panel, "DescriptionHeader", rightX, 24, rightWidth, 50, "TARGET FILE", 34, color: Theme.Accent);

        // room for a whole file (eleven lines) at the player's text size, the link under it and HACK below
        var fileHeight = Math.Max(480, 11 * world.TextMeasure.LineHeight(TextScale.Grown(world, 28)));
        var panelHeight = fileHeight + 110;
        var descriptionPanel = LayoutKit.Panel(world, panel, "DescriptionPanel", rightX, RowsY, rightWidth, panelHeight).Object;
        var description = LayoutKit.Text(world, descriptionPanel, "FullTargetDescription", 24, 20, rightWidth - 48, fileHeight, "", 28, TextAlign.UpperLeft, Theme.Accent);
        var console = description.Object.Add<ConsoleText>(t =>
        {
            // one frame a character: a whole file is typed in about four seconds
            t.charactersPerFrame = 1;
            t.autoClear = true;
            t.audioManagerHandler = c.Handlers.Audio;
            t.typeSound = ShellSounds.TypeSound;
            t.soundVariations = ShellSounds.TypeVariations;
            t.soundEveryOnEveryFrame = 3;
        });
        LayoutKit.SkipTyping(descriptionPanel, console);

        var hackTop = RowsY + panelHeight + 30;
        var hack = LayoutKit.Button(world, panel, "btnHack", rightX, hackTop, rightWidth, Math.Min(110, PanelBottom - hackTop), "HACK", 48, accent: true);
        HackModesOverlay.Build(world, panel, c.Handlers.Audio);

        var view = world.CreateObject("GenView", panel).Add<GenView>(v =>
        {
            v.templateGUI = RowTemplate;
            v.generatorsContent = content;
            v.rowPitch = RowHeightAt(world) + 10;
            v.normalColor = NormalColor;
            v.selectedColor = SelectedColor;
            v.fullTargetDescription = description;
            v.descriptionConsole = console;
            v.hackBtn = hack.Object;
            v.avatarMale = world.Sprites.Get(AvatarMale);
            v.avatarFemale = world.Sprites.Get(AvatarFemale);
            v.avatarNone = world.Sprites.Get(AvatarNone);
        });
        hack.Pressed.AddListener(view.OnHackPress);
        view.Object.Add<SelectedTargetWatch>(w => w.genView = view);

        // the file's link to the rules card; the card never shows the selected target's password
        var rules = PasswordCardOverlay.Build(world, c.Handlers.Audio, () => SelectedTarget(view), opensOnF1: false);
        var link = LayoutKit.Button(world, descriptionPanel, "btnRulesLink", 24, fileHeight + 30, rightWidth - 48, 60, "? HOW PASSWORDS ARE MADE", 28);
        link.Object.Find("btnRulesLinkLabel")!.Get<UiText>()!.Color = Theme.Info;
        link.Pressed.AddListener(rules.Open);

        // coming back to the tab shows a target that turned ready while the file read "gathering"
        var jobsTab = c.Navigation.listPanels.IndexOf(panel);
        c.Navigation.delegateOnTabChanged += index =>
        {
            if (index == jobsTab && view.IsAlive)
            {
                view.ReClick();
            }
        };
    }

    private static Job? SelectedTarget(GenView view) =>
        view.lastSelectedGUI?.generatorID is { } id && view.linksGenerators.TryGetValue(id, out var link) ? link.generator.currentJob : null;

    /// <summary>A row's height: three lines of its text at the player's text size, never less than the first layout's.</summary>
    public static float RowHeightAt(World world) => TextScale.Percent(world) == 100 ? RowHeight : (3 * world.TextMeasure.LineHeight(TextScale.Grown(world, 28))) + 20;

    private static SceneObject BuildRow(World w)
    {
        var rowHeight = RowHeightAt(w);
        var root = w.CreateObject(RowTemplate);
        root.Size = new Vector2(RowWidth, rowHeight);
        root.Pivot = new Vector2(0.5f, 0.5f);
        var bg = root.Add<UiImage>(i =>
        {
            i.Sprite = w.Sprites.Get(RowSprite);
            i.Color = NormalColor;
            i.TakesPresses = true;
        });

        var avatar = LayoutKit.Image(w, root, "Avatar", 14, (rowHeight - 90) / 2, 90, 90, AvatarNone, Rgba.White);
        var text = LayoutKit.Text(w, root, "GeneratorText", 124, 10, 660, rowHeight - 20, "", 28, TextAlign.MiddleLeft);

        var bar = LayoutKit.Box(w, root, "ProgressBar", 800, (rowHeight - 82) / 2, 240, 82);
        var back = LayoutKit.Image(w, bar, "ProgressBG", 0, 0, 240, 24, Theme.BarBackSprite, Rgba.White);
        var fill = LayoutKit.Image(w, bar, "ProgressFill", 0, 0, 240, 24, Theme.BarFillSprite, Rgba.White);
        fill.FillMethod = FillStyle.Horizontal;
        fill.FillAmount = 0;
        var time = LayoutKit.Text(w, bar, "TimeText", 0, 28, 240, 54, "", 28, TextAlign.MiddleCenter, Theme.TextDim);

        root.Add<GUIGen>(g =>
        {
            g.ImgBg = bg;
            g.imgAvatar = avatar;
            g.txtGenerator = text;
            g.progressBar = bar;
            g.progressBG = back;
            g.progressFill = fill;
            g.txtTime = time;
        });
        return root;
    }
}
