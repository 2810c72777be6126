/*
 * Checks that a scene in which nothing changes costs nothing per frame, and that
 * World.VisualVersion moves when something drawn does. Build makes one scene of text, images, a
 * group, a scroll area and a waiting script, and returns handles to the parts the tests change.
 * Each test then calls Settle before it reads a baseline, so that what the first frames do once is
 * not counted. From there the version tests compare the number before and after stepping, and the
 * allocation test compares the thread's allocated bytes around rounds of frames and UI walks.
 */
using System.Numerics;

namespace PassBreaker.Engine.Tests;

public class FrameCostTests
{
    private sealed class Idle : SceneScript
    {
        public int Frames;

        protected internal override void OnFrame() => Frames++;

        protected internal override void OnOverlay()
        {
        }
    }

    /// <summary>
    /// A struct handed to UiTree.Walk by ref, so the visits add up in the caller's own variable and
    /// the visitor itself needs no heap object in the measured loop.
    /// </summary>
    private struct Count : IUiVisitor
    {
        public int Visits;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable) => Visits++;
    }

    private sealed class Scene
    {
        public required HeadlessHost Host;
        public required SceneObject Canvas;
        public required UiText Text;
        public required UiImage Image;
        public required SceneObject Panel;
        public required Idle Idle;
        public required UiCanvas Layer;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. The panel's children stand in the
    /// order title, hint, bar, frame, and the version tests rely on it: moving bar to index 0 is a
    /// real change, while making frame the last is none.
    /// </summary>
    private static Scene Build()
    {
        var host = Fixture.Host();
        var w = host.World;
        var canvas = UiCanvas.Create(w, "canvas");
        var panel = w.CreateObject("panel", canvas);
        panel.Add<UiGroup>(g => g.Alpha = 0.8f);
        var text = w.CreateObject("title", panel).Add<UiText>(t => t.Text = "PassBreaker");
        w.CreateObject("hint", panel).Add<UiText>(t => t.Text = "press any key to start the run");
        var image = w.Image("bar", panel, 0, 0, 300, 20).Get<UiImage>()!;
        w.Image("frame", panel, 0, 0, 400, 40);
        var log = w.CreateObject("log", canvas);
        log.Size = new Vector2(400, 100);
        var lines = w.CreateObject("lines", log);
        lines.Add<UiText>(t => t.Text = string.Join("\n", Enumerable.Range(0, 20).Select(i => "entry " + i)));
        log.Add<ScrollArea>(a => a.Content = lines);
        var idle = w.CreateObject("manager").Add<Idle>();
        // At 0.1 s a frame the longest test covers 353 frames, about 35 s of game time, so neither
        // this routine nor the delayed call below comes due: both stay pending and their waiting
        // is part of the measured frame.
        idle.StartRoutine(Forever());
        idle.After(1000, () => { });
        return new Scene { Host = host, Canvas = canvas, Text = text, Image = image, Panel = panel, Idle = idle, Layer = canvas.Get<UiCanvas>()! };

        static IEnumerator<Wait> Forever()
        {
            while (true)
            {
                yield return Wait.Seconds(1000);
            }
        }
    }

    /// <summary>
    /// Walks the tree as well as stepping, so that first-time work of the walk is also done before
    /// a baseline is read.
    /// </summary>
    private static void Settle(Scene s)
    {
        s.Host.StepFrames(3);
        var c = new Count();
        UiTree.Walk(s.Host.World, ref c);
    }

    public static TheoryData<string> Changes => new()
    {
        "text", "colour", "position", "scale", "size", "active flag", "fill amount", "group alpha",
        "script enabled", "sibling order", "sort order", "destroy",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Visual_version_grows_on_a_drawn_change_and_holds_on_frames_without_one(string change)
    {
        var s = Build();
        using var _ = s.Host;
        Settle(s);
        var before = s.Host.World.VisualVersion;
        switch (change)
        {
            case "text": s.Text.Text = "Broken"; break;
            case "colour": s.Image.Color = new Rgba(1, 0, 0, 1); break;
            case "position": s.Panel.LocalPosition += new Vector2(1, 0); break;
            case "scale": s.Panel.LocalScale = new Vector2(2, 2); break;
            case "size": s.Image.Object.Size += new Vector2(0, 1); break;
            case "active flag": s.Image.Object.SetActive(false); break;
            case "fill amount": s.Image.FillAmount = 0.3f; break;
            case "group alpha": s.Panel.Get<UiGroup>()!.Alpha = 0.2f; break;
            case "script enabled": s.Image.Enabled = false; break;
            case "sibling order": s.Image.Object.SetSiblingIndex(0); break;
            case "sort order": s.Layer.SortOrder = 3; break;
            case "destroy": s.Image.Object.Destroy(); break;
        }

        s.Host.StepFrame();
        var after = s.Host.World.VisualVersion;
        Assert.True(after > before, change + " did not move the visual version");
        // Five more frames without a change must keep the number, so a version that simply grew
        // with each frame would fail here.
        s.Host.StepFrames(5);
        Assert.Equal(after, s.Host.World.VisualVersion);
    }

    [Fact]
    public void Setting_what_is_already_there_leaves_the_visual_version_alone()
    {
        var s = Build();
        using var _ = s.Host;
        Settle(s);
        var before = s.Host.World.VisualVersion;

        s.Text.Text = "PassBreaker";
        s.Image.Color = s.Image.Color;
        s.Panel.LocalPosition = s.Panel.LocalPosition;
        s.Image.Object.SetActive(true);
        // The image was built without setting FillAmount or Enabled, so this line and the next
        // also pin their defaults, 1 and true.
        s.Image.FillAmount = 1;
        s.Image.Enabled = true;
        s.Layer.SortOrder = s.Layer.SortOrder;
        s.Image.Object.SetSiblingIndex(s.Image.Object.SiblingIndex);
        s.Canvas.Find("panel/frame")!.SetAsLastSibling();
        s.Host.StepFrames(3);

        Assert.Equal(before, s.Host.World.VisualVersion);
    }

    [Fact]
    public void Steady_frame_of_an_idle_scene_allocates_nothing()
    {
        var s = Build();
        using var _ = s.Host;
        var w = s.Host.World;
        Settle(s);
        s.Host.StepFrames(50);
        var c = new Count();

        // a frame that allocates does so in every round; what the runtime itself does now and then on a loaded
        // machine (a method compiled again, a type loaded) falls in some round, not in all
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                s.Host.StepFrame();
                UiTree.Walk(w, ref c);
            }

            // Keeps the smallest of the three rounds: with 0, 400 and 0 bytes the result is 0,
            // while a frame that allocates leaves something in each round.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // 3 frames from Settle, 50 of warm-up and 3 rounds of 100 make 353, which proves that the
        // script really ran in the measured frames.
        Assert.Equal(353, s.Idle.Frames);
        Assert.True(c.Visits > 0);
    }
}
