/// <summary>A delivered message as the player has it: saved whole under the messages key.</summary>
public class MessageData
{
    public string? messageID;

    /// <summary>What the message shows; grows with appended texts and becomes the completion text at the end.</summary>
    public string textContent = "";

    /// <summary>Text waiting to be appended and typed out; empty when nothing waits.</summary>
    public string textAppend = "";

    public string? senderID;
    public List<ActionData> listActions = new();
    public bool isCompleted;
    public bool notSeen = true;
}

/// <summary>Whether one action of a delivered message is done.</summary>
public class ActionData
{
    public string? actionID;
    public string? messageID;
    public bool isCompleted;

    /// <summary>A choice whose other answer was confirmed: gone for good, never shown again.</summary>
    public bool isGone;

    /// <summary>A hack lost while no internet time was known yet: its wait starts at the next reading.</summary>
    public bool retryPending;

    /// <summary>A lost hack can be tried again once internet time is past this; none while it is free.</summary>
    public DateAndTime? retryAtTime;
}

/// <summary>A message waiting for its internet time to pass.</summary>
public class ScheduledMessageData
{
    public string? messageID;
    public DateAndTime scheduledAtTime = new();

    /// <summary>Queued while no internet time was known: its wait is counted from the next reading.</summary>
    public bool waitingForClock;
}
