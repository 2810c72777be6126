using PassBreaker.Engine;

/// <summary>
/// Fades the canvas group of its own object in or out by a fixed step per frame, so a fade lasts a
/// fixed number of frames. The alpha is stepped in <see cref="alphaGroup"/> and only written to the
/// group, never read back during a fade. Also used on its own: <see cref="Show"/> and <see cref="Hide"/>.
/// </summary>
public class CanvasGroupAnimation : BaseCoroutineAnimation, GroupFade.IFade
{
    public UiGroup? refCanvasGroup;

    public float speed = 0.05f;

    public bool finishedShow;

    public bool finishedHide;

    public float alphaGroup;

    /// <summary>Switch the own object off once a fade out ends.</summary>
    public bool autoHide;

    public override void Initialize()
    {
        refCanvasGroup = Object.Get<UiGroup>();
        alphaGroup = refCanvasGroup?.Alpha ?? 0;
    }

    public override IEnumerator<Wait> ShowCoroutine()
    {
        alphaGroup = 0;
        yield return Wait.For(StartRoutine(WaitShowCoroutine()));
    }

    /// <summary>The fade out starts from wherever the alpha is.</summary>
    public override IEnumerator<Wait> HideCoroutine()
    {
        yield return Wait.For(StartRoutine(WaitHideCoroutine()));
    }

    public IEnumerator<Wait> WaitShowCoroutine()
    {
        finishedShow = false;
        StartRoutine(Show_AnimateAlpha());
        yield return Wait.Until(() => finishedShow);
    }

    public IEnumerator<Wait> WaitHideCoroutine()
    {
        finishedHide = false;
        StartRoutine(Hide_AnimateAlpha());
        yield return Wait.Until(() => finishedHide);
    }

    public IEnumerator<Wait> Show_AnimateAlpha() => GroupFade.Step(this, 1, () => finishedShow = true);

    public IEnumerator<Wait> Hide_AnimateAlpha() => GroupFade.Step(this, -1, () =>
    {
        finishedHide = true;
        if (autoHide)
        {
            Object.SetActive(false);
        }
    });

    /// <summary>Fades in from nothing; returns after the first step.</summary>
    public void Show()
    {
        finishedShow = false;
        Object.SetActive(true);
        refCanvasGroup = Object.Get<UiGroup>();
        alphaGroup = 0;
        StartRoutine(Show_AnimateAlpha());
    }

    /// <summary>Fades out from fully opaque with the group found by the last show; returns after the first step.</summary>
    public void Hide()
    {
        finishedHide = false;
        Object.SetActive(true);
        alphaGroup = 1;
        StartRoutine(Hide_AnimateAlpha());
    }

    UiGroup? GroupFade.IFade.Group => refCanvasGroup;

    float GroupFade.IFade.Speed => speed;

    float GroupFade.IFade.Alpha { get => alphaGroup; set => alphaGroup = value; }
}

/// <summary>The canvas-group fade for panels placed on their own; its show starts from the current alpha.</summary>
public class CanvasGrpAlpha_UIAnim : AbsUIAnimated, GroupFade.IFade
{
    public UiGroup? refCanvasGroup;

    public float speed = 0.01f;

    public bool finishedShow;

    public bool finishedHide;

    public float alphaGroup;

    public override void Initialize()
    {
        refCanvasGroup = Object.Get<UiGroup>();
        alphaGroup = refCanvasGroup?.Alpha ?? 0;
    }

    public override IEnumerator<Wait> ShowCoroutine()
    {
        yield return Wait.For(StartRoutine(WaitShowCoroutine()));
    }

    public override IEnumerator<Wait> HideCoroutine()
    {
        yield return Wait.For(StartRoutine(WaitHideCoroutine()));
    }

    public IEnumerator<Wait> WaitShowCoroutine()
    {
        finishedShow = false;
        StartRoutine(Show_AnimateAlpha());
        yield return Wait.Until(() => finishedShow);
    }

    public IEnumerator<Wait> WaitHideCoroutine()
    {
        finishedHide = false;
        StartRoutine(Hide_AnimateAlpha());
        yield return Wait.Until(() => finishedHide);
    }

    public IEnumerator<Wait> Show_AnimateAlpha() => GroupFade.Step(this, 1, () => finishedShow = true);

    public IEnumerator<Wait> Hide_AnimateAlpha() => GroupFade.Step(this, -1, () => finishedHide = true);

    UiGroup? GroupFade.IFade.Group => refCanvasGroup;

    float GroupFade.IFade.Speed => speed;

    float GroupFade.IFade.Alpha { get => alphaGroup; set => alphaGroup = value; }
}

/// <summary>
/// Fills or empties the image of its own object by a fixed step per frame. The value lives in the
/// image's fill amount, which the image keeps within 0 to 1. Only <see cref="Initialize"/> clears
/// <see cref="finishedShow"/>, and nothing clears <see cref="finishedHide"/>: a second show or hide
/// lets its sequence go on after one frame while the fill runs by itself.
/// </summary>
public class ImageFillCoroAnim : BaseCoroutineAnimation, ImageFill.IFill
{
    public UiImage? refImage;

