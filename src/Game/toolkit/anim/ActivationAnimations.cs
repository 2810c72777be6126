using PassBreaker.Engine;

/// <summary>
/// Brings its own object in at its place in a show and takes it out at its place in a hide. Prepared, it is off,
/// so the element stays out of the panel until its turn.
/// </summary>
public class SetActiveCoroAnim : BaseCoroutineAnimation
{
    public override void Initialize() => Object.SetActive(false);

    public override IEnumerator<Wait> ShowCoroutine() => ActivationSteps.Switch(Object, true);

    public override IEnumerator<Wait> HideCoroutine() => ActivationSteps.Switch(Object, false);
}

/// <summary>The placeable twin of <see cref="SetActiveCoroAnim"/>; it behaves the same.</summary>
public class SetActivate_UIAnim : AbsUIAnimated
{
    public override void Initialize() => Object.SetActive(false);

    public override IEnumerator<Wait> ShowCoroutine() => ActivationSteps.Switch(Object, true);

    public override IEnumerator<Wait> HideCoroutine() => ActivationSteps.Switch(Object, false);
}

internal static class ActivationSteps
{
    /// <summary>Switches the object at once and holds its place in the sequence for one frame.</summary>
    public static IEnumerator<Wait> Switch(SceneObject target, bool active)
    {
        target.SetActive(active);
        yield return Wait.NextFrame;
    }
}
