using PassBreaker.Engine;

/// <summary>The game's look: one palette for every screen.</summary>
public static class Theme
{
    public static readonly Rgba Background = Rgba.FromHex("#070B10");
    public static readonly Rgba Panel = Rgba.FromHex("#0F1821");
    public static readonly Rgba PanelLight = Rgba.FromHex("#16232F");
    public static readonly Rgba Border = Rgba.FromHex("#24506A");
    public static readonly Rgba Accent = Rgba.FromHex("#39FF88");
    /// <summary>A dark green to fill under <see cref="Text"/>: a selected tab, a pressed key, a switch that is on.</summary>
    public static readonly Rgba AccentDim = Rgba.FromHex("#1B7243");

    /// <summary>A lit green to fill under dark ink (<see cref="Background"/>): the button that is the way on.</summary>
    public static readonly Rgba AccentFill = Rgba.FromHex("#1FA85A");
    public static readonly Rgba Text = Rgba.FromHex("#D8F5E3");
    public static readonly Rgba TextDim = Rgba.FromHex("#7E9C8C");
    public static readonly Rgba Warning = Rgba.FromHex("#FF5C5C");
    public static readonly Rgba Found = Rgba.FromHex("#FFC83D");
    public static readonly Rgba Info = Rgba.FromHex("#5CC8FF");

    public const string PanelSprite = "ui_panel";
    public const string ButtonSprite = "ui_button";
    public const string ButtonAccentSprite = "ui_button_accent";
    public const string BarBackSprite = "ui_bar_back";
    public const string BarFillSprite = "ui_bar_fill";
    public const string PlainSprite = "ui_plain";
    public const string FocusRingSprite = "ui_focus_ring";

    /// <summary>The shared sprites every screen uses.</summary>
    public static void RegisterSprites(World world)
    {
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
