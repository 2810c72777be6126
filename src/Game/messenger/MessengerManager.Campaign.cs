using PassBreaker.Engine;

/// <summary>
/// How quests play on: a won hack or a confirmed answer completes its message, pays its reputation and schedules the
/// next message of the line; a lost hack locks its target for a while; senders write once the player is known enough.
/// </summary>
public partial class MessengerManager
{
    /// <summary>Internet time a lost quest hack waits before its target can be tried again.</summary>
    public static readonly TimeSpan RetryWait = TimeSpan.FromMinutes(5);

    /// <summary>Messages the player has not opened yet.</summary>
    public int UnseenCount()
    {
        var n = 0;
        foreach (var m in listMessageData)
        {
            if (m.notSeen)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Schedules a message of a line on from the last internet time; with none known yet it waits, saved, for the
    /// next reading. False when it is unknown, waiting or delivered already.
    /// </summary>
    public bool QueueMessage(string inID)
    {
        if (lastInternetTime != null)
        {
            var before = listScheduledMessages.Count;
            ScheduleMessageData(inID);
            return listScheduledMessages.Count > before;
        }

        if (GetInstanceMessageInstruction(inID) == null)
        {
            Log.Info("Message insturction id " + inID + " dosen't exist");
            return false;
        }

        if (listScheduledMessages.Exists(s => s.messageID == inID) || listMessageData.Exists(m => m.messageID == inID))
        {
            return false;
        }

        Log.Info("Message " + inID + " waits for the next internet time to be scheduled");
        listScheduledMessages.Add(new ScheduledMessageData { messageID = inID, waitingForClock = true });
        SaveAll();
        return true;
    }

    /// <summary>
    /// Confirms an answer: the others of its message are gone for good, the message is completed and its line goes
    /// on. Returns the text added to the message, or none when the answer can no longer be given.
    /// </summary>
    public string? ConfirmChoice(string inActionID)
    {
        if (!linksAction.TryGetValue(inActionID, out var link) || link.actionInstruction.actionType != ActionInstructionType.Choice)
        {
            return null;
        }

        var (message, definition) = linksMessage[link.actionData.messageID!];
        if (message.isCompleted || link.actionData.isCompleted || link.actionData.isGone || message.listActions.Exists(a => a.isCompleted))
        {
            Log.Info("Answer " + inActionID + " refused: " + message.messageID + " has its answer");
            return null;
        }

        link.actionInstruction.onChoiceAction?.Invoke(link.actionInstruction);
        var added = (link.actionInstruction.onActionStartText ?? "") + FinishChoice(message, definition, link.actionData);
        message.textContent += added;
        SaveAll();
        return added;
    }

    /// <summary>A won quest hack. Returns whether it completed the message, and the text the message gained.</summary>
    public (bool Completed, string Added) CompleteHack(string inActionID)
    {
        if (!linksAction.TryGetValue(inActionID, out var link) || link.actionData.isCompleted)
        {
            return (false, "");
        }

        var action = link.actionData;
        action.isCompleted = true;
        action.retryPending = false;
        action.retryAtTime = null;
        var (message, definition) = linksMessage[action.messageID!];
        if (!message.listActions.TrueForAll(a => a.isCompleted))
        {
            var added = link.actionInstruction.onActionCompleteText ?? "";
            message.textContent += added;
            SaveAll();
            return (false, added);
        }

        message.isCompleted = true;
        message.textContent = (definition.onCompleteText ?? message.textContent) + Reward(definition);
        QueueNext(definition.nextMessageID);
        SaveAll();
        return (true, message.textContent);
    }

    /// <summary>A lost quest hack: its target can be tried again after <see cref="RetryWait"/> of internet time.</summary>
    public void FailHack(string inActionID)
    {
        if (!linksAction.TryGetValue(inActionID, out var link) || link.actionData.isCompleted)
        {
            return;
        }

        LockForRetry(link.actionData);
        SaveAll();
    }

    /// <summary>Whether a lost hack still waits before it can be tried again.</summary>
    public bool IsLocked(ActionData inAction)
    {
        if (inAction.isCompleted)
        {
            return false;
        }

        if (inAction.retryPending)
        {
            return true;
        }

        return inAction.retryAtTime != null && (lastInternetTime == null || !DateAndTimeUtils.IsOlderThan(lastInternetTime, inAction.retryAtTime));
    }

    /// <summary>How long a locked hack still waits; none when it is free or no internet time tells.</summary>
    public TimeSpan? RetryLeft(ActionData inAction)
    {
        if (!IsLocked(inAction))
        {
            return null;
        }

        if (inAction.retryPending)
        {
            return RetryWait;
        }

        if (lastInternetTime == null
            || !DateAndTimeUtils.TryConvertToDateTime(lastInternetTime, out var now)
            || !DateAndTimeUtils.TryConvertToDateTime(inAction.retryAtTime, out var at))
        {
            return null;
        }

        // free once the internet time is past the mark: the last second counts too
        var left = at - now + TimeSpan.FromSeconds(1);
        return left > RetryWait ? RetryWait : left;
    }

    /// <summary>Senders whose reputation mark is reached write their first message, once.</summary>
    public void QueueUnlockedSenders()
    {
        var reputation = Reputation.Get(World);
        foreach (var s in campaign?.Senders ?? [])
        {
            if (s.firstMessageID != null && reputation >= s.unlockReputation
                && !listMessageData.Exists(m => m.messageID == s.firstMessageID)
                && !listScheduledMessages.Exists(m => m.messageID == s.firstMessageID))
            {
                QueueMessage(s.firstMessageID);
            }
        }
    }

    /// <summary>Waits that began while no internet time was known start now.</summary>
    private void StartWaitsForClock()
    {
        var changed = false;
        foreach (var entry in listScheduledMessages)
        {
            if (!entry.waitingForClock)
            {
                continue;
            }

            var span = GetInstanceMessageInstruction(entry.messageID!)?.scheduleTimeSpan ?? TimeSpan.Zero;
            DateAndTime at;
            try
            {
                at = DateAndTimeUtils.NewWithOffset(lastInternetTime!, span);
            }
            catch (ArgumentOutOfRangeException)
            {
                Log.Info("Can't schedule " + entry.messageID + ", its time is past the calendar's end");
                continue;
            }

            Log.Info("SCHEDULE TIME - " + at.hour + ":" + at.minutes + ":" + at.seconds + "   " + at.day + "/" + at.month + "/" + at.year);
            entry.scheduledAtTime ??= new DateAndTime();
            DateAndTimeUtils.Copy(entry.scheduledAtTime, at);
            entry.waitingForClock = false;
            changed = true;
        }

        foreach (var action in listMessageData.SelectMany(m => m.listActions))
        {
            if (action.retryPending && !action.isCompleted)
            {
                LockForRetry(action);
                changed = true;
            }
        }

        if (changed)
        {
            SaveAll();
        }
    }

    private void LockForRetry(ActionData action)
    {
        if (lastInternetTime == null)
        {
            action.retryPending = true;
            action.retryAtTime = null;
            return;
        }

        try
        {
            action.retryAtTime = DateAndTimeUtils.NewWithOffset(lastInternetTime, RetryWait);
            action.retryPending = false;
        }
        catch (ArgumentOutOfRangeException)
        {
            // at the calendar's end the wait cannot be counted: the target stays free
            action.retryPending = false;
            action.retryAtTime = null;
        }
    }

    /// <summary>The chosen answer stays, the others go; the message is done and leads where the answer says.</summary>
    private string FinishChoice(MessageData message, MessageInstruction definition, ActionData chosen)
    {
        chosen.isCompleted = true;
        foreach (var other in message.listActions)
        {
            other.isGone = other != chosen;
        }

        message.isCompleted = true;
        var reward = Reward(definition);
        var answer = definition.GetActionInstructionByID(chosen.actionID!);
        QueueNext(answer?.nextMessageID ?? definition.nextMessageID);
        return reward;
    }

    /// <summary>
    /// Lines stopped short go on: a message answered before answers meant it is settled on its first answer, and a
    /// completed message whose next one is neither here nor waiting (its content was missing then) schedules it now.
    /// </summary>
    private void ResumeLines()
    {
        foreach (var message in listMessageData)
        {
            var definition = linksMessage[message.messageID!].messageInstruction;
            var choices = definition.listActions.Exists(a => a.actionType == ActionInstructionType.Choice);
            if (!message.isCompleted && choices && message.listActions.Find(a => a.isCompleted) is { } chosen)
            {
                message.textContent += FinishChoice(message, definition, chosen);
                continue;
            }

            if (!message.isCompleted)
            {
                continue;
            }

            var answer = choices ? message.listActions.Find(a => a.isCompleted) : null;
            var next = (answer == null ? null : definition.GetActionInstructionByID(answer.actionID!)?.nextMessageID) ?? definition.nextMessageID;
            if (GetInstanceMessageInstruction(next ?? "") != null)
            {
                QueueNext(next);
            }
        }
    }

    /// <summary>Schedules the line's next message unless it is here or waiting already (Adam's is there from the first start).</summary>
    private void QueueNext(string? next)
    {
        if (next != null && !listMessageData.Exists(m => m.messageID == next) && !listScheduledMessages.Exists(m => m.messageID == next))
        {
            QueueMessage(next);
        }
    }

    /// <summary>Pays the message's reputation and names what it gave, and what it opened.</summary>
    private string Reward(MessageInstruction definition)
    {
        if (definition.reputation <= 0)
        {
            return "";
        }

        var before = Reputation.Get(World);
        var after = Reputation.Add(World, definition.reputation);
        var text = "# #REWARD: +" + definition.reputation + " reputation";
        var title = campaign?.TitleFor(after) ?? "";
        if (title.Length > 0 && title != campaign!.TitleFor(before))
        {
            text += "#New title: " + title;
        }

        foreach (var s in campaign?.Senders ?? [])
        {
            if (s.firstMessageID != null && before < s.unlockReputation && after >= s.unlockReputation)
            {
                text += "#New contact: " + s.senderName;
            }
        }

        QueueUnlockedSenders();
        return text;
    }
}
