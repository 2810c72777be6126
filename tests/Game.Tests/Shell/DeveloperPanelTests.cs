/*
 * Drives the developer panel by key and button presses, then reads the outcome from the managers,
 * the stored preferences, the save data and the log. OpenPanel has to make the panel available
 * before it starts the main scene, and the test that skips that step shows the run without one.
 * The two destructive buttons follow one pattern: press, decline, check that nothing changed, then
 * press again, confirm, and check that both memory and store are back at their first values.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Shell;

/// <summary>The developer panel: only in a --dev run, and nothing is forgotten without a second press.</summary>
public sealed class DeveloperPanelTests : HackTestBase
{
    /// <summary>
    /// Searched for on each use, so after the home screen is loaded again it gives the script now
    /// in the world, or null when there is none.
    /// </summary>
    private DeveloperPanel? Panel => World.FindScript<DeveloperPanel>();

    private void OpenPanel()
    {
        DeveloperPanel.Available = true;
        StartAtMain();
        Host.PressKeys(InputKey.F10);
        Assert.True(Panel!.IsOpen);
    }

    /// <summary>
    /// Reads the manager's copy of a preference; the tests set it beside World.Prefs to see that
    /// memory and store agree. The key must exist.
    /// </summary>
    private static string Stat(string key) => PrefsManager.instance!.GetPref(key)!.prefValue;

    [Fact]
    public void A_players_run_has_no_panel_and_F10_does_nothing()
    {
        StartAtMain();
        Host.PressKeys(InputKey.F10);
        Host.StepFrame();

        Assert.Null(Panel);
        Assert.Null(World.FindObject("DeveloperWindow"));
        Assert.Null(World.FindObject("btnDevDeleteSave"));
        Assert.False(Host.LogSink.ContainsPart("Developer panel"));
    }

    [Fact]
    public void Resetting_the_preferences_asks_first_and_then_every_screen_shows_the_first_values()
    {
        OpenPanel();
        PrefsManager.instance!.ChangePref("total_targets", "9");
        PrefsManager.instance.ChangePref("sounds", "0");

        // "no", and closing the panel, each leave everything as it was
        Host.Press("btnDevResetPrefs");
        Assert.True(Panel!.IsAsking);
        Assert.Equal(DeveloperPanel.ResetPrefsQuestion, World.FindObject("txtDevConfirm")!.Get<UiText>()!.Text);
        Host.Press("btnDevCancel");
        // The second way out: the first F10 closes the panel with the question still open, the
        // next one opens it again, and the question must be gone.
        Host.Press("btnDevResetPrefs");
        Host.PressKeys(InputKey.F10);
        Host.PressKeys(InputKey.F10);
        Assert.False(Panel.IsAsking);
        Host.StepFrames(3);
        Assert.Equal(("9", "9", "0"), (Stat("total_targets"), World.Prefs.GetString("total_targets"), Stat("sounds")));

        Host.Press("btnDevResetPrefs");
        Host.Press("btnDevConfirm");
        Host.StepFrames(3);

        // the home screen was loaded afresh and the store did not write the old values back
        Assert.False(Panel!.IsOpen);
        Assert.Equal(("0", "0", "1"), (Stat("total_targets"), World.Prefs.GetString("total_targets"), Stat("sounds")));
        Host.Press("tabStatsPanel");
        Assert.Equal("Total targets hacked: 0", World.FindObject("txtTotalTargets")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void Deleting_the_save_asks_first_and_then_the_messages_start_again()
    {
        OpenPanel();
        var messenger = MessengerManager.GetInstance()!;
        // A third message makes the save differ from a fresh one, so three IDs mean kept and two
        // mean deleted.
        messenger.CreateMessageData("robert1");
        messenger.SaveAll();

        Host.Press("btnDevDeleteSave");
        Assert.Equal(DeveloperPanel.DeleteSaveQuestion, World.FindObject("txtDevConfirm")!.Get<UiText>()!.Text);
        // the question covers the panel's other buttons
        Host.Press("btnDevResetPrefs");
        Assert.Equal(DeveloperPanel.DeleteSaveQuestion, World.FindObject("txtDevConfirm")!.Get<UiText>()!.Text);
        Host.Press("btnDevCancel");
        Host.StepFrames(3);
        Assert.Equal(["sussane1", "adam1", "robert1"], World.Saves.Load<MessageData>("messagesKey")!.Select(m => m.messageID));
        Assert.False(Host.LogSink.Contains("DELETED"));

        Host.Press("btnDevDeleteSave");
        Host.Press("btnDevConfirm");
        Host.StepFrames(3);

        Assert.True(Host.LogSink.Contains("DELETED"));
        // The local variable still holds the manager from before the reset, so a different
        // instance shows that it was replaced and not just emptied.
        Assert.NotSame(messenger, MessengerManager.GetInstance());
        Assert.Equal(["sussane1", "adam1"], World.FindScript<MessengerView>()!.linksMessageGUI.Keys);
        Assert.Equal(["sussane1", "adam1"], World.Saves.Load<MessageData>("messagesKey")!.Select(m => m.messageID));
    }
}
