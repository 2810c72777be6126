/*
 * Checks when delayed calls run, by stepping a headless world one frame at a time and comparing
 * journal lines, which open with the frame count. A call made through a script is tied to that
 * script, while one made on the world's Delays has no owner. Each test makes its calls, steps past
 * their due frames, then reads the journal and the call handles.
 */
namespace PassBreaker.Engine.Tests;

public class DelayTests
{
    /// <summary>
    /// Each frame adds 0.1 s of game time, so 0.25 s asked for after frame 3 is due at 0.55 s and
    /// runs in frame 6. Zero and negative delays made between frames run in the next frame.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5, 5)]
    [InlineData(2, 0.5, 7)]
    [InlineData(3, 0.25, 6)]
    [InlineData(3, 0.7, 10)]
    [InlineData(1, 0, 2)]
    [InlineData(1, -1, 2)]
    public void Call_runs_in_the_first_frame_whose_game_time_reaches_its_due_time(int madeAfterFrame, double seconds, int runFrame)
    {
        using var host = Fixture.Host();
        var j = new Journal(host.World);
        var owner = host.World.CreateObject("o").Add<Owner>();
        host.StepFrames(madeAfterFrame);
        var call = owner.After(seconds, () => j.Add("ran"));
        host.StepFrames(12);

        Assert.Equal(new[] { runFrame + " ran" }, j.Lines);
        Assert.True(call.HasRun);
        Assert.Equal(0, host.World.Delays.Count);
    }

    [Fact]
    public void Call_made_during_a_frame_with_no_delay_runs_in_that_frame_after_the_routines()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        var a = w.Rec(j, "a", logFrames: false);
        host.StepFrame();
        a.EachFrame = r =>
        {
            if (w.Time.FrameCount == 2)
            {
                // Made in the frame pass of frame 2, the call still runs before that frame's GUI
                // pass, while the routine's wait holds it until frame 3.
                r.After(0, () => j.Add("call"));
                r.StartRoutine(OneFrame());
            }
        };
        a.EachGui = _ => j.Add("gui");
        j.Take();
        host.StepFrames(2);

        Assert.Equal(new[] { "2 call", "2 gui", "3 routine", "3 gui" }, j.Lines);

        IEnumerator<Wait> OneFrame()
        {
            yield return Wait.NextFrame;
            j.Add("routine");
        }
    }

    [Fact]
    public void Call_tied_to_an_owner_is_skipped_when_the_owner_is_destroyed_first_and_an_untied_one_runs()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        var owner = w.CreateObject("o").Add<Owner>();
        var tied = owner.After(0.5, () => j.Add("tied"));
        var untied = w.Delays.After(0.5, () => j.Add("untied"));
        // The destroy takes effect at the end of frame 2, so this call, due at 0.2 s, still runs
        // in that frame.
        var dueWhileDying = owner.Object.Add<Owner>().After(0.2, () => j.Add("due in the frame of the destroy"));
        host.StepFrame();
        owner.Object.Destroy();
        host.StepFrames(6);

        Assert.Equal(new[] { "2 due in the frame of the destroy", "5 untied" }, j.Lines);
        // HasRun is true for the skipped call too, so only the journal shows that its action did
        // not run.
        Assert.True(tied.HasRun);
        Assert.False(tied.IsPending);
        Assert.True(untied.HasRun);
        Assert.True(dueWhileDying.HasRun);
    }

    [Fact]
    public void Cancelled_calls_do_not_run()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        var owner = w.CreateObject("o").Add<Owner>();
        var one = w.Delays.After(0.2, () => j.Add("one"));
        owner.After(0.2, () => j.Add("owned 1"));
        owner.After(0.3, () => j.Add("owned 2"));
        w.Delays.After(0.2, () => j.Add("kept"));
        host.StepFrame();
        one.Cancel();
        // Drops the calls made through owner, while "kept", which has no owner, stays queued.
        w.Delays.CancelAll(owner);
        Assert.False(one.IsPending);
        host.StepFrames(4);

        Assert.Equal(new[] { "2 kept" }, j.Lines);
        Assert.False(one.HasRun);
        Assert.Equal(0, w.Delays.Count);
    }
}
