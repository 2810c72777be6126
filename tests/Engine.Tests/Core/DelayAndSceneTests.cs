/*
 * Checks when things happen in a stepped world: delayed calls, scene loads, and the order of the
 * phases within one frame. The tests step a headless host frame by frame while scripts and
 * callbacks write to a Journal, whose lines start with the frame number, then compare the lines
 * with the exact list expected. One frame is 0.1 seconds of game time, so a call due at 0.5
 * belongs to frame 5. Journal.Take empties the journal, which keeps set-up lines out of the
 * comparison.
 */
namespace PassBreaker.Engine.Tests;

public class DelayTests
{
    /// <summary>
    /// The due time is the time of creation plus the delay, rounded up to a frame. Made after frame
    /// 3, at 0.3, a delay of 0.25 is due at 0.55 and runs in frame 6, at 0.6. Made between frames,
    /// a delay of zero or less runs in the next frame.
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
        // Twelve frames go past the latest case, frame 10, so a call that ran twice would show as
        // a second line.
        host.StepFrames(12);

        Assert.Equal(new[] { runFrame + " ran" }, j.Lines);
        Assert.True(call.HasRun);
        // A call that has run must also leave the world's list, or the list would grow for as long
        // as the game runs.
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
            // Limited to frame 2, so the call and the routine are started once and frame 3 shows
            // only what was left over from them.
            if (w.Time.FrameCount == 2)
            {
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
            // The routine gives up frame 2 here, so its line appears in frame 3, still ahead of
            // the gui call.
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
        // A second script on the same object, due at 0.2. The object is destroyed after frame 1
        // but stays alive until the end of frame 2, so this call still runs.
        var dueWhileDying = owner.Object.Add<Owner>().After(0.2, () => j.Add("due in the frame of the destroy"));
        host.StepFrame();
        owner.Object.Destroy();
        host.StepFrames(6);

        Assert.Equal(new[] { "2 due in the frame of the destroy", "5 untied" }, j.Lines);
        // The skipped call wrote no line, yet it is expected to count as run and no longer
        // pending. A cancelled call differs: its HasRun stays false.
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
        // Cancels both calls tied to this owner and leaves the untied one, which runs in frame 2.
        w.Delays.CancelAll(owner);
        Assert.False(one.IsPending);
        host.StepFrames(4);

        Assert.Equal(new[] { "2 kept" }, j.Lines);
        Assert.False(one.HasRun);
        Assert.Equal(0, w.Delays.Count);
    }
}

public class SceneTests
{
    /// <summary>
    /// Each scene's builder adds one recorder named after the scene, so the journal shows when its
    /// objects come and go. The caller takes over the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Journal Journal) Setup()
    {
        var host = Fixture.Host();
        var j = new Journal(host.World);
        foreach (var name in new[] { "Main", "Game" })
        {
            host.World.Scenes.Register(name, w => w.Rec(j, name, logFrames: false));
        }

        host.World.Scenes.ActiveSceneChanged += (from, to) => j.Add("changed '" + from + "' -> '" + to + "'");
        return (host, j);
    }

