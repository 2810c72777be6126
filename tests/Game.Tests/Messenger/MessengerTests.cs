/*
 * Exercises the manager that delivers, schedules, saves and restores messages, without a view or
 * network traffic. Start creates the clock and then the manager, and Tell hands over an internet
 * time by invoking the clock's delegate, which also triggers the delivery of due messages. The
 * tests then read the manager's lists and links, the log and the save. Restart ends the running
 * world, so Start must be called again, and records fetched earlier no longer belong to the
 * current manager. Saves to be restored have to be in place before Start.
 */
using System.Text.Json;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Messenger;

public sealed class MessengerTests : GameTestBase
{
    /// <summary>
    /// Set by Start and replaced by each later Start; Tell and the tests that switch the connection
    /// need it to have run.
    /// </summary>
    private InternetTime clock = null!;

    [Fact]
    public void First_start_delivers_sussane1_then_adam1_unread_and_saves_them_with_an_empty_schedule()
    {
        var messenger = Start();

        Assert.Equal(["sussane1", "adam1"], messenger.listMessageData.Select(m => m.messageID));
        Assert.All(messenger.listMessageData, m => Assert.True(m.notSeen && !m.isCompleted));
        // SelectMany keeps the order of messages and of the actions inside them, so this pins
        // both.
        Assert.Equal(["ac_sussane1_hack1", "ac_adam1_accept", "ac_adam1_decline"], messenger.listMessageData.SelectMany(m => m.listActions).Select(a => a.actionID));
        Assert.All(messenger.listMessageData.SelectMany(m => m.listActions), a => Assert.False(a.isCompleted));

        Restart();
        Assert.Equal(["sussane1", "adam1"], World.Saves.Load<MessageData>("messagesKey")!.Select(m => m.messageID));
        // The schedule is stored as an empty list, not left out: Load has to return a list for
        // Assert.Empty to pass.
        Assert.Empty(World.Saves.Load<ScheduledMessageData>("scheduledKey")!);
        Assert.True(File.Exists(Path.Combine(World.DataFolder, SaveStore.DefaultFileName)));
    }

    [Fact]
    public void Quest_lines_build_fresh_definitions_with_their_targets_labels_and_passwords()
    {
        var messenger = Start();

        // Asked for twice to show that each call builds new objects, down to the actions. With
        // shared ones, clearing the callbacks of one definition below would alter the other.
        var first = messenger.GetInstanceMessageInstruction("adam1")!;
        var second = messenger.GetInstanceMessageInstruction("adam1")!;
        Assert.NotSame(first, second);
        Assert.NotSame(first.listActions[0], second.listActions[0]);
        Assert.All(first.listActions.Concat(second.listActions), a => Assert.NotNull(a.onChoiceAction));
        // callbacks do not serialise; everything else must match
        first.listActions.Concat(second.listActions).ToList().ForEach(a => a.onChoiceAction = null);
        Assert.Equal(JsonSerializer.Serialize(first, Fields), JsonSerializer.Serialize(second, Fields));
        // Three lookups that miss and give null instead of throwing: an id no quest line knows, a
        // quest line asked for another's message, and a message asked for another's action.
        Assert.Null(messenger.GetInstanceMessageInstruction("ghost9"));
        Assert.Null(MessengerManager.QuestAdam1("sussane1"));
        Assert.Null(first.GetActionInstructionByID("ac_sussane1_hack1"));

        var gustav = messenger.GetInstanceMessageInstruction("sussane1")!.listActions.Single();
        var rambo = messenger.GetInstanceMessageInstruction("robert1")!.listActions.Single();
        Assert.Equal(("G.Ramirez", "gustav12", ActionInstructionType.Hack), (gustav.actionLabel, gustav.job!.Password, gustav.actionType));
        Assert.Equal(("R.Amadeus", "03rambo", ActionInstructionType.Hack), (rambo.actionLabel, rambo.job!.Password, rambo.actionType));
        // The hack job is built anew as well, so two definitions of the same message do not share
        // one.
        Assert.NotSame(gustav.job, messenger.GetInstanceMessageInstruction("sussane1")!.listActions[0].job);
        // "#" separates lines. The six parts include a single space as a spacer line and an empty
        // last part, because the text ends with "#".
        Assert.Equal(["Hello I'm Sussane,", "Haven't seen you for so long.", "I have wonderful oppurtunity for you. ", " ", "Your job will be to hack Ramirez Gustav.", ""],
            messenger.GetInstanceMessageInstruction("sussane1")!.onCreateText!.Split('#'));
        // Replies begin with "#" so that they start on a line of their own when appended to the
        // message text.
        Assert.Equal(["#Nice choice", "#Bad choice"], first.listActions.Select(a => a.onActionStartText));
        Assert.Equal(TimeSpan.FromSeconds(20), messenger.GetInstanceMessageInstruction("robert1")!.scheduleTimeSpan);
        Assert.Equal(("Robert", "img_adam"), (messenger.GetQuestSender("robert")!.senderName, messenger.GetQuestSender("robert")!.senderImage));
    }

