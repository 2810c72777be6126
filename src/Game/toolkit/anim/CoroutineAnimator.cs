using PassBreaker.Engine;

/// <summary>
/// Shows a panel by playing its show animations one after another and hides it by playing its hide animations,
/// one sequence at a time. The show list is also the set of objects switched on and off with the panel.
/// </summary>
public class CoroutineAnimator : SceneScript
{
    public List<BaseCoroutineAnimation> list_Show_UIAnimated = new();
    public List<BaseCoroutineAnimation> list_Hide_UIAnimated = new();
    public Action? OnShowUIStarted;
    public Action? OnShowUIFinished;
    public Action? OnHideUIStarted;
    public Action? OnHideUIFinished;
    public bool isShowListOn;
    public bool isHideListOn;

    /// <summary>True while a show or a hide sequence runs.</summary>
    public bool coroutineWorkig;

    private Routine? sequence;

    public void Initialize()
    {
        foreach (var animation in list_Show_UIAnimated)
        {
            animation.Initialize();
        }
    }

    public void SetActiveAllObjects(bool inActive)
    {
        foreach (var animation in list_Show_UIAnimated)
        {
            animation.Object.SetActive(inActive);
        }
    }

    public void ShowUI()
    {
        SetActiveAllObjects(true);
        if (coroutineWorkig)
        {
            return;
        }

        coroutineWorkig = true;
        OnShowUIStarted?.Invoke();
        sequence = StartRoutine(ShowRoutine());
    }

    public void HideUI()
    {
        if (coroutineWorkig)
        {
            return;
        }

        coroutineWorkig = true;
        OnHideUIStarted?.Invoke();
        sequence = StartRoutine(HideRoutine());
    }

    protected override void OnStart() => Initialize();

    protected override void OnDisabled()
    {
        // a sequence cut off with its object never reaches its end: the panel must not stay busy for good
        if (coroutineWorkig && sequence is { IsFinished: true })
        {
            coroutineWorkig = false;
        }
    }

    private IEnumerator<Wait> ShowRoutine()
    {
        for (var i = 0; i < list_Show_UIAnimated.Count; i++)
        {
            var animation = list_Show_UIAnimated[i];
            var played = Play(animation, animation.ShowCoroutine());
            while (played.MoveNext())
            {
                yield return played.Current;
            }
        }

        yield return Wait.NextFrame;
        coroutineWorkig = false;
        OnShowUIFinished?.Invoke();
    }

    private IEnumerator<Wait> HideRoutine()
    {
        for (var i = 0; i < list_Hide_UIAnimated.Count; i++)
        {
            var animation = list_Hide_UIAnimated[i];
            // its own flag only: an entry under a switched-off parent still hides
            if (!animation.Object.ActiveSelf)
            {
                continue;
            }

            var played = Play(animation, animation.HideCoroutine());
            while (played.MoveNext())
            {
                yield return played.Current;
            }
        }

        yield return Wait.NextFrame;
        coroutineWorkig = false;
        SetActiveAllObjects(false);
        OnHideUIFinished?.Invoke();
    }

    /// <summary>
    /// Runs an animation inside this sequence, so the next animation starts in the very frame the last one
    /// ends. It runs whatever its object's state: an entry under a switched-off parent still takes its turn
    /// (what it can do there is its own affair). Only a destroyed entry is cut short.
    /// </summary>
    private static IEnumerator<Wait> Play(BaseCoroutineAnimation animation, IEnumerator<Wait> body)
    {
        using (body)
        {
            while (animation.IsAlive && body.MoveNext())
            {
                yield return body.Current;
            }
        }
    }
}
