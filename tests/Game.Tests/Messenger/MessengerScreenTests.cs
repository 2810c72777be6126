/*
 * Plays the messenger against a time server on loopback whose clock the tests move by hand. The
 * constructor writes the server's address to the settings file before a scene starts. OpenMessages
 * then brings up the tab, presses select rows and actions by their ids, and the results are read
 * from three places: the view's links, the manager's live records and the save. Typing runs over
 * many frames, so a test that reads the finished text calls TypedOut first. Restart followed by a
 * new start shows what was really stored.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Messenger;

/// <summary>The messenger screen in "Main", played through presses, with a loopback internet clock.</summary>
public sealed class MessengerScreenTests : HackTestBase, IDisposable
{
    private static readonly DateTime ServerStart = new(2020, 2, 1, 10, 0, 0);
    /// <summary>
    /// Field initialisers run before the constructor body, so the server already has its address
    /// when the settings file is written.
    /// </summary>
    private readonly ServedTime server = new(ServerStart);

    /// <summary>
    /// With frames of 0.1 seconds, ten stepped frames cover about one second of game time.
    /// </summary>
    public MessengerScreenTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
        File.WriteAllText(Path.Combine(World.DataFolder, EndpointSettings.FileName), "{\"timeUrl\": \"" + server.Url + "\"}");
    }

    private MessengerView View => World.FindScript<MessengerView>()!;

    private static MessengerManager Messenger => MessengerManager.GetInstance()!;

    /// <summary>
    /// Reads the save and not the manager's list, so it shows what reached the store. Single throws
    /// if the id is missing or stored twice.
    /// </summary>
    private MessageData Saved(string id) => World.Saves.Load<MessageData>("messagesKey")!.Single(m => m.messageID == id);

    /// <summary>
    /// Looks at the marker on the row itself, not at the record's notSeen flag; the indexer throws
    /// if the row does not exist.
    /// </summary>
    private bool Unread(string id) => View.linksMessageGUI[id].gui.imgNotification!.Object.ActiveSelf;

    private void OpenMessages()
    {
        // Starts the scene only when it is not running yet, so a test may look at the main screen
        // first or call this straight after a restart.
        if (World.Scenes.ActiveScene != SceneNames.Main)
        {
            StartAtMain();
        }

        Host.Press("tab" + MessengerTab.PanelName);
        // Both conditions must hold in the same frame: a row is selected and the panel's animation
        // has finished.
        Assert.True(Host.StepUntil(() => View.lastSeletedGUIMessage != null && !View.UIAnimateMessenger!.coroutineWorkig, 100));
    }

    /// <summary>
    /// The step limit turns typing that never ends into a failed assertion instead of an endless
    /// loop.
    /// </summary>
    private void TypedOut() => Assert.True(Host.StepUntil(() => !View.consoleMessage!.isPrinting, 5000));

    /// <summary>
    /// Inside this class the name Console means the message text on screen, not System.Console.
    /// </summary>
    private string Console => View.consoleMessage!.textComponent!.Text;

    // the server stops before the engine and the data folder go
    void IDisposable.Dispose()
    {
        // The class lists IDisposable again, so disposal through the interface lands here. The
        // plain Dispose() call below binds to the inherited method, not to this explicit one, and
        // so does not call itself.
        server.Dispose();
        Dispose();
    }

    [Fact]
    public void First_start_lists_two_unread_rows_and_opening_one_types_it_and_clears_its_marker_for_good()
    {
        StartAtMain();
        Assert.Equal(["sussane1", "adam1"], View.linksMessageGUI.Keys);
        Assert.True(Unread("sussane1") && Unread("adam1"));
        // Rows stand 60 apart going down in delivery order: 0, -60, and -120 for a third.
        Assert.Equal([0f, -60f], View.linksMessageGUI.Values.Select(l => l.row.LocalPosition.Y));
        Assert.Equal(["Sussane", "Adam"], View.linksMessageGUI.Values.Select(l => l.gui.txtSenderName!.Text));

        // opening the tab selects the first row; the other stays unread
        OpenMessages();
        Assert.Equal("sussane1", View.lastSeletedGUIMessage!.messageID);
        Assert.False(Unread("sussane1"));
        Assert.True(Unread("adam1"));

        Host.Press("adam1");
        Assert.False(Unread("adam1"));
        Assert.False(Saved("adam1").notSeen);
        Assert.Equal(("Adam", "img_adam"), (View.txtSender!.Text, View.imgSender!.Sprite?.Name));
        // Checked before the wait, since TypedOut would also succeed at once if typing had never
        // begun.
        Assert.True(View.consoleMessage!.isPrinting);
        TypedOut();
        Assert.Contains("Would you like to accept it or decline it?.", Console, StringComparison.Ordinal);
        // Action buttons run to the right in steps of 240, in the order of the message's actions.
        Assert.Equal([0f, 240f], View.linksActionGUI.Values.Select(l => l.gui.Object.LocalPosition.X));
        Assert.Equal(["Accept", "Decline"], View.linksActionGUI.Values.Select(l => l.gui.txtAction!.Text));
        Assert.True(View.linksMessageGUI["adam1"].gui.imgSelected!.Object.ActiveSelf);
        Assert.False(View.linksMessageGUI["sussane1"].gui.imgSelected!.Object.ActiveSelf);
        Assert.Equal(MessengerTab.RowSelected, View.linksMessageGUI["adam1"].gui.imgBase!.Color);

        // No save was asked for here, so markers that stay off after the restart show that opening
        // a message stores its seen state.
        Restart();
        StartAtMain();
        Assert.False(Unread("sussane1") || Unread("adam1"));
        Assert.DoesNotContain(Host.LogSink.Messages, m => m.Contains("NotFound", StringComparison.Ordinal));
    }

    [Fact]
    public void A_click_on_the_message_shows_the_rest_of_it_at_once_as_typing_it_out_would()
    {
        OpenMessages();
        Host.Press("adam1");
        TypedOut();
        // Keeps both the console's own string and the text on screen, so the shortcut has to leave
        // the two as full typing does.
        var typedOut = (View.consoleMessage!.txtConsole, Console);

        // Leaving the message and coming back starts its typing afresh. Three frames are too few
        // to finish it, which the next assertion confirms, so the click has something to cut
        // short.
        Host.Press("sussane1");
        Host.Press("adam1");
        Host.StepFrames(3);
        Assert.True(View.consoleMessage.isPrinting);
        Host.Press("MessageConsolePanel");

        Assert.False(View.consoleMessage.isPrinting);
        Assert.Equal(typedOut, (View.consoleMessage.txtConsole, Console));
    }

    [Fact]
    public void Every_quest_character_has_a_face_of_its_own_the_same_after_a_restart()
    {
        OpenMessages();
        // Robert is created directly instead of through the schedule. His links are then rebuilt
        // so that the view can show him, and the save lets him survive the restart below.
        Messenger.CreateMessageData("robert1");
        Messenger.ReCreateLinks();
        Messenger.SaveAll();
        Host.StepFrames(3);

        // Opens each message and records the sender's face under the displayed name, then the
        // target's face if the message has a hack action. Adam has none, hence the null. Three
        // senders and two targets give five entries, in the order they were visited.
        Dictionary<string, FaceTraits?> Shown()
        {
            var faces = new Dictionary<string, FaceTraits?>();
            foreach (var (message, hack) in new[] { ("sussane1", "ac_sussane1_hack1"), ("adam1", null), ("robert1", "ac_robert1_hack") })
            {
                Host.Press(message);
                faces[View.txtSender!.Text] = View.imgSender!.Sprite?.Face;
                if (hack != null)
                {
                    Host.Press(hack);
                    faces[View.GUITargetInfo!.txtName!.Text] = View.GUITargetInfo.imgTarget!.Sprite?.Face;
                }
            }

            return faces;
        }

        // Robert shares Adam's portrait key and the targets share it too, yet each has a face
        var faces = Shown();
        Assert.Equal(["Sussane", "Gustav", "Adam", "Robert", "Rambo"], faces.Keys);
        Assert.All(faces.Values, f => Assert.NotNull(f));
        // Distinct drops equal faces, so the counts match only if no two of the five are alike.
        Assert.Equal(faces.Count, faces.Values.Distinct().Count());

        Restart();
        File.WriteAllText(Path.Combine(World.DataFolder, EndpointSettings.FileName), "{\"timeUrl\": \"" + server.Url + "\"}");
        OpenMessages();
        // Compares name by name, so a face that changed between runs fails even if the five are
        // still distinct.
        Assert.Equal(faces, Shown());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quest_hack_from_the_messenger_completes_the_message_only_when_won(bool win)
    {
        OpenMessages();
        // Taken before the hack, so that the losing case can show the text came back unchanged.
        var original = Messenger.GetMessageLink("sussane1").messageData.textContent;
        Host.Press("ac_sussane1_hack1");
        var info = View.GUITargetInfo!;
        Assert.True(info.Object.ActiveInHierarchy);
        Assert.Equal(["Gustav", "Ramirez", "12.03.1980", "Occupation", "Terrorist"],
            new[] { info.txtName, info.txtLast, info.txtBirthday, info.labelJoker, info.txtJoker }.Select(t => t!.Text));
        // The expected face is worked out from first name, last name and birth date, so the
        // portrait key plays no part in it.
        Assert.Equal(FaceTraits.FromSeed(FaceTraits.SeedOf("Gustav", "Ramirez", "12.03.1980")), info.imgTarget!.Sprite?.Face);

        Host.Press("btnQuestHack");
        // The package carries the message and action ids across the scene change; they tell the
        // messenger on return which action the result belongs to.
        var state = Assert.IsType<MessengerViewState>(Carrier.PACKAGE.instanceViewState);
        Assert.Equal(("sussane1", "ac_sussane1_hack1"), (state.messageID, state.actionID));
        // Being in the game scene is not enough: the loader's overlay must be gone too before
        // passwords are submitted.
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));
        Host.StepFrame();
        Assert.Equal("Gustav", Game.txtName!.Text);
        // The right password wins with one submission, while five wrong ones are needed to end the
        // game as lost.
        for (var i = 0; i < (win ? 1 : 5); i++)
        {
            Submit(win ? "gustav12" : "gustav00");
        }

        Assert.True(Game.isGameOver);
        Host.StepSeconds(3);
        BackToMain();

        // back on the messages tab with the message selected and typed again
        Assert.Equal(MessengerTab.PanelName, World.FindScript<MainNavigation>()!.SelectedPanel!.Name);
        Assert.True(Host.StepUntil(() => !View.UIAnimateMessenger!.coroutineWorkig, 100));
        Assert.Equal("sussane1", View.lastSeletedGUIMessage!.messageID);
        var message = Messenger.GetMessageLink("sussane1").messageData;
        // A win replaces the message text instead of adding to it; the "#" signs break lines, so
        // the reward stands apart from the praise.
        var completeText = MessengerManager.CompleteText + "# #REWARD: +10 reputation";
        Assert.Equal(win, message.isCompleted);
        Assert.Equal(win, message.listActions[0].isCompleted);
        Assert.Equal(win ? completeText : original, message.textContent);
        Assert.Equal(win, View.linksActionGUI["ac_sussane1_hack1"].gui.imgIcon!.Object.ActiveSelf);
        TypedOut();
        Assert.StartsWith(win ? "Good job !!!" : "Hello I'm Sussane,", Console, StringComparison.Ordinal);
        // Reputation matches the reward line: 10 after the win, still 0 after the loss.
        Assert.Equal(win ? 10 : 0, Reputation.Get(World));

        // a completed action takes no press; a lost one opens its panel again, its HACK waiting five minutes
        Host.Press("ac_sussane1_hack1");
        Assert.Equal(!win, View.GUITargetInfo!.Object.ActiveInHierarchy);
        if (!win)
        {
            Assert.True(StepUntilReal(() => View.txtHackButton!.Text == "RETRY 5:00"), View.txtHackButton!.Text);
            // The action in the list shows the same countdown as the panel's button. Pressing that
            // button while it counts must leave the game on the main scene.
            Assert.Equal("RETRY 5:00", View.linksActionGUI["ac_sussane1_hack1"].gui.WaitText);
            Host.Press("btnQuestHack");
            Host.StepFrames(10);
            Assert.Equal(SceneNames.Main, World.Scenes.ActiveScene);
        }

        Restart();
        StartAtMain();
        var saved = Saved("sussane1");
        // Both outcomes must survive: the win with its new text, and the loss as an open message
        // with its original text.
        Assert.Equal((win, win ? completeText : original), (saved.isCompleted, saved.textContent));
        Assert.Equal(["sussane1", "adam1"], Messenger.listMessageData.Select(m => m.messageID));
        // nothing follows a win: Adam's message is there already
        Assert.Empty(Messenger.listScheduledMessages);
    }

    [Fact]
    public void Confirming_an_answer_appends_its_reply_and_takes_the_other_away_for_good()
    {
        OpenMessages();
        Host.Press("adam1");
        TypedOut();
        // Pressing an answer only opens its description; nothing is appended until the confirm
        // button is pressed.
        Host.Press("ac_adam1_accept");
        Assert.True(View.DescriptionGO!.ActiveInHierarchy);
        Assert.StartsWith("These action may cause you go to jail", View.txtActionDescription!.Text, StringComparison.Ordinal);

        // chosen, then the other pressed while the first reply still types: it is gone already
        Host.Press("btnConfirm");
        // This is the live record, so the later assertions see changes made to it without fetching
        // it again.
        var message = Messenger.GetMessageLink("adam1").messageData;
        Assert.EndsWith("decline it?.#Nice choice", message.textContent, StringComparison.Ordinal);
        Assert.False(View.DescriptionGO.ActiveInHierarchy);
        Assert.True(View.linksActionGUI["ac_adam1_accept"].gui.imgIcon!.Object.ActiveSelf);
        Assert.Equal(["ac_adam1_accept"], View.linksActionGUI.Keys);
        Assert.Null(World.FindObject("ac_adam1_decline"));
        // Called directly, because the description panel has closed and no action is waiting to be
        // confirmed.
        View.EventConfirm();
        Assert.EndsWith("#Nice choice", message.textContent, StringComparison.Ordinal);
        TypedOut();
        // Trailing white space on the console is ignored; the reply itself has to be the last
        // thing typed.
        Assert.EndsWith("Nice choice", Console.TrimEnd(), StringComparison.Ordinal);

        Assert.True(message.isCompleted);
        var saved = Saved("adam1");
        Assert.Equal((message.textContent, true), (saved.textContent, saved.isCompleted));
        // Each pair is (isCompleted, isGone): accept is (true, false), decline (false, true). The
        // refused answer stays in the saved record and is marked as gone; just its button is
        // removed.
        Assert.Equal([(true, false), (false, true)], saved.listActions.Select(a => (a.isCompleted, a.isGone)));

        // gone after a restart too
        Restart();
        OpenMessages();
        Host.Press("adam1");
        // The saved record still holds both answers, so a single button here shows that the view
        // leaves out those marked as gone.
        Assert.Equal(["ac_adam1_accept"], View.linksActionGUI.Keys);
    }

    [Fact]
    public void Closing_a_panel_clears_the_selection_so_hack_and_confirm_do_nothing()
    {
        OpenMessages();
        Host.Press("ac_sussane1_hack1");
        Host.Press("btnCloseTargetInfo");
        Assert.False(View.GUITargetInfo!.Object.ActiveInHierarchy);
        Assert.False(View.linksActionGUI["ac_sussane1_hack1"].gui.imgSelection!.Object.ActiveSelf);

        // The handler is called directly, as its button is hidden with the panel. With the
        // selection cleared it must neither change the scene nor put a state into the package.
        View.EventHack();
        Host.StepFrames(10);
        Assert.Equal(SceneNames.Main, World.Scenes.ActiveScene);
        Assert.Null(Carrier.PACKAGE.instanceViewState);
    }

    [Fact]
    public void Robert_arrives_after_twenty_seconds_of_the_servers_time_whatever_the_device_clock_does()
    {
        DeveloperPanel.Available = true;
        OpenMessages();
        // Scheduling counts from the last internet time, so the first reply has to arrive before
        // the button is pressed.
        Assert.True(StepUntilReal(() => Messenger.lastInternetTime != null));
        Host.PressKeys(InputKey.F10);
        Host.Press("btnDevScheduleRobert");
        // Due time is 10:00:00 plus 20 seconds. The log writes it without leading zeros and with
        // the day before the month, hence 10:0:20 and 1/2/2020.
        Assert.True(Host.LogSink.Contains("SCHEDULE TIME - 10:0:20   1/2/2020"));

        // an hour of device clock and half a minute of play: the server still says 10:00:00
        Host.Clock.Advance(TimeSpan.FromHours(1));
        Host.StepSeconds(30);
        // Exactly the due time: delivery needs a later reading, so nothing may arrive within the
        // limit of 3. One second more, set below, is enough.
        server.Now = ServerStart.AddSeconds(20);
        Assert.False(StepUntilReal(() => Messenger.listMessageData.Count > 2, 3));

        server.Now = ServerStart.AddSeconds(21);
        Assert.True(StepUntilReal(() => View.linksMessageGUI.ContainsKey("robert1")));
        var row = View.linksMessageGUI["robert1"];
        // The third row, two steps of 60 below the first.
        Assert.Equal(-120, row.row.LocalPosition.Y);
        Assert.True(Unread("robert1"));
        Assert.Equal("Robert", row.gui.txtSenderName!.Text);
        Assert.Equal("robert1", World.Saves.Load<MessageData>("messagesKey")![^1].messageID);
    }

    [Fact]
    public void With_the_server_stopped_the_game_runs_on_and_a_waiting_message_waits()
    {
        OpenMessages();
        Assert.True(StepUntilReal(() => Messenger.lastInternetTime != null));
        // Scheduled while the server still answers, because the hook does nothing without a
        // connection.
        Messenger.Test_ScheduleManualy();
        server.Stop();
        // The clock notices the loss only when a request fails, so the test waits for the flag
        // before relying on being offline.
        Assert.True(StepUntilReal(() => !InternetTime.GetInstance()!.hasInternetConnection));

        Host.StepSeconds(60);
        Host.Press("adam1");
        TypedOut();
        Assert.Single(Messenger.listScheduledMessages);
        Assert.Equal(2, View.linksMessageGUI.Count);

        // The due time passed long ago by the server's clock, so the message should arrive once a
        // reply comes in again.
        server.Now = ServerStart.AddMinutes(5);
        server.Start();
        Assert.True(StepUntilReal(() => View.linksMessageGUI.ContainsKey("robert1")));
        Assert.Empty(Messenger.listScheduledMessages);
    }

    [Fact]
    public void A_return_from_a_generator_hack_changes_nothing_and_with_no_messages_nothing_is_selected()
    {
        StartAtMain();
        // Success is set but the state is not a messenger's, so the receiver has to go by the
        // state's type and not by the flag alone.
        Carrier.PACKAGE.instanceViewState = new GeneratorLikeState();
        Carrier.PACKAGE.isSuccessfulHacking = true;
        View.RecieverBackFromHacking(Carrier.PACKAGE);
        Host.StepFrames(5);
        Assert.Equal("JobsPanel", World.FindScript<MainNavigation>()!.SelectedPanel!.Name);
        Assert.Null(View.lastSeletedGUIMessage);
        Assert.All(Messenger.listMessageData, m => Assert.True(m.notSeen && !m.isCompleted));

        // A saved empty list differs from no saved list: the first start creates two messages,
        // while an empty list has to stay empty.
        World.Saves.Save("messagesKey", new List<MessageData>());
        Restart();
        File.WriteAllText(Path.Combine(World.DataFolder, EndpointSettings.FileName), "{\"timeUrl\": \"" + server.Url + "\"}");
        StartAtMain();
        Host.Press("tab" + MessengerTab.PanelName);
        // There is no selection to wait for here, so a fixed number of frames gives the view time
        // to make one wrongly.
        Host.StepFrames(20);
        Assert.Empty(View.linksMessageGUI);
        Assert.Null(View.lastSeletedGUIMessage);
    }

    /// <summary>
    /// Stands for a state that belongs to another screen; it needs no members because its type
    /// alone matters.
    /// </summary>
    private sealed class GeneratorLikeState : BaseViewState
    {
    }
}