    public float speed = 0.01f;

    public bool finishedShow;

    public bool finishedHide;

    public override void Initialize() => ImageFill.Initialize(this, ref refImage, ref finishedShow);

    public override IEnumerator<Wait> ShowCoroutine()
    {
        yield return Wait.For(StartRoutine(WaitShowCoroutine()));
    }

    public override IEnumerator<Wait> HideCoroutine()
    {
        yield return Wait.For(StartRoutine(WaitHideCoroutine()));
    }

    public IEnumerator<Wait> WaitShowCoroutine()
    {
        StartRoutine(Show_FillImage());
        yield return Wait.Until(() => finishedShow);
    }

    public IEnumerator<Wait> WaitHideCoroutine()
    {
        StartRoutine(Hide_FillImage());
        yield return Wait.Until(() => finishedHide);
    }

    public IEnumerator<Wait> Show_FillImage() => ImageFill.Step(this, 1, () => finishedShow = true);

    public IEnumerator<Wait> Hide_FillImage() => ImageFill.Step(this, -1, () => finishedHide = true);

    UiImage? ImageFill.IFill.Image => refImage;

    float ImageFill.IFill.Speed => speed;
}

/// <summary>The image fill for images placed on their own; the same steps as <see cref="ImageFillCoroAnim"/>.</summary>
public class ImageFill_UIAnim : AbsUIAnimated, ImageFill.IFill
{
    public UiImage? refImage;

    public float speed = 0.01f;

    public bool finishedShow;

    public bool finishedHide;

    public override void Initialize() => ImageFill.Initialize(this, ref refImage, ref finishedShow);

    public override IEnumerator<Wait> ShowCoroutine()
    {
        yield return Wait.For(StartRoutine(WaitShowCoroutine()));
    }

    public override IEnumerator<Wait> HideCoroutine()
    {
        yield return Wait.For(StartRoutine(WaitHideCoroutine()));
    }

    public IEnumerator<Wait> WaitShowCoroutine()
    {
        StartRoutine(Show_FillImage());
        yield return Wait.Until(() => finishedShow);
    }

    public IEnumerator<Wait> WaitHideCoroutine()
    {
        StartRoutine(Hide_FillImage());
        yield return Wait.Until(() => finishedHide);
    }

    public IEnumerator<Wait> Show_FillImage() => ImageFill.Step(this, 1, () => finishedShow = true);

    public IEnumerator<Wait> Hide_FillImage() => ImageFill.Step(this, -1, () => finishedHide = true);

    UiImage? ImageFill.IFill.Image => refImage;

    float ImageFill.IFill.Speed => speed;
}

internal static class GroupFade
{
    /// <summary>What the two group fades share: the group, the step and the alpha they walk, read afresh every frame.</summary>
    public interface IFade
    {
        World World { get; }

        UiGroup? Group { get; }

        float Speed { get; }

        float Alpha { get; set; }
    }

    /// <summary>
    /// Steps the alpha a frame at a time towards 1 (direction 1) or 0 (−1), writing it to the group, then calls
    /// <paramref name="done"/>. The walk keeps its own alpha: it overshoots the end by what the last step leaves.
    /// With reduced motion the end comes at once.
    /// </summary>
    public static IEnumerator<Wait> Step(IFade fade, int direction, Action done)
    {
        if (Motion.Reduced(fade.World))
        {
            // no fade for a player who asked for calm: the end, in the frame it starts
            fade.Alpha = direction > 0 ? 1 : 0;
            if (fade.Group is { } at)
            {
                at.Alpha = fade.Alpha;
            }

            done();
            yield break;
        }

        while (direction > 0 ? fade.Alpha < 1 : fade.Alpha > 0)
        {
            fade.Alpha += direction * fade.Speed;
            if (fade.Group is { } group)
            {
                group.Alpha = fade.Alpha;
            }

            yield return Wait.NextFrame;
        }

        done();
    }
}

internal static class ImageFill
{
    /// <summary>What the two image fills share: the image and the step, read afresh every frame.</summary>
    public interface IFill
    {
        UiImage? Image { get; }

        float Speed { get; }
    }

    /// <summary>Moves the fill by one step a frame towards full (direction 1) or empty (−1), then calls <paramref name="done"/>.</summary>
    public static IEnumerator<Wait> Step(IFill fill, int direction, Action done)
    {
        while (fill.Image is { } image && (direction > 0 ? image.FillAmount < 1 : image.FillAmount > 0))
        {
            image.FillAmount += direction * fill.Speed;
            yield return Wait.NextFrame;
        }

        done();
    }

    /// <summary>An image fill starts empty, with its object on.</summary>
    public static void Initialize(SceneScript owner, ref UiImage? refImage, ref bool finishedShow)
    {
        refImage = owner.Object.Get<UiImage>();
        owner.Object.SetActive(true);
        if (refImage != null)
        {
            refImage.FillAmount = 0;
        }

        finishedShow = false;
    }
}
