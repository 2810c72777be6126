using PassBreaker.Engine;

/// <summary>The widgets of a target panel; whoever shows a target fills them.</summary>
public class GUITargetInfo : SceneScript
{
    public UiImage? imgTarget;

    public UiText? txtName;

    public UiText? txtLast;

    public UiText? txtBirthday;

    public UiText? labelJoker;

    public UiText? txtJoker;
}
