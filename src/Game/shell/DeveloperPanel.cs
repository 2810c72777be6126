using PassBreaker.Engine;

/// <summary>
/// The developer's overlay of "Main": F10 opens and closes it, and only in a run started with --dev. Its
/// buttons reach the test hooks that no screen of the game calls: bringing Robert's message, an internet
/// check now, forgetting the save file, resetting the preferences, and the frame-rate readout. The two that
/// forget something ask first, and once done the home screen is loaded afresh so every screen shows what
/// is left.
/// </summary>
public class DeveloperPanel : SceneScript
{
    public const InputKey ToggleKey = InputKey.F10;

    public const string DeleteSaveQuestion = "Delete the save file? Messages and quest progress start again.";

    public const string ResetPrefsQuestion = "Reset every preference? Statistics and settings go back to their first values.";

    /// <summary>The overlay's root, off until F10; layout.</summary>
    public SceneObject? panelRoot;

    /// <summary>Shows whether the readout is on; layout.</summary>
    public UiText? txtFPSState;

    /// <summary>The question over the buttons, off until a button that forgets something is pressed; layout.</summary>
    public SceneObject? confirmRoot;

    public UiText? txtConfirm;

    /// <summary>The preferences as a first start has them; layout.</summary>
    public List<PrefItem> prefDefaults = new();

    private Action? pending;

    /// <summary>Whether this run has the panel: set once from the command line before the first scene.</summary>
    public static bool Available { get; set; }

    public bool IsOpen => panelRoot != null && panelRoot.ActiveSelf;

    public bool IsAsking => pending != null;

    // hidden before the first frame's input, so it never swallows an early press
    protected override void OnCreated()
    {
        panelRoot?.SetActive(false);
        confirmRoot?.SetActive(false);
    }

    protected override void OnStart() => RefreshFPSState();

    protected override void OnFrame()
    {
        if (World.Input.WentDown(ToggleKey))
        {
            Toggle();
        }
    }

    public void Toggle()
    {
        if (panelRoot == null)
        {
            return;
        }

        panelRoot.SetActive(!panelRoot.ActiveSelf);
        Cancel();
        RefreshFPSState();
        Log.Info("Developer panel " + (IsOpen ? "open" : "closed"));
    }

    public void Close()
    {
        if (IsOpen)
        {
            Toggle();
        }
    }

    public void ScheduleRobert()
    {
        var messenger = MessengerManager.GetInstance();
        if (messenger == null)
        {
            Log.Info("MessengerManager doesn't exist");
            return;
        }

        messenger.Test_ScheduleManualy();
    }

    public void CheckInternet()
    {
        var clock = InternetTime.GetInstance();
        if (clock == null)
        {
            Log.Info("InternetTime doesn't exist");
            return;
        }

        clock.CheckInternet();
    }

    public void AskDeleteSaveFile() => Ask(DeleteSaveQuestion, DeleteSaveFile);

    public void AskResetAllPrefsToDefault() => Ask(ResetPrefsQuestion, ResetAllPrefsToDefault);

    /// <summary>Carries out what was asked, then shows the home screen afresh.</summary>
    public void Confirm()
    {
        var action = pending;
        Cancel();
        if (action == null)
        {
            return;
        }

        action();
        Close();
        World.Scenes.Load(World.Scenes.ActiveScene.Length > 0 ? World.Scenes.ActiveScene : GameSetup.FirstScene);
    }

    public void Cancel()
    {
        pending = null;
        confirmRoot?.SetActive(false);
    }

    public void DeleteSaveFile()
    {
        var generators = JobGeneratorsManager.GetInstance();
        if (generators == null)
        {
            Log.Info("JobGeneratorsManager doesn't exist");
            return;
        }

        generators.DeleteSaveFile();
    }

    /// <summary>
    /// The stored values go, and the values in memory go back to a first start's: the store alone would
    /// write the old ones back at the next scene change.
    /// </summary>
    public void ResetAllPrefsToDefault()
    {
        var prefs = PrefsManager.GetSingleton();
        if (prefs == null)
        {
            Log.Info("PrefsManager doesn't exist");
            return;
        }

        prefs.ResetAllPrefsToDefault();
        foreach (var item in prefDefaults)
        {
            prefs.ChangePref(item.prefKey, item.prefValue);
        }
    }

    public void ToggleFPS()
    {
        var fps = FPSManager.GetSingleton();
        if (fps == null)
        {
            return;
        }

        fps.showFPS = !fps.showFPS;
        if (fps.showFPS)
        {
            // the strip is measured only when it is shown
            fps.UpdateUISize();
        }

        RefreshFPSState();
    }

    private void Ask(string question, Action action)
    {
        if (txtConfirm != null)
        {
            txtConfirm.Text = question;
        }

        pending = action;
        confirmRoot?.SetActive(true);
    }

    private void RefreshFPSState()
    {
        if (txtFPSState != null)
        {
            var on = FPSManager.instance is { IsAlive: true, showFPS: true };
            txtFPSState.Text = "Frame rate readout: " + (on ? "ON" : "OFF");
        }
    }
}
