using PassBreaker.Engine;

/// <summary>
/// Owns the five generator slots of the "Main" scene: makes them on the very first run, checks them once a
/// second against the device clock, hands a new target to each one whose wait is over, and keeps the list
/// in the save store between runs. Lives and dies with its scene; the list is read again each time.
/// </summary>
public partial class JobGeneratorsManager : SceneScript
{
    public List<JobGenerator> listAllGenerators = new();

    public string listGeneratorsKey = "generatorKey1";

    public static JobGeneratorsManager? instance;

    private Routine? checkRoutine;

    // generators whose last target could not be made; their failure is logged once, not every second
    private readonly HashSet<JobGenerator> failedGeneration = new(ReferenceEqualityComparer.Instance);

    public static JobGeneratorsManager? GetInstance() => LiveInstance.Of(instance);

    /// <summary>Where damaged saved generators are kept for whoever edited them.</summary>
    public string SetAsideKey => SaveStore.DamagedKey(listGeneratorsKey);

    // set when a slot's wait or target changed since the list was last written
    private bool unsaved;

    protected override void OnCreated()
    {
        if (GetInstance() == null)
        {
            instance = this;
        }

        LoadOrCreate();
        UpdateAllJobGenerators();
    }

    // The routine stops whenever the object is switched off, so it is started again on every enable.
    protected override void OnEnabled()
    {
        StopRoutine(checkRoutine);
        checkRoutine = StartRoutine(CheckEverySecond(), "generators check");
    }

    /// <summary>Keeps targets that turned ready since the last save; a list that did not change is not written again.</summary>
    protected override void OnQuit()
    {
        // a second copy's list is not the one the screen restarted; writing it would bring hacked targets back
        if (GetInstance() == this && unsaved)
        {
            SaveAllGenerators();
        }
    }

    /// <summary>Empties the list and makes the five generators, each starting its wait now.</summary>
    public void InitializeSettings()
    {
        listAllGenerators.Clear();
        failedGeneration.Clear();
        foreach (var generator in DefaultGenerators())
        {
            StartGenerator(generator);
            listAllGenerators.Add(generator);
        }
    }

    /// <summary>Drops the generator's target and starts a new wait of its span from now.</summary>
    public void StartGenerator(JobGenerator inGenerator)
    {
        ArgumentNullException.ThrowIfNull(inGenerator);
        ArgumentNullException.ThrowIfNull(inGenerator.waitSpan);
        inGenerator.isReady = false;
        inGenerator.currentJob = null;
        failedGeneration.Remove(inGenerator);
        unsaved = true;

        var end = World.Clock.Now + DateAndTimeUtils.ConvertToTimeSpan(inGenerator.waitSpan);
        var finish = new DateAndTime();
        DateAndTimeUtils.Copy(finish, DateAndTimeUtils.ConvertToDateAndTime(end));
        inGenerator.finishTime = finish;
    }

    /// <summary>The once-a-second check: refreshes every waiting generator and readies those whose time has come.</summary>
    public void UpdateAllJobGenerators()
    {
        var now = World.Clock.Now;
        var madeAny = false;
        foreach (var generator in listAllGenerators)
        {
            if (generator.isReady)
            {
                continue;
            }

            var remaining = DateAndTimeUtils.ConvertToDateTime(generator.finishTime!) - now;
            var span = DateAndTimeUtils.ConvertToTimeSpan(generator.waitSpan!);
            generator.timeText = TimeText(remaining);
            // below 0 while the clock stands before the wait began, above 1 once it is over
            generator.progress = (float)(1 - (remaining.TotalSeconds / span.TotalSeconds));

            // exactly zero left waits for the next check
            if ((generator.firstTimeReady || remaining < TimeSpan.Zero) && MakeReady(generator))
            {
                madeAny = true;
            }
        }

        // a target is kept from the moment it is made: leaving "Main" must not draw a new one
        if (madeAny && GetInstance() == this)
        {
            SaveAllGenerators();
        }
    }

    /// <summary>A target with nothing to break: no hack may be offered for it, since any row would "break" it.</summary>
    public static bool IsUnusableTarget(Job? job) => job == null || string.IsNullOrEmpty(job.Password);

    /// <summary>Writes the whole list under <see cref="listGeneratorsKey"/> with the app's save settings.</summary>
    public void SaveAllGenerators()
    {
        var settings = AppSaveSettings();
        if (settings == null)
        {
            Log.Info("AppManager doesn't exist, generators are not saved");
            return;
        }

        World.Saves.Save(listGeneratorsKey, listAllGenerators, settings);
        unsaved = false;
    }

    /// <summary>Development only: forgets the store's default save file.</summary>
    [ShowButton]
    public void DeleteSaveFile()
    {
        Log.Info("DELETED");
        World.Saves.DeleteDefaultFile();
    }

    /// <summary>The five slots of a first run, in display order, not yet started.</summary>
    public static List<JobGenerator> DefaultGenerators() =>
    [
        Slot(Difficulty.Basic, "gen_easy", 1, true, "Wifi cracker is an amazing tool, its the symbol of Hacker!!!!"),
        Slot(Difficulty.Intermediate, "gen_normal", 2, true, "This is an amazing tool for hacking!!! "),
        Slot(Difficulty.Expert, "gen_hard", 3, false, "This will let you hack anybody in just minutes!!!1 "),
        Slot(Difficulty.Master, "gen_novi", 4, false, "This will let you hack anybody in just minutes!!!1 "),
        Slot(Difficulty.Grandmaster, "gen_nov2", 5, false, "This will let you hack anybody in just minutes!!!1 "),
    ];

