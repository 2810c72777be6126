using System.Collections.Immutable;
using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// The hacking screen "Game" for a 1920 × 1080 landscape canvas: the slot row, the keyboard and the console on
/// the left, the timer, the target panel and the attempts on the right, and the end panel above everything.
/// </summary>
public static class GameScene
{
    public const string SlotTemplate = "PassSlot";

    public const float SlotWidth = 44;
    public const float SlotHeight = 60;

    /// <summary>Text size of the console; its line height must stay within one row of the scroll area.</summary>
    public const float ConsoleFontSize = 28;

    private const float LeftX = 40;
    private const float LeftWidth = 1280;
    private const float RightX = 1360;
    private const float RightWidth = 520;

    /// <summary>Top of the target panel; the panel keeps its top edge when it loses the joker row.</summary>
    private const float PanelTop = 130;
    private const float PanelFullHeight = 310;

    private const float KeyWidth = 100;
    private const float WideKeyWidth = 220;
    private const float KeyHeight = 84;
    private const float KeyGap = 12;

    public static readonly ImmutableArray<string> KeyRows = ["1234567890", "qwertyuiop", "asdfghjkl", "zxcvbnm"];

    public static void Register(World world)
    {
        HackSprites.Register(world);
        GuessBoardKit.Register(world);
        world.Templates.Register(SlotTemplate, BuildSlot);
        world.Scenes.Register(SceneNames.Game, Build);
    }

    private static SceneObject BuildSlot(World w)
    {
        var root = w.CreateObject(SlotTemplate);
        root.Size = new Vector2(SlotWidth, SlotHeight);
        var bg = root.Add<UiImage>(i =>
        {
            i.Sprite = w.Sprites.Get(HackSprites.PassNormal);

            // a click on a slot moves the cursor there
            i.TakesPresses = true;
        });
        root.Add<SlotPress>();
        var charObject = w.CreateObject("Char", root);
        charObject.Size = root.Size;
        var text = charObject.Add<UiText>(t =>
        {
            t.Text = "*";
            t.FontSize = 40;
            t.Align = TextAlign.MiddleCenter;
            t.Wrap = false;
            t.Color = Rgba.White;
        });
        root.Add<GUIPass>(p =>
        {
            p.bgImage = bg;
            p.txtChar = text;
        });
        return root;
    }

