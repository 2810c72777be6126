/*
 * Builds the messages tab of the home screen and registers the sprites and templates it draws
 * with. Register has to run first, because the panel, the rows and the action buttons fetch
 * sprites by name. BuildPanel then lays out the inbox, console and side panels, and gives their
 * parts to one MessengerView, which receives the button presses and the template names for rows
 * and actions. The view sits on the screen object rather than in the tab's panel, and the
 * navigation's tab change triggers the fade-in. Sizes that depend on the player's text size come
 * from shared helpers, so container and template agree.
 */
using System.Collections.Immutable;
using System.Numerics;
using Kestrine.SpriteDict;
using PassBreaker.Engine;

/// <summary>
/// The MESSAGES panel of "Main" (1920 × 880): the inbox on the left, the open message in the middle (sender,
/// portrait, console, action buttons), the target and decision panels on the right. Also the row and button
/// templates, the portraits and the messenger's sprite dictionary.
/// </summary>
public static class MessengerTab
{
    public const string PanelName = "MessagesPanel";
    public const string MessageTemplate = "GUIQuestMessage";
    public const string ActionTemplate = "GUIQuestAction";

    public const string RowSprite = "msg_row";
    public const string UnreadSprite = "msg_unread";
    public const string ContactSprite = "img_contact";
    public const string ActionSelectedSprite = "action_selected";
    public const string ActionDoneSprite = "action_done";
    public const string BadgeSprite = "msg_badge";

    /// <summary>The quest lines' portrait keys and whose face each carries.</summary>
    public static readonly ImmutableArray<(string Name, string SenderID)> Portraits =
    [
        ("img_sussane", "sussane"),
        ("img_adam", "adam"),
    ];

    public static readonly Rgba RowNormal = Theme.PanelLight;
    /// <summary>
    /// Looked up in the palette at each access, whereas RowNormal keeps the value it had when the
    /// class was initialised.
    /// </summary>
    public static Rgba RowSelected => Theme.Palette.RowSelected;

    /// <summary>
    /// The inbox panel's width of 480 less a margin of 16 on both sides.
    /// </summary>
    private const float RowWidth = 448;
    private const float RowHeight = 56;
    /// <summary>
    /// The button size at 100 percent text only; ActionSize works out a larger one for other
    /// settings.
    /// </summary>
    private const float ActionWidth = 220;
    private const float ActionHeight = 70;
    private const float ConsoleX = 560;
    /// <summary>
    /// From ConsoleX this ends at 1360, which leaves 40 before the side panels at 1400.
    /// </summary>
    private const float ConsoleWidth = 800;

    /// <summary>
    /// Portraits are registered here and not in RegisterSprites, as they take no palette colours.
    /// The two templates are passed as builder methods, and their names must match the ones
    /// BuildPanel gives the view.
    /// </summary>
    public static void Register(World world)
    {
        foreach (var (name, senderID) in Portraits)
        {
            world.Sprites.Register(new SpriteDef { Name = name, Shape = SpriteShape.Portrait, Face = PersonFaces.OfSender(senderID) });
        }

        RegisterSprites(world);
        world.Templates.Register(MessageTemplate, BuildRow);
        world.Templates.Register(ActionTemplate, BuildAction);
    }

