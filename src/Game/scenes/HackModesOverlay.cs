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

    public const string PracticeIntro = "A fresh target with no time limit. It counts for nothing: no best time, achievement or streak.";

    /// <summary>The button that starts a practice of <paramref name="difficulty"/>.</summary>
    public static string PracticeOf(Difficulty difficulty) => PracticeButton + (difficulty ?? throw new ArgumentNullException(nameof(difficulty))).ObjectName;

    public static HackModes Build(World world, SceneObject panel, AudioManagerHandler? audio)
    {
        ArgumentNullException.ThrowIfNull(world);
        // right of the TARGET GENERATORS header, above the rows
        var daily = LayoutKit.Button(world, panel, DailyButton, 500, 20, 310, 60, "DAILY", 28);
        var practice = LayoutKit.Button(world, panel, PracticeButton, 830, 20, 270, 60, "PRACTICE", 28);

        const float practiceWidth = 760, practiceHeight = 760;
        var practiceRoot = LayoutKit.ModalScreen(world, "PracticeCanvas", 60, "PracticeBackdrop", dim: 0.92f);
        var window = LayoutKit.Panel(world, practiceRoot, "PracticeWindow", (1920 - practiceWidth) / 2, (1080 - practiceHeight) / 2, practiceWidth, practiceHeight).Object;
        LayoutKit.Text(world, window, "PracticeTitle", 40, 24, practiceWidth - 80, 60, "PRACTICE", 40, color: Theme.Accent);
        LayoutKit.Text(world, window, "PracticeIntro", 40, 92, practiceWidth - 80, 70, PracticeIntro, 26, TextAlign.UpperLeft, Theme.Text);
        var choices = new List<(UiButton Button, Difficulty Difficulty)>();
        for (var i = 0; i < Difficulty.All.Length; i++)
        {
            var difficulty = Difficulty.All[i];
            choices.Add((LayoutKit.Button(world, window, PracticeOf(difficulty), 130, 180 + (i * 90), practiceWidth - 260, 74, difficulty.Title.ToUpperInvariant(), 32), difficulty));
        }

        var closePractice = LayoutKit.Button(world, window, ClosePracticeButton, practiceWidth - 320, practiceHeight - 100, 280, 68, "CLOSE", 30, accent: true);

        const float dailyWidth = 800, dailyHeight = 640;
        var dailyRoot = LayoutKit.ModalScreen(world, "DailyCanvas", 60, "DailyBackdrop", dim: 0.92f);
        var dailyWindow = LayoutKit.Panel(world, dailyRoot, "DailyWindow", (1920 - dailyWidth) / 2, (1080 - dailyHeight) / 2, dailyWidth, dailyHeight).Object;
        var title = LayoutKit.Text(world, dailyWindow, "DailyTitle", 40, 24, dailyWidth - 80, 60, "", 40, color: Theme.Accent);
        LayoutKit.Text(world, dailyWindow, "DailyPlayed", 40, 92, dailyWidth - 80, 40, "Played today. A new target comes at 00:00 UTC.", 26, TextAlign.UpperLeft, Theme.Text);
        var result = LayoutKit.Text(world, dailyWindow, "DailyResult", 40, 150, dailyWidth - 80, 360, "", 34, TextAlign.UpperLeft, Theme.Found);
        var streak = LayoutKit.Text(world, dailyWindow, "DailyStreak", 40, dailyHeight - 100, dailyWidth - 400, 68, "", 28, TextAlign.MiddleLeft, Theme.Text);
        var closeDaily = LayoutKit.Button(world, dailyWindow, CloseDailyButton, dailyWidth - 320, dailyHeight - 100, 280, 68, "CLOSE", 30, accent: true);

        var modes = world.CreateObject("HackModes", panel).Add<HackModes>(m =>
        {
            m.practiceRoot = practiceRoot;
            m.dailyRoot = dailyRoot;
            m.txtDailyButton = daily.Object.Find(DailyButton + "Label")!.Get<UiText>();
            m.txtDailyTitle = title;
            m.txtDailyResult = result;
            m.txtDailyStreak = streak;
            m.audioManagerHandler = audio;
        });
        practice.Pressed.AddListener(modes.OpenPractice);
        daily.Pressed.AddListener(modes.PressDaily);
        foreach (var (button, difficulty) in choices)
        {
            button.Pressed.AddListener(() => modes.StartPractice(difficulty));
        }

        closePractice.Pressed.AddListener(modes.Close);
        closeDaily.Pressed.AddListener(modes.Close);
        return modes;
    }
}