    private static void Build(World world)
    {
        var handlers = CommonManagers.AddManagers(world);
        var screen = LayoutKit.Screen(world, "GameCanvas");

        var title = LayoutKit.Text(world, screen, "Title", LeftX, 24, 1000, 64, "PASSBREAKER // BREACH TERMINAL", 40, color: Theme.Accent);
        var timer = LayoutKit.Text(world, screen, "Timer", RightX, 24, RightWidth, 80, "00:00:00", 60, TextAlign.MiddleCenter, Theme.Accent);

        // slot row: the row object is centred and scaled by SlotRowLayout once the slots exist
        var slotRow = LayoutKit.Box(world, screen, "SlotRow", LeftX, 120, LeftWidth, 170);
        var passwordContainer = world.CreateObject("PasswordContainer", slotRow);
        passwordContainer.Size = Vector2.Zero;
        passwordContainer.Add<SlotRowLayout>(r =>
        {
            r.spacing = 50;
            r.maxScale = 2;
            r.availableWidth = LeftWidth;
        });

        var keyboard = BuildKeyboard(world, screen);
        var keyMarks = GuessBoardKit.MarkKeys(world, keyboard);
        // tall enough for a whole hack's narration (six lines at most) without scrolling
        var console = LayoutKit.ScrollingConsole(world, screen, "Console", LeftX, 708, LeftWidth, 344, ConsoleFontSize, handlers.Audio);
        var panel = BuildTargetPanel(world, screen);

        // the attempts label hangs from an anchor so that y -85 puts it just under the panel without a joker
        var attemptsAnchor = LayoutKit.Box(world, screen, "AttemptsAnchor", RightX, 265, RightWidth, 170);
        var attempts = world.CreateObject("Attempts", attemptsAnchor);
        attempts.Size = new Vector2(RightWidth, 60);
        attempts.LocalPosition = new Vector2(0, -(PanelTop + PanelFullHeight + 20 + 30 - 350));
        var txtAttempts = attempts.Add<UiText>(t =>
        {
            t.Text = "attempts:5";
            t.FontSize = 40;
            t.Align = TextAlign.MiddleCenter;
            t.Color = Theme.Info;
        });

        // a larger hint starts higher, in the room under the attempts, and ends where the board starts
        const string hintText = "Fill every slot and press ENTER. Characters at their exact place lock in, the rest are wiped.";
        var hintHeight = TextScale.HeightFor(world, hintText, 26, RightWidth, 160);
        var hintTop = Math.Min(600, 766 - hintHeight);
        var hint = LayoutKit.Text(world, screen, "Hint", RightX, hintTop, RightWidth, hintHeight, hintText, 26, TextAlign.UpperLeft, Theme.TextDim);

        // every row of the hack, under the hint and level with the console's foot
        var guesses = GuessBoardKit.Board(world, screen, "GuessBoard", RightX, 772, RightWidth, 280, 47, 28, "GUESSES");

        var end = BuildEndPanel(world);
        // just above the window: a practice or the daily target says so
        var endMode = LayoutKit.Text(world, end.Root, "EndMode", 460, 52, 1000, 44, "", 30, TextAlign.MiddleCenter, Theme.Info);

        var mechanic = world.CreateObject("GameMechanic").Add<GameMechanic>(g =>
        {
            g.PasswordContainerGO = passwordContainer;
            g.consoleText = console;
            g.imgDict = HackSprites.Dictionary(world);
            g.keysContainer = keyboard;
            g.audioManagerHandler = handlers.Audio;
            g.txtName = panel.Name;
            g.txtLastname = panel.Lastname;
            g.txtBirthdate = panel.Birthdate;
            g.txtJoker = panel.JokerValue;
            g.labelJoker = panel.JokerLabel;
            g.txtAttempts = txtAttempts;
            g.joker = panel.JokerRow;
            g.txtHeader = end.Header;
            g.txtPassword = end.Password;
            g.txtMessage = end.Message;
            g.txtMode = endMode;
            g.txtTitle = title;
            g.completePanel = end.Root;
            g.prefabPass = SlotTemplate;
            g.penetratedFontColor = Theme.Found;
            g.infoPanelBG = panel.Background;
            g.attemptsRectTransform = attempts;
            g.txtTimer = timer;
            g.btnWatchTutorial = end.Tutorial.Object;
        });

        end.Root.Add<ClueTrace>(t =>
        {
            t.gameMechanic = mechanic;
            t.txtTrace = end.Trace;
        });

        // progress is written as soon as a hack ends, so a closed window loses nothing
        mechanic.onHackEnd.AddListener(() => AppManager.GetInstance()?.SaveAchievments());
        mechanic.onHackEnd.AddListener(() => HackHistory.Of(world)?.OnHackEnded(mechanic));
        end.Leave.Pressed.AddListener(mechanic.GoToMainScene);
        end.Share.Pressed.AddListener(() => HackShare.Share(mechanic, end.Picture, hide => HideAnswer(end, mechanic, hide)));
        end.Tutorial.Pressed.AddListener(handlers.Distributer.OpenTutorialLink);
        OnlineManagers.AddToGame(world, mechanic);

        // the rules card: "?" in the target panel's corner, or F1; never the target's own password
        var rules = PasswordCardOverlay.Build(world, handlers.Audio, () => mechanic.currentJob, opensOnF1: true);
        PasswordCardOverlay.OpenButton(world, panel.Background, "btnRules", 440, 12, 52, rules);

        var physical = world.CreateObject("PhysicalKeyboard").Add<PhysicalKeyboard>(k =>
        {
            k.gameMechanic = mechanic;
            k.passwordCard = rules;
        });
        GuessBoardKit.Watch(world, mechanic, keyMarks, guesses, end.Guesses);
        var leave = HackExitLayout.Add(world, screen, mechanic, handlers.Audio);
        physical.leaveHack = leave;
        leave.passwordCard = rules;
        rules.leaveHack = leave;
        if (TypingSkip.Of(console) is { } skip)
        {
            skip.modalBox = leave.confirmBox;
        }

        // the tutorial takes the hint's place, and only in a run opened for it
        var tutorial = BuildTutorial(world, screen, handlers.Audio);
        world.CreateObject("TutorialRun").Add<TutorialRun>(t =>
        {
            t.listTutorialObjects = [tutorial];
            t.listHiddenInTutorial = [hint.Object, guesses.Object];
            t.physicalKeyboard = physical;
            t.gameMechanic = mechanic;
            t.consoleSkip = TypingSkip.Of(console);
        });
        tutorial.Get<KeyboardTutorial>()!.leaveHack = leave;

        // the keyboard's focus serves the end panel and the pop-ups only: the board keeps its keys. Made last,
        // so the board has read this frame's keys (and seen the pop-up still open) before a press closes one.
        var focus = LayoutKit.KeyboardFocus(world, end.Root, rules.cardRoot!, leave.confirmBox!);

        // a pad has no keys to type with: its focus walks the board too, the on-screen keys, LEAVE and "?"
        focus.PadRoots.Add(screen);
    }

