/// <summary>What the messenger leaves in the hand-over package when a quest hack starts: which action of which message.</summary>
public class MessengerViewState : BaseViewState
{
    public string? messageID;
    public string? actionID;
}
