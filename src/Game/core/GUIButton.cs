using PassBreaker.Engine;

/// <summary>
/// One key of the on-screen keyboard; the key is pressed when the pointer goes down on it. The pad's focus walks the
/// keys; the pointer does not light them (a key answers at once, a hover would only trail the finger).
/// </summary>
public class GUIButton : SceneScript, IPointerDownReceiver, IFocusable
{
    public delegate void DelegateMethod(GUIButton in_key);

    [AutoRef]
    public UiImage? refImage;

    // the label sits on a child of the key's face
    [AutoRef(AutoRefTargetType.Children)]
    public UiText? refText;

    public DelegateMethod? delegate_OnKeyDown;

    public bool LightsUnderPointer => false;

    public void OnPointerDown(PointerEvent e) => PressKey();

    /// <summary>A press from any source: the pointer or the physical keyboard take the same road.</summary>
    public void PressKey() => delegate_OnKeyDown?.Invoke(this);

    public void reset_delegates() => delegate_OnKeyDown = null;
}