    /// <summary>What the keys do in a tutorial run.</summary>
    public const string TutorialKeysText = "Keys 1-9 show the steps; letters and number pad type.";

    /// <summary>Text size of the tutorial's console.</summary>
    public const float TutorialFontSize = 26;

    private static SceneObject BuildTutorial(World world, SceneObject screen, AudioManagerHandler audio)
    {
        var panel = LayoutKit.Panel(world, screen, "TutorialPanel", RightX, 600, RightWidth, 452).Object;
        panel.SetActive(false);
        LayoutKit.Text(world, panel, "TutorialHeader", 24, 12, 472, 40, "TUTORIAL", 30, color: Theme.Accent, strip: true);
        var keysHeight = TextScale.HeightFor(world, TutorialKeysText, 26, 472, 64);
        LayoutKit.Text(world, panel, "TutorialKeys", 24, 54, 472, keysHeight, TutorialKeysText, 26, TextAlign.UpperLeft, Theme.TextDim);
        var viewTop = Math.Max(120, 56 + keysHeight);

        // clipped to the panel: extra line breaks run off the bottom instead of over the board
        // a step longer than the view (large text) scrolls with the wheel, read from its top
        var view = LayoutKit.Box(world, panel, "TutorialView", 24, viewTop, 472, 440 - viewTop);
        var area = view.Add<ScrollArea>();
        var content = LayoutKit.Box(world, view, "TutorialContent", 0, 0, 472, 440 - viewTop);
        var text = LayoutKit.Text(world, content, "TutorialConsole", 0, 0, 472, 440 - viewTop, "", TutorialFontSize, TextAlign.UpperLeft, Theme.Accent);
        area.Content = TextScale.Percent(world) == 100 ? content : text.Object;
        area.Value = 1;
        var console = text.Object.Add<ConsoleText>(c =>
        {
            c.hasScrollbar = false;
            c.autoClear = false;
            c.audioManagerHandler = audio;
            c.typeSound = ShellSounds.TypeSound;
            c.soundVariations = ShellSounds.TypeVariations;
        });
        // Space is a step of the script here: only a click skips
        LayoutKit.SkipTyping(panel, console, onSpace: false);
        panel.Add<KeyboardTutorial>(k => k.consoleText = console);
        return panel;
    }

