/*
 * Pins the order of work inside one frame by comparing a journal of calls with a fixed list. Frame
 * 1 only prepares: it starts a routine and a delayed call that both come due in frame 2. The press
 * then runs frame 2, where input, scripts, routines, delays, gui, destruction and the scene change
 * each leave their lines.
 */
namespace PassBreaker.Engine.Tests;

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
                r.StartRoutine(Routine());
                r.After(0.1, () => j.Add("delayed call"));
            }

            if (w.Time.FrameCount == 2)
            {
                w.Scenes.Load("Next");
                // Destruction waits for the end of the frame: the parent's routine, delayed call
                // and gui still run after this, and the child goes with it.
                r.Object.Destroy();
            }
        };
        host.StepFrame();
        // Created between frames, so its first call falls in frame 2; Take then drops the lines
        // written so far.
        var late = w.Rec(j, "late", logFrames: false);
        j.Take();

        host.PressAt(new System.Numerics.Vector2(50, 50));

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
