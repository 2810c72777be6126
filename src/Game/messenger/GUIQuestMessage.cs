using PassBreaker.Engine;

/// <summary>One row of the message list; tells its observers when the pointer goes down on it.</summary>
public class GUIQuestMessage : SceneScript, IPointerDownReceiver, IFocusable
{
    public string? messageID;
    public UiImage? imgBase;
    public UiImage? imgSelected;
    public UiText? txtSenderName;

    /// <summary>Set up in the template; the screen leaves it alone.</summary>
    public UiImage? imgAvatar;

    /// <summary>The unread marker.</summary>
    public UiImage? imgNotification;

    public DelegateMethod? delegateOnPress;

    public delegate void DelegateMethod(GUIQuestMessage inMessage);

    public void OnPointerDown(PointerEvent e) => delegateOnPress?.Invoke(this);

    public void reset_delegates() => delegateOnPress = null;

    protected override void OnDestroyed() => reset_delegates();
}
