using PassBreaker.Engine;

/// <summary>
/// An animation a <see cref="CoroutineAnimator"/> plays when its panel is shown or hidden.
/// Left as they are, show and hide each take exactly one frame.
/// </summary>
public abstract class BaseCoroutineAnimation : SceneScript
{
    public virtual void Initialize()
    {
    }

    public virtual IEnumerator<Wait> ShowCoroutine()
    {
        yield return Wait.NextFrame;
    }

    public virtual IEnumerator<Wait> HideCoroutine()
    {
        yield return Wait.NextFrame;
    }
}

/// <summary>The same contract for animations placed on their own; no animator plays these.</summary>
public abstract class AbsUIAnimated : SceneScript
{
    public virtual void Initialize()
    {
    }

    public virtual IEnumerator<Wait> ShowCoroutine()
    {
        yield return Wait.NextFrame;
    }

    public virtual IEnumerator<Wait> HideCoroutine()
    {
        yield return Wait.NextFrame;
    }
}