    /// <summary>The sprites that carry the palette's colours.</summary>
    public static void RegisterSprites(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        world.Sprites.Register(new SpriteDef { Name = ContactSprite, Shape = SpriteShape.Badge, Fill = Theme.Panel, Border = Theme.Border, BorderWidth = 2, Glyph = "@", GlyphColor = Theme.Info });
        // Filled white so that the image's own colour decides how the row looks; BuildRow starts
        // it with RowNormal, and the view is given both row colours.
        world.Sprites.Register(new SpriteDef { Name = RowSprite, Shape = SpriteShape.RoundedRect, Fill = Rgba.White, Roundness = 0.25f });
        world.Sprites.Register(new SpriteDef { Name = UnreadSprite, Shape = SpriteShape.Circle, Fill = Theme.Found });
        // Used by the home screen's unread count as well. The border in the background colour sets
        // the circle apart from the tab beneath it.
        world.Sprites.Register(new SpriteDef { Name = BadgeSprite, Shape = SpriteShape.Circle, Fill = Theme.Found, Border = Theme.Background, BorderWidth = 3 });
        // The fill is clear because this is drawn over the whole action button, whose face and
        // label must stay visible inside the frame.
        world.Sprites.Register(new SpriteDef { Name = ActionSelectedSprite, Shape = SpriteShape.RoundedRect, Fill = Rgba.Clear, Border = Theme.Accent, BorderWidth = 4, Roundness = 0.3f });
        world.Sprites.Register(new SpriteDef { Name = ActionDoneSprite, Shape = SpriteShape.Badge, Fill = Theme.Found, Glyph = "OK", GlyphColor = Theme.Background });
    }

    /// <summary>
    /// The shared sprite map holds whatever dictionary fills it, so this one carries the hacking screen's
    /// entries as well as the portraits.
    /// </summary>
    public static SpriteDict Dictionary(World world)
    {
        var dict = HackSprites.Dictionary(world);
        // Adds to the dictionary that HackSprites returned, so its folders stay in place beside
        // this one. Each tag equals the sprite's registered name, which lets a quest line's
        // portrait key serve for both lookups; the portraits must be registered before this runs.
        dict.allSprites.Add(new SpriteFolder
        {
            folderName = "portraits",
            listSpriteObjects = Portraits.Select(p => new SpriteObject { tag = p.Name, sprite = world.Sprites.Get(p.Name) }).ToList(),
        });
        return dict;
    }

