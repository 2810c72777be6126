/*
 * Checks when scene changes take effect and in what order the calls around them come. Setup
 * registers two scenes, each of which creates one recording component, and a journal notes every
 * call with its frame number, so the tests compare whole sequences. LoadNow swaps at once, Load at
 * the end of the current frame, and LoadInBackground after its progress has climbed over several
 * frames.
 */
namespace PassBreaker.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it.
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
        // Without this the loader would go down with Main and could not record the scene in frame
        // 3.
        loader.Object.KeepAcrossScenes();
        var inGui = new List<string>();
        loader.EachFrame = _ => { if (w.Time.FrameCount == 2) { w.Scenes.Load("Game"); } };
        // In frame 2 this runs after Load was called and still sees Main, which shows that the
        // swap waits for the end of the frame.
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
        // Empties the journal, so only what follows the first load is compared.
        j.Take();
        host.World.Scenes.Load("Nowhere");
        var load = host.World.Scenes.LoadInBackground("Nowhere");
        host.StepFrames(2);

        // A background load of an unknown scene has to count as done, or a routine waiting for it
        // would never go on.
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
        watcher.KeepAcrossScenes();
        var seen = new List<(float Progress, bool Done, string Scene)>();
        watcher.Add<Rec>(r =>
        {
            r.LogFrames = false;
            r.EachFrame = _ => seen.Add((load.Progress, load.IsDone, w.Scenes.ActiveScene));
        });
        var waiter = watcher.Add<Owner>();
        // The routine starts before any frame has run and must stay parked until frame 4, the
        // first in which the load reports done.
        waiter.StartRoutine(WaitFor(load));
        j.Take();
        host.StepFrames(4);

        // The steps are summed floats, so 0.9 need not come out exactly; hence the tolerance.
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
        /// <summary>
        /// Closeness is not transitive, so this suits comparing two sequences item by item, not
        /// grouping or sets.
        /// </summary>
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code,
        /// which only a constant can promise here.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
