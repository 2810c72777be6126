using PassBreaker.Engine;

/// <summary>
/// The SETTINGS panel of the home screen (1920 × 880): the game's switches in a list on the left (sound, music,
/// the frame-rate readout, reduced motion, the colour palette, full screen) with whether a gamepad is there, the
/// app's links and the consent to personalised ads on the right. Every switch but full screen is a stored
/// preference; full screen is the window's own state.
/// </summary>
public static class SettingsTab
{
    public const string SoundsPref = "sounds";
    public const string MusicPref = "music";
    public const string FpsPref = "fps";

    public const string ToggleOnSprite = "ui_toggle_on";
    public const string ToggleOffSprite = "ui_toggle_off";

    private const float RowHeight = 80;
    private const float RowPitch = 90;
    private const float FirstRowTop = 120;
    private const float CaptionWidth = 440;
    private const float GameColumn = 160;
    private const float AboutColumn = 1080;
    private const float LinkWidth = 560;

    /// <summary>
    /// Every scene's rules that make the stored switches take effect; they fire at every load of the
    /// preferences, so the run starts muted when the player left it muted.
    /// </summary>
    public static void AddAppRules(World world, AudioManagerHandler audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ProgressManagers.AddPrefsHandler(world, null,
            Rule(SoundsPref, "0", audio.MuteSounds),
            Rule(SoundsPref, "1", audio.UnMuteSounds),
            Rule(MusicPref, "0", audio.MuteMusic),
            Rule(MusicPref, "1", audio.UnMuteMusic),
            Rule(FpsPref, "0", () => SettingsActions.SetShowFPS(false)),
            Rule(FpsPref, "1", () => SettingsActions.SetShowFPS(true)));
    }

    public static void Build(MainContext c, SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(c);
        var world = c.World;

        // one switch a row, top to bottom: a new option is one more row, with room for three more below
        LayoutKit.Text(world, panel, "SettingsHeader", GameColumn, 40, 760, 60, "GAME", 40, color: Theme.Accent);
        var rules = new List<PrefStateEvent>();
        var row = 0;
        var sounds = Toggle(c, panel, rules, SoundsPref, "Sounds", "Sound effects", GameColumn, RowTop(row++));
        var music = Toggle(c, panel, rules, MusicPref, "Music", "Music", GameColumn, RowTop(row++));
        var fps = Toggle(c, panel, rules, FpsPref, "Fps", "Frame-rate readout", GameColumn, RowTop(row++));
        var motion = Toggle(c, panel, rules, Motion.Pref, "Motion", "Reduced motion", GameColumn, RowTop(row++));
        var palette = PaletteRow(c, panel, rules, GameColumn, RowTop(row++));
        TextSizeRow(c, panel, GameColumn, RowTop(row++));
        var fullscreen = Toggle(c, panel, null, null, "Fullscreen", "Full screen", GameColumn, RowTop(row++));
        var window = fullscreen.Object.Add<FullscreenSwitch>(f => f.look = fullscreen.Object.Get<SettingsToggle>());
        fullscreen.Pressed.AddListener(window.Flip);
        PadRow(c, panel, GameColumn, RowTop(row++));

        LayoutKit.Text(world, panel, "PrivacyHeader", AboutColumn, 540, 680, 60, "PRIVACY", 40, color: Theme.Accent);
        // its switch ends where the links end
        var consent = Toggle(c, panel, rules, AdsManager.ConsentPref, "Consent", "Personalised ads", AboutColumn, 620, LinkWidth - 220, switchGap: 20);
        const string note = "With this on, ads may be picked from what the ad networks know about you.";
        LayoutKit.Text(world, panel, "ConsentNote", AboutColumn, 710, 680, TextScale.HeightFor(world, note, 26, 680, 90), note, 26, TextAlign.UpperLeft, Theme.TextDim);

        // on the screen, not the panel: the switches follow the store while another tab shows
        var prefs = ProgressManagers.AddPrefsHandler(world, c.Screen, [.. rules]);
        var ads = world.CreateObject("SettingsAdsHandler", c.Screen).Add<AdsManagerHandler>();

        sounds.Pressed.AddListener(() => prefs.SetInvert(SoundsPref));
        music.Pressed.AddListener(() => prefs.SetInvert(MusicPref));
        fps.Pressed.AddListener(() => prefs.SetInvert(FpsPref));
        motion.Pressed.AddListener(() => prefs.SetInvert(Motion.Pref));
        consent.Pressed.AddListener(() => prefs.SetInvert(AdsManager.ConsentPref));
        palette.Object.Get<PaletteSwitch>()!.prefs = prefs;
        // the kit takes the new choice at once; it is never started a second time
        consent.Pressed.AddListener(ads.InitializeAdsManager);

        LayoutKit.Text(world, panel, "LinksHeader", AboutColumn, 40, 680, 60, "ABOUT", 40, color: Theme.Accent);
        Link(c, panel, "btnRateApp", "RATE THE APP", 120, () => AppManager.GetInstance()?.OpenRateAppLink());
        Link(c, panel, "btnPrivacyPolicy", "PRIVACY POLICY", 220, () => AppManager.GetInstance()?.OpenPrivacyPolicyLink());
        Link(c, panel, "btnShareApp", "SHARE THE APP", 320, () => AppManager.GetInstance()?.ShareApp());
        Link(c, panel, "btnTutorialVideo", "TUTORIAL VIDEO", 420, c.Handlers.Distributer.OpenTutorialLink);
    }