    /// <summary>
    /// Needs the navigation to exist already, since it subscribes to tab changes, and an object
    /// named PanelName as the panel. The parts are built before the view, because the view's setup
    /// takes references to them, and the button listeners come after it.
    /// </summary>
    public static void BuildPanel(MainContext c, SceneObject panel)
    {
        var world = c.World;

        // the body fades in each time the tab opens
        var body = LayoutKit.Box(world, panel, "MessengerBody", 0, 0, 1920, 880);
        body.Add<UiGroup>();
        var bodyFade = body.Add<PanelFadeAnimation>();

        LayoutKit.Text(world, body, "InboxHeader", 40, 16, 480, 50, "INBOX", 34, color: Theme.Accent);
        var inbox = LayoutKit.Panel(world, body, "Inbox", 40, 76, 480, 784).Object;
        var messages = BuildInboxList(world, inbox);

        var portrait = LayoutKit.Image(world, body, "imgSender", 560, 16, 128, 128, null, Rgba.White);
        LayoutKit.Text(world, body, "SenderCaption", 712, 16, 500, TextScale.HeightFor(world, "FROM", 26, 500, 48), "FROM", 26, color: Theme.TextDim);
        var sender = LayoutKit.Text(world, body, "txtSender", 712, 66, 620, 64, "", 46);
        sender.Wrap = false;

        var console = LayoutKit.ScrollingConsole(world, body, "MessageConsole", ConsoleX, 164, ConsoleWidth, 540, 28, c.Handlers.Audio);
        // The same helper sizes the buttons in BuildAction, so the container is exactly one button
        // large and the spacing below matches the real button width.
        var (actionWidth, actionHeight) = ActionSize(world);
        var actions = LayoutKit.Box(world, body, "containerActions", 560, 726, actionWidth, actionHeight);

        var (targetInfo, hack, closeTarget) = BuildTargetPanel(world, body);
        var (description, descriptionText, confirm, closeDescription) = BuildDescriptionPanel(world, body);

        // the message reads across the whole right of the screen until a target or a decision takes its side
        body.Add<MessageColumn>(m =>
        {
            // The console was created as "MessageConsole", and the object wanted here carries that
            // name with "Panel" added; renaming one means renaming the other.
            m.consolePanel = body.Find("MessageConsolePanel");
            m.sidePanels = [targetInfo.Object, description];
            m.narrowWidth = ConsoleWidth;
            // 1880 - 560 = 1320, so the wide console ends level with the right edge of the side
            // panels (1400 + 480).
            m.wideWidth = 1880 - ConsoleX;
        });

        // outside the tab's panel: the screen must hear the hand-over even while another tab is open
        var viewObject = world.CreateObject("MessengerView", c.Screen);
        // Three animators share this object, each with a single fade: the whole body, the target
        // panel and the decision panel. The view gets them as separate references, so each part
        // can be shown without replaying the others.
        var screenAnimator = viewObject.Add<CoroutineAnimator>(a => a.list_Show_UIAnimated.Add(bodyFade));
        var targetAnimator = viewObject.Add<CoroutineAnimator>(a => a.list_Show_UIAnimated.Add(Fade(targetInfo.Object)));
        var descriptionAnimator = viewObject.Add<CoroutineAnimator>(a => a.list_Show_UIAnimated.Add(Fade(description)));
        var view = viewObject.Add<MessengerView>(v =>
        {
            v.UIAnimateMessenger = screenAnimator;
            v.personImages = Dictionary(world);
            v.containerMessagesGO = messages;
            v.containerActionsGO = actions;
            // The button width plus a gap of 20, so 240 from one action to the next at normal text
            // size.
            v.actionSpacing = actionWidth + 20;
            v.GUIMessageNormal = RowNormal;
            v.GUIMessageSelected = RowSelected;
            v.imgSender = portrait;
            v.consoleMessage = console;
            v.txtSender = sender;
            v.GUITargetInfo = targetInfo;
            v.DescriptionGO = description;
            v.txtActionDescription = descriptionText;
            v.prefabGUIMessage = MessageTemplate;
            v.prefabGUIAction = ActionTemplate;
            v.UIAnimateTargetInfo = targetAnimator;
            v.UIAnimateDescription = descriptionAnimator;
            // Takes the label from inside the HACK button, so the view can change its wording.
            v.txtHackButton = hack.Object.GetInChildren<UiText>();
        });

        hack.Pressed.AddListener(view.EventHack);
        closeTarget.Pressed.AddListener(view.EventCloseTargetInfo);
        confirm.Pressed.AddListener(view.EventConfirm);
        closeDescription.Pressed.AddListener(view.EventCloseDescriptionInfo);

        // opening the tab shows the screen; a quest hack's return opens the tab
        c.Navigation.delegateOnTabChanged += _ =>
        {
            // The handler is called for changes to other tabs too, so it ignores its argument and
            // asks the navigation whether this panel is the one now selected.
            if (c.Navigation.SelectedPanel == panel)
            {
                screenAnimator.ShowUI();
            }
        };
        view.OnBackFromQuestHack.AddListener(() => c.Navigation.ShowTab(panel.Name));
    }