    private static SceneObject BuildKeyboard(World world, SceneObject screen)
    {
        var keyboard = LayoutKit.Box(world, screen, "Keyboard", LeftX, 320, LeftWidth, 380);
        for (var row = 0; row < KeyRows.Length; row++)
        {
            var chars = KeyRows[row];
            var wide = row switch
            {
                2 => "backspace",
                3 => "enter",
                _ => null,
            };
            var rowWidth = (chars.Length * KeyWidth) + ((chars.Length - 1) * KeyGap) + (wide != null ? KeyGap + WideKeyWidth : 0);
            var x = (LeftWidth - rowWidth) / 2;
            var y = row * (KeyHeight + KeyGap);
            foreach (var c in chars)
            {
                Key(world, keyboard, c.ToString(), c.ToString(), x, y, KeyWidth, HackSprites.KeyNormal);
                x += KeyWidth + KeyGap;
            }

            if (wide == "backspace")
            {
                Key(world, keyboard, wide, "BACK", x, y, WideKeyWidth, HackSprites.KeyBackspaceNormal);
            }
            else if (wide == "enter")
            {
                Key(world, keyboard, wide, "ENTER", x, y, WideKeyWidth, HackSprites.KeyEnterNormal);
            }
        }

        return keyboard;
    }

    private static void Key(World world, SceneObject keyboard, string name, string label, float x, float y, float w, string sprite)
    {
        var face = LayoutKit.Image(world, keyboard, name, x, y, w, KeyHeight, sprite, Rgba.White, takesPresses: true);
        var labelObject = world.CreateObject("Label", face.Object);
        labelObject.Size = face.Object.Size;
        var text = labelObject.Add<UiText>(t =>
        {
            t.Text = label;
            t.FontSize = 40;
            t.Align = TextAlign.MiddleCenter;
            t.Wrap = false;
            t.Color = Theme.Text;
        });
        face.Object.Add<GUIButton>(b =>
        {
            b.refImage = face;
            b.refText = text;
        });
    }

    private sealed record TargetPanel(SceneObject Background, UiText Name, UiText Lastname, UiText Birthdate, SceneObject JokerRow, UiText JokerLabel, UiText JokerValue);

    private static TargetPanel BuildTargetPanel(World world, SceneObject screen)
    {
        var bg = LayoutKit.Panel(world, screen, "InfoPanel", RightX, PanelTop, RightWidth, PanelFullHeight).Object;
        // pinned by its top edge: losing the joker row shortens it from below
        bg.Pivot = new Vector2(0.5f, 1);
        bg.LocalPosition += new Vector2(0, PanelFullHeight / 2);

        LayoutKit.Text(world, bg, "TargetHeader", 24, 16, 390, 44, "TARGET PROFILE", 30, color: Theme.Accent, strip: true);
        var rowHeight = RowHeight(world);
        var name = Row(world, bg, "Name", "NAME", 70);
        var lastname = Row(world, bg, "Lastname", "LAST NAME", 70 + rowHeight + 5);
        var birthdate = Row(world, bg, "Birthdate", "BORN", 70 + (2 * (rowHeight + 5)));

        // one more row like the others: its caption is the fact's own name ("Mother Maiden Name" at the longest),
        // as large as the column lets it be
        var jokerRow = LayoutKit.Box(world, bg, "Joker", 0, 70 + (3 * (rowHeight + 5)), RightWidth, rowHeight);
        var label = LayoutKit.Text(world, jokerRow, "JokerLabel", RowLabelX, 0, RowLabelWidth, rowHeight, "", 28, color: Theme.TextDim);
        label.Wrap = false;
        label.Object.Add<StripText>(f =>
        {
            f.text = label;
            f.least = 28;
            f.largest = label.FontSize;
        });
        var value = LayoutKit.Text(world, jokerRow, "JokerValue", RowValueX, 0, RowValueWidth, rowHeight, "", 32);
        value.Wrap = false;
        FitValue(world, value);
        return new TargetPanel(bg, name, lastname, birthdate, jokerRow, label, value);
    }

    // the captions' column holds the longest joker name, the values' column the longest name or date
    private const float RowLabelX = 24;
    private const float RowLabelWidth = 266;
    private const float RowValueX = 296;
    private const float RowValueWidth = 200;

    /// <summary>A fact's row: as tall as its caption at the player's text size; the four rows still fit the panel.</summary>
    private static float RowHeight(World world) => Math.Max(50, world.TextMeasure.LineHeight(TextScale.Grown(world, 28)));

