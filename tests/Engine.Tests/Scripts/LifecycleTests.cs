/*
 * Pins the order and the frame in which scripts get their lifecycle calls, from creation to quit.
 * Rec scripts write the calls to a Journal, which puts the frame count in front; Take returns the
 * lines and empties the journal, so a test can drop its setup lines. On an active object creation
 * and enabling happen at once, while the first call waits for a frame and destruction for the end
 * of one. Builds, templates, inactive parents and scene loads are tested for how they hold back or
 * group these calls.
 */
namespace PassBreaker.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Count 0 means before the first step: created and enabled come while the script is being
    /// added. The first call waits for frame 1, where it precedes the frame call, and it is not
    /// repeated in frame 2.
    /// </summary>
    [Fact]
    public void Script_on_an_active_object_is_created_at_once_and_starts_in_the_first_frame()
    {
        using var host = Fixture.Host();
        var j = new Journal(host.World);
        host.World.Rec(j, "a");
        host.StepFrames(2);

        Assert.Equal(new[]
        {
            "0 a.created", "0 a.enabled",
            "1 a.first", "1 a.frame", "1 a.gui",
            "2 a.frame", "2 a.gui",
        }, j.Lines);
    }

    [Fact]
    public void Script_on_an_inactive_object_is_created_only_when_the_object_first_becomes_active()
    {
        using var host = Fixture.Host();
        var j = new Journal(host.World);
        var o = host.World.CreateObject("a");
        o.SetActive(false);
        o.Add<Rec>(r => { r.Journal = j; r.Label = "a"; });
        host.StepFrames(2);
        Assert.Empty(j.Lines);

        // The script is created inside this call, between frames 2 and 3, so its lines carry 2 and
        // the first call carries 3.
        o.SetActive(true);
        host.StepFrame();
        // Switching off and on again brings only disabled and enabled, since created and first
        // come once.
        o.SetActive(false);
        o.SetActive(true);

        Assert.Equal(new[]
        {
            "2 a.created", "2 a.enabled",
            "3 a.first", "3 a.frame", "3 a.gui",
            "3 a.disabled", "3 a.enabled",
        }, j.Lines);
    }

    [Fact]
    public void Build_holds_creation_until_the_outermost_build_ends_then_creates_in_object_order()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        w.Build(() =>
        {
            var a = w.CreateObject("a");
            var b = w.CreateObject("b");
            // Script b is added before a, yet a is created first, because creation follows the
            // order of the objects and not of the Add calls.
            b.Add<Rec>(r => { r.Journal = j; r.Label = "b"; });
            // The end of the inner build creates nothing, as the outer one is still open.
            w.Build(() => a.Add<Rec>(r => { r.Journal = j; r.Label = "a"; }));
            j.Add("inner build ended");
            var c = w.CreateObject("c");
            // Still inactive when the outer build ends, so c gets no created call at all.
            c.SetActive(false);
            c.Add<Rec>(r => { r.Journal = j; r.Label = "c"; });
        });
        j.Add("outer build ended");

        Assert.Equal(new[]
        {
            "0 inner build ended",
            "0 a.created", "0 a.enabled",
            "0 b.created", "0 b.enabled",
            "0 outer build ended",
        }, j.Lines);
    }

    [Fact]
    public void Enabled_changed_inside_a_build_is_carried_out_when_the_build_ends()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        var a = w.Rec(j, "a", logFrames: false);
        host.StepFrame();
        j.Take();

        w.Build(() =>
        {
            // Only the flag changes here; the disabled call comes when the build ends, so its line
            // follows "built".
            a.Enabled = false;
            j.Add("built");
        });
        Assert.Equal(ScriptState.Paused, a.State);
        w.Build(() => a.Enabled = true);

        Assert.Equal(new[] { "1 built", "1 a.disabled", "1 a.enabled" }, j.Take());
        // The script had its first call in frame 1, so enabling it leads straight back to Started
        // without a second one.
        Assert.Equal(ScriptState.Started, a.State);
    }

    [Fact]
    public void Enabled_toggles_call_disabled_and_enabled_and_the_first_frame_call_comes_once()
    {
        using var host = Fixture.Host();
        var j = new Journal(host.World);
        var a = host.World.Rec(j, "a");
        // Disabled before any frame has run, so frame 1 calls nothing and the first call moves to
        // frame 2.
        a.Enabled = false;
        host.StepFrame();
        a.Enabled = true;
        host.StepFrame();
        a.Enabled = false;
        // Setting the value it already has must not add a second disabled line.
        a.Enabled = false;
        host.StepFrame();
        a.Enabled = true;
        host.StepFrame();

        Assert.Equal(new[]
        {
            "0 a.created", "0 a.enabled", "0 a.disabled",
            "1 a.enabled",
            "2 a.first", "2 a.frame", "2 a.gui",
            "2 a.disabled",
            "3 a.enabled",
            "4 a.frame", "4 a.gui",
        }, j.Lines);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_scripts_below_it_and_reactivating_respects_their_own_flags()
    {
        using var host = Fixture.Host();
        var j = new Journal(host.World);
        var parent = host.World.Rec(j, "p", logFrames: false);
        var child = host.World.Rec(j, "c", parent.Object, logFrames: false);
        var off = host.World.Rec(j, "off", parent.Object, logFrames: false);
        host.StepFrame();
        // Switched off by its own flag, so it gets no disabled call when the parent goes off and
        // stays off when the parent returns.
        off.Object.SetActive(false);
        j.Take();

        parent.Object.SetActive(false);
        Assert.False(child.Object.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and ignores the parent, while ActiveInHierarchy also
        // needs the parents to be active.
        Assert.True(child.Object.ActiveSelf);
        Assert.False(child.IsActiveAndEnabled);
        Assert.Equal(new[] { "1 p.disabled", "1 c.disabled" }, j.Take());

        host.StepFrame();
        Assert.Empty(j.Lines);

        parent.Object.SetActive(true);
        Assert.Equal(new[] { "2 p.enabled", "2 c.enabled" }, j.Take());
        Assert.False(off.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_the_destroyed_call_comes_once()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        var a = w.Rec(j, "a");
        var child = w.Rec(j, "child", a.Object, logFrames: false);
        var aliveInGui = new List<bool>();
        a.EachFrame = r =>
        {
            if (w.Time.FrameCount == 2)
            {
                r.Object.Destroy();
                // The second request must not lead to a second destroyed call.
                r.Object.Destroy();
            }
        };
        // Runs in the GUI passes of frames 1 and 2, hence two entries; the second shows object,
        // script and child alive after the destroy was asked for.
        a.EachGui = r => aliveInGui.Add(r.IsAlive && r.Object.IsAlive && child.IsAlive);
        host.StepFrame();
        j.Take();

        host.StepFrame();
        Assert.Equal(new[] { true, true }, aliveInGui);
        // The parent gets both disabled and destroyed before its child gets either.
        Assert.Equal(new[]
        {
            "2 a.frame", "2 a.gui",
            "2 a.disabled", "2 a.destroyed",
            "2 child.disabled", "2 child.destroyed",
        }, j.Take());
        Assert.False(a.IsAlive);
        Assert.False(a.Object.IsAlive);
        Assert.False(child.Object.IsAlive);
        Assert.Null(w.FindObject("a"));
        Assert.Null(w.FindScript<Rec>());

        // Destroying what is already gone must add no calls and throw nothing.
        w.Destroy(a.Object);
        w.Destroy(a);
        host.StepFrames(2);
        Assert.Empty(j.Lines);
    }

    [Fact]
    public void Object_being_destroyed_says_so_at_once_and_stays_alive_until_the_frame_ends()
    {
        using var host = Fixture.Host();
        var j = new Journal(host.World);
        var a = host.World.Rec(j, "a", logFrames: false);
        a.Object.Destroy();

        Assert.True(a.Object.IsDestroying);
        Assert.True(a.Object.IsAlive);
        Assert.True(a.IsAlive);
        Assert.Equal(new[] { "0 a.created", "0 a.enabled" }, j.Take());

        // The destroy was asked for before any frame, yet the script still gets its first call in
        // frame 1, ahead of disabled and destroyed.
        host.StepFrame();
        Assert.False(a.IsAlive);
        Assert.Equal(new[] { "1 a.first", "1 a.disabled", "1 a.destroyed" }, j.Take());
    }

    [Fact]
    public void Script_that_was_never_created_gets_no_destroyed_call()
    {
        using var host = Fixture.Host();
        var j = new Journal(host.World);
        var o = host.World.CreateObject("a");
        o.SetActive(false);
        var a = o.Add<Rec>(r => { r.Journal = j; r.Label = "a"; });
        // The destroyed call pairs with created, so a script that was not created ends silently,
        // although its IsAlive still turns false.
        o.Destroy();
        host.StepFrame();

        Assert.Empty(j.Lines);
        Assert.False(a.IsAlive);
    }

    [Fact]
    public void Destroying_a_script_leaves_its_object_and_the_other_scripts_alive()
    {
        using var host = Fixture.Host();
        var j = new Journal(host.World);
        var a = host.World.Rec(j, "a", logFrames: false);
        var b = a.Object.Add<Rec>(r => { r.Journal = j; r.Label = "b"; r.LogFrames = false; });
        host.StepFrame();
        j.Take();

        a.DestroySelf();
        Assert.True(a.IsAlive);
        host.StepFrame();

        Assert.Equal(new[] { "2 a.disabled", "2 a.destroyed" }, j.Take());
        Assert.False(a.IsAlive);
        Assert.True(b.IsAlive);
        // Script a was added before b, so getting b here shows that a has left the object.
        Assert.Same(b, a.Object.Get<Rec>());
    }

    [Fact]
    public void Template_makes_a_fresh_tree_whose_creation_calls_see_it_parented()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        w.Templates.Register("Thing", world =>
        {
            var o = world.CreateObject("Thing");
            o.Add<Rec>(r =>
            {
                r.Journal = j;
                r.Label = "thing";
                r.LogFrames = false;
            });
            world.CreateObject("Part", o);
            return o;
        });
        var parents = new List<string?>();
        w.Templates.Register("Probe", world =>
        {
            var o = world.CreateObject("Probe");
            o.Add<ParentProbe>(p => p.Seen = parents);
            return o;
        });
        var holder = w.CreateObject("holder");

        var first = w.Templates.Instantiate("Thing", holder);
        var second = w.Templates.Instantiate("Thing", holder);
        w.Templates.Instantiate("Probe", holder);

        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.Same(holder, first.Parent);
        Assert.NotNull(first.Find("Part"));
        // The factory makes its root without a parent. Seeing "holder" in OnCreated therefore
        // shows that creation waits until Instantiate has attached the tree; creating any earlier
        // would record null.
        Assert.Equal(new[] { "holder" }, parents);
        Assert.Equal(new[] { "0 thing.created", "0 thing.enabled", "0 thing.created", "0 thing.enabled" }, j.Take());
    }

    [Fact]
    public void Template_under_an_inactive_parent_waits_for_activation_and_an_unknown_name_is_logged()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        w.Templates.Register("Thing", world => world.Rec(j, "thing", logFrames: false).Object);
        var holder = w.CreateObject("holder");
        holder.SetActive(false);

        // The inactive holder holds back creation of the new tree, just as it would for a script
        // added by hand.
        w.Templates.Instantiate("Thing", holder);
        Assert.Empty(j.Lines);
        holder.SetActive(true);
        Assert.Equal(new[] { "0 thing.created", "0 thing.enabled" }, j.Take());

        // An unknown name gives null and a log entry holding the name, not an exception.
        Assert.Null(w.Templates.Instantiate("Nothing"));
        Assert.True(host.LogSink.ContainsPart("'Nothing'"));
    }

    [Fact]
    public void Scene_load_destroys_scene_objects_and_keeps_those_marked_to_survive()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        w.Scenes.Register("A", world =>
        {
            world.Rec(j, "plain", logFrames: false);
            var parent = world.CreateObject("parent");
            // Marking the object takes it out from under "parent", which is why it survives when
            // "parent" goes with scene A.
            world.Rec(j, "kept", parent, logFrames: false).Object.KeepAcrossScenes();
        });
        w.Scenes.Register("B", world => world.Rec(j, "b", logFrames: false));
        w.Scenes.LoadNow("A");
        host.StepFrame();
        var kept = w.FindObject("kept")!;
        Assert.Null(kept.Parent);
        j.Take();

        // The load is carried out during the next step, after that frame's first calls: the old
        // scene is destroyed, then b is created in frame 2 and gets its first call in frame 3.
        w.Scenes.Load("B");
        host.StepFrame();

        Assert.Equal(new[] { "2 plain.disabled", "2 plain.destroyed", "2 b.created", "2 b.enabled" }, j.Take());
        Assert.True(kept.IsAlive);
        Assert.Null(w.FindObject("parent"));
        host.StepFrame();
        Assert.Equal(new[] { "3 b.first" }, j.Take());
    }

    [Fact]
    public void Quit_reaches_every_live_created_script_once()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        w.Rec(j, "a", logFrames: false);
        var gone = w.Rec(j, "gone", logFrames: false);
        var never = w.CreateObject("never");
        never.SetActive(false);
        never.Add<Rec>(r => { r.Journal = j; r.Label = "never"; });
        w.Rec(j, "b", logFrames: false);
        gone.Object.Destroy();
        host.StepFrame();
        j.Take();

        // By now "gone" has been destroyed in frame 1 and "never" was not created, so only a and b
        // are told, in the order they were made.
        host.Quit();

        Assert.Equal(new[] { "1 a.quit", "1 b.quit" }, j.Lines);
    }

    private sealed class ParentProbe : SceneScript
    {
        public List<string?> Seen = new();

        /// <summary>
        /// Adds null when the object has no parent, so a creation that came too early would show in
        /// the list.
        /// </summary>
        protected internal override void OnCreated() => Seen.Add(Object.Parent?.Name);
    }
}