    /// <summary>
    /// The rows cover the same day, a change of year and the end of February. In the last, 23:59:45
    /// plus 20 seconds is 00:00:05 on 1 March, as 2021 has no 29 February.
    /// </summary>
    [Theory]
    [InlineData("2020-02-01 10:00:00", "2020-02-01 10:00:20", "SCHEDULE TIME - 10:0:20   1/2/2020")]
    [InlineData("2019-12-31 23:59:50", "2020-01-01 00:00:10", "SCHEDULE TIME - 0:0:10   1/1/2020")]
    [InlineData("2021-02-28 23:59:45", "2021-03-01 00:00:05", "SCHEDULE TIME - 0:0:5   1/3/2021")]
    public void Robert_is_scheduled_twenty_seconds_of_internet_time_on_across_midnight(string now, string due, string logLine)
    {
        var messenger = Start();
        Tell(now);

        messenger.Test_ScheduleManualy();

        var entry = Assert.Single(messenger.listScheduledMessages);
        Assert.Equal("robert1", entry.messageID);
        // The entry stores the date in separate parts, so it is converted back before being
        // compared with the expected moment.
        Assert.Equal(DateTime.Parse(due, System.Globalization.CultureInfo.InvariantCulture), DateAndTimeUtils.ConvertToDateTime(entry.scheduledAtTime));
        Assert.True(Host.LogSink.Contains(logLine), string.Join("\n", Host.LogSink.Messages));
        // Scheduling writes the save by itself; no SaveAll is called here.
        Assert.Equal("robert1", Assert.Single(World.Saves.Load<ScheduledMessageData>("scheduledKey")!).messageID);
    }

    [Fact]
    public void Scheduling_refuses_unknown_waiting_and_delivered_messages_and_waits_for_an_internet_time()
    {
        var messenger = Start();
        // No internet time has arrived yet, so there is nothing to count from. The request is
        // dropped, not queued, and has to be repeated below.
        messenger.ScheduleMessageData("robert1");
        Assert.Empty(messenger.listScheduledMessages);

        Tell("2020-02-01 10:00:00");
        // Of these four calls just the first adds an entry: the second finds robert1 waiting,
        // adam1 is already delivered, and ghost1 has no definition.
        messenger.ScheduleMessageData("robert1");
        messenger.ScheduleMessageData("robert1");
        messenger.ScheduleMessageData("adam1");
        messenger.ScheduleMessageData("ghost1");

        Assert.Single(messenger.listScheduledMessages);
        Assert.Equal(2, messenger.listMessageData.Count);
        foreach (var line in new[]
        {
            "Can't schedule new, robert1 already exist in schedule list",
            "Can't schedule new, adam1 already exist in message list",
            "Message insturction id ghost1 dosen't exist",
        })
        {
            Assert.True(Host.LogSink.Contains(line), line);
        }

        // without a connection the manual hook does nothing at all
        clock.hasInternetConnection = false;
        // Cleared so that the empty log below speaks for the manual hook alone; the refusals above
        // have already written lines.
        Host.LogSink.Clear();
        messenger.Test_ScheduleManualy();
        Assert.Empty(Host.LogSink.Messages);
    }

