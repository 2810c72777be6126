using PassBreaker.Engine;

/// <summary>
/// JOBS' two hacks beside the generators: a practice of a chosen difficulty (a fresh target, untimed, counted
/// for nothing; the generators' waiting targets are left alone) and the day's shared target, once a day. A
/// second press of DAILY the same day shows the day's result instead. Escape or CLOSE closes either card.
/// </summary>
public class HackModes : SceneScript
{
    /// <summary>The practice card's canvas: five difficulties and CLOSE; layout.</summary>
    public SceneObject? practiceRoot;

    /// <summary>The card with the day's result; layout.</summary>
    public SceneObject? dailyRoot;

    public UiText? txtDailyButton;
    public UiText? txtDailyTitle;
    public UiText? txtDailyResult;

    /// <summary>The rows' marks, drawn as large as they fit their box; layout.</summary>
    public UiText? txtDailyMarks;

    /// <summary>The sizes the marks are drawn between: the layout's size, and a short password's squares kept squares, not blocks.</summary>
    public float leastMarks = 34;
    public float largestMarks = 72;
    public UiText? txtDailyStreak;
    public AudioManagerHandler? audioManagerHandler;

    private int shownDay = int.MinValue;

    public bool IsOpen => practiceRoot is { ActiveSelf: true } || dailyRoot is { ActiveSelf: true };

    protected override void OnCreated()
    {
        practiceRoot?.SetActive(false);
        dailyRoot?.SetActive(false);
    }

    protected override void OnStart() => RefreshDailyButton();

    protected override void OnFrame()
    {
        if (IsOpen && World.Input.WentDown(InputKey.Escape))
        {
            Close();
        }

        // the day turns at UTC midnight while the tab is open
        if (World.Time.FrameCount % 30 == 0)
        {
            RefreshDailyButton();
        }
    }

    public void OpenPractice()
    {
        if (practiceRoot == null || IsOpen)
        {
            return;
        }

        practiceRoot.SetActive(true);
        audioManagerHandler?.PlaySound("button");
        Log.Info("Practice card opened");
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        practiceRoot?.SetActive(false);
        dailyRoot?.SetActive(false);
        audioManagerHandler?.PlayDefaultClose();
    }

    /// <summary>A fresh target of <paramref name="difficulty"/>, untimed, drawn as the generators draw theirs.</summary>
    public void StartPractice(Difficulty difficulty)
    {
        ArgumentNullException.ThrowIfNull(difficulty);
        var generators = JobGeneratorsManager.GetInstance();
        if (generators == null)
        {
            Log.Warning("Practice not started: JobGeneratorsManager doesn't exist");
            return;
        }

        if (Made(() => generators.GenerateJob(difficulty.Name, World.Random, World.Clock.Now.Date)) is { } job)
        {
            Log.Info("Practice " + difficulty.Name + " started");
            Launch(job, new HackModeViewState { kind = HackKind.Practice });
        }
    }

    /// <summary>Plays the day's target, or shows its result when it was played today.</summary>
    public void PressDaily()
    {
        if (IsOpen)
        {
            return;
        }

        var day = DailyTarget.Today(World);
        if (DailyPlays.ResultOf(World, day) is { } played)
        {
            ShowResult(day, played);
            return;
        }

        var generators = JobGeneratorsManager.GetInstance();
        if (generators == null)
        {
            Log.Warning("Daily not started: JobGeneratorsManager doesn't exist");
            return;
        }

        if (Made(() => DailyTarget.Make(generators, day)) is { } job)
        {
            // spent from the moment it opens: a closed window cannot buy a second try
            DailyPlays.Start(World, day, DailyTarget.DifficultyOf(day));
            Log.Info("Daily #" + day + " started");
            Launch(job, new HackModeViewState { kind = HackKind.Daily, dailyDay = day });
        }
    }

    /// <summary>"DAILY #N", with the outcome once the day is played; read again only when the day turns.</summary>
    public void RefreshDailyButton()
    {
        var day = DailyTarget.Today(World);
        if (day == shownDay)
        {
            return;
        }

        shownDay = day;
        UiText.Set(txtDailyButton, ButtonText(day, DailyPlays.ResultOf(World, day)));
    }

    public static string StreakText(int days) => "Days in a row won: " + days.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string ButtonText(int day, HackRecord? played)
    {
        var text = "DAILY #" + day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return played == null ? text : text + (played.outcome == HackOutcome.Won ? " · WON" : " · LOST");
    }

    private void ShowResult(int day, HackRecord played)
    {
        if (dailyRoot == null)
        {
            return;
        }

        UiText.Set(txtDailyTitle, "DAILY #" + day.ToString(System.Globalization.CultureInfo.InvariantCulture) + " · " + DailyTarget.DifficultyOf(day).Title.ToUpperInvariant());
        UiText.Set(txtDailyResult, DailyPlays.OutcomeLine(played));
        if (txtDailyMarks != null)
        {
            var rows = played.marks ?? [];
            UiText.Set(txtDailyMarks, string.Join("\n", rows));
            // as large as every row fits the box's width and all of them its height
            txtDailyMarks.FontSize = TextScale.FitLines(World.TextMeasure, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rows), leastMarks, Math.Max(leastMarks, largestMarks), txtDailyMarks.Object.Size.X, txtDailyMarks.Object.Size.Y);
        }

        var streak = HackHistory.Of(World)?.Stats(day).Daily.CurrentStreak ?? 0;
        UiText.Set(txtDailyStreak, StreakText(streak));
        dailyRoot.SetActive(true);
        audioManagerHandler?.PlaySound("button");
        Log.Info("Daily #" + day + " already played: " + played.outcome);
    }

    private Job? Made(Func<Job> make)
    {
        try
        {
            var job = make();
            if (!JobGeneratorsManager.IsUnusableTarget(job))
            {
                return job;
            }

            Log.Error("No target made: it has no password");
        }
        catch (InvalidOperationException e)
        {
            Log.Error("No target made: " + e.Message);
        }

        return null;
    }

    private void Launch(Job job, HackModeViewState state)
    {
        var carrier = SceneDistributer.GetSingleton();
        var loader = SceneLoaderHandler.GetInstance();
        if (carrier == null || loader == null)
        {
            Log.Warning("Hack not started: " + (carrier == null ? "SceneDistributer" : "SceneLoaderHandler") + " doesn't exist");
            return;
        }

        practiceRoot?.SetActive(false);
        carrier.DuplicateJobAndSend(job);
        carrier.PACKAGE.instanceViewState = state;
        loader.LoadScene(SceneNames.Game);
    }
}
