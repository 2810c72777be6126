/// <summary>Someone who writes to the player.</summary>
public class QuestSender
{
    public string senderID = "";
    public string senderName = "";

    /// <summary>Shown nowhere; it is who the sender works for.</summary>
    public string senderOrganization = "";

    /// <summary>Portrait key in the messenger's sprite dictionary.</summary>
    public string senderImage = "";
}
