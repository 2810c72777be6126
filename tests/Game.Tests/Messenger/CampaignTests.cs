/*
 * Plays the quest messages against a clock the tests control and checks which campaign content is
 * accepted. Time reaches the messenger in two ways: a ServedTime server whose Now is moved and
 * then polled by the game's own clock, as in ServerSays, or a direct call of the clock's delegate,
 * as in Tell. Tell works only after Start has made the clock and the manager, and Start must run
 * again after a Restart before Tell is used. The parser tests give JSON text to QuestCampaign and
 * judge it by the accepted message IDs and the log lines that start with "Campaign".
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Messenger;

/// <summary>The quest lines going on as a campaign: links on internet time, answers that mean it, rewards, the content file.</summary>
public sealed class CampaignTests : GameTestBase, IDisposable
{
    /// <summary>
    /// The tests count their waits from this moment, so the expected times below are offsets from
    /// 10:00:00.
    /// </summary>
    private static readonly DateTime ServerStart = new(2020, 2, 1, 10, 0, 0);
    private readonly ServedTime server = new(ServerStart);
    /// <summary>
    /// Set only by Start; tests that make their managers through AddManagers or the Main scene
    /// leave it null and cannot use Tell.
    /// </summary>
    private InternetTime clock = null!;

    /// <summary>
    /// Each frame is a tenth of a second, so StepFrames(3) moves game time by 0.3 seconds.
    /// </summary>
    public CampaignTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
    }

    /// <summary>
    /// Implemented explicitly so that the server is closed before the inherited Dispose runs; the
    /// plain Dispose call below binds to the base class and does not recurse.
    /// </summary>
    void IDisposable.Dispose()
    {
        server.Dispose();
        Dispose();
    }

    [Fact]
    public void The_shipped_campaign_loads_whole_and_goes_on_from_the_first_lines()
    {
        // Refused entries are logged with this prefix, so no such line means nothing in the
        // shipped file was turned away.
        Assert.DoesNotContain(Host.LogSink.Messages, m => m.StartsWith("Campaign", StringComparison.Ordinal));
        var campaign = QuestCampaign.instance!;
        var messages = campaign.MessageIDs.Select(id => campaign.Build(id)!).ToList();
        Assert.True(messages.Count >= 15, messages.Count + " new messages");
        // Other senders may appear as well; only these four are required.
        Assert.Superset(new HashSet<string> { "sussane", "adam", "robert", "nyx" }, messages.Select(m => m.senderID!).ToHashSet());

        // answers that part ways: two answers, two different next messages
        var forks = messages.Where(m => m.listActions.Count(a => a.actionType == ActionInstructionType.Choice) == 2
            && m.listActions.Select(a => a.nextMessageID ?? m.nextMessageID).Distinct().Count() == 2).ToList();
        // An answer without a next message of its own falls back to the message's, so two answers
        // that end up at the same message are not counted as a fork.
        Assert.True(forks.Count >= 4, forks.Count + " forks");

        // each target's password is made of its own facts, and typeable
        var jobs = messages.SelectMany(m => m.listActions).Where(a => a.job != null).Select(a => a.job!).ToList();
        foreach (var job in jobs)
        {
            Assert.True(KeyboardAlphabet.CanType(job.Password), job.Name + ": " + job.Password);
        }

        // every campaign character has a face of its own
        var faces = jobs.Select(PersonFaces.Of).Concat(campaign.Senders.Select(s => PersonFaces.OfSender(s.senderID!))).ToList();
        // Targets and senders are compared in one list, so a target may not share a face with a
        // sender either.
        Assert.Equal(faces.Count, faces.Distinct().Count());
    }

    /// <summary>Adam's yes goes straight to his twin, his no by a small job of his own; each wait is the next message's.</summary>
    private static readonly Dictionary<string, (string Message, string Action, string Next, TimeSpan Wait)[]> ToRobert = new()
    {
        ["accept"] = [("adam1", "ac_adam1_accept", "robert1", TimeSpan.FromSeconds(20))],
        ["decline"] =
        [
            ("adam1", "ac_adam1_decline", "adam2", TimeSpan.FromMinutes(2)),
            ("adam2", "ac_adam2_hack", "robert1", TimeSpan.FromSeconds(20)),
        ],
    };

    /// <summary>From Robert on: the hunt, the wipe, coming clean and striking at once.</summary>
    private static readonly (string Message, string Action, string Next, TimeSpan Wait)[] FromRobert =
    [
        ("robert1", "ac_robert1_hack", "robert2", TimeSpan.FromMinutes(3)),
        ("robert2", "ac_robert2_hunt", "robert3", TimeSpan.FromMinutes(5)),
        ("robert3", "ac_robert3_hack", "adam3", TimeSpan.FromMinutes(8)),
        ("adam3", "ac_adam3_wipe", "adam4", TimeSpan.FromMinutes(10)),
        ("adam4", "ac_adam4_hack", "sussane3", TimeSpan.FromMinutes(15)),
        ("sussane3", "ac_sussane3_clean", "sussane4", TimeSpan.FromMinutes(20)),
        ("sussane4", "ac_sussane4_hack", "adam5", TimeSpan.FromMinutes(30)),
        ("adam5", "ac_adam5_now", "adam6", TimeSpan.FromMinutes(45)),
        ("adam6", "ac_adam6_hack", "sussane5", TimeSpan.FromMinutes(60)),
    ];

    /// <summary>
    /// Declining adds one more hack, adam2's, to the path, so it ends 10 reputation higher: 265
    /// against 255.
    /// </summary>
    [Theory]
    [InlineData("accept", 255)]
    [InlineData("decline", 265)]
    public void A_whole_path_from_sussane1_arrives_link_by_link_after_each_wait_of_the_servers_time(string adamsAnswer, int reputation)
    {
        // Written before the managers are made, so that their clock asks the test's server.
        File.WriteAllText(Path.Combine(World.DataFolder, EndpointSettings.FileName), "{\"timeUrl\": \"" + server.Url + "\"}");
        var (_, messenger) = MessengerManagers.AddManagers(World);
        var now = ServerStart;
        // The first reading has to be in before anything is answered, because the waits are
        // counted from the last time the messenger knows.
        Assert.True(ServerSays(messenger, now));

        // Sussane's job sends nobody new: Adam has written from the start
        Assert.Equal(["sussane1", "adam1"], messenger.listMessageData.Select(m => m.messageID));
        Assert.True(messenger.CompleteHack("ac_sussane1_hack1").Completed);
        Assert.Empty(messenger.listScheduledMessages);
        now += TimeSpan.FromMinutes(1);
        Assert.True(ServerSays(messenger, now));
        // Gives the messenger frames in which it could deliver something, so that the unchanged
        // count below means something.
        Host.StepFrames(3);
        Assert.Equal(2, messenger.listMessageData.Count);

        foreach (var (message, action, next, wait) in ToRobert[adamsAnswer].Concat(FromRobert))
        {
            // Each row needs the message delivered by the row before it, so a break in the chain
            // is reported at the message that is missing.
            Assert.True(messenger.listMessageData.Exists(m => m.messageID == message), message + " is not there");
            // The kind of action is read from its definition, so the tables need not say whether a
            // row is a hack or an answer.
            var definition = messenger.GetActionLink(action).actionInstruction;
            if (definition.actionType == ActionInstructionType.Hack)
            {
                Assert.True(messenger.CompleteHack(action).Completed);
            }
            else
            {
                Assert.NotNull(messenger.ConfirmChoice(action));
            }

            // due at the wait's end, delivered only by a reading later than that
            Assert.True(ServerSays(messenger, now + wait));
            Host.StepFrames(3);
            Assert.DoesNotContain(messenger.listMessageData, m => m.messageID == next);
            // Adam's accept, given at 10:01:00 with a wait of 20 seconds, delivers nothing at
            // 10:01:20 and robert1 at 10:01:21. The next row's wait then counts from 10:01:21, so
            // the extra second has to stay in the running time.
            now += wait + TimeSpan.FromSeconds(1);
            // The server is read first and the delivery awaited after that, since the message may
            // arrive some frames after the reading.
            Assert.True(ServerSays(messenger, now) && StepUntilReal(() => messenger.listMessageData.Exists(m => m.messageID == next)), next + " did not arrive");
        }

        // the end: nothing more to do or wait for; Nyx came in on the way, once the reputation reached her mark
        var last = messenger.listMessageData[^1];
        // A message without actions is where the line stops, so this also shows that no answer is
        // left open.
        Assert.Equal(("sussane5", 0), (last.messageID, last.listActions.Count));
        Assert.Empty(messenger.listScheduledMessages);
        Assert.Contains(messenger.listMessageData, m => m.messageID == "nyx1");
        Assert.Equal(reputation, Reputation.Get(World));
        Assert.Equal("LEGEND", QuestCampaign.instance!.TitleFor(reputation));
    }

    /// <summary>
    /// Each row gives a message, the answer chosen, the message it schedules and the other answer,
    /// which must close. Both answers of each message have a row, so neither side can be tied to
    /// the wrong next message unnoticed.
    /// </summary>
    [Theory]
    [InlineData("adam1", "ac_adam1_accept", "robert1", "ac_adam1_decline")]
    [InlineData("adam1", "ac_adam1_decline", "adam2", "ac_adam1_accept")]
    [InlineData("robert2", "ac_robert2_hunt", "robert3", "ac_robert2_tip")]
    [InlineData("robert2", "ac_robert2_tip", "sussane2", "ac_robert2_hunt")]
    [InlineData("adam3", "ac_adam3_wipe", "adam4", "ac_adam3_trace")]
    [InlineData("adam3", "ac_adam3_trace", "robert4", "ac_adam3_wipe")]
    [InlineData("sussane3", "ac_sussane3_clean", "sussane4", "ac_sussane3_deny")]
    [InlineData("sussane3", "ac_sussane3_deny", "robert5", "ac_sussane3_clean")]
    [InlineData("adam5", "ac_adam5_now", "adam6", "ac_adam5_wait")]
    [InlineData("adam5", "ac_adam5_wait", "robert6", "ac_adam5_now")]
    [InlineData("nyx1", "ac_nyx1_trust", "nyx2", "ac_nyx1_test")]
    [InlineData("nyx1", "ac_nyx1_test", "nyx3", "ac_nyx1_trust")]
    public void Each_answer_leads_to_its_own_next_message_and_is_given_once_for_good(string message, string answer, string next, string other)
    {
        var messenger = Start();
        Tell(ServerStart);
        // adam1 is there from the start; the others are put in directly instead of being played
        // to, and their action links have to be rebuilt before GetActionLink can find them.
        if (message != "adam1")
        {
            messenger.CreateMessageData(message);
            messenger.ReCreateLinks();
        }

        var reply = messenger.ConfirmChoice(answer);

        Assert.Equal(messenger.GetActionLink(answer).actionInstruction.onActionStartText, reply);
        // Single also proves that the answer scheduled one message and not both branches.
        Assert.Equal(next, Assert.Single(messenger.listScheduledMessages).messageID);
        Assert.True(messenger.GetActionLink(other).actionData.isGone);
        // A refused answer returns null instead of a reply, both for the closed alternative and
        // for a repeat of the given one; the schedule must not grow from either.
        Assert.Null(messenger.ConfirmChoice(other));
        Assert.Null(messenger.ConfirmChoice(answer));
        Assert.Single(messenger.listScheduledMessages);

        Restart();
        messenger = Start();
        // Fetched again, since the messenger from before the restart is not the one that loaded
        // the save.
        var saved = messenger.GetMessageLink(message).messageData;
        Assert.True(saved.isCompleted);
        Assert.True(messenger.GetActionLink(other).actionData.isGone);
        Assert.Null(messenger.ConfirmChoice(other));
        // The reply is added at the end of the message text, so the saved conversation still shows
        // which answer was given.
        Assert.EndsWith(reply, saved.textContent, StringComparison.Ordinal);
        Assert.Equal(next, Assert.Single(messenger.listScheduledMessages).messageID);
    }

    [Fact]
    public void Reputation_names_its_reward_and_opens_a_title_and_a_new_sender_that_outlast_a_restart()
    {
        var messenger = Start();
        Tell(ServerStart);
        Assert.True(messenger.CompleteHack("ac_sussane1_hack1").Completed);
        // These messages are put in directly, as playing to them would take the waits in between;
        // the links are rebuilt once after all three.
        foreach (var id in new[] { "robert1", "robert3", "adam4" })
        {
            messenger.CreateMessageData(id);
        }

        messenger.ReCreateLinks();
        messenger.CompleteHack("ac_robert1_hack");
        Assert.EndsWith("# #REWARD: +20 reputation", messenger.GetMessageLink("robert1").messageData.textContent, StringComparison.Ordinal);
        // The first hack brought 10 and this one 20.
        Assert.Equal(30, Reputation.Get(World));
        messenger.CompleteHack("ac_robert3_hack");
        // The total goes from 30 to 55 here, which passes the mark for GREY HAT; the title line is
        // added only to the reward that crosses it.
        Assert.EndsWith("# #REWARD: +25 reputation#New title: GREY HAT", messenger.GetMessageLink("robert3").messageData.textContent, StringComparison.Ordinal);
        Assert.DoesNotContain(messenger.listScheduledMessages, s => s.messageID == "nyx1");
        messenger.CompleteHack("ac_adam4_hack");
        // From 55 to 95 no further title is reached, so the new contact follows the reputation
        // directly.
        Assert.EndsWith("# #REWARD: +40 reputation#New contact: Nyx", messenger.GetMessageLink("adam4").messageData.textContent, StringComparison.Ordinal);
        Assert.Contains(messenger.listScheduledMessages, s => s.messageID == "nyx1");

        // a won hack pays once
        Assert.False(messenger.CompleteHack("ac_adam4_hack").Completed);
        Assert.Equal(95, Reputation.Get(World));

        Restart();
        // The Main scene makes its own managers here in place of Start, so the messenger is
        // reached through GetInstance below.
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepFrame();
        Assert.Equal(95, Reputation.Get(World));
        Assert.Equal("REP 95  |  GREY HAT", World.FindObject("txtReputation")!.Get<UiText>()!.Text);
        Assert.Contains(MessengerManager.GetInstance()!.listScheduledMessages, s => s.messageID == "nyx1");

        // a sender whose first message went missing from the save writes again; none twice
        World.Saves.Save("scheduledKey", new List<ScheduledMessageData>());
        Restart();
        messenger = Start();
        Assert.Equal("nyx1", Assert.Single(messenger.listScheduledMessages, s => s.messageID == "nyx1").messageID);
        // Start has told no time yet, so the renewed entry is still marked as waiting for a clock
        // reading.
        Assert.True(Assert.Single(messenger.listScheduledMessages, s => s.messageID == "nyx1").waitingForClock);
    }

    [Fact]
    public void A_lost_hack_waits_five_minutes_of_internet_time_even_across_a_restart()
    {
        var messenger = Start();
        messenger.FailHack("ac_sussane1_hack1");
        var action = messenger.GetActionLink("ac_sussane1_hack1").actionData;
        // No internet time is known yet, so the loss is only marked as pending, but the action is
        // locked all the same.
        Assert.True(action.retryPending);
        Assert.True(messenger.IsLocked(action));

        // the wait starts with the first internet time after the loss
        Tell(ServerStart);
        // The first reading turns the pending mark into a wait with a fixed end, here 10:05:00.
        Assert.False(action.retryPending);
        Assert.Equal(TimeSpan.FromMinutes(5), messenger.RetryLeft(action));
        Tell(ServerStart.AddMinutes(4).AddSeconds(30));
        // At 10:04:30 the answer is 31 seconds and not 30, because the lock opens only on a
        // reading later than its end: 10:05:00 is still locked, 10:05:01 is free.
        Assert.Equal(TimeSpan.FromSeconds(31), messenger.RetryLeft(action));

        Restart();
        messenger = Start();
        // The action is looked up again, because the restarted messenger holds its own data loaded
        // from the save.
        action = messenger.GetActionLink("ac_sussane1_hack1").actionData;
        Assert.True(messenger.IsLocked(action));
        Tell(ServerStart.AddMinutes(5));
        Assert.True(messenger.IsLocked(action));
        Tell(ServerStart.AddMinutes(5).AddSeconds(1));
        Assert.False(messenger.IsLocked(action));
        // Null, not zero, is the answer when there is nothing to wait for.
        Assert.Null(messenger.RetryLeft(action));

        // a win clears the wait for good
        messenger.FailHack("ac_sussane1_hack1");
        // CompleteHack does not refuse an action because of its retry wait; it completes it and
        // lifts the lock.
        Assert.True(messenger.CompleteHack("ac_sussane1_hack1").Completed);
        Assert.False(messenger.IsLocked(action));
    }

    [Fact]
    public void The_badge_counts_unopened_messages_and_lights_when_one_arrives_elsewhere_in_main()
    {
        File.WriteAllText(Path.Combine(World.DataFolder, EndpointSettings.FileName), "{\"timeUrl\": \"" + server.Url + "\"}");
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepFrame();
        var badge = World.FindScript<MessagesBadge>()!;
        // The two messages of a new game, sussane1 and adam1, are both unopened.
        Assert.Equal((true, "2"), (badge.badgeRoot!.ActiveSelf, badge.txtCount!.Text));

        // opening the tab opens the first message, then Adam's is opened too
        Host.Press("tab" + MessengerTab.PanelName);
        var view = World.FindScript<MessengerView>()!;
        // The view selects its first message by itself some frames after the tab opens, and that
        // selection counts as opening it.
        Assert.True(Host.StepUntil(() => view.lastSeletedGUIMessage != null, 100));
        Host.StepFrame();
        Assert.Equal((true, "1"), (badge.badgeRoot.ActiveSelf, badge.txtCount.Text));
        Host.Press("adam1");
        Host.StepFrame();
        // With nothing unopened the badge is hidden altogether instead of showing 0.
        Assert.False(badge.badgeRoot.ActiveSelf);

        // back on JOBS, two messages arrive one after the other
        Host.Press("tabJobsPanel");
        var messenger = MessengerManager.GetInstance()!;
        // Scheduling waits for a first reading, so that both waits count from ServerStart.
        Assert.True(StepUntilReal(() => messenger.lastInternetTime != null));
        messenger.ScheduleMessageData("robert1");
        messenger.ScheduleMessageData("adam2");
        // robert1 waits 20 seconds and adam2 two minutes, so 21 seconds bring only the first and
        // the later 2:01 brings the second.
        server.Now = ServerStart.AddSeconds(21);
        Assert.True(StepUntilReal(() => messenger.listMessageData.Exists(m => m.messageID == "robert1")));
        Host.StepFrame();
        Assert.Equal((true, "1"), (badge.badgeRoot.ActiveSelf, badge.txtCount.Text));
        server.Now = ServerStart.AddMinutes(2).AddSeconds(1);
        Assert.True(StepUntilReal(() => messenger.listMessageData.Exists(m => m.messageID == "adam2")));
        Host.StepFrame();
        Assert.Equal((true, "2"), (badge.badgeRoot.ActiveSelf, badge.txtCount.Text));
        // An arrival leaves the player on the panel that was open, which is also why the new
        // messages stay unopened.
        Assert.Equal("JobsPanel", World.FindScript<MainNavigation>()!.SelectedPanel!.Name);
    }

    /// <summary>
    /// A message that passes the checks, put beside each faulty one to show that a refusal leaves
    /// its neighbours alone. Its password is built from facts of the target, as the parser demands:
    /// {day} of 01.02.1990 is 01, as the "café01" row shows.
    /// </summary>
    private static readonly string Good = """
        { "messageID": "good1", "senderID": "adam", "text": "A job.", "actions": [
          { "actionID": "ac_good1", "type": "hack", "target": { "name": "Jo", "lastname": "Ek", "birthdate": "01.02.1990", "password": "{name}{day}" } } ] }
        """;

    /// <summary>
    /// Each row is shaped to break one rule, because the test expects a single log line; a second
    /// fault in an entry could hide which rule refused it. The row that reuses ac_good1 relies on
    /// the good entry being read before it.
    /// </summary>
    [Theory]
    [InlineData("""{ "messageID": "bad1", "senderID": "ghost", "text": "x" }""", "unknown sender ghost")]
    [InlineData("""{ "messageID": "adam1", "senderID": "adam", "text": "x" }""", "message adam1 is there already")]
    [InlineData("""{ "messageID": "bad1", "senderID": "adam", "text": "x", "next": "ghost9", "actions": [ { "actionID": "ac_b", "type": "hack", "target": { "name": "Jo", "lastname": "Ek", "birthdate": "01.02.1990", "password": "{name}{day}" } } ] }""", "it leads to unknown message ghost9")]
    [InlineData("""{ "messageID": "bad1", "senderID": "adam", "text": "x", "actions": [ { "actionID": "ac_b", "type": "hack", "target": { "name": "Jo", "lastname": "Ek", "birthdate": "01.02.1990", "joker": "café", "password": "{joker}{day}" } } ] }""", "password \"café01\" cannot be typed on the keyboard")]
    [InlineData("""{ "messageID": "bad1", "senderID": "adam", "text": "x", "actions": [ { "actionID": "ac_b", "type": "hack", "target": { "name": "Jo", "lastname": "Ek", "birthdate": "01.02.1990", "password": "{name}123" } } ] }""", "has text that is no fact of the target")]
    [InlineData("""{ "messageID": "bad1", "senderID": "adam", "text": "x", "actions": [ { "actionID": "ac_b", "type": "hack", "target": { "name": "Jo", "lastname": "Ek", "birthdate": "01.02.1990", "password": "{pet}{day}" } } ] }""", "names an unknown fact {pet}")]
    [InlineData("""{ "messageID": "bad1", "senderID": "adam", "text": "x", "actions": [ { "actionID": "ac_b", "type": "hack", "target": { "name": "Jo", "lastname": "Ek", "birthdate": "1990-02-01", "password": "{name}{day}" } } ] }""", "is not day.month.year")]
    [InlineData("""{ "messageID": "bad1", "senderID": "adam", "text": "x", "actions": [ { "actionID": "ac_good1", "type": "hack", "target": { "name": "Jo", "lastname": "Ek", "birthdate": "01.02.1990", "password": "{name}{day}" } } ] }""", "action ac_good1 has no ID of its own")]
    [InlineData("""{ "messageID": "bad1", "senderID": "adam", "text": "x", "actions": [ { "actionID": "ac_b", "type": "bribe" } ] }""", "is of unknown type bribe")]
    [InlineData("""{ "messageID": "bad1", "senderID": "adam", "text": "x", "actions": [ { "actionID": "ac_b", "type": "choice", "label": "Yes", "description": "y" } ] }""", "not a mix or a single answer")]
    [InlineData("""{ "messageID": "bad1", "senderID": "adam", "text": "x", "waitMinutes": "soon" }""", "not readable")]
    [InlineData("42", "not readable (not an object)")]
    [InlineData("""{ "messageID": "bad1", "senderID": "adam", "text": "x", "actions": [ { "actionID": "ac_b1", "type": "choice", "label": "Much too long", "description": "y" }, { "actionID": "ac_b2", "type": "choice", "label": "No", "description": "n" } ] }""", "label \"Much too long\" is longer than 9 characters")]
    public void A_bad_entry_is_refused_with_a_line_naming_it_and_the_rest_loads(string entry, string why)
    {
        var campaign = QuestCampaign.Parse(World.Log, "{ \"messages\": [ " + Good + ", " + entry + " ] }");

        // The good message is still accepted although a refused entry follows it in the same list.
        Assert.Equal(["good1"], campaign.MessageIDs);
        var line = Assert.Single(Host.LogSink.Messages, m => m.StartsWith("Campaign ", StringComparison.Ordinal));
        Assert.Contains(why, line, StringComparison.Ordinal);
        // A refused message is named by its quoted ID. An entry that has none, such as 42, is
        // named by its position counted from zero: the good message is entry 0, so the bad one is
        // entry 1.
        var name = entry.Contains("\"adam1\"", StringComparison.Ordinal) ? "\"adam1\"" : entry.Contains("bad1", StringComparison.Ordinal) ? "\"bad1\"" : "messages entry 1";
        Assert.Contains(name, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_loop_with_no_way_out_is_refused_with_what_leads_into_it_and_a_loop_with_one_loads()
    {
        // Makes a hack message with one way on, so a circle made only of these can never be left.
        static string Msg(string id, string next) => "{ \"messageID\": \"" + id + "\", \"senderID\": \"robert\", \"text\": \"x\", \"next\": \"" + next + "\", \"actions\": [ { \"actionID\": \"ac_" + id + "\", \"type\": \"hack\", \"target\": { \"name\": \"Jo\", \"lastname\": \"Ek\", \"birthdate\": \"01.02.1990\", \"password\": \"{name}{day}\" } } ] }";
        // Again goes back to round, while Out has no next message, and neither has the message
        // itself, so that answer ends the line.
        const string Fork = """
            { "messageID": "fork", "senderID": "adam", "text": "x", "actions": [
              { "actionID": "ac_again", "type": "choice", "label": "Again", "description": "d", "next": "round" },
              { "actionID": "ac_out", "type": "choice", "label": "Out", "description": "d" } ] }
            """;
        // Two circles in one file: a and b lead to each other, with in and the continuation of
        // robert1 leading to them, while round and fork also form a circle but can be left through
        // ac_out.
        var text = "{ \"continues\": [ { \"messageID\": \"robert1\", \"next\": \"in\" } ], \"messages\": [ "
            + string.Join(", ", Msg("in", "a"), Msg("a", "b"), Msg("b", "a"), Msg("round", "fork"), Fork) + " ] }";

        var campaign = QuestCampaign.Parse(World.Log, text);

        // Sorted because the test asks only which messages survive, not in what order they are
        // kept.
        Assert.Equal(["fork", "round"], campaign.MessageIDs.Order());
        // The log tells members of the loop from what only leads to it: a and b are in it, while
        // in and the continuation of robert1 are refused for where they go.
        foreach (var line in new[]
        {
            "Campaign message \"a\" refused: it is in a loop that never ends",
            "Campaign message \"b\" refused: it is in a loop that never ends",
            "Campaign message \"in\" refused: it leads into a loop that never ends",
            "Campaign continuation of \"robert1\" refused: it leads into a loop that never ends",
        })
        {
            Assert.True(Host.LogSink.Contains(line), line + "\n" + string.Join("\n", Host.LogSink.Messages));
        }
    }

    /// <summary>
    /// GOOD stands for the text of the Good field, put in when the test runs, because an attribute
    /// argument must be a constant and a static readonly field is not one.
    /// </summary>
    [Theory]
    [InlineData("""{ "continues": [ { "messageID": "ghost1", "next": "good1" } ], "messages": [ GOOD ] }""", "no first quest line has message ghost1")]
    [InlineData("""{ "continues": [ { "messageID": "adam1", "choices": { "ac_adam1_maybe": "good1" } } ], "messages": [ GOOD ] }""", "message adam1 has no answer ac_adam1_maybe")]
    [InlineData("""{ "senders": [ { "senderID": "adam", "senderName": "Adam II" } ], "messages": [ GOOD ] }""", "sender adam is there already")]
    [InlineData("""{ "senders": [ { "senderID": "zed", "senderName": "Zed", "firstMessageID": "good1" } ], "messages": [ GOOD ] }""", "its first message good1 is not one of its messages")]
    public void Unknown_ids_in_continuations_and_senders_are_refused(string text, string why)
    {
        var campaign = QuestCampaign.Parse(World.Log, text.Replace("GOOD", Good, StringComparison.Ordinal));

        // Only the continuation or the sender is dropped; the message it pointed to, or was listed
        // with, still loads.
        Assert.Equal(["good1"], campaign.MessageIDs);
        Assert.Contains(Host.LogSink.Messages, m => m.StartsWith("Campaign ", StringComparison.Ordinal) && m.Contains(why, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover text that breaks off in the middle as well as valid JSON whose root is an
    /// array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"messages\": [ { \"messageID\": ")]
    [InlineData("[ 1, 2 ]")]
    [InlineData("")]
    public void A_damaged_campaign_file_is_logged_and_the_first_lines_still_play_to_robert(string text)
    {
        var file = Path.Combine(DataFolder, "campaign-damaged.json");
        File.WriteAllText(file, text);
        // Replaced before Start, so the messenger is made while the campaign has no messages.
        QuestCampaign.instance = QuestCampaign.Load(World.Log, file);
        Assert.True(Host.LogSink.ContainsPart("Campaign damaged: " + file), string.Join("\n", Host.LogSink.Messages));
        Assert.Empty(QuestCampaign.instance.MessageIDs);

        var messenger = Start();
        Tell(ServerStart);
        Assert.True(messenger.CompleteHack("ac_sussane1_hack1").Completed);
        // The first job schedules nothing even without the campaign, so the two opening messages
        // are all there is a minute later.
        Assert.Empty(messenger.listScheduledMessages);
        Tell(ServerStart.AddMinutes(1));
        Assert.Equal(["sussane1", "adam1"], messenger.listMessageData.Select(m => m.messageID));

        // without the campaign either answer goes to Robert
        messenger.ConfirmChoice("ac_adam1_decline");
        // With the campaign loaded the same answer leads to adam2; that message does not exist
        // here, so the decline takes the same way as the accept.
        Assert.Equal("robert1", Assert.Single(messenger.listScheduledMessages).messageID);
        // A missing file does not throw: Load logs it and returns a campaign without messages,
        // whose Build gives null for an ID it does not have.
        Assert.Null(QuestCampaign.Load(World.Log, Path.Combine(DataFolder, "missing.json")).Build("adam2"));
        Assert.True(Host.LogSink.ContainsPart("Campaign not loaded: "));
    }

    [Fact]
    public void Lines_cut_short_go_on_at_the_next_start_an_old_double_answer_settled_on_the_first()
    {
        // robert1 won while the campaign file was damaged: nothing could follow it then
        QuestCampaign.instance = QuestCampaign.Parse(World.Log, "{ damaged");
        var messenger = Start();
        Tell(ServerStart);
        messenger.CreateMessageData("robert1");
        // Kept to compare with the settled message after the restart, when its text must be the
        // one it was created with.
        var adam = messenger.GetInstanceMessageInstruction("adam1")!;
        messenger.ReCreateLinks();
        Assert.True(messenger.CompleteHack("ac_robert1_hack").Completed);
        Assert.Empty(messenger.listScheduledMessages);

        // and Adam's two answers both given, as an older game let them be
        messenger.listMessageData.Single(m => m.messageID == "adam1").listActions.ForEach(a => a.isCompleted = true);
        messenger.SaveAll();

        Restart();
        messenger = Start();
        // The restarted game has the whole campaign again, so the won robert1 now gets its next
        // message. Adam's first answer leads to robert1, which is already there, so settling it
        // schedules nothing more.
        Assert.Equal(["robert2"], messenger.listScheduledMessages.Select(s => s.messageID));
        var settled = messenger.GetMessageLink("adam1").messageData;
        Assert.True(settled.isCompleted);
        // Both answers stay completed, but the second is also marked gone, which leaves the first
        // as the one that counts.
        Assert.Equal([(true, false), (true, true)], settled.listActions.Select(a => (a.isCompleted, a.isGone)));
        Assert.Equal(adam.onCreateText, settled.textContent);

        // settled once: the next start finds nothing to do
        Restart();
        messenger = Start();
        Assert.Equal(["robert2"], messenger.listScheduledMessages.Select(s => s.messageID));
    }

    /// <summary>A clock that never asks the network, then the manager, as the scene makes them.</summary>
    private MessengerManager Start()
    {
        clock = World.CreateObject("InternetTime").Add<InternetTime>(c => c.CheckInternetInterval = 3600);
        clock.hasInternetConnection = true;
        return World.CreateObject("MessengerManager").Add<MessengerManager>();
    }

    /// <summary>
    /// Hands a time straight to whoever listens to the clock. The delegate is null while nobody
    /// does, so the manager must have been made first.
    /// </summary>
    private void Tell(DateTime time) => clock.delegateOnInternetConnected!(DateAndTimeUtils.ConvertToDateAndTime(time));

    /// <summary>Sets the server's time and steps until the messenger has read it.</summary>
    private bool ServerSays(MessengerManager messenger, DateTime time)
    {
        // Waits for exactly this time to come back, so an older reading still under way does not
        // end the wait. The comparison ignores DateTime.Kind, as DateTime equality does. Callers
        // assert the result, because false means the reading never came.
        server.Now = time;
        return StepUntilReal(() => messenger.lastInternetTime != null
            && DateAndTimeUtils.TryConvertToDateTime(messenger.lastInternetTime, out var t) && t == time);
    }
}