    [Fact]
    public void Load_happens_at_the_end_of_the_frame_after_its_destroys_and_the_notice_follows_the_creation_calls()
    {
        var (host, j) = Setup();
        using var _ = host;
        var w = host.World;
        w.Scenes.LoadNow("Main");
        Assert.True(w.Scenes.Has("Game"));
        var loader = w.Rec(j, "loader", logFrames: false);
        // The loader has to outlive Main, since its gui calls record the active scene in frame 3
        // as well.
        loader.Object.KeepAcrossScenes();
        var inGui = new List<string>();
        // The load is asked for in the middle of frame 2, and the gui call later in that frame
        // must still see Main.
        loader.EachFrame = _ => { if (w.Time.FrameCount == 2) { w.Scenes.Load("Game"); } };
        loader.EachGui = _ => inGui.Add(w.Scenes.ActiveScene);
        host.StepFrames(3);

        Assert.Equal(new[] { "Main", "Main", "Game" }, inGui);
        Assert.Equal(new[]
        {
            "0 Main.created", "0 Main.enabled",
            "0 changed '' -> 'Main'",
            "0 loader.created", "0 loader.enabled",
            "1 Main.first", "1 loader.first",
            "2 Main.disabled", "2 Main.destroyed",
            "2 Game.created", "2 Game.enabled",
            "2 changed 'Main' -> 'Game'",
            "3 Game.first",
        }, j.Lines);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_changes()
    {
        var (host, j) = Setup();
        using var _ = host;
        host.World.Scenes.LoadNow("Main");
        j.Take();
        host.World.Scenes.Load("Nowhere");
        // Both ways of loading are tried. The background load must end as done even though no such
        // scene exists, or a routine waiting for it would never go on.
        var load = host.World.Scenes.LoadInBackground("Nowhere");
        host.StepFrames(2);

        Assert.True(load.IsDone);
        Assert.Equal("Main", host.World.Scenes.ActiveScene);
        Assert.Equal(new[] { "1 Main.first" }, j.Lines);
        Assert.True(host.LogSink.ContainsPart("'Nowhere'"));
    }

    [Fact]
    public void Background_load_climbs_a_step_a_frame_and_swaps_in_at_the_end_of_the_frame_it_reaches_its_top()
    {
        var (host, j) = Setup();
        using var _ = host;
        var w = host.World;
        w.Scenes.LoadNow("Main");
        var load = w.Scenes.LoadInBackground("Game");
        var watcher = w.CreateObject("watcher");
        // Without this the watcher would be destroyed with Main and could not see the finished
        // load in frame 4.
        watcher.KeepAcrossScenes();
        var seen = new List<(float Progress, bool Done, string Scene)>();
        watcher.Add<Rec>(r =>
        {
            r.LogFrames = false;
            r.EachFrame = _ => seen.Add((load.Progress, load.IsDone, w.Scenes.ActiveScene));
        });
        var waiter = watcher.Add<Owner>();
        waiter.StartRoutine(WaitFor(load));
        j.Take();
        host.StepFrames(4);

        // The value read in frame 3 is 0.9 and the swap follows at the end of that frame, so 1,
        // done and the new scene are first seen together in frame 4.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f }, seen.Select(s => s.Progress), new ToleranceComparer(1e-5f));
        Assert.Equal(new[] { false, false, false, true }, seen.Select(s => s.Done));
        Assert.Equal(new[] { "Main", "Main", "Main", "Game" }, seen.Select(s => s.Scene));
        Assert.Equal(new[]
        {
            "1 Main.first",
            "3 Main.disabled", "3 Main.destroyed",
            "3 Game.created", "3 Game.enabled",
            "3 changed 'Main' -> 'Game'",
            "4 Game.first",
            "4 load waited for",
        }, j.Lines);

        IEnumerator<Wait> WaitFor(SceneLoad l)
        {
            yield return Wait.Done(l);
            j.Add("load waited for");
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within a tolerance of each other cannot be given matching hashes in general, so
        /// one shared hash leaves the decision to Equals.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_time_input_first_and_every_frame_calls_routines_delays_gui_end_of_frame_destroys_then_the_scene_change()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        w.Scenes.Register("Next", world => world.Rec(j, "next", logFrames: false));
        w.Scenes.ActiveSceneChanged += (_, to) => j.Add("scene " + to);
        var canvas = UiCanvas.Create(w, "canvas");
        canvas.KeepAcrossScenes();
        w.Image("button", canvas, 0, 0, 100, 100).Pressable(j);
        var parent = w.Rec(j, "parent");
        w.Rec(j, "child", parent.Object);
        var times = new List<(long Frame, double Time)>();
        parent.EachFrame = r =>
        {
            times.Add((w.Time.FrameCount, w.Time.GameTime));
            if (w.Time.FrameCount == 1)
            {
                // Both are started in frame 1 to land in frame 2: the routine waits one frame, and
                // the call made at 0.1 is due at 0.2.
                r.StartRoutine(Routine());
                r.After(0.1, () => j.Add("delayed call"));
            }

            if (w.Time.FrameCount == 2)
            {
                w.Scenes.Load("Next");
                r.Object.Destroy();
            }
        };
        host.StepFrame();
        // Created between the frames, so its first call falls in frame 2, where its place before
        // the frame calls can be seen.
        var late = w.Rec(j, "late", logFrames: false);
        j.Take();

        // The press also steps the host by one frame, so this is the frame under test.
        host.PressAt(new System.Numerics.Vector2(50, 50));

        // Destroying the parent takes the child with it, before the scene change. The late
        // recorder goes only then, because nothing keeps it across scenes, and the new scene is
        // created after it.
        Assert.Equal(new[]
        {
            "2 button.press",
            "2 late.first",
            "2 parent.frame", "2 child.frame",
            "2 routine resumed",
            "2 delayed call",
            "2 parent.gui", "2 child.gui",
            "2 end of frame",
            "2 parent.disabled", "2 parent.destroyed", "2 child.disabled", "2 child.destroyed",
            "2 late.disabled", "2 late.destroyed",
            "2 next.created", "2 next.enabled", "2 scene Next",
        }, j.Lines);
        Assert.Equal(2, times[1].Frame);
        Assert.Equal(0.2, times[1].Time, 9);

        IEnumerator<Wait> Routine()
        {
            yield return Wait.NextFrame;
            j.Add("routine resumed");
            yield return Wait.EndOfFrame;
            j.Add("end of frame");
        }
    }
}
