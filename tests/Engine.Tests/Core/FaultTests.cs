/*
 * Checks that an exception thrown by game code is logged and collected without stopping the world,
 * unless the host is set to fail on it. Boom is a script that throws from the one place named in
 * its Where field, and the main test runs it through its whole life, from creation to destroy or
 * quit, between two recorders that must not miss a frame. The last two tests cover a script that
 * fails repeatedly and a host that turns the failure into an exception from StepFrame.
 */
using System.Numerics;

namespace PassBreaker.Engine.Tests;

public class FaultTests
{
    private sealed class Boom : SceneScript, IPressable
    {
        /// <summary>
        /// Holds the name of the place that should fail. The empty default matches none of them.
        /// </summary>
        public string Where = "";

        private void Throw(string call)
        {
            if (Where == call)
            {
                Explode();
            }
        }

        // a named method, so its frame must show in the logged stack
        private static void Explode() => throw new InvalidOperationException("boom");

        protected internal override void OnCreated() => Throw("OnCreated");

        protected internal override void OnEnabled() => Throw("OnEnabled");

        protected internal override void OnStart()
        {
            Throw("OnStart");
            if (Where == "routine step")
            {
                StartRoutine(Failing());
            }

            if (Where == "wait condition")
            {
                // The condition is false in frame 1 and throws in frame 2, so the failure comes
                // from a later check of a wait that had already begun.
                StartRoutine(WaitOn(() => World.Time.FrameCount < 2 ? false : throw new InvalidOperationException("boom")));
            }

            if (Where == "delayed call")
            {
                // Made at the script's first frame, at 0.1, so it is due at 0.2, in frame 2.
                After(0.1, Explode);
            }
        }

        protected internal override void OnFrame() => Throw("OnFrame");

        protected internal override void OnOverlay() => Throw("OnOverlay");

        protected internal override void OnDisabled() => Throw("OnDisabled");

        protected internal override void OnDestroyed() => Throw("OnDestroyed");

        protected internal override void OnQuit() => Throw("OnQuit");

        public void OnPress(PointerEvent e) => Throw("press");

        private static IEnumerator<Wait> Failing()
        {
            // Throwing after this wait puts the failure in a later resume of the routine and not
            // inside the OnStart that started it.
            yield return Wait.NextFrame;
            Explode();
        }

        private static IEnumerator<Wait> WaitOn(Func<bool> condition)
        {
            yield return Wait.Until(condition);
        }
    }

    [Theory]
    [InlineData("OnCreated", "OnCreated of Boom")]
    [InlineData("OnEnabled", "OnEnabled of Boom")]
    [InlineData("OnStart", "OnStart of Boom")]
    [InlineData("OnFrame", "OnFrame of Boom")]
    [InlineData("OnOverlay", "OnOverlay of Boom")]
    [InlineData("OnDisabled", "OnDisabled of Boom")]
    [InlineData("OnDestroyed", "OnDestroyed of Boom")]
    [InlineData("OnQuit", "OnQuit of Boom")]
    [InlineData("press", "pointer event of Boom")]
    [InlineData("routine step", "routine")]
    [InlineData("wait condition", "wait condition")]
    [InlineData("delayed call", "delayed call of Boom")]
    public void Exception_from_game_code_is_logged_with_its_stack_and_the_frame_goes_on(string where, string logged)
    {
        // By default the host throws when a script fails, which would end the test at the first
        // exception.
        using var host = Fixture.Host(failOnException: false);
        var w = host.World;
        var j = new Journal(w);
        var canvas = UiCanvas.Create(w, "canvas");
        var before = w.Rec(j, "before", canvas);
        var boom = w.Image("boom", canvas, 0, 0, 100, 100);
        // Where is set in the callback given to Add, early enough for a failure in OnCreated
        // itself.
        boom.Add<Boom>(b => b.Where = where);
        var after = w.Rec(j, "after", canvas);

        host.StepFrame();
        // Presses inside the 100 by 100 image and steps frame 2. The two frames stepped below are
        // 3 and 4.
        host.PressAt(new Vector2(50, 50));
        // The destroy brings on OnDisabled and OnDestroyed. For the quit case the script has to be
        // still alive when the host quits.
        if (where != "OnQuit")
        {
            boom.Destroy();
        }

        host.StepFrames(2);
        host.Quit();

        var errors = host.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.NotEmpty(errors);
        // Checked over a list because some places fail more than once: OnFrame throws in each
        // frame until the object is gone.
        Assert.All(errors, message =>
        {
            Assert.StartsWith(logged, message, StringComparison.Ordinal);
            Assert.Contains("System.InvalidOperationException: boom", message, StringComparison.Ordinal);
            Assert.Contains("   at PassBreaker.Engine.Tests.FaultTests.Boom.", message, StringComparison.Ordinal);
        });
        // The world also keeps the exceptions it logged, one for each error entry.
        Assert.Equal(errors.Count, w.TakeExceptions().Count);
        foreach (var label in new[] { "before", "after" })
        {
            // Takes the frame number in front of each line. Neither neighbour, whether created
            // before or after the failing script, may lose one of the four frames or its quit
            // call.
            var frames = j.Lines.Where(l => l.EndsWith(label + ".frame", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]);
            Assert.Equal(new[] { "1", "2", "3", "4" }, frames);
            Assert.Contains("4 " + label + ".quit", j.Lines);
        }
    }

    [Fact]
    public void Script_that_throws_every_frame_keeps_getting_its_calls()
    {
        using var host = Fixture.Host(failOnException: false);
        host.World.CreateObject("boom").Add<Boom>(b => b.Where = "OnFrame");
        host.StepFrames(3);

        // One exception for each of the three frames shows that a failing script is not switched
        // off.
        Assert.Equal(3, host.World.TakeExceptions().Count);
    }

    [Fact]
    public void Exception_fails_the_step_when_the_host_is_told_to()
    {
        using var host = Fixture.Host();
        host.World.CreateObject("boom").Add<Boom>(b => b.Where = "OnFrame");

        // The step throws one AggregateException that holds what the scripts threw, here a single
        // exception from the only script.
        var e = Assert.Throws<AggregateException>(host.StepFrame);
        Assert.IsType<InvalidOperationException>(Assert.Single(e.InnerExceptions));
    }
}
