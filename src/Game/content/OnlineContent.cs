/*
 * Registers two sprites and a scene template for a full-screen ad, which BuildInterstitial
 * assembles from LayoutKit widgets. Register hands that method over as the template's builder, and
 * the builder refers to the sprites by the same name constants they were registered under. The
 * object names and template key taken from ServicesKit tie the built tree to that class, so they
 * must stay in step with it.
 */
using PassBreaker.Engine;

/// <summary>The online services' content: the interstitial's look.</summary>
public static class OnlineContent
{
    /// <summary>Over every screen of the game, under the loading overlay.</summary>
    public const int InterstitialSortOrder = 900;

    public const string AdCardSprite = "ad_card";
    public const string AdProductSprite = "ad_product";

    public static void Register(World world)
    {
        world.Sprites.Register(new SpriteDef { Name = AdCardSprite, Shape = SpriteShape.RoundedRect, Fill = Rgba.FromHex("#F2F4F7"), Border = Rgba.FromHex("#C9CED6"), BorderWidth = 2, Roundness = 0.05f });
        // The fill is the same blue as the AdInstall bar below; change both together to keep them
        // matching.
        world.Sprites.Register(new SpriteDef { Name = AdProductSprite, Shape = SpriteShape.RoundedRect, Fill = Rgba.FromHex("#3157D5"), Roundness = 0.25f, Glyph = "V", GlyphColor = Rgba.White });
        world.Templates.Register(ServicesKit.InterstitialTemplate, BuildInterstitial);
    }

    /// <summary>A full-screen ad in the light colours of an outside product, so it never passes for the game.</summary>
    private static SceneObject BuildInterstitial(World world)
    {
        var root = LayoutKit.Screen(world, ServicesKit.InterstitialTemplate, InterstitialSortOrder, background: false);
        // takes every press so nothing of the game reacts under the ad
        LayoutKit.Image(world, root, "AdBackdrop", 0, 0, 1920, 1080, Theme.PlainSprite, Rgba.FromHex("#05080C").WithAlpha(0.92f), takesPresses: true);
        // Centred on the 1920 by 1080 canvas: 360 + 1200 + 360 across, 140 + 800 + 140 down.
        // Widgets parented to the card use positions relative to it.
        var card = LayoutKit.Image(world, root, "AdCard", 360, 140, 1200, 800, AdCardSprite, Rgba.White, takesPresses: true).Object;
        var ink = Rgba.FromHex("#1B2230");
        var grey = Rgba.FromHex("#5A6475");
        LayoutKit.Text(world, card, "AdLabel", 40, 30, 400, TextScale.HeightFor(world, "Advertisement", 28, 400, 44), "Advertisement", 28, color: grey);
        // Ends at 940 + 220 = 1160, leaving the 40-unit margin the label has on the left.
        LayoutKit.Button(world, card, ServicesKit.CloseButton, 940, 24, 220, 64, "CLOSE  X", 30);
        LayoutKit.Image(world, card, "AdProduct", 100, 170, 300, 300, AdProductSprite, Rgba.White);
        LayoutKit.Text(world, card, "AdTitle", 460, 170, 680, 80, "NEON TRACE VPN", 56, color: ink);
        LayoutKit.Text(world, card, "AdTagline", 460, 270, 680, 120, "Hide every hop. Seven days free, cancel any time.", 34, TextAlign.UpperLeft, ink);
        // Starts empty, so its height is measured from a sample phrase instead of its own text.
        LayoutKit.Text(world, card, ServicesKit.ConsentNote, 460, 410, 680, TextScale.HeightFor(world, "Not personalised", 26, 680, 44), "", 26, color: grey);
        var get = LayoutKit.Image(world, card, "AdInstall", 100, 560, 1000, 100, Theme.PlainSprite, Rgba.FromHex("#3157D5"));
        // Parented to the bar and given its full 1000 by 100 size, so the centred label follows
        // the bar if it moves.
        LayoutKit.Text(world, get.Object, "AdInstallLabel", 0, 0, 1000, 100, "INSTALL", 40, TextAlign.MiddleCenter, Rgba.White);
        LayoutKit.Text(world, card, "AdFooter", 40, 710, 1120, 50, "A sample ad: no network, nothing is installed.", 26, TextAlign.MiddleCenter, grey);
        return root;
    }
}