    [Fact]
    public void A_message_arrives_at_the_first_internet_time_strictly_after_its_time_and_is_linked_and_saved()
    {
        var messenger = Start();
        var created = 0;
        // Counts the notifications, so that both a missing and a doubled one would show.
        messenger.delegateOnNewCreated += () => created++;
        Tell("2020-02-01 10:00:00");
        messenger.Test_ScheduleManualy();

        // Exactly the due time, 10:00:00 plus 20 seconds, which is still too early.
        Tell("2020-02-01 10:00:20");
        Assert.Single(messenger.listScheduledMessages);

        // an earlier time (the source went back) or a reading that is no date delivers nothing either
        Tell("2020-02-01 09:00:00");
        // Month 13 cannot be made from a DateTime, so Tell is bypassed and the parts go straight
        // to the delegate.
        clock.delegateOnInternetConnected!(new DateAndTime { year = 2020, month = 13, day = 1 });
        Assert.True(Host.LogSink.Contains("Internet time ignored, not a calendar date and time"));
        Assert.Equal(0, created);

        // One second past the due time is the first reading that delivers, even though an earlier
        // time and an invalid one came in between.
        Tell("2020-02-01 10:00:21");
        Assert.Empty(messenger.listScheduledMessages);
        Assert.Equal(1, created);
        Assert.Equal("robert1", messenger.listMessageData[^1].messageID);
        // The link must hold the same action object as the list, not a copy, or progress marked
        // through the link would miss the save.
        Assert.Same(messenger.listMessageData[^1].listActions[0], messenger.GetActionLink("ac_robert1_hack").actionData);
        Assert.Equal("robert1", World.Saves.Load<MessageData>("messagesKey")![^1].messageID);
        Assert.Empty(World.Saves.Load<ScheduledMessageData>("scheduledKey")!);
    }

    [Fact]
    public void Messages_due_at_the_same_check_arrive_last_scheduled_first()
    {
        // Seeds a save with sussane1 alone. On a first start adam1 would already be delivered, and
        // scheduling him would be refused.
        SaveMessages(new MessageData { messageID = "sussane1", listActions = [new ActionData { actionID = "ac_sussane1_hack1", messageID = "sussane1" }] });
        var messenger = Start();
        Tell("2020-02-01 10:00:00");
        messenger.ScheduleMessageData("adam1");
        messenger.ScheduleMessageData("robert1");

        // Late enough for both entries to be due, so a single reading delivers the two together.
        Tell("2020-02-01 10:01:00");

        // adam1 was scheduled first and robert1 second, yet robert1 comes in ahead: due entries
        // are taken from the end of the schedule.
        Assert.Equal(["sussane1", "robert1", "adam1"], messenger.listMessageData.Select(m => m.messageID));
    }

    [Fact]
    public void The_once_a_second_check_runs_only_while_the_clock_reports_a_connection()
    {
        var messenger = Start();
        Tell("2020-02-01 10:00:00");
        messenger.Test_ScheduleManualy();
        // Set directly instead of through Tell, which would deliver at once. This way the message
        // can come only from the periodic check; 11:00 is well past its due time of 10:00:20.
        messenger.lastInternetTime = new DateAndTime { year = 2020, month = 2, day = 1, hour = 11 };

        clock.hasInternetConnection = false;
        // Three seconds leave room for several checks, so a check that ignored the connection flag
        // would have delivered.
        Host.StepSeconds(3);
        Assert.Single(messenger.listScheduledMessages);

        clock.hasInternetConnection = true;
        // Slightly more than one second, so that a full period fits in and one check runs.
        Host.StepSeconds(1.01);
        Assert.Empty(messenger.listScheduledMessages);
    }

    [Fact]
    public void After_a_restart_the_links_hold_the_very_records_of_the_restored_lists()
    {
        var messenger = Start();
        // Changes one field of each kind: an action's flag, the message text and the seen marker.
        // Nothing is stored until SaveAll.
        messenger.listMessageData[1].listActions[0].isCompleted = true;
        messenger.listMessageData[1].textContent += "#Nice choice";
        messenger.listMessageData[0].notSeen = false;
        messenger.SaveAll();

        Restart();
        messenger = Start();

        Assert.False(messenger.listMessageData[0].notSeen);
        foreach (var message in messenger.listMessageData)
        {
            var (data, definition) = messenger.GetMessageLink(message.messageID!);
            // Same object, not merely equal: the links change these records while the lists are
            // what gets saved, so a copy would lose progress after a restart.
            Assert.Same(message, data);
            Assert.Equal(message.messageID, definition.messageID);
            foreach (var action in message.listActions)
            {
                var link = messenger.GetActionLink(action.actionID!);
                Assert.Same(action, link.actionData);
                Assert.Equal(action.actionID, link.actionInstruction.actionID);
            }
        }

        Assert.True(messenger.GetActionLink("ac_adam1_accept").actionData.isCompleted);
        Assert.EndsWith("#Nice choice", messenger.GetMessageLink("adam1").messageData.textContent);
    }

