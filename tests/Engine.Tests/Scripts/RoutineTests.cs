/*
 * Pins when routines resume and what stops them. StartRoutine runs an iterator up to its first
 * wait at once; later resumes come in the routine step, between the frame and GUI passes, except
 * that an end-of-frame wait resumes after the GUI pass and before destroys. Steps journals each
 * stage behind the frame count, so the expected lines show both order and timing. The later tests
 * end routines from outside or from within and check that their finally blocks run. Setup hands
 * over a running host, which the caller has to dispose.
 */
namespace PassBreaker.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Yields the given waits in turn. As an iterator it does nothing, not even write "start",
    /// until it is first advanced. The "finally" line comes both when it runs out and when it is
    /// stopped halfway; a missing "end" line tells the two apart.
    /// </summary>
    private static IEnumerator<Wait> Steps(Journal j, string name, params Wait[] waits)
    {
        j.Add(name + " start");
        try
        {
            for (var i = 0; i < waits.Length; i++)
            {
                yield return waits[i];
                j.Add(name + " after " + (i + 1));
            }

            j.Add(name + " end");
        }
        finally
        {
            j.Add(name + " finally");
        }
    }

    private static (HeadlessHost Host, Journal Journal, Owner Owner) Setup()
    {
        var host = Fixture.Host();
        var owner = host.World.CreateObject("owner").Add<Owner>();
        return (host, new Journal(host.World), owner);
    }

    [Fact]
    public void Three_one_frame_waits_run_up_to_the_first_wait_at_once_and_end_three_frames_later()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        host.StepFrames(2);
        // Started after frame 2, so the waits end in frames 3, 4 and 5, and the last resume runs
        // on to the end without another frame.
        var r = owner.StartRoutine(Steps(j, "r", Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
        Assert.True(r.IsRunning);
        host.StepFrames(4);

        Assert.Equal(new[] { "2 r start", "3 r after 1", "4 r after 2", "5 r after 3", "5 r end", "5 r finally" }, j.Lines);
        Assert.True(r.IsFinished);
    }

    /// <summary>
    /// With 0.1 s of game time per frame, 0.25 s started after frame 2 is due at 0.45 s and resumes
    /// in frame 5. A wait of zero or of less than a frame still takes until the next frame, as from
    /// 4 to 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25, 3)]
    [InlineData(2, 0.25, 5)]
    [InlineData(0, 0.3, 3)]
    [InlineData(1, 0.2, 3)]
    [InlineData(3, 0.7, 10)]
    [InlineData(4, 0.05, 5)]
    [InlineData(4, 0, 5)]
    public void Seconds_wait_resumes_in_the_first_frame_whose_game_time_reaches_start_plus_seconds(int startFrame, double seconds, int resumeFrame)
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        host.StepFrames(startFrame);
        owner.StartRoutine(Steps(j, "r", Wait.Seconds(seconds)));
        host.StepFrames(12);

        Assert.Equal(new[] { startFrame + " r start", resumeFrame + " r after 1", resumeFrame + " r end", resumeFrame + " r finally" }, j.Lines);
    }

    [Fact]
    public void Seconds_wait_runs_on_scaled_game_time()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        // Each frame now adds 0.05 s of game time, so 0.2 s takes four frames instead of two.
        host.World.Time.TimeScale = 0.5f;
        owner.StartRoutine(Steps(j, "r", Wait.Seconds(0.2)));
        host.StepFrames(5);

        Assert.Equal(new[] { "0 r start", "4 r after 1", "4 r end", "4 r finally" }, j.Lines);
    }

    [Fact]
    public void Condition_is_tested_once_per_frame_from_the_next_frame_and_resumes_in_the_routine_step()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        var w = host.World;
        var flagAt = 0L;
        var tests = new List<long>();
        var cue = w.Rec(j, "cue", logFrames: false);
        // Set in the frame pass, which precedes the routine step, so the condition sees it in the
        // same frame 3.
        cue.EachFrame = _ => { if (w.Time.FrameCount == 3) { flagAt = 3; } };
        owner.StartRoutine(Steps(j, "frame-set", Wait.Until(() =>
        {
            // The expected 1, 2, 3 means no test in frame 0, when the wait is made, and none after
            // the condition has held.
            tests.Add(w.Time.FrameCount);
            return flagAt > 0;
        })));
        var lateFlag = false;
        // The routine step of frame 3 is over by the GUI pass, so this flag is seen only in frame
        // 4.
        cue.EachGui = _ => { if (w.Time.FrameCount == 3) { lateFlag = true; } };
        owner.StartRoutine(Steps(j, "gui-set", Wait.Until(() => lateFlag)));
        // A condition that holds from the start still costs one frame.
        owner.StartRoutine(Steps(j, "true-at-once", Wait.Until(() => true)));
        host.StepFrames(5);

        Assert.Equal(new[] { 1L, 2, 3 }, tests);
        Assert.Equal(new[]
        {
            "0 cue.created", "0 cue.enabled",
            "0 frame-set start", "0 gui-set start", "0 true-at-once start",
            "1 cue.first",
            "1 true-at-once after 1", "1 true-at-once end", "1 true-at-once finally",
            "3 frame-set after 1", "3 frame-set end", "3 frame-set finally",
            "4 gui-set after 1", "4 gui-set end", "4 gui-set finally",
        }, j.Lines);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_in_the_step_it_ends_in()
    {
        var (host, j, owner) = Setup();
        using var _ = host;

        IEnumerator<Wait> Outer()
        {
            j.Add("outer start");
            var inner = owner.StartRoutine(Steps(j, "inner", Wait.NextFrame, Wait.NextFrame));
            // The outer routine was started first, yet it resumes in the same step in which inner
            // ends, frame 2, and not a frame later.
            yield return Wait.For(inner);
            j.Add("outer resumed");
            // Waiting for a routine that has already finished does not fall through; it resumes in
            // the next step, frame 3.
            yield return Wait.For(inner);
            j.Add("outer resumed again");
        }

        owner.StartRoutine(Outer());
        host.StepFrames(4);

        Assert.Equal(new[]
        {
            "0 outer start", "0 inner start",
            "1 inner after 1",
            "2 inner after 2", "2 inner end", "2 inner finally",
            "2 outer resumed",
            "3 outer resumed again",
        }, j.Lines);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_the_routine_step_and_the_gui_pass_and_before_destroys()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        var w = host.World;
        var a = w.Rec(j, "a");
        host.StepFrame();
        a.EachFrame = r =>
        {
            if (w.Time.FrameCount == 2)
            {
                // The four waits end after the GUI pass of frame 2, in the routine step of frame
                // 3, at the end of frame 3 and at the end of frame 4. The last one is made during
                // an end of frame and has to wait for the next.
                r.StartRoutine(Steps(j, "eof", Wait.EndOfFrame, Wait.NextFrame, Wait.EndOfFrame, Wait.EndOfFrame));
                // This routine waits from the frame pass of frame 2 while eof asks for the next
                // frame only at its end, so in frame 3 this one resumes first.
                r.StartRoutine(Steps(j, "step", Wait.NextFrame));
            }

            if (w.Time.FrameCount == 4)
            {
                // The eof routine still gets its last resume in frame 4, because destroys come
                // after the end-of-frame waits.
                r.Object.Destroy();
            }
        };
        j.Take();
        host.StepFrames(3);

        Assert.Equal(new[]
        {
            "2 a.frame", "2 eof start", "2 step start", "2 a.gui",
            "2 eof after 1",
            "3 a.frame", "3 step after 1", "3 step end", "3 step finally", "3 eof after 2", "3 a.gui",
            "3 eof after 3",
            "4 a.frame", "4 a.gui",
            "4 eof after 4", "4 eof end", "4 eof finally",
            "4 a.disabled", "4 a.destroyed",
        }, j.Lines);
    }

    [Fact]
    public void End_of_frame_wait_started_between_frames_resumes_at_the_end_of_the_next_frame()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        host.StepFrame();
        // Frame 1 is already over, so the wait belongs to the end of frame 2.
        owner.StartRoutine(Steps(j, "r", Wait.EndOfFrame));
        host.StepFrames(2);

        Assert.Equal(new[] { "1 r start", "2 r after 1", "2 r end", "2 r finally" }, j.Lines);
    }

    [Fact]
    public void Pending_wait_resumes_in_the_first_routine_step_after_it_is_done()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        var pending = new FakePending();
        var already = new FakePending { IsDone = true };
        owner.StartRoutine(Steps(j, "later", Wait.Done(pending)));
        owner.StartRoutine(Steps(j, "already", Wait.Done(already)));
        host.StepFrames(2);
        // Set between frames 2 and 3, so "later" resumes in frame 3, while "already", done before
        // it was waited for, still takes until frame 1.
        pending.IsDone = true;
        host.StepFrames(2);

        Assert.Equal(new[]
        {
            "0 later start", "0 already start",
            "1 already after 1", "1 already end", "1 already finally",
            "3 later after 1", "3 later end", "3 later finally",
        }, j.Lines);
    }

    [Fact]
    public void Switching_the_object_off_stops_its_routines_at_once_and_they_do_not_come_back()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        var child = host.World.CreateObject("child", owner.Object).Add<Owner>();
        var r = owner.StartRoutine(Steps(j, "own", Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
        child.StartRoutine(Steps(j, "child", Wait.EndOfFrame, Wait.EndOfFrame));
        host.StepFrame();

        // Stops the child's routine as well. Both finally lines carry 1 because they are written
        // inside this call, not in the next step.
        owner.Object.SetActive(false);
        Assert.True(r.IsFinished);
        // Switching the object on again must not revive the stopped routines.
        owner.Object.SetActive(true);
        host.StepFrames(3);

        Assert.Equal(new[] { "0 own start", "0 child start", "1 own after 1", "1 child after 1", "1 own finally", "1 child finally" }, j.Lines);
    }

    [Fact]
    public void Destroying_the_object_stops_its_routines_at_the_end_of_that_frame()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        var r = owner.StartRoutine(Steps(j, "r", Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
        host.StepFrame();
        // The destroy waits for the end of frame 2, so the second wait still resumes there; the
        // routine is then stopped in its third.
        owner.Object.Destroy();
        host.StepFrames(3);

        Assert.Equal(new[] { "0 r start", "1 r after 1", "2 r after 2", "2 r finally" }, j.Lines);
        Assert.True(r.IsFinished);
    }

    [Fact]
    public void Destroying_the_script_or_stopping_the_routine_runs_its_finally()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        var other = owner.Object.Add<Owner>();
        owner.StartRoutine(Steps(j, "destroyed", Wait.NextFrame, Wait.NextFrame));
        var stopped = other.StartRoutine(Steps(j, "stopped", Wait.Seconds(10)));
        var kept = other.StartRoutine(Steps(j, "kept", Wait.NextFrame, Wait.NextFrame));
        // Takes effect only at the end of frame 1, so this routine resumes once more before its
        // finally runs.
        owner.DestroySelf();
        // Stops the one routine at once, hence the finally line at count 0, and leaves "kept" on
        // the same script running.
        other.StopRoutine(stopped);
        host.StepFrames(3);

        Assert.Equal(new[]
        {
            "0 destroyed start", "0 stopped start", "0 kept start",
            "0 stopped finally",
            "1 destroyed after 1", "1 kept after 1",
            "1 destroyed finally",
            "2 kept after 2", "2 kept end", "2 kept finally",
        }, j.Lines);
    }

    [Fact]
    public void Disabling_only_the_script_leaves_its_routines_running()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        owner.StartRoutine(Steps(j, "r", Wait.NextFrame));
        // Unlike switching the object off, clearing the script's own flag must not stop its
        // routines.
        owner.Enabled = false;
        host.StepFrame();

        Assert.Equal(new[] { "0 r start", "1 r after 1", "1 r end", "1 r finally" }, j.Lines);
    }

    [Fact]
    public void Routine_that_switches_its_own_object_off_ends_cleanly()
    {
        var (host, j, owner) = Setup();
        using var _ = host;

        IEnumerator<Wait> HideThenWait()
        {
            try
            {
                yield return Wait.NextFrame;
                // The routine is in the middle of its own code here, so it goes on to write
                // "hidden" and is stopped when it reaches its next wait.
                owner.Object.SetActive(false);
                j.Add("hidden");
                yield return Wait.NextFrame;
                j.Add("not reached");
            }
            finally
            {
                j.Add("finally");
            }
        }

        IEnumerator<Wait> HideAtOnce()
        {
            try
            {
                owner.Object.SetActive(false);
                yield return Wait.EndOfFrame;
                j.Add("not reached either");
            }
            finally
            {
                j.Add("finally at once");
            }
        }

        var r = owner.StartRoutine(HideThenWait());
        host.StepFrames(3);
        Assert.True(r.IsFinished);
        // Stopping a routine from inside itself must not leave an exception behind in the world.
        Assert.Empty(host.World.TakeExceptions());

        owner.Object.SetActive(true);
        // The object goes off while StartRoutine is still running the first stretch, so the handle
        // comes back finished and the end-of-frame wait is not taken up.
        var s = owner.StartRoutine(HideAtOnce());
        Assert.True(s.IsFinished);
        host.StepFrames(2);

        Assert.Equal(new[] { "1 hidden", "1 finally", "3 finally at once" }, j.Lines);
    }

    [Fact]
    public void Routine_on_an_inactive_object_is_refused_with_a_log_line()
    {
        var (host, j, owner) = Setup();
        using var _ = host;
        owner.Object.SetActive(false);
        // The name is given so that the warning can be checked for both the routine and its
        // object.
        var r = owner.StartRoutine(Steps(j, "r", Wait.NextFrame), "Blink");
        owner.Object.SetActive(true);
        host.StepFrames(2);

        Assert.True(r.IsFinished);
        // Neither "start" nor "finally" is written: the iterator was not advanced, so its try
        // block was not entered.
        Assert.Empty(j.Lines);
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'Blink'", StringComparison.Ordinal) && e.Message.Contains("'owner'", StringComparison.Ordinal));
    }
}
