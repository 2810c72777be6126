/*
 * Compares the calls the engine makes in a frame with the order a full walk of the tree would
 * give. Walk is the reference, while Tick scripts append the calls that really arrive to a shared
 * list. One test changes a random tree for 300 frames, one moves whole branches, and one reads
 * TickingCount to see how many scripts are on the frame list. The list has to be cleared before a
 * step that is compared, since the scripts only add to it.
 */
namespace PassBreaker.Engine.Tests;

/// <summary>The every-frame and GUI passes visit only scripts with work, and still in hierarchy order.</summary>
public sealed class FrameListTests
{
    /// <summary>Writes its label on every frame call and label.gui on every GUI call.</summary>
    private sealed class Tick : SceneScript
    {
        /// <summary>
        /// Has to be set before the first frame call, because both overrides dereference it; the
        /// tests do so in the Add callback.
        /// </summary>
        public List<string>? Calls;
        public string Label = "";

        protected internal override void OnFrame() => Calls!.Add(Label);

        protected internal override void OnOverlay() => Calls!.Add(Label + ".gui");
    }

    /// <summary>What a walk of the whole tree would call: active objects depth first, their running scripts in order.</summary>
    private static List<string> Walk(World world)
    {
        var order = new List<string>();
        void Visit(SceneObject o)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }

            // An object's own scripts come before its children, and several on one object keep
            // their order in Scripts.
            order.AddRange(o.Scripts.OfType<Tick>().Where(t => t.IsActiveAndEnabled).Select(t => t.Label));
            foreach (var c in o.Children)
            {
                Visit(c);
            }
        }

        foreach (var r in world.Roots)
        {
            Visit(r);
        }

        return order;
    }

    [Fact]
    public void Calls_follow_the_hierarchy_through_moves_switches_additions_and_destroys()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var calls = new List<string>();
        // The fixed seed repeats the same changes on each run; adding or removing a draw alters
        // the steps after it.
        var rng = new Random(5);
        var objects = new List<SceneObject>();
        var labels = 0;
        void AddTick(SceneObject o) => o.Add<Tick>(t =>
        {
            t.Calls = calls;
            t.Label = "t" + labels++;
        });

        for (var i = 0; i < 30; i++)
        {
            // The first object is a root, and a later one gets a random earlier object as its
            // parent two times in three.
            var o = w.CreateObject("o" + i, objects.Count > 0 && rng.Next(3) > 0 ? objects[rng.Next(objects.Count)] : null);
            objects.Add(o);
            if (rng.Next(2) == 0)
            {
                AddTick(o);
            }
        }

        for (var frame = 0; frame < 300; frame++)
        {
            // Objects marked for destruction stay in the tree until the frame ends, so they are
            // not picked for changes but Walk still counts them.
            var live = objects.Where(o => o.IsAlive && !o.IsDestroying).ToList();
            var o = live[rng.Next(live.Count)];
            var other = live[rng.Next(live.Count)];
            // The value 7 has no case and a failed guard does nothing, so some frames run on an
            // unchanged tree.
            switch (rng.Next(8))
            {
                case 0:
                    o.SetActive(!o.ActiveSelf);
                    break;
                case 1 when o.Scripts.OfType<Tick>().FirstOrDefault() is { } t:
                    t.Enabled = !t.Enabled;
                    break;
                // Moving an object under itself or under its own descendant would make a cycle.
                case 2 when other != o && !other.IsDescendantOf(o):
                    o.SetParent(rng.Next(4) == 0 ? null : other, rng.Next(-1, 3));
                    break;
                case 3:
                    o.SetSiblingIndex(rng.Next(0, 4));
                    break;
                case 4:
                    AddTick(o);
                    break;
                case 5 when live.Count > 10:
                    o.Destroy();
                    break;
                case 6:
                    objects.Add(w.CreateObject("n" + frame, rng.Next(2) == 0 ? o : null));
                    AddTick(objects[^1]);
                    break;
            }

            // calls made this frame, as they were when the frame began
            var expected = Walk(w);
            calls.Clear();
            host.StepFrame();

            // The frame pass finishes before the GUI pass begins, and both use the same order, as
            // in t1, t2, t1.gui, t2.gui.
            Assert.Equal(expected.Concat(expected.Select(l => l + ".gui")), calls);
        }
    }

    [Fact]
    public void Moving_an_object_moves_the_calls_of_the_scripts_below_it()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var calls = new List<string>();
        SceneObject Holder(string name, SceneObject? parent = null)
        {
            var holder = w.CreateObject(name, parent);
            // The script sits one level below the holder, so moving the holder has to reorder a
            // script whose own object was not touched.
            w.CreateObject(name + "1", holder).Add<Tick>(t =>
            {
                t.Calls = calls;
                t.Label = name;
            });
            return holder;
        }

        var a = Holder("a");
        var b = Holder("b");
        var c = Holder("c", a);
        host.StepFrame();
        calls.Clear();

        // The order starts as a, c, b, because c is inside a; with b first among the roots it
        // becomes b, a, c.
        b.SetSiblingIndex(0);
        host.StepFrame();
        Assert.Equal(["b", "a", "c"], calls.Where(l => !l.EndsWith(".gui", StringComparison.Ordinal)));

        calls.Clear();
        c.SetParent(null, 0);
        host.StepFrame();
        Assert.Equal(["c", "b", "a"], calls.Where(l => !l.EndsWith(".gui", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_frame_visits_the_scripts_with_work_not_the_static_widgets_around_them()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var calls = new List<string>();
        var panel = w.CreateObject("panel");
        for (var i = 0; i < 2000; i++)
        {
            // None of these 2000 labels may raise TickingCount, which has to stay at the three
            // Tick scripts.
            w.CreateObject("label" + i, panel).Add<UiText>(t => t.Text = "static");
        }

        var ticks = Enumerable.Range(0, 3).Select(i => w.CreateObject("tick" + i, panel).Add<Tick>(t =>
        {
            t.Calls = calls;
            t.Label = "t" + i;
        })).ToList();
        host.StepFrame();
        Assert.Equal(3, w.TickingCount);

        // switched off, a script leaves at the next pass; switched on again, it is back at once
        ticks[1].Object.SetActive(false);
        ticks[2].Enabled = false;
        host.StepFrame();
        Assert.Equal(1, w.TickingCount);
        ticks[1].Object.SetActive(true);
        ticks[2].Enabled = true;
        Assert.Equal(3, w.TickingCount);
        // Asked for between frames, so t0 is still called in the next frame; the count is read one
        // frame later, when t0 has left.
        ticks[0].Object.Destroy();
        calls.Clear();
        host.StepFrame();

        Assert.Equal(["t0", "t1", "t2", "t0.gui", "t1.gui", "t2.gui"], calls);
        host.StepFrame();
        Assert.Equal(2, w.TickingCount);
    }
}
