/*
 * Checks fades and image fills frame by frame, including the exact number of steps that
 * single-precision rounding produces. Fade builds an object with a group and its animation, and
 * Run steps the host until a finished flag is set, counting value changes and frames. The first
 * step happens inside the call that starts an animation, and the finished flag follows one frame
 * after the last step; most expected numbers rest on these two facts. The later tests play
 * animations through CoroutineAnimator, which waits on the same flags.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Toolkit;

public sealed class FadeAnimationTests : GameTestBase
{
    private (CanvasGroupAnimation Fade, UiGroup Group) Fade(float alpha = 0, float speed = 0.05f, bool autoHide = false)
    {
        var o = World.CreateObject("Popup");
        // The alpha is given before the animation is added, so the animation meets a group that
        // already has it.
        var group = o.Add<UiGroup>(g => g.Alpha = alpha);
        var fade = o.Add<CanvasGroupAnimation>(f =>
        {
            f.speed = speed;
            f.autoHide = autoHide;
        });
        return (fade, group);
    }

    /// <summary>Frames until the flag is set, counting the steps (value changes) on the way, the starting frame included.</summary>
    private (int Steps, int Frames) Run(Func<float> value, Func<bool> finished, float before)
    {
        // The starting call has already made one step by the time Run is entered, so the value is
        // compared with the one before the call; otherwise the count would be one short.
        var steps = value() != before ? 1 : 0;
        var frames = 0;
        while (!finished())
        {
            // This bound turns a fade that never sets its flag into a failed test instead of an
            // endless loop.
            Assert.True(frames < 500, "the fade never ends");
            var last = value();
            Host.StepFrame();
            frames++;
            if (value() != last)
            {
                steps++;
            }
        }

        return (steps, frames);
    }

    /// <summary>
    /// At 0.05, twenty additions pass 1. At 0.01, a hundred additions in 32-bit floats stop just
    /// below 1, so one more step is needed, giving 101; hiding takes the same counts on the way
    /// down.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true, 20)]
    [InlineData(0.01f, true, 101)]
    [InlineData(0.05f, false, 20)]
    [InlineData(0.01f, false, 101)]
    public void Direct_show_and_hide_take_their_step_counts_in_32_bit_arithmetic(float speed, bool show, int expected)
    {
        var (fade, _) = Fade(speed: speed);
        if (show)
        {
            fade.Show();
        }
        else
        {
            fade.Show();
            // A hide is measured only after the show has finished, so the two routines do not
            // change the alpha at the same time.
            Assert.True(Host.StepUntil(() => fade.finishedShow, 200));
            fade.Hide();
        }

        var before = show ? 0 : 1;
        var (steps, frames) = Run(() => fade.alphaGroup, () => show ? fade.finishedShow : fade.finishedHide, before);
        // Steps and frames are equal because the first step costs no frame and the flag costs one
        // extra: 1 + 19 steps, and 19 + 1 frames.
        Assert.Equal(expected, steps);
        // the flag is set one frame after the last step
        Assert.Equal(expected, frames);
        if (show)
        {
            Assert.True(fade.alphaGroup > 1);
        }
        else
        {
            Assert.True(fade.alphaGroup < 0);
        }
    }

    [Fact]
    public void Show_returns_after_one_step_and_reaches_full_alpha_nineteen_frames_later()
    {
        var (fade, group) = Fade(alpha: 1);
        fade.Object.SetActive(false);

        fade.Show();
        Assert.True(fade.Object.ActiveSelf);
        // The group was opaque and its object off; Show switches the object on and begins again
        // from 0, so one step gives 0.05.
        Assert.Equal(0.05f, group.Alpha);

        Host.StepFrames(19);
        // The animation's own alpha overshoots 1 slightly, while the group's alpha reads exactly
        // 1.
        Assert.True(fade.alphaGroup > 1 && fade.alphaGroup < 1.01f, "alpha " + fade.alphaGroup);
        Assert.Equal(1, group.Alpha);
        Assert.False(fade.finishedShow);
        Host.StepFrame();
        Assert.True(fade.finishedShow);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hide_switches_the_object_off_the_frame_after_its_last_step_only_with_auto_hide(bool autoHide)
    {
        var (fade, group) = Fade(speed: 0.05f, autoHide: autoHide);
        fade.Show();
        Assert.True(Host.StepUntil(() => fade.finishedShow, 100));

        fade.Hide();
        Assert.Equal(0.95f, group.Alpha, 4);
        // The hide goes from 0.95 down past zero in 19 frames, and the object is still active
        // then. Switching off belongs to the following frame, together with the flag.
        Host.StepFrames(19);
        Assert.True(fade.alphaGroup < 0 && fade.alphaGroup > -0.01f, "alpha " + fade.alphaGroup);
        Assert.True(fade.Object.ActiveSelf);
        Host.StepFrame();
        Assert.True(fade.finishedHide);
        Assert.Equal(!autoHide, fade.Object.ActiveSelf);
    }

    [Fact]
    public void A_hide_routine_from_an_initialised_alpha_of_0_3_takes_seven_steps()
    {
        var (fade, _) = Fade(alpha: 0.3f);
        // Initialize takes over the group's alpha, giving the hide routine 0.3 to start from.
        fade.Initialize();
        Assert.Equal(0.3f, fade.alphaGroup);

        fade.StartRoutine(fade.HideCoroutine());
        var (steps, _) = Run(() => fade.alphaGroup, () => fade.finishedHide, 0.3f);
        // On paper 0.3 / 0.05 is six steps, but six do not end the fade, so a seventh is taken.
        Assert.Equal(7, steps);
    }

    [Fact]
    public void An_animator_show_starts_the_fade_from_nothing_even_over_an_opaque_group()
    {
        var (fade, group) = Fade(alpha: 1);
        var animator = World.CreateObject("Panel").Add<CoroutineAnimator>(a => a.list_Show_UIAnimated = [fade]);
        Host.StepFrame();
        Assert.Equal(1, fade.alphaGroup);

        animator.ShowUI();
        // The frame before set the animation's alpha to 1 from the group, yet showing through the
        // animator still restarts from 0 and makes its first step at once.
        Assert.Equal(0.05f, group.Alpha);
        Assert.True(Host.StepUntil(() => !animator.coroutineWorkig, 100));
        Assert.Equal(1, group.Alpha);
    }

    [Fact]
    public void The_panel_fade_shown_at_full_alpha_changes_nothing_and_ends_the_next_frame()
    {
        var o = World.CreateObject("Panel");
        var group = o.Add<UiGroup>(g => g.Alpha = 1);
        var fade = o.Add<CanvasGrpAlpha_UIAnim>();
        fade.Initialize();

        // Unlike the fade above, this one continues from the current alpha. At 1 there is nothing
        // to step, so the flag is set within the starting call and the routine itself ends a frame
        // later.
        var routine = fade.StartRoutine(fade.ShowCoroutine());
        Assert.True(fade.finishedShow);
        Assert.Equal(1, fade.alphaGroup);
        Host.StepFrame();
        Assert.True(routine.IsFinished);
        Assert.Equal(1, group.Alpha);
    }

    [Fact]
    public void A_second_image_fill_without_initialise_lets_the_sequence_go_on_after_one_frame()
    {
        var o = World.CreateObject("Bar");
        var image = o.Add<UiImage>(i => i.FillAmount = 0.5f);
        var fill = o.Add<ImageFillCoroAnim>(f => f.speed = 0.05f);
        var animator = World.CreateObject("Panel").Add<CoroutineAnimator>(a =>
        {
            a.list_Show_UIAnimated = [fill];
            a.list_Hide_UIAnimated = [fill];
        });
        Host.StepFrame();
        // By the end of the first frame the fill has been emptied from 0.5, so the show below runs
        // over the full range.
        Assert.Equal(0, image.FillAmount);

        animator.ShowUI();
        var frames = 0;
        while (animator.coroutineWorkig)
        {
            Host.StepFrame();
            frames++;
        }

        // 20 steps, the frame the flag is set (the waits above it end in that frame too), the animator's closing frame
        Assert.Equal(21, frames);
        Assert.Equal(1, image.FillAmount);

        // emptied by hand: only a new Initialize would clear the flag of the first fill
        image.FillAmount = 0;
        animator.ShowUI();
        Host.StepFrames(2);
        // The flag left from the first fill ends the animator's wait early. The fill itself has
        // made only three steps, one in the call and two in the frames, about 0.15, and carries on
        // by itself to 1.
        Assert.False(animator.coroutineWorkig);
        Assert.InRange(image.FillAmount, 0.1f, 0.2f);
        Host.StepFrames(20);
        Assert.Equal(1, image.FillAmount);
    }
}
