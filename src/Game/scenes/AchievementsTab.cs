using System.Numerics;
using Kestrine.SpriteDict;
using PassBreaker.Engine;

/// <summary>
/// The ACHIEVEMENTS panel of "Main": the heading and the cards in a scroll area, the share card that the
/// shared picture shows, and the notification pop-up on a canvas above the panels. Also the icons.
/// </summary>
public static class AchievementsTab
{
    public const string CardTemplate = "AchievementCard";
    public const string IconPrefix = "achievement_";
    public const string BandSprite = "achievement_band";

    public const int ShareSortOrder = 80;
    public const int NotificationSortOrder = 90;

    public const float CardWidth = 890;
    public const float CardHeight = 170;

    /// <summary>
    /// Where the achievement pop-up sits on the canvas, from the top-left: the footer's free part, between the
    /// frame-rate strip's corner and the footer's buttons.
    /// </summary>
    public static readonly RectF NotificationRect = new(336, 1010, 836, 68);

    /// <summary>Where the share card sits on the canvas, from the top-left.</summary>
    public static readonly RectF ShareCardRect = new(440, 330, 1040, 340);

    /// <summary>The share card at the player's text size: taller by what its achievement card grew, about the same middle.</summary>
    public static RectF ShareCardRectAt(World world)
    {
        var grow = CardHeightAt(world) - CardHeight;
        return new RectF(ShareCardRect.X, ShareCardRect.Y - (grow / 2), ShareCardRect.Width, ShareCardRect.Height + grow);
    }

    /// <summary>An achievement card's rows: the title band, the description (room for the longest), the progress line.</summary>
    private readonly record struct CardRows(float Band, float DescriptionTop, float Description, float RowTop, float Row, float Height);

    private static CardRows CardLayoutAt(World world)
    {
        var measure = world.TextMeasure;
        var band = Math.Max(46, measure.LineHeight(TextScale.Grown(world, 30)));
        var descriptionTop = 14 + band + 4;
        var description = ProgressRules.Achievements.Select(a => TextScale.HeightFor(world, a.Description, 26, 710, 66)).Append(66).Max();
        var rowTop = descriptionTop + description + 4;
        var row = Math.Max(34, measure.LineHeight(TextScale.Grown(world, 26)));
        return new CardRows(band, descriptionTop, description, rowTop, row, Math.Max(CardHeight, rowTop + row + 2));
    }

    public static float CardHeightAt(World world) => CardLayoutAt(world).Height;

    public static Rgba CompletedColor => Theme.AccentDim;
    public static readonly Rgba NotCompletedColor = Rgba.FromHex("#1C2A36");

    public static void Register(World world)
    {
        RegisterIcons(world);
        world.Sprites.Register(new SpriteDef { Name = BandSprite, Shape = SpriteShape.RoundedRect, Fill = Rgba.White, Roundness = 0.3f });
        world.Templates.Register(CardTemplate, BuildCard);
    }

    /// <summary>The badges, in the palette's colour of each one's difficulty.</summary>
    public static void RegisterIcons(World world)
    {
        foreach (var (rules, colour) in ProgressRules.Table.Zip(Theme.Palette.Difficulties))
        {
            foreach (var a in rules.Achievements)
            {
                RegisterIcon(world, a.Id, a.Badge, colour);
            }
        }
    }

    /// <summary>
    /// Two badges per achievement, told apart by more than colour: the unlocked one filled and checked in its
    /// corner, the locked one hollow and dim with a padlock there.
    /// </summary>
    private static void RegisterIcon(World world, string id, string glyph, Rgba colour)
    {
        world.Sprites.Register(new SpriteDef
        {
            Name = IconPrefix + id,
            Shape = SpriteShape.Badge,
            Fill = colour.WithAlpha(0.25f),
            Border = colour,
            BorderWidth = 4,
            Glyph = glyph,
            GlyphColor = colour,
            CornerMark = UnlockedMark,
        });
        world.Sprites.Register(new SpriteDef
        {
            Name = LockedIcon(id),
            Shape = SpriteShape.Badge,
            Fill = Rgba.Clear,
            Border = Theme.TextDim,
            BorderWidth = 2,
            Glyph = glyph,
            GlyphColor = Theme.TextDim,
            CornerMark = LockedMark,
        });
    }

    public const string UnlockedMark = "✓";
    public const string LockedMark = "lock";

    /// <summary>The locked badge's sprite name.</summary>
    public static string LockedIcon(string id) => IconPrefix + id + "_locked";