    /// <summary>Remaining time as hh:mm:ss; whole days are left out and time past the finish reads like time left.</summary>
    public static string TimeText(TimeSpan remaining)
    {
        var r = remaining.Duration();
        return ClockText.Of(r.Hours, r.Minutes, r.Seconds);
    }

    private static JobGenerator Slot(Difficulty difficulty, string id, int minutes, bool firstTimeReady, string description) => new()
    {
        generatorName = difficulty.Title + " Generator",
        generatorID = id,
        passwordDifficulty = difficulty.Name,
        waitSpan = DateAndTimeUtils.TimeSpan(new DateAndTime(), 0, minutes, 0),
        firstTimeReady = firstTimeReady,
        description = description,
    };

    private IEnumerator<Wait> CheckEverySecond()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            UpdateAllJobGenerators();
        }
    }

    private bool MakeReady(JobGenerator generator)
    {
        Job job;
        try
        {
            job = GenerateJob(generator);
        }
        catch (Exception e)
        {
            // the slot keeps waiting and tries again at the next check; the other slots go on
            if (failedGeneration.Add(generator))
            {
                Log.Error("Generator " + generator.generatorID + " could not make a target and keeps waiting: " + e.Message);
            }

            return false;
        }

        // a difficulty outside the five makes no password
        if (IsUnusableTarget(job))
        {
            if (failedGeneration.Add(generator))
            {
                Log.Error("Generator " + generator.generatorID + " made a target without a password (difficulty '"
                    + generator.passwordDifficulty + "') and keeps waiting");
            }

            return false;
        }

        failedGeneration.Remove(generator);
        generator.isReady = true;
        generator.firstTimeReady = false;
        generator.currentJob = job;
        unsaved = true;
        return true;
    }

    private SaveSettings? AppSaveSettings() => AppManager.GetInstance()?.saveSettings;

    private void LoadOrCreate()
    {
        var settings = AppSaveSettings();
        if (settings == null)
        {
            Log.Info("AppManager doesn't exist, generators are not saved");
            InitializeSettings();
            return;
        }

        // one bad generator costs only itself: the store keeps it aside and a fresh slot takes its place
        var now = World.Clock.Now;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var saved = World.Saves.LoadRecords<JobGenerator>(listGeneratorsKey, g => WhyUnusable(g, now, seen), settings);
        if (!saved.Found)
        {
            InitializeSettings();
            SaveAllGenerators();
            return;
        }

        listAllGenerators = saved.Records;
        foreach (var generator in listAllGenerators)
        {
            // the screen shows a ready slot's target, so a ready slot without one it can offer waits again
            if (generator.isReady && IsUnusableTarget(generator.currentJob))
            {
                Log.Warning("Saved generator " + generator.generatorID + " was ready without a usable target and waits again");
                generator.isReady = false;
                generator.currentJob = null;
                unsaved = true;
            }
        }

        if (AddMissingGenerators() || unsaved)
        {
            SaveAllGenerators();
        }
    }

    private static string? WhyUnusable(JobGenerator generator, DateTime now, HashSet<string> seen)
    {
        var problem = Problem(generator, now);
        if (problem == null && !seen.Add(generator.generatorID!))
        {
            problem = "its ID " + generator.generatorID + " appears before";
        }

        return problem;
    }

    /// <summary>Why a saved generator cannot run, or null when it can.</summary>
    private static string? Problem(JobGenerator? g, DateTime now)
    {
        if (g == null)
        {
            return "it is empty";
        }

        if (string.IsNullOrEmpty(g.generatorID))
        {
            return "it has no generatorID";
        }

        if (g.waitSpan == null)
        {
            return "it has no waiting span";
        }

        TimeSpan span;
        try
        {
            span = DateAndTimeUtils.ConvertToTimeSpan(g.waitSpan);
        }
        catch (ArgumentOutOfRangeException)
        {
            return "its waiting span is too long";
        }

        // the progress divides by the span, and a restart adds it to the clock
        if (span <= TimeSpan.Zero || span > DateTime.MaxValue - now)
        {
            return "its waiting span " + span + " is not a usable length";
        }

        if (!DateAndTimeUtils.TryConvertToDateTime(g.finishTime, out _))
        {
            return "its finish time is not a calendar date and time";
        }

        // such a slot would wait for ever: the table's own slot takes its place
        return Difficulty.Named(g.passwordDifficulty) != null
            ? null
            : "its difficulty '" + g.passwordDifficulty + "' is not one of the five";
    }

    /// <summary>Puts back any of the five first-run slots the saved list lacks, each starting a wait now.</summary>
    private bool AddMissingGenerators()
    {
        var defaults = DefaultGenerators();
        var order = defaults.Select(d => d.generatorID!).ToList();
        var remade = false;
        for (var k = 0; k < defaults.Count; k++)
        {
            var generator = defaults[k];
            if (listAllGenerators.Exists(g => g.generatorID == generator.generatorID))
            {
                continue;
            }

            StartGenerator(generator);
            // in front of the first slot that comes after it in the first-run order
            var at = listAllGenerators.FindIndex(g => order.IndexOf(g.generatorID!) > k);
            listAllGenerators.Insert(at < 0 ? listAllGenerators.Count : at, generator);
            Log.Warning("Generator " + generator.generatorID + " was missing from the save and is made anew");
            remade = true;
        }

        return remade;
    }
}
