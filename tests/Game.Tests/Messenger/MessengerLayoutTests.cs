/*
 * Drives the messages tab and the developer overlay through key and button presses, then measures
 * the texts on screen. OpenMessages seeds two delivered messages, starts the main scene and waits
 * until the tab has settled; the save comes first because the messages are read when the scene
 * starts. AssertReadable collects the visible texts, checks them, and insists that the named ones
 * are among them, so a check cannot pass merely because a panel stayed shut.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Hack;

namespace PassBreaker.Game.Tests.Messenger;

/// <summary>The MESSAGES panel and the developer overlay: visible texts apart, on the canvas and readable.</summary>
public sealed class MessengerLayoutTests : HackTestBase
{
    private List<LayoutCheck.Placed> AssertReadable(params string[] mustShow)
    {
        var texts = LayoutCheck.VisibleTexts(World);
        LayoutCheck.AssertReadable(texts);
        foreach (var t in texts)
        {
            // the text's lines fit its rectangle, so nothing spills onto a neighbour
            var text = World.FindObject(t.Name[(t.Name.IndexOf('/') + 1)..])?.Get<UiText>();
            // What follows the first slash is looked up as the object's name; with no slash
            // IndexOf gives -1, so the range starts at 0 and takes the whole name. Console texts
            // skip this height check.
            if (text != null && !t.Name.Contains("Console", StringComparison.Ordinal))
            {
                Assert.True(text.PreferredHeight <= text.Object.Size.Y + 0.5f, t.Name + " needs " + text.PreferredHeight + " of " + text.Object.Size.Y);
            }
        }

        foreach (var name in mustShow)
        {
            // The leading slash forces a match on the whole object name: asking for "Name" is not
            // met by "txtName".
            Assert.Contains(texts, t => t.Name.EndsWith("/" + name, StringComparison.Ordinal));
        }

        return texts;
    }

    private MessengerView View => World.FindScript<MessengerView>()!;

    private void OpenMessages()
    {
        World.Saves.Save("messagesKey", new List<MessageData>
        {
            MessengerTests.Delivered("sussane1"),
            MessengerTests.Delivered("adam1"),
        });
        StartAtMain();
        Host.Press("tab" + MessengerScreenLayout.PanelName);
        // Selection is awaited before typing, because a console that has not begun to print would
        // already satisfy the second wait.
        Assert.True(Host.StepUntil(() => !View.UIAnimateMessenger!.coroutineWorkig && View.lastSeletedGUIMessage != null, 100));
        Assert.True(Host.StepUntil(() => !View.consoleMessage!.isPrinting, 5000));
    }

    [Fact]
    public void The_messages_panel_keeps_its_texts_apart_with_either_panel_open()
    {
        OpenMessages();
        AssertReadable("txtSender", "txtSenderName", "txtAction", "MessageConsoleText");

        Host.Press("ac_sussane1_hack1");
        Host.StepFrames(10);
        AssertReadable("txtName", "txtLast", "txtBirthday", "labelJoker", "txtJoker", "btnQuestHackLabel");

        Host.Press("adam1");
        Host.Press("ac_adam1_accept");
        Host.StepFrames(10);
        Assert.True(Host.StepUntil(() => !View.consoleMessage!.isPrinting, 5000));
        AssertReadable("txtActionDescription", "btnConfirmLabel");
    }

    [Fact]
    public void The_developer_panel_opens_with_F10_is_readable_and_its_buttons_reach_the_managers()
    {
        DeveloperPanel.Available = true;
        StartAtMain();
        var panel = World.FindScript<DeveloperPanel>()!;
        Assert.False(panel.IsOpen);
        Host.PressKeys(InputKey.F10);
        Assert.True(panel.IsOpen);
        var texts = AssertReadable("DeveloperTitle", "btnDevScheduleRobertLabel", "btnDevFPSLabel", "txtFPSState");
        Assert.All(texts.Where(t => t.Canvas == "DeveloperCanvas"), t => Assert.True(t.Rect.Y >= 170));

        Host.Press("btnDevFPS");
        Assert.True(FPSManager.instance!.showFPS);
        Assert.Equal("Frame rate readout: ON", panel.txtFPSState!.Text);
        Host.Press("btnDevFPS");
        Assert.False(FPSManager.instance.showFPS);

        // the overlay takes the presses meant for the home screen below it
        Host.Press("tab" + MessengerScreenLayout.PanelName);
        // JobsPanel is the tab selected at the start, so finding it still selected shows that the
        // press did not get through.
        Assert.Equal("JobsPanel", World.FindScript<MainNavigation>()!.SelectedPanel!.Name);

        Host.Press("btnDevClose");
        Assert.False(panel.IsOpen);
        // F10 toggles, so two presses from the closed state open the panel and shut it again.
        Host.PressKeys(InputKey.F10);
        Host.PressKeys(InputKey.F10);
        Assert.False(panel.IsOpen);
    }
}