    /// <summary>
    /// The rows' parent inside a scroll area: more messages than the panel holds scroll with the wheel, and the
    /// newest, at the bottom, stay in view as they arrive.
    /// </summary>
    private static SceneObject BuildInboxList(World world, SceneObject inbox)
    {
        // The view is 448 wide from 16, ending at 464, which leaves room for the scroll bar at 466
        // inside the 480 panel.
        var view = LayoutKit.Box(world, inbox, "InboxView", 16, 16, RowWidth, 752);
        var area = view.Add<ScrollArea>();
        var content = world.CreateObject("InboxContent", view);
        // Starts with no height; InboxHeight is given the rows' parent, spacing and row height to
        // work it out from. The pivot at the top edge makes the content grow downwards, and the
        // position of 752 / 2 = 376 puts that edge at the view's top.
        content.Size = new Vector2(RowWidth, 0);
        content.Pivot = new Vector2(0.5f, 1);
        // pinned by its top to the view's top, where the area keeps it until the rows overflow
        content.LocalPosition = new Vector2(0, view.Size.Y / 2);
        var messages = world.CreateObject("containerMessages", content);
        messages.Size = new Vector2(RowWidth, RowHeight);
        // The parent is one row high and centred on its position, so moving it down by half a row
        // (28) lines its top up with the content's top.
        messages.LocalPosition = new Vector2(0, -RowHeight / 2);
        content.Add<InboxHeight>(h =>
        {
            h.rows = messages;
            h.spacing = MessengerView.RowSpacing;
            h.rowHeight = RowHeight;
        });
        var bar = LayoutKit.Box(world, inbox, "InboxScrollBar", 466, 16, 8, 752).Add<UiScrollBar>(b =>
        {
            b.Area = area;
            b.HandleColor = Theme.AccentDim;
        });
        // Bar and area refer to each other, so the area's side of the link can only be set once
        // the bar exists.
        area.Content = content;
        area.ScrollBar = bar;
        return messages;
    }

    /// <summary>
    /// Adds the group and the animation as a pair, as BuildPanel does for the body, and returns the
    /// animation for an animator's list. Call it once per panel, as each call adds new components.
    /// </summary>
    private static PanelFadeAnimation Fade(SceneObject panel)
    {
        panel.Add<UiGroup>();
        return panel.Add<PanelFadeAnimation>();
    }

    private static (GUITargetInfo Info, UiButton Hack, UiButton Close) BuildTargetPanel(World world, SceneObject body)
    {
        var panel = LayoutKit.Panel(world, body, "TargetInfoPanel", 1400, 16, 480, 500).Object;
        LayoutKit.Text(world, panel, "TargetHeader", 24, 16, 360, 48, "TARGET PROFILE", 30, color: Theme.Accent, strip: true);
        var close = LayoutKit.Button(world, panel, "btnCloseTargetInfo", 408, 14, 52, 52, "X", 30);
        var image = LayoutKit.Image(world, panel, "imgTarget", 24, 76, 120, 120, null, Rgba.White);
        var name = LayoutKit.Text(world, panel, "txtName", 168, 86, 288, 48, "", 34);
        var last = LayoutKit.Text(world, panel, "txtLast", 168, 140, 288, 48, "", 34);

        // a caption beside its value; with larger text the caption stands above it and the value takes the width
        var beside = TextScale.Percent(world) == 100;
        // The minimum of 44 keeps the normal rows; larger text raises the height to its own line
        // height, and everything below moves with it.
        var captionHeight = Math.Max(44, world.TextMeasure.LineHeight(TextScale.Grown(world, 26)));
        var valueHeight = Math.Max(44, world.TextMeasure.LineHeight(TextScale.Grown(world, 30)));
        var (valueX, valueWidth) = beside ? (200f, 256f) : (24f, 432f);
        var born = beside ? 222f : 206f;
        var bornValue = beside ? born : born + captionHeight;
        // Beside each other, caption and value share a top (222, then 276). Stacked, each top
        // follows from the one before: with captions 50 and values 56 high, BORN is at 206, its
        // value at 256, the joker caption at 318 and its value at 368.
        var jokerTop = beside ? 276f : bornValue + valueHeight + 6;
        var jokerValue = beside ? jokerTop : jokerTop + captionHeight;
        LayoutKit.Text(world, panel, "BirthdayCaption", 24, born, 170, captionHeight, "BORN", 26, color: Theme.TextDim);
        var birthday = LayoutKit.Text(world, panel, "txtBirthday", valueX, bornValue, valueWidth, valueHeight, "", 30);
        var jokerLabel = LayoutKit.Text(world, panel, "labelJoker", 24, jokerTop, beside ? 170 : 432, captionHeight, "", 26, color: Theme.TextDim);
        var joker = LayoutKit.Text(world, panel, "txtJoker", valueX, jokerValue, valueWidth, valueHeight, "", 30, color: Theme.Found);
        // Each of these has room for a single line, so a long value must not wrap into the row
        // below.
        foreach (var t in new[] { name, last, birthday, jokerLabel, joker })
        {
            t.Wrap = false;
        }

        // The button's bottom stays at 490 and only its top moves. At normal size 276 + 44 + 8 =
        // 328, so 410 wins and the button is 80 high; in the stacked example 368 + 56 + 8 = 432
        // leaves 58. The rows must end well short of 490 for a usable button to remain.
        var hackTop = Math.Max(410, jokerValue + valueHeight + 8);
        var hack = LayoutKit.Button(world, panel, "btnQuestHack", 24, hackTop, 432, 490 - hackTop, "HACK", 34, accent: true);
        var info = panel.Add<GUITargetInfo>(g =>
        {
            g.imgTarget = image;
            g.txtName = name;
            g.txtLast = last;
            g.txtBirthday = birthday;
            g.labelJoker = jokerLabel;
            g.txtJoker = joker;
        });
        return (info, hack, close);
    }

