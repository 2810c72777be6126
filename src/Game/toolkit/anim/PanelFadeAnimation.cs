using PassBreaker.Engine;

/// <summary>
/// Fades a panel's group in when it is shown and out when it is hidden, over a few frames, so a panel never
/// pops. A panel switched off halfway comes back whole: a fade cut short must not leave it half transparent.
/// </summary>
public class PanelFadeAnimation : BaseCoroutineAnimation
{
    /// <summary>The group faded; layout. None means the group on this object.</summary>
    public UiGroup? group;

    /// <summary>Frames a fade takes; at least one.</summary>
    public int frames = 6;

    public override void Initialize() => group ??= Object.Get<UiGroup>();

    public override IEnumerator<Wait> ShowCoroutine() => Fade(0, 1);

    public override IEnumerator<Wait> HideCoroutine() => Fade(1, 0);

    protected override void OnDisabled()
    {
        if (group != null && group.IsAlive)
        {
            group.Alpha = 1;
        }
    }

    private IEnumerator<Wait> Fade(float from, float to)
    {
        Initialize();
        if (Motion.Reduced(World))
        {
            if (group != null)
            {
                group.Alpha = to;
            }

            yield break;
        }

        var steps = Math.Max(1, frames);
        for (var i = 0; i <= steps; i++)
        {
            if (group != null)
            {
                group.Alpha = from + ((to - from) * i / steps);
            }

            if (i < steps)
            {
                yield return Wait.NextFrame;
            }
        }
    }
}