    /// <summary>The icons' entries of the game's sprite dictionary, tagged with the achievement IDs.</summary>
    public static SpriteFolder IconFolder(World world) => new()
    {
        folderName = "achievements",
        listSpriteObjects = ProgressRules.Achievements.Select(a => new SpriteObject { tag = a.Id, sprite = world.Sprites.Get(IconPrefix + a.Id) }).ToList(),
    };

    /// <summary>The panel: heading, cards in a scroll area, the share card and the pop-up.</summary>
    public static void BuildPanel(MainContext c, SceneObject panel)
    {
        var world = c.World;
        var dictionary = HackSprites.Dictionary(world);
        var header = LayoutKit.Text(world, panel, "txtAchievementsHeader", 40, 16, 1840, 60, AchievementView.HeaderText, 40, TextAlign.MiddleLeft, Theme.Accent);

        var view = LayoutKit.Box(world, panel, "AchievementsView", 40, 90, 1810, 770);
        var area = view.Add<ScrollArea>(a => a.WheelStep = 120);
        var content = world.CreateObject("AchievementsContainer", view);
        content.Size = new Vector2(view.Size.X, 0);
        content.Add<CardGridLayout>(g =>
        {
            g.columns = 2;
            g.cellSize = new Vector2(CardWidth, CardHeightAt(world));
            g.spacing = new Vector2(view.Size.X - (2 * CardWidth), 16);
        });
        var bar = LayoutKit.Box(world, panel, "AchievementsScrollBar", 1860, 90, 20, 770).Add<UiScrollBar>(b =>
        {
            b.Area = area;
            b.HandleColor = Theme.AccentDim;
        });
        area.Content = content;
        area.ScrollBar = bar;
        // the list is read from the top
        area.Value = 1;

        var (share, shareCard) = BuildShareCard(world);
        var listView = world.CreateObject("AchievementView", c.Screen).Add<AchievementView>(v =>
        {
            v.achievementsContainer = content;
            v.prefabGUI = CardTemplate;
            v.spriteDictionary = dictionary;
            v.completedColor = CompletedColor;
            v.notCompletedColor = NotCompletedColor;
            v.shareScreen = share;
            v.shareGUI = shareCard;
            v.txtHeader = header;
        });
        c.Navigation.delegateOnTabChanged += _ =>
        {
            if (c.Navigation.SelectedPanel == panel)
            {
                listView.RepaintGUI();
            }
        };

        var notification = BuildNotification(world, dictionary);
        // pending notices show as soon as the home screen is entered
        world.CreateObject("AchievementNotificationStarter").Add<SceneStarter>().OnStarted.AddListener(notification.CheckPendingNotifications);
    }

    /// <summary>One card: icon, title band, description, progress bar and text, and the share button.</summary>
    private static SceneObject BuildCard(World world)
    {
        var root = world.CreateObject(CardTemplate);
        var rows = CardLayoutAt(world);
        root.Size = new Vector2(CardWidth, rows.Height);
        root.Add<UiImage>(i =>
        {
            i.Sprite = world.Sprites.Get(Theme.PanelSprite);
            i.TakesPresses = false;
        });
        var icon = LayoutKit.Image(world, root, "imgAchievement", 20, (rows.Height - 120) / 2, 120, 120, null, Rgba.White);
        var band = LayoutKit.Image(world, root, "imgHeader", 160, 14, 710, rows.Band, BandSprite, NotCompletedColor);
        var title = LayoutKit.Text(world, band.Object, "txtHeader", 16, 0, 680, rows.Band, "", 30);
        title.Wrap = false;
        var description = LayoutKit.Text(world, root, "txtDescription", 160, rows.DescriptionTop, 710, rows.Description, "", 26, TextAlign.UpperLeft, Theme.TextDim);
        var barTop = rows.RowTop + ((rows.Row - 18) / 2);
        LayoutKit.Image(world, root, "ProgressTrack", 160, barTop, 390, 18, Theme.BarBackSprite, Rgba.White);
        var fill = LayoutKit.Image(world, root, "imgProgress", 160, barTop, 390, 18, Theme.BarFillSprite, Rgba.White);
        fill.FillMethod = FillStyle.Horizontal;
        fill.FillAmount = 0;
        var progress = LayoutKit.Text(world, root, "txtProgress", 560, rows.RowTop, 150, rows.Row, "", 26, TextAlign.MiddleRight);
        progress.Wrap = false;
        var share = LayoutKit.Button(world, root, "btnShare", 724, rows.RowTop - 2, 146, rows.Row, "SHARE", 26, accent: true);
        share.Object.SetActive(false);

        var card = root.Add<GUIAchievement>(g =>
        {
            g.txtProgress = progress;
            g.txtDescription = description;
            g.txtHeader = title;
            g.imgProgress = fill;
            g.imgAchievement = icon;
            g.imgHeader = band;
            g.btnShare = share.Object;
        });
        share.Pressed.AddListener(card.Share);
        return root;
    }

