using PassBreaker.Engine;

/// <summary>One action button of the selected message; tells its observers when the pointer goes down on it.</summary>
public class GUIQuestAction : SceneScript, IPointerDownReceiver
{
    public string? actionID;

    /// <summary>Set up in the template; the screen leaves it alone.</summary>
    public UiImage? imgBase;

    public UiImage? imgSelection;
    public UiText? txtAction;

    /// <summary>The completion mark.</summary>
    public UiImage? imgIcon;

    public DelegateMethod? delegateOnPress;

    public delegate void DelegateMethod(GUIQuestAction inAction);

    public void OnPointerDown(PointerEvent e) => delegateOnPress?.Invoke(this);

    public void reset_delegates() => delegateOnPress = null;
}