    [Fact]
    public void Damaged_saved_entries_are_set_aside_and_the_rest_loads()
    {
        // Written as raw text to hold entries that do not fit the game. Of the six messages, the
        // first and last are good. The others have text where notSeen needs a flag, an unknown
        // message, a null, and an unknown action. Of the three scheduled entries just the middle
        // one is good: 31 April does not exist, and sussane1 has been delivered already.
        File.WriteAllText(Path.Combine(World.DataFolder, SaveStore.DefaultFileName), """
            {
              "messagesKey": [
                { "messageID": "sussane1", "senderID": "sussane", "listActions": [ { "actionID": "ac_sussane1_hack1", "messageID": "sussane1", "isCompleted": true } ] },
                { "messageID": "adam1", "notSeen": "maybe" },
                { "messageID": "oldquest7", "listActions": [] },
                null,
                { "messageID": "adam1", "listActions": [ { "actionID": "ac_adam1_accept", "messageID": "adam1" }, { "actionID": "ac_gone", "messageID": "adam1" } ] },
                { "messageID": "adam1", "senderID": "adam", "listActions": [ { "actionID": "ac_adam1_accept", "messageID": "adam1" }, { "actionID": "ac_adam1_decline", "messageID": "adam1" } ] }
              ],
              "scheduledKey": [
                { "messageID": "robert1", "scheduledAtTime": { "day": 31, "month": 4, "year": 2020, "hour": 1, "minutes": 0, "seconds": 0 } },
                { "messageID": "robert1", "scheduledAtTime": { "day": 1, "month": 2, "year": 2020, "hour": 10, "minutes": 0, "seconds": 20 } },
                { "messageID": "sussane1", "scheduledAtTime": { "day": 1, "month": 2, "year": 2020, "hour": 10, "minutes": 0, "seconds": 20 } }
              ]
            }
            """);
        Restart();

        var messenger = Start();

        Assert.Equal(["sussane1", "adam1"], messenger.listMessageData.Select(m => m.messageID));
        Assert.True(messenger.GetActionLink("ac_sussane1_hack1").actionData.isCompleted);
        // The value 20 tells the surviving robert1 entry from the rejected one, whose seconds are
        // 0.
        Assert.Equal(20, Assert.Single(messenger.listScheduledMessages).scheduledAtTime.seconds);
        // Six entries less the two good ones. They are loaded as JsonElement because some do not
        // fit the message type.
        Assert.Equal(4, World.Saves.Load<JsonElement>("messagesKey.damaged")!.Count);
        Assert.Equal(2, World.Saves.Load<JsonElement>("scheduledKey.damaged")!.Count);
        // The entry number counts from zero in the list as it was saved: oldquest7 is the third
        // entry, hence 2.
        Assert.Contains(Host.LogSink.Messages, m => m.StartsWith("Saved messagesKey entry 2 set aside in messagesKey.damaged: no quest line has message oldquest7", StringComparison.Ordinal));

        // the next start finds a clean save and keeps what was set aside
        Restart();
        messenger = Start();
        Assert.Equal(2, messenger.listMessageData.Count);
        Assert.DoesNotContain(Host.LogSink.Messages, m => m.Contains("set aside", StringComparison.Ordinal));
        // Still 4: the second start neither adds to the entries set aside nor drops them.
        Assert.Equal(4, World.Saves.Load<JsonElement>("messagesKey.damaged")!.Count);
    }

    /// <summary>
    /// The first two rows break the message list, with an object and with a string. The third has a
    /// good message list and a string for the schedule, to show that one broken list does not cost
    /// the other.
    /// </summary>
    [Theory]
    [InlineData("""{ "messagesKey": { "sussane1": { "notSeen": false } }, "scheduledKey": [] }""", "messagesKey")]
    [InlineData("""{ "messagesKey": "sussane1,adam1" }""", "messagesKey")]
    [InlineData("""{ "messagesKey": [ { "messageID": "sussane1", "listActions": [ { "actionID": "ac_sussane1_hack1", "messageID": "sussane1", "isCompleted": true } ] } ], "scheduledKey": "robert1" }""", "scheduledKey")]
    public void A_saved_list_that_is_no_list_is_kept_aside_and_the_game_starts_as_on_a_first_start(string document, string key)
    {
        File.WriteAllText(Path.Combine(World.DataFolder, SaveStore.DefaultFileName), document);
        Restart();

        var messenger = Start();

        using var original = JsonDocument.Parse(document);
        // The whole broken value is kept as a single entry, whatever its shape.
        var aside = Assert.Single(World.Saves.Load<JsonElement>(key + ".damaged")!);
        // Both sides are serialised again, so differences in spacing do not count.
        Assert.Equal(JsonSerializer.Serialize(original.RootElement.GetProperty(key)), JsonSerializer.Serialize(aside));
        Assert.True(Host.LogSink.ContainsPart("Saved " + key + " in "), string.Join("\n", Host.LogSink.Messages));
        Assert.Empty(messenger.listScheduledMessages);
        if (key == "messagesKey")
        {
            // the first messages are made again, and so is the quest they open
            Assert.Equal(["sussane1", "adam1"], messenger.listMessageData.Select(m => m.messageID));
            Assert.All(messenger.listMessageData, m => Assert.True(m.notSeen));
        }
        else
        {
            // a broken schedule costs only the schedule: the delivered messages keep their progress
            Assert.True(Assert.Single(messenger.listMessageData).listActions[0].isCompleted);
        }

        Restart();
        messenger = Start();
        // Two messages where the first ones were made again, but one in the schedule case: the
        // saved list held sussane1 alone, and a valid list is not topped up with adam1.
        Assert.Equal(key == "messagesKey" ? 2 : 1, messenger.listMessageData.Count);
        Assert.Single(World.Saves.Load<JsonElement>(key + ".damaged")!);
    }

