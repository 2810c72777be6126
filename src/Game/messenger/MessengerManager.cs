using PassBreaker.Engine;

/// <summary>
/// The messenger's play state: delivered messages, messages waiting for their internet time, and the links from
/// their IDs to their definitions. Lives with its scene and reloads its lists from the save store each time.
/// </summary>
public partial class MessengerManager : SceneScript
{
    /// <summary>Saved entries that could not be read are kept under their key plus this, never thrown away.</summary>
    public const string SetAsideSuffix = SaveStore.DamagedSuffix;

    public List<ScheduledMessageData> listScheduledMessages = new();
    public List<MessageData> listMessageData = new();
    public Dictionary<string, QuestSender> dict_String_QuestSender = new();
    public Dictionary<string, (MessageData messageData, MessageInstruction messageInstruction)> linksMessage = new();
    public Dictionary<string, (ActionData actionData, ActionInstruction actionInstruction)> linksAction = new();
    public static MessengerManager? instance;
    public string messagesListKey = "messagesKey";
    public string scheduledListKey = "scheduledKey";
    public DateAndTime? lastInternetTime;
    public DelegateMethod? delegateOnNewCreated;

    /// <summary>The campaign the quest lines go on into; the running engine's unless a test gives another.</summary>
    public QuestCampaign? campaign;

    private InternetTime? subscribedTo;

    public delegate void DelegateMethod();

    public static MessengerManager? GetInstance() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (GetInstance() == null)
        {
            instance = this;
        }

        SubscribeToInternetTime();
        campaign ??= QuestCampaign.instance;
        SenderSettings();
        // a saved value that is no list is set aside by the store, and the game starts as on a first start
        if (!LoadMessages())
        {
            CreateMessageData("sussane1");
            CreateMessageData("adam1");
        }