    private static UiText Row(World world, SceneObject panel, string name, string caption, float y)
    {
        LayoutKit.Text(world, panel, name + "Label", RowLabelX, y, RowLabelWidth, RowHeight(world), caption, 28, color: Theme.TextDim);
        var value = LayoutKit.Text(world, panel, name + "Value", RowValueX, y, RowValueWidth, RowHeight(world), "", 32);
        value.Wrap = false;
        FitValue(world, value);
        return value;
    }

    // a fact reads no smaller than its caption at a larger text, as far as one line of it fits the column
    private static void FitValue(World world, UiText value) =>
        value.Object.Add<StripText>(f =>
        {
            f.text = value;
            f.least = 32;
            f.largest = Math.Max(32, TextScale.Grown(world, 28));
        });

    /// <summary>The end panel's window on the canvas, from the top-left: what SHARE takes a picture of.</summary>
    public static readonly RectF EndWindowRect = new(460, 104, 1000, 790);

    private static void HideAnswer(EndPanel end, GameMechanic mechanic, bool hide)
    {
        end.Password.Text = hide ? HackShare.HiddenPassword(mechanic.dailyDay) : mechanic.currentJob?.Password ?? "";
        end.Trace.Object.SetActive(!hide);
        end.Guesses.HideCharacters(hide);
    }

    private sealed record EndPanel(SceneObject Root, UiText Header, UiText Password, UiText Trace, UiText Message, UiButton Tutorial, UiButton Leave, UiButton Share, ShareScreen Picture, GuessBoardView Guesses);

    private static EndPanel BuildEndPanel(World world)
    {
        // its own canvas above the board: the backdrop swallows presses meant for the keys below
        var root = LayoutKit.Screen(world, "completePanel", sortOrder: 50, background: false);
        LayoutKit.Image(world, root, "EndBackdrop", 0, 0, 1920, 1080, Theme.PlainSprite, Theme.Background.WithAlpha(0.85f), takesPresses: true);
        var r = EndWindowRect;
        var window = LayoutKit.Panel(world, root, "EndWindow", r.X, r.Y, r.Width, r.Height).Object;
        var header = LayoutKit.Text(world, window, "EndHeader", 40, 30, 920, 80, "", 60, TextAlign.MiddleCenter, Theme.Accent);
        LayoutKit.Text(world, window, "EndPasswordLabel", 40, 112, 920, 44, "PASSWORD", 28, TextAlign.MiddleCenter, Theme.TextDim, strip: true);
        var password = LayoutKit.Text(world, window, "EndPassword", 40, 158, 920, 64, "", 48, TextAlign.MiddleCenter, Theme.Found);

        // which fact built each part: two lines hold the longest trace; the hack's rows follow
        var trace = LayoutKit.Text(world, window, "EndTrace", 40, 230, 920, 80, "", 26, TextAlign.MiddleCenter, Theme.Info);
        var guesses = GuessBoardKit.Board(world, window, "EndGuessBoard", 40, 320, 920, 250, 50, 32, centred: true);
        var message = LayoutKit.Text(world, window, "EndMessage", 40, 582, 920, 90, "", 34, TextAlign.MiddleCenter);
        // the tutorial is offered in the message's place, when the message is put away for it
        var tutorial = LayoutKit.Button(world, window, "btnWatchTutorial", 290, 592, 420, 70, "WATCH TUTORIAL", 30);
        // the share and the way out side by side, above where a share's notice shows
        var share = LayoutKit.Button(world, window, "btnShareHack", 70, 690, 420, 70, "SHARE", 30);
        var leave = LayoutKit.Button(world, window, "btnMainMenu", 510, 690, 420, 70, "BACK TO MENU", 30, accent: true);
        var bottomLeft = LayoutKit.Box(world, window, "EndShareBottomLeft", 0, r.Height, 0, 0);
        var topRight = LayoutKit.Box(world, window, "EndShareTopRight", r.Width, 0, 0, 0);
        var picture = window.Add<ShareScreen>(s =>
        {
            s.screenshotName = HackShare.PictureName;
            s.shareSubject = HackShare.Subject;
            s.bottomLeft = bottomLeft;
            s.topRight = topRight;
            s.cameraRef = world.Display;
        });
        return new EndPanel(root, header, password, trace, message, tutorial, leave, share, picture, guesses);
    }
}