    [Fact]
    public void A_delivery_saves_both_lists_in_one_write()
    {
        var messenger = Start();
        Tell("2020-02-01 10:00:00");
        messenger.Test_ScheduleManualy();

        Tell("2020-02-01 10:00:21");

        // the backup is the save before the last write: robert1 waiting, not yet delivered; never both
        var savePath = Path.Combine(World.DataFolder, SaveStore.DefaultFileName);
        // Had the lists been written one after the other, the backup would hold the state in
        // between: robert1 in both lists, or in neither.
        using var before = JsonDocument.Parse(File.ReadAllText(SafeFile.BackupPath(savePath)));
        Assert.Equal(["sussane1", "adam1"], before.RootElement.GetProperty("messagesKey").EnumerateArray().Select(m => m.GetProperty("messageID").GetString()));
        Assert.Equal("robert1", Assert.Single(before.RootElement.GetProperty("scheduledKey").EnumerateArray()).GetProperty("messageID").GetString());
        Assert.Equal("robert1", World.Saves.Load<MessageData>("messagesKey")![^1].messageID);
        Assert.Empty(World.Saves.Load<ScheduledMessageData>("scheduledKey")!);
    }

    [Fact]
    public void The_layout_makes_the_clock_first_so_the_messenger_listens_to_it()
    {
        // Points the clock at a free local port, so no real time service is asked and the time
        // comes from the call below.
        File.WriteAllText(Path.Combine(World.DataFolder, EndpointSettings.FileName), "{\"timeUrl\": \"http://127.0.0.1:" + Loopback.FreePort() + "/getdate.php\"}");
        var (layoutClock, messenger) = MessengerManagers.AddManagers(World);

        // With no subscriber the delegate would be null and this call would throw, so it also
        // shows that the manager is listening.
        layoutClock.delegateOnInternetConnected!(At("2020-02-01 10:00:00"));
        Assert.Equal(10, messenger.lastInternetTime!.hour);

        // After the stepped frame the manager has to have taken its handler off. A delegate with
        // no handlers left is null, which the last assertion relies on.
        messenger.Object.Destroy();
        Host.StepFrame();
        Assert.Null(layoutClock.delegateOnInternetConnected);
    }

    /// <summary>
    /// The serialiser skips public fields by default; without this option, differences in them
    /// would go unseen in the comparison.
    /// </summary>
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    /// <summary>A clock that never asks the network, then the manager, as the scene makes them.</summary>
    private MessengerManager Start()
    {
        // The long interval, set while the clock is being added, keeps its own checks out of the
        // test. The connection flag is then set by hand, and the clock has to exist before the
        // manager that subscribes to it.
        clock = World.CreateObject("InternetTime").Add<InternetTime>(c => c.CheckInternetInterval = 3600);
        clock.hasInternetConnection = true;
        return World.CreateObject("MessengerManager").Add<MessengerManager>();
    }

    /// <summary>
    /// Calls the manager's handler synchronously, so deliveries are done when this returns. It
    /// needs Start first, as an empty delegate is null.
    /// </summary>
    private void Tell(string time) => clock.delegateOnInternetConnected!(At(time));

    /// <summary>
    /// The invariant culture makes the times parse alike on every machine, whatever its regional
    /// settings.
    /// </summary>
    private static DateAndTime At(string time) =>
        DateAndTimeUtils.ConvertToDateAndTime(DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Has to run before Start, since the manager takes its list from the save when it is created.
    /// </summary>
    private void SaveMessages(params MessageData[] messages) => World.Saves.Save("messagesKey", messages.ToList());
}