    /// <summary>The picture that is shared: a caption and a copy of the card, shown only while it is taken.</summary>
    private static (ShareScreen Share, GUIAchievement Card) BuildShareCard(World world)
    {
        var canvas = LayoutKit.Screen(world, "AchievementShareCanvas", ShareSortOrder, background: false);
        var r = ShareCardRectAt(world);
        var frame = LayoutKit.Image(world, canvas, "ShareCard", r.X, r.Y, r.Width, r.Height, Theme.PanelSprite, Rgba.White).Object;
        LayoutKit.Text(world, frame, "ShareCaption", 40, 30, r.Width - 80, 60, "PASSBREAKER // ACHIEVEMENT UNLOCKED", 36, TextAlign.MiddleCenter, Theme.Accent);
        var cardObject = world.Templates.Instantiate(CardTemplate, frame)!;
        LayoutKit.Place(cardObject, (r.Width - CardWidth) / 2, 130, CardWidth, CardHeightAt(world));
        var card = cardObject.Get<GUIAchievement>()!;
        card.imgHeader!.Color = CompletedColor;
        var bottomLeft = LayoutKit.Box(world, frame, "ShareBottomLeft", 0, r.Height, 0, 0);
        var topRight = LayoutKit.Box(world, frame, "ShareTopRight", r.Width, 0, 0, 0);
        frame.SetActive(false);

        var share = canvas.Add<ShareScreen>(s =>
        {
            s.screenshotName = "achievement";
            s.shareSubject = "PassBreaker achievement";
            s.shareMessage = "I unlocked an achievement in PassBreaker!";
            s.ShareObject = frame;
            s.bottomLeft = bottomLeft;
            s.topRight = topRight;
            s.cameraRef = world.Display;
        });
        return (share, card);
    }

    /// <summary>The pop-up near the top of the screen; it fades in and out and is off when not shown.</summary>
    private static AchievementNotificationView BuildNotification(World world, SpriteDict dictionary)
    {
        var canvas = LayoutKit.Screen(world, "AchievementNotificationCanvas", NotificationSortOrder, background: false);
        // a strip in the footer, left of its buttons: no button of any tab lies under it
        var r = NotificationRect;
        var popup = LayoutKit.Panel(world, canvas, "AchievementNotification", r.X, r.Y, r.Width, r.Height).Object;
        popup.Add<UiGroup>(g => g.Alpha = 0);
        var fade = popup.Add<CanvasGroupAnimation>(a =>
        {
            a.speed = 0.05f;
            a.autoHide = true;
        });
        var icon = LayoutKit.Image(world, popup, "imgNotificationAchievement", 10, 6, 56, 56, null, Rgba.White);
        // the caption as wide as its word at the player's text size; the title takes the rest
        var captionWidth = Math.Max(150, world.TextMeasure.Width("UNLOCKED", TextScale.Grown(world, 28)) + 4);
        var caption = LayoutKit.Text(world, popup, "NotificationCaption", 76, 0, captionWidth, r.Height, "UNLOCKED", 28, TextAlign.MiddleLeft, Theme.Accent);
        caption.Wrap = false;
        var title = LayoutKit.Text(world, popup, "txtNotificationHeader", 82 + captionWidth, 0, 580 - captionWidth, r.Height, "", 32, TextAlign.MiddleLeft);
        title.Wrap = false;
        var close = LayoutKit.Button(world, popup, "btnCloseNotification", r.Width - 160, 8, 150, r.Height - 16, "CLOSE", 28, accent: true);
        popup.SetActive(false);

        var view = canvas.Add<AchievementNotificationView>(v =>
        {
            v.achievementNotificationGroupAnimation = fade;
            v.txtAchievementHeader = title;
            v.imgAchievement = icon;
            v.spriteDictionary = dictionary;
        });
        close.Pressed.AddListener(view.CloseNotification);
        return view;
    }
}
