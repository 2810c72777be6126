using Kestrine.SpriteDict;
using PassBreaker.Engine;

/// <summary>The game's look: the neutral colours every screen shares and the meaning colours of the palette in use.</summary>
public static class Theme
{
    /// <summary>The preference that holds the chosen palette's <see cref="Palette.Key"/>.</summary>
    public const string PalettePref = "palette";

    public static readonly Rgba Background = Rgba.FromHex("#070B10");
    public static readonly Rgba Panel = Rgba.FromHex("#0F1821");
    public static readonly Rgba PanelLight = Rgba.FromHex("#16232F");
    public static readonly Rgba Border = Rgba.FromHex("#24506A");
    public static readonly Rgba Text = Rgba.FromHex("#D8F5E3");
    public static readonly Rgba TextDim = Rgba.FromHex("#7E9C8C");

    /// <summary>The palette the sprites were registered with and every scene is built in.</summary>
    public static Palette Palette { get; private set; } = Palette.Standard;

    public static Rgba Accent => Palette.Accent;

    /// <inheritdoc cref="Palette.AccentDim"/>
    public static Rgba AccentDim => Palette.AccentDim;

    /// <inheritdoc cref="Palette.AccentFill"/>
    public static Rgba AccentFill => Palette.AccentFill;

    public static Rgba Warning => Palette.Warning;

    public static Rgba Found => Palette.Found;

    public static Rgba Info => Palette.Info;

    public const string PanelSprite = "ui_panel";
    public const string ButtonSprite = "ui_button";
    public const string ButtonAccentSprite = "ui_button_accent";
    public const string BarBackSprite = "ui_bar_back";
    public const string BarFillSprite = "ui_bar_fill";
    public const string PlainSprite = "ui_plain";
    public const string FocusRingSprite = "ui_focus_ring";

    /// <summary>The palette the player chose, as stored.</summary>
    public static Palette Chosen(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Palette.Of(world.Prefs.GetString(PalettePref));
    }

    /// <summary>
    /// Called first by every scene's layout: when the stored choice is not the palette in use, the palette
    /// changes and every sprite that bakes a meaning colour is registered again, so the scene about to be built
    /// is drawn in the chosen colours throughout.
    /// </summary>
    public static void Follow(World world)
    {
        var chosen = Chosen(world);
        if (chosen != Palette)
        {
            Use(world, chosen);
        }
    }

    /// <summary>Puts <paramref name="palette"/> in use and registers the coloured sprites again; widgets already built keep their colours.</summary>
    private static void Use(World world, Palette palette)
    {
        ArgumentNullException.ThrowIfNull(world);
        Palette = palette ?? throw new ArgumentNullException(nameof(palette));
        RegisterColouredSprites(world);
    }

    /// <summary>Back to the first-use palette for a new engine.</summary>
    internal static void Reset() => Palette = Palette.Standard;

    /// <summary>Every sprite whose colours come from the palette.</summary>
    public static void RegisterColouredSprites(World world)
    {
        RegisterSprites(world);
        HackSprites.Register(world);
        GuessSprites.Register(world);
        MainScene.RegisterSprites(world);
        MessengerTab.RegisterSprites(world);
        AchievementsTab.RegisterIcons(world);
        SettingsTab.RegisterSprites(world);

        // the dictionary keeps the sprites it was first given
        SpriteDict.dictSprites.Clear();
    }

    /// <summary>The shared sprites every screen uses.</summary>
    public static void RegisterSprites(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Sprites.Register(new SpriteDef { Name = PlainSprite, Shape = SpriteShape.Rect, Fill = Rgba.White });
        world.Sprites.Register(new SpriteDef { Name = PanelSprite, Shape = SpriteShape.RoundedRect, Fill = Panel, Border = Border, BorderWidth = 2, Roundness = 0.06f });
        world.Sprites.Register(new SpriteDef { Name = ButtonSprite, Shape = SpriteShape.RoundedRect, Fill = PanelLight, Border = Border, BorderWidth = 2, Roundness = 0.3f });
        world.Sprites.Register(new SpriteDef { Name = ButtonAccentSprite, Shape = SpriteShape.RoundedRect, Fill = AccentFill, Border = Accent, BorderWidth = 2, Roundness = 0.3f });
        world.Sprites.Register(new SpriteDef { Name = BarBackSprite, Shape = SpriteShape.RoundedRect, Fill = Rgba.FromHex("#0A1118"), Border = Border, BorderWidth = 1, Roundness = 0.5f });
        world.Sprites.Register(new SpriteDef { Name = BarFillSprite, Shape = SpriteShape.RoundedRect, Fill = Accent, Roundness = 0.5f });

        // 6 canvas units: 4 pixels at 1280 x 720
        world.Sprites.Register(new SpriteDef { Name = FocusRingSprite, Shape = SpriteShape.RoundedRect, Fill = Rgba.Clear, Border = Accent, BorderWidth = 6, Roundness = 0.3f });
    }
}