        LoadScheduled();
        ReCreateLinks();
        ResumeLines();
        QueueUnlockedSenders();
        SaveAll();
        StartRoutine(CoroutineUpdateScheduled());
    }

    protected override void OnStart()
    {
        // the clock may have been made after this manager in the same scene
        if (subscribedTo == null)
        {
            SubscribeToInternetTime();
            if (subscribedTo == null)
            {
                Log.Info("MessengerManager found no InternetTime: no message will be delivered");
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (subscribedTo != null)
        {
            subscribedTo.delegateOnInternetConnected -= RecieverOnInternetConnected;
            subscribedTo = null;
        }

        LiveInstance.Release(ref instance, this);
    }

    public void RecieverOnInternetConnected(DateAndTime? inInternetTime)
    {
        // a reading that is no calendar time would fail every comparison from now on; the last good one stays
        if (inInternetTime == null || !IsCalendarTime(inInternetTime))
        {
            Log.Info("Internet time ignored, not a calendar date and time");
            return;
        }

        lastInternetTime = inInternetTime;
        StartWaitsForClock();
        CheckScheduledMessages();
    }

    public void CheckScheduledMessages()
    {
        if (lastInternetTime == null)
        {
            return;
        }

        var delivered = false;
        for (var i = listScheduledMessages.Count - 1; i >= 0; i--)
        {
            var entry = listScheduledMessages[i];
            if (!entry.waitingForClock && DateAndTimeUtils.IsOlderThan(lastInternetTime, entry.scheduledAtTime))
            {
                Log.Info("Message " + entry.messageID + " arrived");
                CreateMessageData(entry.messageID!);
                ReCreateLinks();
                listScheduledMessages.RemoveAt(i);
                delivered = true;
            }
        }

        if (delivered)
        {
            SaveAll();
        }
    }

    /// <summary>Delivers a message now. Saving and the links are the caller's business.</summary>
    public void CreateMessageData(string inID)
    {
        var definition = GetInstanceMessageInstruction(inID);
        if (definition == null)
        {
            Log.Info("Message insturction id " + inID + " dosen't exist");
            return;
        }

        var message = new MessageData
        {
            messageID = inID,
            senderID = definition.senderID,
            textContent = definition.onCreateText ?? "",
        };
        foreach (var action in definition.listActions)
        {
            message.listActions.Add(new ActionData { actionID = action.actionID, messageID = inID });
        }

        listMessageData.Add(message);
        delegateOnNewCreated?.Invoke();
    }

    public void ScheduleMessageData(string inID)
    {
        var definition = GetInstanceMessageInstruction(inID);
        if (definition == null)
        {
            Log.Info("Message insturction id " + inID + " dosen't exist");
            return;
        }

        if (listScheduledMessages.Exists(s => s.messageID == inID))
        {
            Log.Info("Can't schedule new, " + inID + " already exist in schedule list");
            return;
        }

        if (listMessageData.Exists(m => m.messageID == inID))
        {
            Log.Info("Can't schedule new, " + inID + " already exist in message list");
            return;
        }

        if (lastInternetTime == null)
        {
            Log.Info("Can't schedule " + inID + " before the first internet time");
            return;
        }

        DateAndTime at;
        try
        {
            at = DateAndTimeUtils.NewWithOffset(lastInternetTime, definition.scheduleTimeSpan);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Info("Can't schedule " + inID + ", its time is past the calendar's end");
            return;
        }

        Log.Info("SCHEDULE TIME - " + at.hour + ":" + at.minutes + ":" + at.seconds + "   " + at.day + "/" + at.month + "/" + at.year);
        var entry = new ScheduledMessageData { messageID = inID };
        DateAndTimeUtils.Copy(entry.scheduledAtTime, at);
        listScheduledMessages.Add(entry);
        SaveAll();
    }

    /// <summary>For a test control: brings in Robert's message 20 s of internet time from now.</summary>
    public void Test_ScheduleManualy()
    {
        if (InternetTime.GetInstance() is { hasInternetConnection: true })
        {
            ScheduleMessageData("robert1");
        }
    }

    public MessageInstruction? GetInstanceMessageInstruction(string inID)
    {
        var first = QuestSussan1(inID) ?? QuestAdam1(inID) ?? QuestRobert1(inID);
        if (first != null)
        {
            campaign?.Continue(first);
            return first;
        }

        return campaign?.Build(inID);
    }

    public (MessageData messageData, MessageInstruction messageInstruction) GetMessageLink(string inID) => linksMessage[inID];

    public (ActionData actionData, ActionInstruction actionInstruction) GetActionLink(string inID) => linksAction[inID];

    public QuestSender? GetQuestSender(string inID) => dict_String_QuestSender.GetValueOrDefault(inID);

    public void ReCreateLinks()
    {
        linksMessage.Clear();
        linksAction.Clear();
        foreach (var message in listMessageData)
        {
            // loading keeps out messages no quest line defines, so every one has its definition
            var definition = GetInstanceMessageInstruction(message.messageID!)!;
            linksMessage[message.messageID!] = (message, definition);
            foreach (var action in message.listActions)
            {
                linksAction[action.actionID!] = (action, definition.GetActionInstructionByID(action.actionID!)!);
            }
        }
    }

    /// <summary>Both lists in one write: a crash can never keep a delivered message waiting as well.</summary>
    public void SaveAll()
    {
        World.Saves.SaveLists(null, (messagesListKey, listMessageData), (scheduledListKey, listScheduledMessages));
    }

    /// <summary>
    /// Restores both lists. An entry that cannot be read, or that no quest line can explain any more, is set aside
    /// under its key plus <see cref="SetAsideSuffix"/> with a log line; the others load.
    /// </summary>
    public void LoadAll()
    {
        LoadMessages();
        LoadScheduled();
    }

    /// <summary>False when there is no saved list of messages to go on: a first start, or a value that was no list.</summary>
    private bool LoadMessages()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var saved = World.Saves.LoadRecords<MessageData>(messagesListKey, m => WhyUnusable(m, seen));
        if (saved.Found)
        {
            listMessageData = saved.Records;
        }

        return saved.Found;
    }

    private void LoadScheduled()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var saved = World.Saves.LoadRecords<ScheduledMessageData>(scheduledListKey, s => WhyUnusable(s, seen));
        if (saved.Found)
        {
            listScheduledMessages = saved.Records;
        }
    }

    private string? WhyUnusable(MessageData message, HashSet<string> seen)
    {
        if (message.messageID == null || GetInstanceMessageInstruction(message.messageID) is not { } definition)
        {
            return "no quest line has message " + (message.messageID ?? "without ID");
        }

        if (seen.Contains(message.messageID))
        {
            return "message " + message.messageID + " is there twice";
        }

        if (message.listActions == null || message.listActions.Exists(a => a == null))
        {
            return "message " + message.messageID + " has a broken action list";
        }

        var actions = new HashSet<string>();
        foreach (var action in message.listActions)
        {
            if (action.actionID == null || definition.GetActionInstructionByID(action.actionID) == null || !actions.Add(action.actionID))
            {
                return "message " + message.messageID + " has an unknown or repeated action " + (action.actionID ?? "without ID");
            }
        }

        foreach (var action in message.listActions)
        {
            // a lost hack whose wait cannot be read waits again from the next internet time
            if (action.retryAtTime != null && !IsCalendarTime(action.retryAtTime))
            {
                action.retryAtTime = null;
                action.retryPending = true;
            }
        }

        message.textContent ??= "";
        message.textAppend ??= "";
        seen.Add(message.messageID);
        return null;
    }

    private string? WhyUnusable(ScheduledMessageData entry, HashSet<string> seen)
    {
        if (entry.messageID == null || GetInstanceMessageInstruction(entry.messageID) == null)
        {
            return "no quest line has message " + (entry.messageID ?? "without ID");
        }

        if (!entry.waitingForClock && (entry.scheduledAtTime == null || !IsCalendarTime(entry.scheduledAtTime)))
        {
            return "message " + entry.messageID + " has no calendar time";
        }

        // a message is waiting or delivered, never both
        if (seen.Contains(entry.messageID) || listMessageData.Exists(m => m.messageID == entry.messageID))
        {
            return "message " + entry.messageID + " is already scheduled or delivered";
        }

        seen.Add(entry.messageID);
        return null;
    }

    internal static bool IsCalendarTime(DateAndTime time)
    {
        try
        {
            DateAndTimeUtils.ConvertToDateTime(time);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private void SubscribeToInternetTime()
    {
        var clock = InternetTime.GetInstance();
        if (clock == null)
        {
            return;
        }

        clock.delegateOnInternetConnected += RecieverOnInternetConnected;
        subscribedTo = clock;
    }

    private IEnumerator<Wait> CoroutineUpdateScheduled()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            if (InternetTime.GetInstance() is { hasInternetConnection: true })
            {
                CheckScheduledMessages();
            }
        }
    }
}
