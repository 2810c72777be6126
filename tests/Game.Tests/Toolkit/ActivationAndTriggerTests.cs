/*
 * Checks, frame by frame, the animations that switch an object on or off and those that fire an
 * event around a hold. SequenceDriver plays a single routine and notes when a following step could
 * begin; other tests put the scripts into a CoroutineAnimator's show and hide lists. Both
 * families, the BaseCoroutineAnimation and the AbsUIAnimated scripts, go through the same cases.
 * Expected frames are counted from a start frame read just before the routine or panel is started,
 * at 60 frames to the second.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Toolkit;

/// <summary>Steps an animation's routine inline and notes the frame the next step of the sequence would start in.</summary>
public sealed class SequenceDriver : SceneScript
{
    /// <summary>
    /// Stays at -1 until a routine has run to its end, so a routine that never finishes cannot
    /// match an expected frame.
    /// </summary>
    public long nextStarted = -1;

    /// <summary>
    /// Passes on each wait of the played routine and reads the frame count as soon as MoveNext
    /// returns false, with no frame in between. A routine started in frame 10 that waits one frame
    /// gives 11.
    /// </summary>
    public IEnumerator<Wait> Then(IEnumerator<Wait> played)
    {
        while (played.MoveNext())
        {
            yield return played.Current;
        }

        nextStarted = World.Time.FrameCount;
    }
}

public sealed class ActivationAndTriggerTests : GameTestBase
{
    /// <summary>
    /// Shared by the cues of a test; xUnit makes a new instance of the class for each case, so it
    /// starts empty.
    /// </summary>
    private readonly List<long> fired = new();

    /// <summary>A trigger of either family: its show, its hide and how to prepare it.</summary>
    private (Func<IEnumerator<Wait>> Show, Func<IEnumerator<Wait>> Hide, Action Initialize, SceneObject Object) Trigger(bool placeable, float waitTimer, bool after)
    {
        var o = World.CreateObject("Cue");
        // The two kinds are handed back as delegates, so the tests can drive either one without
        // knowing its type.
        if (placeable)
        {
            var t = o.Add<Event_UIAnim>(t => { t.waitTimer = waitTimer; t.triggerAfterWait = after; });
            t.onUIAnimEvent.AddListener(() => fired.Add(Host.Frame));
            return (t.ShowCoroutine, t.HideCoroutine, t.Initialize, o);
        }

        var c = o.Add<TriggerCoroAnim>(t => { t.waitTimer = waitTimer; t.triggerAfterWait = after; });
        c.onUIAnimEvent.AddListener(() => fired.Add(Host.Frame));
        return (c.ShowCoroutine, c.HideCoroutine, c.Initialize, o);
    }

    /// <summary>
    /// A hold of 2 s is 120 frames and one of 0.5 s is 30. A hold of 0 still costs one frame, so an
    /// event set to come after it fires in frame 1 and not in frame 0.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, false, 0, 120)]
    [InlineData(false, 2f, true, 120, 120)]
    [InlineData(false, 0f, false, 0, 1)]
    [InlineData(false, 0f, true, 1, 1)]
    [InlineData(true, 2f, false, 0, 120)]
    [InlineData(true, 2f, true, 120, 120)]
    [InlineData(true, 0.5f, true, 30, 30)]
    public void A_cue_fires_before_or_after_its_hold_and_the_next_step_follows_the_frame_the_hold_ends(bool placeable, float waitTimer, bool after, int firedAt, int nextAt)
    {
        var driver = World.CreateObject("Driver").Add<SequenceDriver>();
        foreach (var hide in new[] { false, true })
        {
            fired.Clear();
            var cue = Trigger(placeable, waitTimer, after);
            var start = Host.Frame;

            // The routine runs up to its first wait inside this call, so an event before the hold
            // falls in the start frame itself.
            driver.StartRoutine(driver.Then(hide ? cue.Hide() : cue.Show()));
            // Two frames beyond the expected end would reveal a late or a second firing.
            Host.StepFrames(nextAt + 2);

            Assert.Equal([start + firedAt], fired);
            Assert.Equal(start + nextAt, driver.nextStarted);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cue_on_a_switched_off_object_fires_nothing_and_one_switched_off_while_holding_stops(bool placeable)
    {
        // The driver sits on its own object, so its routine goes on when the cue's object is
        // switched off.
        var driver = World.CreateObject("Driver").Add<SequenceDriver>();
        var off = Trigger(placeable, 1f, false);
        off.Object.SetActive(false);
        var start = Host.Frame;
        driver.StartRoutine(driver.Then(off.Show()));
        Host.StepFrames(3);
        Assert.Empty(fired);
        // The hold of 1 s is dropped: a cue that is off gives the sequence back after a single
        // frame.
        Assert.Equal(start + 1, driver.nextStarted);

        var late = Trigger(placeable, 1f, true);
        start = Host.Frame;
        driver.StartRoutine(driver.Then(late.Show()));
        Host.StepFrames(10);
        late.Object.SetActive(false);
        // The event was due in frame 60. The 10 + 80 frames go well past it, and the cue stops in
        // the first frame after being switched off, which is frame 11.
        Host.StepFrames(80);
        Assert.Empty(fired);
        Assert.Equal(start + 11, driver.nextStarted);
    }

    [Fact]
    public void In_a_show_list_a_cue_holds_the_next_entry_and_in_both_lists_it_fires_on_every_show_and_hide()
    {
        var animator = World.CreateObject("Panel").Add<CoroutineAnimator>();
        var cue = World.CreateObject("Cue").Add<TriggerCoroAnim>(t => t.waitTimer = 2f);
        cue.onUIAnimEvent.AddListener(() => fired.Add(Host.Frame));
        var notes = new List<string>();
        var next = World.CreateObject("next").Add<CountedAnimation>(c => c.notes = notes);
        animator.list_Show_UIAnimated.AddRange([cue, next]);
        animator.list_Hide_UIAnimated.Add(cue);
        // The first frame prepares the show list. A trigger has to stay on through that, unlike an
        // activation, which is switched off.
        Host.StepFrame();
        Assert.True(cue.Object.ActiveSelf);

        var start = Host.Frame;
        animator.ShowUI();
        Host.StepFrames(125);
        Assert.Equal([start], fired);
        // The hold keeps the next entry back for 120 frames; that entry then takes one frame of
        // its own.
        Assert.Equal([$"next start {start + 120}", $"next end {start + 121}"], notes);
        Assert.False(animator.coroutineWorkig);

        var hideAt = Host.Frame;
        animator.HideUI();
        // The hide takes 120 frames for the cue and one to close. It must be over before ShowUI,
        // since a show called during a hide plays no animation.
        Host.StepFrames(122);
        animator.ShowUI();
        Host.StepFrames(125);
        Assert.Equal([start, hideAt, hideAt + 122], fired);
    }

    [Theory]
    [InlineData(typeof(SetActiveCoroAnim), false)]
    [InlineData(typeof(SetActivate_UIAnim), false)]
    [InlineData(typeof(TriggerCoroAnim), true)]
    [InlineData(typeof(Event_UIAnim), true)]
    public void Preparing_switches_an_activation_off_and_a_trigger_on(Type kind, bool on)
    {
        var o = World.CreateObject("Element");
        // The object starts in the opposite state, so the assert can only pass if Initialize
        // really switches it.
        o.SetActive(!on);
        // Each kind derives from one of the two bases, so one of the casts below gives null and
        // its call is skipped.
        var script = o.Add((SceneScript)Activator.CreateInstance(kind)!);

        (script as BaseCoroutineAnimation)?.Initialize();
        (script as AbsUIAnimated)?.Initialize();

        Assert.Equal(on, o.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_activation_switches_its_object_at_once_and_holds_one_frame(bool placeable)
    {
        var driver = World.CreateObject("Driver").Add<SequenceDriver>();
        var o = World.CreateObject("Element");
        Func<IEnumerator<Wait>> show, hide;
        if (placeable)
        {
            var a = o.Add<SetActivate_UIAnim>();
            (show, hide) = (a.ShowCoroutine, a.HideCoroutine);
        }
        else
        {
            var a = o.Add<SetActiveCoroAnim>();
            (show, hide) = (a.ShowCoroutine, a.HideCoroutine);
        }

        o.SetActive(false);
        var start = Host.Frame;
        driver.StartRoutine(driver.Then(show()));
        // Checked before any frame is stepped: the switch happens in the part of the routine that
        // runs within StartRoutine.
        Assert.True(o.ActiveSelf);
        Host.StepFrames(2);
        Assert.Equal(start + 1, driver.nextStarted);

        start = Host.Frame;
        driver.StartRoutine(driver.Then(hide()));
        Assert.False(o.ActiveSelf);
        Host.StepFrames(2);
        Assert.Equal(start + 1, driver.nextStarted);
    }

    /// <summary>
    /// A hide takes one frame for each part still on, plus one to close: 2 + 1 = 3 with both on, 1
    /// + 1 = 2 when the first is already off.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void A_panel_of_activations_comes_in_at_once_and_goes_out_one_frame_each_passing_over_those_already_off(bool firstOn, int hideFrames)
    {
        var finished = new List<long>();
        var animator = World.CreateObject("Panel").Add<CoroutineAnimator>(a => a.OnHideUIFinished = () => finished.Add(Host.Frame));
        // ToList creates the objects once; a lazy query would create new ones each time it is
        // walked through.
        var parts = new[] { "a", "b" }.Select(n => World.CreateObject(n).Add<SetActiveCoroAnim>()).ToList();
        animator.list_Show_UIAnimated.AddRange(parts);
        animator.list_Hide_UIAnimated.AddRange(parts);

        Host.StepFrame();
        Assert.All(parts, p => Assert.False(p.Object.ActiveSelf));
        animator.ShowUI();
        Assert.All(parts, p => Assert.True(p.Object.ActiveSelf));
        Host.StepFrames(3);
        Assert.False(animator.coroutineWorkig);

        parts[0].Object.SetActive(firstOn);
        var start = Host.Frame;
        animator.HideUI();
        Assert.False(parts[0].Object.ActiveSelf);
        // With the first part already off, the hide reaches the second within the HideUI call.
        // Otherwise the second stays on until the first has had its frame.
        Assert.Equal(hideFrames == 2, !parts[1].Object.ActiveSelf);
        Host.StepFrames(hideFrames + 1);
        Assert.Equal([start + hideFrames], finished);
        Assert.All(parts, p => Assert.False(p.Object.ActiveSelf));
    }
}