    /// <summary>The top of the game column's row <paramref name="index"/>; eight rows fit the panel.</summary>
    public static float RowTop(int index) => FirstRowTop + (index * RowPitch);

    public static void RegisterSprites(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Sprites.Register(new SpriteDef { Name = ToggleOnSprite, Shape = SpriteShape.RoundedRect, Fill = Theme.AccentDim, Border = Theme.Accent, BorderWidth = 3, Roundness = 0.5f });
        world.Sprites.Register(new SpriteDef { Name = ToggleOffSprite, Shape = SpriteShape.RoundedRect, Fill = Theme.Panel, Border = Theme.Border, BorderWidth = 2, Roundness = 0.5f });
    }

    /// <summary>A caption and its switch showing ON or OFF; with a key, the store's rules keep the switch in line.</summary>
    private static UiButton Toggle(MainContext c, SceneObject panel, List<PrefStateEvent>? rules, string? key, string name, string caption, float x, float y, float captionWidth = CaptionWidth, float switchGap = 40)
    {
        var world = c.World;
        LayoutKit.Text(world, panel, name + "Caption", x, y, captionWidth, RowHeight, caption, 34);
        var button = LayoutKit.Button(world, panel, "toggle" + name, x + captionWidth + switchGap, y + 5, 200, RowHeight - 10, "OFF", 30);
        var look = button.Object.Add<SettingsToggle>(t =>
        {
            t.image = button.Object.Get<UiImage>();
            t.label = button.Object.Find("toggle" + name + "Label")?.Get<UiText>();
            t.onSprite = world.Sprites.Get(ToggleOnSprite);
            t.offSprite = world.Sprites.Get(ToggleOffSprite);
        });
        look.ShowOff();
        if (rules != null && key != null)
        {
            rules.Add(Rule(key, "1", look.ShowOn));
            rules.Add(Rule(key, "0", look.ShowOff));
        }

        button.Pressed.AddListener(c.Handlers.Audio.PlayDefaultButton);
        return button;
    }

    /// <summary>COLOUR PALETTE: the palette's name on a switch wide enough for it; a press builds the screen again in the other.</summary>
    private static UiButton PaletteRow(MainContext c, SceneObject panel, List<PrefStateEvent> rules, float x, float y)
    {
        // half as wide again as the other switches and centred under them, so the arrows go down the column through it
        const float wider = 100;
        var button = Toggle(c, panel, rules, Theme.PalettePref, "Palette", "Colour palette", x, y, CaptionWidth - (wider / 2));
        LayoutKit.Place(button.Object, x + CaptionWidth + 40 - (wider / 2), y + 5, 200 + wider, RowHeight - 10);
        button.Object.Find("togglePaletteLabel")!.Size = button.Object.Size;
        var look = button.Object.Get<SettingsToggle>()!;
        look.onText = Palette.ColourBlind.Label;
        look.offText = Palette.Standard.Label;
        look.ShowOff();
        var flip = button.Object.Add<PaletteSwitch>(s => s.panelName = panel.Name);
        button.Pressed.AddListener(flip.Flip);
        return button;
    }

    /// <summary>The text size row: its switch shows the size in use, and a press steps to the next one.</summary>
    private static UiButton TextSizeRow(MainContext c, SceneObject panel, float x, float y)
    {
        var world = c.World;
        LayoutKit.Text(world, panel, "TextSizeCaption", x, y, CaptionWidth, RowHeight, "Text size", 34);
        var button = LayoutKit.Button(world, panel, "toggleTextSize", x + CaptionWidth + 40, y + 5, 200, RowHeight - 10, TextScale.Label(TextScale.Percent(world)), 30);
        button.Object.Add<TextSizeSwitch>(s => s.reopenPanel = panel.Name);
        button.Pressed.AddListener(c.Handlers.Audio.PlayDefaultButton);
        button.Pressed.AddListener(button.Object.Get<TextSizeSwitch>()!.Step);
        return button;
    }

    /// <summary>Whether a gamepad is there and which; nothing to press, it follows the pad (on the screen, so it is right when the tab opens).</summary>
    private static void PadRow(MainContext c, SceneObject panel, float x, float y)
    {
        var text = LayoutKit.Text(c.World, panel, "GamepadCaption", x, y, CaptionWidth + 240, RowHeight, PadStatus.NoPad, 34);
        text.Wrap = false;
        c.World.CreateObject("PadStatus", c.Screen).Add<PadStatus>(p => p.text = text);
    }

    private static void Link(MainContext c, SceneObject panel, string name, string label, float y, Action open)
    {
        var button = LayoutKit.Button(c.World, panel, name, AboutColumn, y, LinkWidth, RowHeight, label, 32);
        button.Pressed.AddListener(c.Handlers.Audio.PlayDefaultButton);
        button.Pressed.AddListener(open);
    }

    private static PrefStateEvent Rule(string key, string value, Action call)
    {
        var rule = new PrefStateEvent { header = key + " " + value, prefItem = key, prefValueChanged = value };
        rule.prefChangedEvent.AddListener(call);
        return rule;
    }
}
