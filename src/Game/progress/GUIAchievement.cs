using PassBreaker.Engine;

/// <summary>One achievement card: icon, title band, description, progress text and bar, and a share button.</summary>
public class GUIAchievement : SceneScript
{
    public delegate void DelegateMethod(GUIAchievement inGUI);

    public UiText? txtProgress;

    public UiText? txtDescription;

    public UiText? txtHeader;

    public UiImage? imgProgress;

    public UiImage? imgAchievement;

    public UiImage? imgHeader;

    /// <summary>Shown only on completed achievements.</summary>
    public SceneObject? btnShare;

    public string achievementID = "";

    public DelegateMethod? delegateOnPress;

    /// <summary>The share button's press: the observers share this card.</summary>
    public void Share() => delegateOnPress?.Invoke(this);

    public void reset_delegates() => delegateOnPress = null;
}