    private static (SceneObject Panel, UiText Text, UiButton Confirm, UiButton Close) BuildDescriptionPanel(World world, SceneObject body)
    {
        // Starts 20 below the target panel (16 + 500 + 20) and ends at 860, level with the bottom
        // of the inbox.
        var panel = LayoutKit.Panel(world, body, "DescriptionPanel", 1400, 536, 480, 324).Object;
        LayoutKit.Text(world, panel, "DescriptionHeader", 24, 16, 360, 48, "DECISION", 30, color: Theme.Accent, strip: true);
        var close = LayoutKit.Button(world, panel, "btnCloseDescription", 408, 14, 52, 52, "X", 30);

        // a long decision scrolls in its box when the text is large
        var view = LayoutKit.Box(world, panel, "DescriptionView", 24, 74, 412, 160);
        var area = view.Add<ScrollArea>();
        var text = LayoutKit.Text(world, view, "txtActionDescription", 0, 0, 412, 160, "", 26, TextAlign.UpperLeft);
        var bar = LayoutKit.Box(world, panel, "DescriptionScrollBar", 444, 74, 12, 160).Add<UiScrollBar>(b =>
        {
            b.Area = area;
            b.HandleColor = Theme.AccentDim;
        });
        // The text object is itself the scrolled content, with no wrapper as in the inbox, and it
        // starts at exactly the view's size.
        area.Content = text.Object;
        area.ScrollBar = bar;
        area.Value = 1;
        var confirm = LayoutKit.Button(world, panel, "btnConfirm", 24, 240, 432, 64, "CONFIRM", 32, accent: true);
        return (panel, text, confirm, close);
    }

    /// <summary>
    /// Builds one inbox row for the template registry. It starts as an unselected, read message:
    /// the selection strip and the unread dot are hidden, and GUIQuestMessage gets references to
    /// them. The images on top take no presses, so a press anywhere reaches the row's background.
    /// </summary>
    private static SceneObject BuildRow(World world)
    {
        var root = world.CreateObject(MessageTemplate);
        root.Size = new Vector2(RowWidth, RowHeight);
        var bg = root.Add<UiImage>(i =>
        {
            i.Sprite = world.Sprites.Get(RowSprite);
            i.Color = RowNormal;
        });
        var selected = LayoutKit.Image(world, root, "imgSelected", 0, 0, 8, RowHeight, Theme.PlainSprite, Theme.Accent, takesPresses: false);
        selected.Object.SetActive(false);
        // Centred in the row: (56 - 44) / 2 = 6. The unread dot's 18 comes about the same way,
        // from (56 - 20) / 2.
        var avatar = LayoutKit.Image(world, root, "imgAvatar", 18, 6, 44, 44, ContactSprite, Rgba.White, takesPresses: false);
        var name = LayoutKit.Text(world, root, "txtSenderName", 76, 0, 300, RowHeight, "", 30);
        name.Wrap = false;
        var unread = LayoutKit.Image(world, root, "imgNotification", 406, 18, 20, 20, UnreadSprite, Rgba.White, takesPresses: false);
        unread.Object.SetActive(false);
        root.Add<GUIQuestMessage>(m =>
        {
            m.imgBase = bg;
            m.imgSelected = selected;
            m.txtSenderName = name;
            m.imgAvatar = avatar;
            m.imgNotification = unread;
        });
        return root;
    }

