using PassBreaker.Engine;

/// <summary>
/// The developer's overlay of "Main": F10 opens and closes it. Its buttons reach the test hooks that no
/// screen of the game calls: bringing Robert's message, an internet check now, forgetting the save file,
/// clearing the statistics, and the frame-rate readout.
/// </summary>
public class DeveloperPanel : SceneScript
{
    public const InputKey ToggleKey = InputKey.F10;

    /// <summary>The overlay's root, off until F10; layout.</summary>
    public SceneObject? panelRoot;

    /// <summary>Shows whether the readout is on; layout.</summary>
    public UiText? txtFPSState;

    public bool IsOpen => panelRoot != null && panelRoot.ActiveSelf;

    // hidden before the first frame's input, so it never swallows an early press
    protected override void OnCreated() => panelRoot?.SetActive(false);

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

    public void ResetAllPrefsToDefault()
    {
        var prefs = PrefsManager.GetSingleton();
        if (prefs == null)
        {
            Log.Info("PrefsManager doesn't exist");
            return;
        }

        prefs.ResetAllPrefsToDefault();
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

    private void RefreshFPSState()
    {
        if (txtFPSState != null)
        {
            var on = FPSManager.instance is { IsAlive: true, showFPS: true };
            txtFPSState.Text = "Frame rate readout: " + (on ? "ON" : "OFF");
        }
    }
}
