/*
 * Checks the order and timing in which CoroutineAnimator plays its show and hide lists, and how
 * CoroutineActivator switches objects on. The small animations at the top either count their
 * preparation or write notes, and the tests compare those notes, or the animator's callbacks
 * gathered in calls, with expected frames. A run takes the frames of its entries one after another
 * plus one closing frame, during which coroutineWorkig is still true. The step counts follow from
 * that sum, so an added entry or a longer animation changes them too.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Toolkit;

/// <summary>An animation that keeps the base's one-frame show and hide.</summary>
public sealed class PlainAnimation : BaseCoroutineAnimation
{
    /// <summary>
    /// Counts the calls, so a test can tell an entry prepared once from one prepared twice or not
    /// at all.
    /// </summary>
    public int initialized;

    public override void Initialize() => initialized++;
}

/// <summary>Shows over a number of frames and notes the frames it started and ended in.</summary>
public sealed class CountedAnimation : BaseCoroutineAnimation
{
    /// <summary>
    /// Read while the show runs, so it has to be set before that; with 0 the start and the end fall
    /// in the same frame.
    /// </summary>
    public int frames = 1;
    /// <summary>
    /// Tests put one list into several animations, so the notes also show the order between them.
    /// </summary>
    public List<string> notes = new();

    /// <summary>
    /// With 2 frames and a start in frame 10 the notes read "start 10" and "end 12". The hide is
    /// left to the base.
    /// </summary>
    public override IEnumerator<Wait> ShowCoroutine()
    {
        notes.Add(Object.Name + " start " + World.Time.FrameCount);
        for (var i = 0; i < frames; i++)
        {
            yield return Wait.NextFrame;
        }

        notes.Add(Object.Name + " end " + World.Time.FrameCount);
    }
}

/// <summary>Notes each show and hide it plays; each lasts one frame.</summary>
public sealed class NotingAnimation : BaseCoroutineAnimation
{
    public List<string> notes = new();

    /// <summary>
    /// The note is written when the routine is first stepped, not when the method is called, so it
    /// proves that the entry was really played.
    /// </summary>
    public override IEnumerator<Wait> ShowCoroutine()
    {
        notes.Add("show " + Object.Name);
        yield return Wait.NextFrame;
    }

    public override IEnumerator<Wait> HideCoroutine()
    {
        notes.Add("hide " + Object.Name);
        yield return Wait.NextFrame;
    }
}

public sealed class CoroutineAnimatorTests : GameTestBase
{
    /// <summary>
    /// Filled by the callbacks set in Animator; each entry ends with a space and the frame it came
    /// in.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// With 3 entries the finish comes in frame start + 4, and even an empty list takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Show_and_hide_take_one_frame_per_plain_animation_plus_one(int count)
    {
        var animator = Animator(count, count);
        var start = Host.Frame;

        animator.ShowUI();
        Assert.Equal(["show started " + start], calls);
        Host.StepFrames(count);
        // After exactly as many frames as entries the animator is still busy; the closing frame
        // sets it free.
        Assert.True(animator.coroutineWorkig);
        Host.StepFrame();
        Assert.False(animator.coroutineWorkig);
        Assert.Equal(["show started " + start, "show finished " + (start + count + 1)], calls);

        calls.Clear();
        start = Host.Frame;
        animator.HideUI();
        Host.StepFrames(count + 1);
        Assert.Equal(["hide started " + start, "hide finished " + (start + count + 1)], calls);
        Assert.All(animator.list_Show_UIAnimated, a => Assert.False(a.Object.ActiveSelf));
    }

    [Fact]
    public void Each_animation_starts_in_the_frame_the_one_before_it_ends()
    {
        var animator = World.CreateObject("Panel").Add<CoroutineAnimator>();
        var notes = new List<string>();
        foreach (var (name, frames) in new[] { ("a", 2), ("b", 3) })
        {
            var animation = World.CreateObject(name).Add<CountedAnimation>(c =>
            {
                c.frames = frames;
                c.notes = notes;
            });
            animator.list_Show_UIAnimated.Add(animation);
        }

        var start = Host.Frame;
        animator.ShowUI();
        // The animations take 2 + 3 frames and closing takes one, so the animator is free after 6.
        Host.StepFrames(6);

        Assert.Equal([$"a start {start}", $"a end {start + 2}", $"b start {start + 2}", $"b end {start + 5}"], notes);
        Assert.False(animator.coroutineWorkig);
    }

    [Fact]
    public void Hide_passes_over_switched_off_entries_without_a_frame()
    {
        var animator = Animator(show: 1, hide: 0);
        var off = World.CreateObject("off").Add<PlainAnimation>();
        off.Object.SetActive(false);
        // The switched-off entry comes first in the list. The hide ends after 1 + 1 = 2 frames; if
        // the entry took a turn it would be 3.
        animator.list_Hide_UIAnimated.Add(off);
        animator.list_Hide_UIAnimated.Add(animator.list_Show_UIAnimated[0]);
        var start = Host.Frame;

        animator.HideUI();
        Host.StepFrames(2);

        Assert.Equal("hide finished " + (start + 2), calls[^1]);
    }

    [Fact]
    public void Entries_under_a_switched_off_parent_still_take_their_turn_in_show_and_hide()
    {
        var animator = World.CreateObject("Panel").Add<CoroutineAnimator>();
        var notes = new List<string>();
        var parent = World.CreateObject("Closed group");
        parent.SetActive(false);
        // This object's own flag is on while its parent is off, so ActiveSelf and
        // ActiveInHierarchy differ. That is what separates the two possible rules for passing over
        // an entry.
        var hidden = World.CreateObject("under", parent).Add<NotingAnimation>(a => a.notes = notes);
        var shown = World.CreateObject("free").Add<NotingAnimation>(a => a.notes = notes);
        var ownFlagOff = World.CreateObject("off").Add<NotingAnimation>(a => a.notes = notes);
        animator.list_Show_UIAnimated.AddRange([hidden, shown]);
        animator.list_Hide_UIAnimated.AddRange([hidden, ownFlagOff, shown]);

        animator.ShowUI();
        Host.StepFrames(3);
        Assert.False(animator.coroutineWorkig);
        Assert.Equal(["show under", "show free"], notes);

        notes.Clear();
        // Switched off only now, because it has no part in the show; in the hide it must cost
        // neither a note nor a frame.
        ownFlagOff.Object.SetActive(false);
        Assert.True(hidden.Object.ActiveSelf);
        Assert.False(hidden.Object.ActiveInHierarchy);
        animator.HideUI();
        Host.StepFrames(3);
        Assert.False(animator.coroutineWorkig);
        // only its own flag lets an entry be passed over
        Assert.Equal(["hide under", "hide free"], notes);
        Assert.False(Host.LogSink.ContainsPart("couldn't be played"));
    }

    [Fact]
    public void Show_during_a_hide_only_switches_objects_on_and_hide_during_a_show_does_nothing()
    {
        var animator = Animator(show: 2, hide: 2);
        // With two entries the hide lasts three frames: one is stepped before the ShowUI call and
        // two after it.
        animator.HideUI();
        Host.StepFrame();
        animator.list_Show_UIAnimated[0].Object.SetActive(false);

        animator.ShowUI();
        Assert.True(animator.list_Show_UIAnimated[0].Object.ActiveSelf);
        Assert.DoesNotContain(calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Host.StepFrames(2);
        Assert.StartsWith("hide finished", calls[^1]);
        // The hide goes on to its end and switches off even the object that ShowUI had just
        // switched on.
        Assert.All(animator.list_Show_UIAnimated, a => Assert.False(a.Object.ActiveSelf));

        calls.Clear();
        animator.ShowUI();
        // Called while the show is running: no hide callback comes, neither now nor after the show
        // has ended.
        animator.HideUI();
        Host.StepFrames(3);
        // The frame number after the last space is cut off, as only the kind and order of the
        // calls matter here.
        Assert.Equal(["show started", "show finished"], calls.Select(c => c[..c.LastIndexOf(' ')]));
        Assert.All(animator.list_Show_UIAnimated, a => Assert.True(a.Object.ActiveSelf));
    }

    [Fact]
    public void The_first_frame_prepares_the_show_list_only()
    {
        var animator = Animator(show: 2, hide: 0);
        var hideOnly = World.CreateObject("hideOnly").Add<PlainAnimation>();
        animator.list_Hide_UIAnimated.Add(hideOnly);

        // The second frame shows that preparing is not repeated: the count has to stay at 1.
        Host.StepFrames(2);

        Assert.All(animator.list_Show_UIAnimated, a => Assert.Equal(1, ((PlainAnimation)a).initialized));
        Assert.Equal(0, hideOnly.initialized);
    }

    [Fact]
    public void A_show_cut_off_by_switching_the_panel_off_leaves_it_free_for_the_next_show()
    {
        var animator = Animator(show: 3, hide: 0);
        animator.ShowUI();
        Host.StepFrame();

        // One frame into a show of four, switching the object off ends the routine before it can
        // report a finish.
        animator.Object.SetActive(false);
        animator.Object.SetActive(true);
        calls.Clear();
        animator.ShowUI();
        Host.StepFrames(4);

        // Exactly one start and one finish are left, both from the new show; the cut-off one adds
        // nothing later.
        Assert.Equal(2, calls.Count);
        Assert.StartsWith("show finished", calls[1]);
    }

    [Fact]
    public void The_activator_switches_objects_on_one_frame_apart_and_fires_with_the_last()
    {
        var activator = World.CreateObject("Activator").Add<CoroutineActivator>();
        var objects = Enumerable.Range(0, 3).Select(i => World.CreateObject("item" + i)).ToList();
        objects.ForEach(o => o.SetActive(false));
        activator.listGameObjects.AddRange(objects);
        var fired = new List<long>();
        activator.onFinishedActivator.AddListener(() => fired.Add(Host.Frame));
        var start = Host.Frame;

        activator.StartActivator();
        // Nothing is switched on within StartActivator itself: item 0 comes on after one frame,
        // item 1 after two and item 2 after three, the frame in which the event fires.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(objects[i].ActiveSelf);
            Host.StepFrame();
            Assert.Equal(i + 1, objects.Count(o => o.ActiveSelf));
        }

        Assert.Equal([start + 3], fired);
        activator.SetAllDisabled();
        Assert.All(objects, o => Assert.False(o.ActiveSelf));

        activator.listGameObjects.Clear();
        activator.StartActivator();
        Host.StepFrames(3);
        // Still the one firing from before, so an activator with an empty list does not report a
        // finish.
        Assert.Single(fired);
    }

    /// <summary>
    /// Builds a panel whose lists share their objects from the front: show 3 and hide 1 puts Part0
    /// in both lists, and Part1 and Part2 in the show list alone. The callbacks are set while the
    /// script is being added, before any show can start.
    /// </summary>
    private CoroutineAnimator Animator(int show, int hide)
    {
        var animator = World.CreateObject("Panel").Add<CoroutineAnimator>(a =>
        {
            a.OnShowUIStarted = () => calls.Add("show started " + Host.Frame);
            a.OnShowUIFinished = () => calls.Add("show finished " + Host.Frame);
            a.OnHideUIStarted = () => calls.Add("hide started " + Host.Frame);
            a.OnHideUIFinished = () => calls.Add("hide finished " + Host.Frame);
        });
        for (var i = 0; i < Math.Max(show, hide); i++)
        {
            var animation = World.CreateObject("Part" + i).Add<PlainAnimation>();
            if (i < show)
            {
                animator.list_Show_UIAnimated.Add(animation);
            }

            if (i < hide)
            {
                animator.list_Hide_UIAnimated.Add(animation);
            }
        }

        return animator;
    }
}