    /// <summary>
    /// An action button's size: at larger text as wide as a twelve-letter label and as tall as the label with a wait
    /// under it; two of them still fit the message's column.
    /// </summary>
    private static (float Width, float Height) ActionSize(World world)
    {
        if (TextScale.Percent(world) == 100)
        {
            return (ActionWidth, ActionHeight);
        }

        var label = TextScale.Grown(world, 28);
        var wait = TextScale.Grown(world, 26);
        // Twelve of the letter M stand in for a wide label. BuildAction takes 56 off the width for
        // the label's box, so 68 leaves it 12 more than the measured text. The 6 in the height
        // covers the small margins around the label and wait lines.
        return (68 + world.TextMeasure.Width("MMMMMMMMMMMM", label), 6 + world.TextMeasure.LineHeight(label) + world.TextMeasure.LineHeight(wait));
    }

    private static SceneObject BuildAction(World world)
    {
        // Measured again here, so the template has the size BuildPanel used for the container and
        // the spacing.
        var (actionWidth, actionHeight) = ActionSize(world);
        var root = world.CreateObject(ActionTemplate);
        root.Size = new Vector2(actionWidth, actionHeight);
        var bg = root.Add<UiImage>(i => i.Sprite = world.Sprites.Get(Theme.ButtonSprite));
        var selection = LayoutKit.Image(world, root, "imgSelection", 0, 0, actionWidth, actionHeight, ActionSelectedSprite, Rgba.White, takesPresses: false);
        selection.Object.SetActive(false);
        // The 56 taken off the width is 12 on the left and 44 on the right for the done icon: at
        // 220 wide the label ends at 176 and the icon starts at 178.
        var label = LayoutKit.Text(world, root, "txtAction", 12, 0, actionWidth - 56, actionHeight, "", 28, TextAlign.MiddleCenter);
        label.Wrap = false;
        var done = LayoutKit.Image(world, root, "imgIcon", actionWidth - 42, (actionHeight - 32) / 2, 32, 32, ActionDoneSprite, Rgba.White, takesPresses: false);
        done.Object.SetActive(false);

        // while a wait shows, the label takes the upper part and the wait the line under it
        var labelHeight = Math.Max(34, world.TextMeasure.LineHeight(label.FontSize));
        // The wait line gets what the label leaves, less 4 for the margins. At normal size with a
        // label 34 high, that is 70 - 34 - 4 = 32, running from 36 to 68.
        var waitHeight = actionHeight - labelHeight - 4;
        var wait = LayoutKit.Text(world, root, "txtWait", 12, 2 + labelHeight, actionWidth - 56, waitHeight, "", 26, TextAlign.MiddleCenter, Theme.Warning);
        wait.Wrap = false;
        wait.Object.SetActive(false);
        root.Add<GUIQuestAction>(a =>
        {
            a.imgBase = bg;
            a.imgSelection = selection;
            a.txtAction = label;
            a.imgIcon = done;
            a.txtWait = wait;
            // The label's height and top while a wait shows. These must match the wait text's top
            // of 2 + labelHeight, or the two lines would overlap or drift apart.
            a.labelWhileWaiting = (labelHeight, 2);
        });
        return root;
    }
}
