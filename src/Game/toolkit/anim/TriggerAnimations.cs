using PassBreaker.Engine;

/// <summary>
/// A cue inside a show or hide: fires its event and holds the sequence for <see cref="waitTimer"/> seconds,
/// either firing first and then holding, or holding and then firing. Show and hide are the same cue.
/// </summary>
public class TriggerCoroAnim : BaseCoroutineAnimation
{
    public sealed class EventUIAnim : EditorEvent
    {
    }

    public float waitTimer;
    public bool triggerAfterWait;
    public EventUIAnim onUIAnimEvent = new();

    /// <summary>The cue's wait runs on this component, so it must be on.</summary>
    public override void Initialize() => Object.SetActive(true);

    public override IEnumerator<Wait> ShowCoroutine() => TriggerSteps.RunOn(this, WaitShowCoroutine());

    public override IEnumerator<Wait> HideCoroutine() => TriggerSteps.RunOn(this, WaitHideCoroutine());

    public IEnumerator<Wait> WaitShowCoroutine() => TriggerSteps.Cue(this, waitTimer, triggerAfterWait, onUIAnimEvent.Invoke);

    public IEnumerator<Wait> WaitHideCoroutine() => TriggerSteps.Cue(this, waitTimer, triggerAfterWait, onUIAnimEvent.Invoke);
}

/// <summary>The placeable twin of <see cref="TriggerCoroAnim"/>; it behaves the same.</summary>
public class Event_UIAnim : AbsUIAnimated
{
    public sealed class EventUIAnim : EditorEvent
    {
    }

    public float waitTimer;
    public bool triggerAfterWait;
    public EventUIAnim onUIAnimEvent = new();

    public override void Initialize() => Object.SetActive(true);

    public override IEnumerator<Wait> ShowCoroutine() => TriggerSteps.RunOn(this, WaitShowCoroutine());

    public override IEnumerator<Wait> HideCoroutine() => TriggerSteps.RunOn(this, WaitHideCoroutine());

    public IEnumerator<Wait> WaitShowCoroutine() => TriggerSteps.Cue(this, waitTimer, triggerAfterWait, onUIAnimEvent.Invoke);

    public IEnumerator<Wait> WaitHideCoroutine() => TriggerSteps.Cue(this, waitTimer, triggerAfterWait, onUIAnimEvent.Invoke);
}

internal static class TriggerSteps
{
    private const double TimeEpsilon = 1e-9;

    public static IEnumerator<Wait> Cue(SceneScript owner, float waitTimer, bool triggerAfterWait, Action fire)
    {
        if (!triggerAfterWait)
        {
            fire();
        }

        if (waitTimer > 0)
        {
            // the hold ends early when the cue's object goes off, as its routine would be stopped
            var end = owner.World.Time.GameTime + waitTimer;
            yield return Wait.Until(() => !CanRun(owner) || owner.World.Time.GameTime + TimeEpsilon >= end);
        }
        else
        {
            yield return Wait.NextFrame;
        }

        if (triggerAfterWait && CanRun(owner))
        {
            fire();
        }
    }

    /// <summary>
    /// Runs the cue as a routine of its own component would run: refused while the component is off, cut short
    /// when it goes off. It is stepped inside the caller's routine rather than waited for from outside, so the
    /// sequence moves on in the very frame the cue ends instead of one frame late.
    /// </summary>
    public static IEnumerator<Wait> RunOn(SceneScript owner, IEnumerator<Wait> cue)
    {
        using (cue)
        {
            if (!CanRun(owner))
            {
                owner.Log.Warning("Routine '" + cue.GetType().Name + "' couldn't be started because the object '" + owner.Object.Name + "' is inactive");

                // waiting for a routine that never started still costs the frame
                yield return Wait.NextFrame;
                yield break;
            }

            while (cue.MoveNext())
            {
                yield return cue.Current;
                if (!CanRun(owner))
                {
                    yield break;
                }
            }
        }
    }

    private static bool CanRun(SceneScript owner) => owner.IsAlive && owner.Object.ActiveInHierarchy;
}
