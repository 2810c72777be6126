/// <summary>What a quest message is: built fresh from the quest lines at every lookup, never saved.</summary>
public class MessageInstruction
{
    public string? messageID;
    public string? senderID;

    /// <summary>How long after it is scheduled, in internet time, the message arrives.</summary>
    public TimeSpan scheduleTimeSpan = TimeSpan.Zero;

    public List<ActionInstruction> listActions = new();
    public string? onCreateText;
    public string? onCompleteText;

    /// <summary>The next message of the line, scheduled when this one is completed (a choice may name its own).</summary>
    public string? nextMessageID;

    /// <summary>What completing the message adds to the player's reputation.</summary>
    public int reputation;

    public ActionInstruction? GetActionInstructionByID(string inID) =>
        listActions.Find(a => a.actionID == inID);
}

public enum ActionInstructionType
{
    Hack = 0,
    Choice = 1,

    /// <summary>No quest offers one; selecting it only marks it selected.</summary>
    Generator = 2,
}

/// <summary>One thing a message lets the player do.</summary>
public class ActionInstruction
{
    public string? actionID;
    public string? actionLabel;

    /// <summary>The target of a hack; none for the other kinds.</summary>
    public Job? job;

    /// <summary>Shown when a choice is selected.</summary>
    public string? description;

    /// <summary>Called when a choice is confirmed.</summary>
    public Action<ActionInstruction>? onChoiceAction;

    /// <summary>Appended to the message when a choice is confirmed.</summary>
    public string? onActionStartText;

    /// <summary>Appended when a hack succeeds while other actions of the message are still open.</summary>
    public string? onActionCompleteText;

    public ActionInstructionType actionType;

    /// <summary>Where a confirmed choice leads; none: the message's own next one.</summary>
    public string? nextMessageID;
}
