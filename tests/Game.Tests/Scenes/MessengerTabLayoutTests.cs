/*
 * Checks the messages panel and the developer overlay as a player would meet them, mostly by
 * pressing named objects through the host. OpenMessages starts the home screen, opens the tab and
 * waits until its animation and printing are over, so that tests measure finished text.
 * AssertReadable then checks the visible texts and returns them for closer assertions. The
 * campaign test instead fills the messenger itself before the tab opens and calls the view's
 * handlers directly.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Scenes;

/// <summary>The MESSAGES panel and the developer overlay: visible texts apart, on the canvas and readable.</summary>
public class MessengerTabLayoutTests : HackTestBase
{
    /// <summary>
    /// Each name in mustShow has to be the last part of a visible text's name: "row/txtAction"
    /// satisfies "txtAction", while "row/txtActionDescription" does not.
    /// </summary>
    private List<LayoutCheck.Placed> AssertReadable(params string[] mustShow)
    {
        var texts = LayoutCheck.VisibleTexts(World);
        LayoutCheck.AssertReadable(texts);
        foreach (var t in texts)
        {
            // the text's lines fit its rectangle, so nothing spills onto a neighbour
            var text = World.FindObject(t.Name[(t.Name.IndexOf('/') + 1)..])?.Get<UiText>();
            // The lookup drops everything up to the first slash; a name without one is used whole,
            // since IndexOf gives -1 and the slice starts at 0. Names with no UiText behind them
            // are passed over, and so are console texts.
            if (text != null && !t.Name.Contains("Console", StringComparison.Ordinal))
            {
                Assert.True(text.PreferredHeight <= text.Object.Size.Y + 0.5f, t.Name + " needs " + text.PreferredHeight + " of " + text.Object.Size.Y);
            }
        }

        foreach (var name in mustShow)
        {
            Assert.Contains(texts, t => t.Name.EndsWith("/" + name, StringComparison.Ordinal));
        }

        return texts;
    }

    /// <summary>
    /// Looked up again at each use, so it follows a scene reload. It is usable only once the home
    /// scene is loaded.
    /// </summary>
    private MessengerView View => World.FindScript<MessengerView>()!;

    private void OpenMessages()
    {
        StartAtMain();
        Host.Press("tab" + MessengerTab.PanelName);
        // A message is selected without a press, so the wait covers both the panel's animation and
        // that selection. Only then does waiting for the console make sense, as the selected
        // message is what it prints.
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

        // The sender's message is selected first, because the accept action belongs to it.
        // Selecting it prints a new message, hence the second wait for the console.
        Host.Press("adam1");
        Host.Press("ac_adam1_accept");
        Host.StepFrames(10);
        Assert.True(Host.StepUntil(() => !View.consoleMessage!.isPrinting, 5000));
        AssertReadable("txtActionDescription", "btnConfirmLabel");
    }

    [Fact]
    public void The_message_reads_across_the_whole_width_until_a_side_panel_takes_its_place()
    {
        OpenMessages();
        var panel = World.FindObject("MessageConsolePanel")!.WorldRect;
        var target = View.GUITargetInfo!.Object;
        // no side panel: the console runs to the screen's right margin, its text and bar with it
        Assert.False(target.ActiveInHierarchy);
        Assert.InRange(panel.XMax, 1870, 1880);
        Assert.InRange(World.FindObject("MessageConsoleScrollBar")!.WorldRect.XMax, 1840, panel.XMax);
        Assert.InRange(World.FindObject("MessageConsoleText")!.WorldRect.XMax, 1800, panel.XMax);

        Host.Press("ac_sussane1_hack1");
        Host.StepFrames(10);
        Assert.True(target.ActiveInHierarchy);
        // The panel is measured again because the side panel changes its width. Only the right
        // edge may move, so the left edge is compared with the earlier measurement.
        var narrow = World.FindObject("MessageConsolePanel")!.WorldRect;
        Assert.Equal(panel.X, narrow.X);
        Assert.True(narrow.XMax < target.WorldRect.X, "the console runs under the target panel");
        Assert.True(World.FindObject("MessageConsoleScrollBar")!.WorldRect.XMax <= narrow.XMax);
        AssertReadable("txtName", "MessageConsoleText");
    }

    [Fact]
    public void A_long_campaign_scrolls_in_the_inbox_and_every_campaign_action_reads_on_its_button_and_panel()
    {
        StartAtMain();
        var messenger = MessengerManager.GetInstance()!;
        var ids = QuestCampaign.instance!.MessageIDs.ToList();
        foreach (var id in ids)
        {
            messenger.CreateMessageData(id);
        }

        // The messages were created directly in the manager, so the links are rebuilt before the
        // tab opens and the view is read.
        messenger.ReCreateLinks();
        Host.Press("tab" + MessengerTab.PanelName);
        Assert.True(Host.StepUntil(() => !View.UIAnimateMessenger!.coroutineWorkig && View.lastSeletedGUIMessage != null, 100));

        // the rows show inside the inbox only, the newest whole at the bottom
        var inbox = World.FindObject("InboxView")!.WorldRect;
        var names = LayoutCheck.VisibleTexts(World).Where(t => t.Name.EndsWith("/txtSenderName", StringComparison.Ordinal)).ToList();
        // Clipping to the inbox may hide rows, so the count is a range: at least ten must show,
        // and no more than the campaign holds.
        Assert.InRange(names.Count, 10, ids.Count);
        Assert.All(names, t => Assert.True(t.Rect.Y >= inbox.Y - 0.01f && t.Rect.YMax <= inbox.YMax + 0.01f, t.Name + " " + t.Rect));
        var newest = View.linksMessageGUI[ids[^1]].gui.txtSenderName!;
        // A row cut by the inbox edge would have a shorter visible rectangle, so a height equal to
        // the object's own size means the newest row shows whole.
        Assert.Contains(names, t => t.Text == newest && Math.Abs(t.Rect.Height - newest.Object.Size.Y) < 0.01f);

        foreach (var id in ids)
        {
            View.RecieverOnPressGUIMessages(View.linksMessageGUI[id].gui);
            // Loops over a copy, because changing a dictionary while it is being enumerated
            // throws, and a press may rebuild the actions. Calling the handlers directly also
            // reaches rows that are scrolled out of sight.
            foreach (var (gui, _) in View.linksActionGUI.Values.ToList())
            {
                View.RecieverOnPressGUIAction(gui);
                Host.StepFrames(10);
                var target = View.GUITargetInfo!.Object;
                var panelTexts = LayoutCheck.VisibleTexts(World).Where(t => t.Name.EndsWith("/txtAction", StringComparison.Ordinal)
                    || t.Name.EndsWith("/txtWait", StringComparison.Ordinal)
                    || t.Text.Object.IsDescendantOf(target)
                    || t.Text.Object.IsDescendantOf(View.DescriptionGO!)).ToList();
                // Assert.All passes on an empty list, so this makes sure there is something to
                // measure.
                Assert.NotEmpty(panelTexts);
                Assert.All(panelTexts, t => LayoutCheck.AssertFitsItsBox(World, t));
            }
        }
    }

    [Fact]
    public void The_developer_panel_opens_with_F10_is_readable_and_its_buttons_reach_the_managers()
    {
        // Set before the home scene starts, as the panel is looked up and opened right after it.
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
        Host.Press("tab" + MessengerTab.PanelName);
        // The home screen opens on JobsPanel; if the press had gone through the overlay, the
        // messages panel would be selected here.
        Assert.Equal("JobsPanel", World.FindScript<MainNavigation>()!.SelectedPanel!.Name);

        Host.Press("btnDevClose");
        Assert.False(panel.IsOpen);
        // F10 toggles: from closed, the first press opens the panel and the second closes it.
        Host.PressKeys(InputKey.F10);
        Host.PressKeys(InputKey.F10);
        Assert.False(panel.IsOpen);
    }
}
