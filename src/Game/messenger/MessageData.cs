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
}

/// <summary>A message waiting for its internet time to pass.</summary>
public class ScheduledMessageData
{
    public string? messageID;
    public DateAndTime scheduledAtTime = new();
}
