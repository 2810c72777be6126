/*
 * Builds the practice and daily parts of the jobs panel: two header buttons, a card for choosing a
 * practice difficulty and a card for the day's result. Build lays out each card from top to
 * bottom, passing measured text heights down, so larger text pushes the later elements along. It
 * then creates one HackModes component, hands it the card roots and the texts to fill, and wires
 * the buttons to its methods last, because the listeners need that instance. The class itself
 * keeps no state between calls.
 */
using PassBreaker.Engine;

/// <summary>
/// JOBS' PRACTICE and DAILY buttons in the header row, the practice card (one button per difficulty) and
/// the card with the day's result, each its own canvas above the home screen.
/// </summary>
public static class HackModesOverlay
{
    public const string PracticeButton = "btnPractice";
    public const string DailyButton = "btnDaily";
    public const string ClosePracticeButton = "btnClosePractice";
    public const string CloseDailyButton = "btnCloseDaily";

    public const string DailyPlayedText = "Played today. A new target comes at 00:00 UTC.";

    public const string PracticeIntro = "A fresh target with no time limit. It counts for nothing: no best time, achievement or streak.";

    /// <summary>The button that starts a practice of <paramref name="difficulty"/>.</summary>
    public static string PracticeOf(Difficulty difficulty) => PracticeButton + (difficulty ?? throw new ArgumentNullException(nameof(difficulty))).ObjectName;

    /// <summary>
    /// Expects a non-null world and places the two header buttons and the HackModes object under
    /// the panel, while each card gets its own modal root. The audio handler may be null and is
    /// passed on as it is.
    /// </summary>
    public static HackModes Build(World world, SceneObject panel, AudioManagerHandler? audio)
    {
        ArgumentNullException.ThrowIfNull(world);
        // right of the TARGET GENERATORS header, above the rows
        var daily = LayoutKit.Button(world, panel, DailyButton, 500, 20, 310, 60, "DAILY", 28);
        // Starts 20 to the right of DAILY: 500 + 310 + 20 = 830.
        var practice = LayoutKit.Button(world, panel, PracticeButton, 830, 20, 270, 60, "PRACTICE", 28);

        // the intro takes the lines it needs at the player's text size; the choices follow it
        const float practiceWidth = 760;
        var introHeight = TextScale.HeightFor(world, PracticeIntro, 26, practiceWidth - 80, 70);
        var choicesTop = 92 + introHeight + 18;
        // Each choice takes 90 (a 74 button and a 16 gap), and 120 is kept for CLOSE. With an
        // intro 70 high, choicesTop is 180, so three difficulties would give 180 + 270 + 120 =
        // 570.
        var practiceHeight = choicesTop + (Difficulty.All.Length * 90) + 120;
        var practiceRoot = LayoutKit.ModalScreen(world, "PracticeCanvas", 60, "PracticeBackdrop", dim: 0.92f);
        var window = LayoutKit.Panel(world, practiceRoot, "PracticeWindow", (1920 - practiceWidth) / 2, (1080 - practiceHeight) / 2, practiceWidth, practiceHeight).Object;
        LayoutKit.Text(world, window, "PracticeTitle", 40, 24, practiceWidth - 80, 60, "PRACTICE", 40, color: Theme.Accent);
        LayoutKit.Text(world, window, "PracticeIntro", 40, 92, practiceWidth - 80, introHeight, PracticeIntro, 26, TextAlign.UpperLeft, Theme.Text);
        var choices = new List<(UiButton Button, Difficulty Difficulty)>();
        for (var i = 0; i < Difficulty.All.Length; i++)
        {
            var difficulty = Difficulty.All[i];
            choices.Add((LayoutKit.Button(world, window, PracticeOf(difficulty), 130, choicesTop + (i * 90), practiceWidth - 260, 74, difficulty.Title.ToUpperInvariant(), 32), difficulty));
        }

        var closePractice = LayoutKit.Button(world, window, ClosePracticeButton, practiceWidth - 320, practiceHeight - 100, 280, 68, "CLOSE", 30, accent: true);

        // the day's result: the outcome line, then the rows' marks as large as they fit the grid's room
        const float dailyWidth = 800, dailyHeight = 780, inner = dailyWidth - 80;
        var dailyRoot = LayoutKit.ModalScreen(world, "DailyCanvas", 60, "DailyBackdrop", dim: 0.92f);
        var dailyWindow = LayoutKit.Panel(world, dailyRoot, "DailyWindow", (1920 - dailyWidth) / 2, (1080 - dailyHeight) / 2, dailyWidth, dailyHeight).Object;
        var title = LayoutKit.Text(world, dailyWindow, "DailyTitle", 40, 24, inner, 60, "", 40, color: Theme.Accent);
        var playedHeight = TextScale.HeightFor(world, DailyPlayedText, 26, inner, 40);
        LayoutKit.Text(world, dailyWindow, "DailyPlayed", 40, 92, inner, playedHeight, DailyPlayedText, 26, TextAlign.UpperLeft, Theme.Text);
        var resultTop = 92 + playedHeight + 12;
        var result = LayoutKit.Text(world, dailyWindow, "DailyResult", 40, resultTop, inner, 50, "", 34, TextAlign.MiddleLeft, Theme.Found);
        result.Wrap = false;
        var streakHeight = Math.Max(50, world.TextMeasure.LineHeight(TextScale.Grown(world, 28)));
        // Measured up from the bottom, so the streak line ends 10 above CLOSE however tall its
        // text grows. The marks get what is left: with heights of 40 for the intro and 50 for the
        // streak, they run from 204 to 610.
        var streakTop = dailyHeight - 100 - 10 - streakHeight;
        var marksTop = resultTop + 50 + 10;
        var marks = LayoutKit.Text(world, dailyWindow, "DailyMarks", 40, marksTop, inner, streakTop - 10 - marksTop, "", 34, TextAlign.UpperLeft, Theme.Found);
        marks.Wrap = false;
        var streak = LayoutKit.Text(world, dailyWindow, "DailyStreak", 40, streakTop, inner, streakHeight, "", 28, TextAlign.MiddleLeft, Theme.Text);
        var closeDaily = LayoutKit.Button(world, dailyWindow, CloseDailyButton, dailyWidth - 320, dailyHeight - 100, 280, 68, "CLOSE", 30, accent: true);

        var modes = world.CreateObject("HackModes", panel).Add<HackModes>(m =>
        {
            m.practiceRoot = practiceRoot;
            m.dailyRoot = dailyRoot;
            // Relies on the button's label child being named after the button with "Label" added.
            // The result is not checked for null, so a change to that naming makes the build fail
            // here.
            m.txtDailyButton = daily.Object.Find(DailyButton + "Label")!.Get<UiText>();
            m.txtDailyTitle = title;
            m.txtDailyResult = result;
            m.txtDailyMarks = marks;
            // Read back from the built text instead of repeating 34, so it follows whatever size
            // the layout helper gave the text.
            m.leastMarks = marks.FontSize;
            m.txtDailyStreak = streak;
            m.audioManagerHandler = audio;
        });
        practice.Pressed.AddListener(modes.OpenPractice);
        daily.Pressed.AddListener(modes.PressDaily);
        foreach (var (button, difficulty) in choices)
        {
            // The loop variables are new in each pass, so every listener keeps its own difficulty.
            button.Pressed.AddListener(() => modes.StartPractice(difficulty));
        }

        closePractice.Pressed.AddListener(modes.Close);
        closeDaily.Pressed.AddListener(modes.Close);
        return modes;
    }
}
