using PassBreaker.Engine;

/// <summary>One row of the generators screen: a generator's name or its ready target, a progress bar and an avatar.</summary>
public class GUIGen : SceneScript, IPointerDownReceiver, IFocusable
{
    public delegate void DelegateMethod(GUIGen inGUI);

    /// <summary>Background of the progress bar; layout only.</summary>
    public UiImage? progressBG;

    /// <summary>The bar's fill; its fill amount shows the generator's progress.</summary>
    public UiImage? progressFill;

    public UiText? txtGenerator;

    /// <summary>Remaining wait, under the bar; hidden with it.</summary>
    public UiText? txtTime;

    /// <summary>The row's background; its colour marks the selection.</summary>
    public UiImage? ImgBg;

    /// <summary>The bar as a whole, shown while the generator waits.</summary>
    public SceneObject? progressBar;

    public UiImage? imgAvatar;

    public string? generatorID;

    public DelegateMethod? delegateOnPress;

    // the pointer going down selects, so a row answers before the finger is lifted
    public void OnPointerDown(PointerEvent e) => delegateOnPress?.Invoke(this);

    public void reset_delegates() => delegateOnPress = null;
}
