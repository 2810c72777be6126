/*
 * Measures, on the running thread's allocation counter, how many managed bytes the hacking screen
 * costs per frame. Each test enters the game, lets the console finish and steps some warm-up
 * frames, so one-time allocations fall before the first counter reading. A second reading after
 * the measured frames gives the difference to judge. Further asserts prove that the countdown, the
 * focus or the typing really ran, since an idle screen would pass too.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

/// <summary>The hacking screen's frames allocate nothing once steady, and little more than their text while typing.</summary>
public sealed class FrameAllocationTests : HackTestBase
{
    [Fact]
    public void SteadyFrameOfGameAllocatesNothing()
    {
        EnterGame();
        StepUntilConsoleIdle();
        Host.StepFrames(120);
        var timerBefore = Game.timer;

        var before = GC.GetAllocatedBytesForCurrentThread();
        // ten seconds: countdown ticks and cursor blinks included
        Host.StepFrames(600);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // One tick of slack: 600 frames are ten seconds, but the reading may start between two
        // ticks.
        Assert.True(Game.timer <= timerBefore - 9, "the countdown did not run");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_pad_walking_the_keys_allocates_nothing()
    {
        EnterGame();
        StepUntilConsoleIdle();
        var pad = World.Input.Pad;
        pad.SetConnected(true, "Test Pad");
        pad.SetButton(PadButton.Down, true);
        Host.StepFrames(60);
        // Releasing the button before the baseline keeps the stick as the sole cause of movement
        // in the measured frames.
        pad.SetButton(PadButton.Down, false);
        var focus = World.FindScript<FocusNavigator>()!;
        var from = focus.Focused;

        var before = GC.GetAllocatedBytesForCurrentThread();
        // the stick held one way, then the other: a step, then a repeat every few frames
        pad.SetLeftStick(new System.Numerics.Vector2(1, 0));
        Host.StepFrames(120);
        pad.SetLeftStick(new System.Numerics.Vector2(-1, 0));
        // Held half as long as the first way, because a walk that returned to its start would fail
        // the focus check below.
        Host.StepFrames(60);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEqual(from, focus.Focused);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TypingConsoleAllocatesLittleMoreThanItsText()
    {
        EnterGame();
        StepUntilConsoleIdle();
        Host.StepFrames(10);
        var console = Game.consoleText!;
        console.ClearConsole();
        console.PrintConsole("You have 2 minutes and 5 attempts to break the password");
        Host.StepFrames(20);

        long allowed = 0;
        long bytes = 0;
        for (var i = 0; i < 200 && console.isPrinting; i++)
        {
            // The counter is read around the step alone, so the test's own reads of the text stay
            // out of the sum.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.StepFrame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // the frame's text, and now and then the typed text one character longer
            allowed += 2 * (24 + (2L * console.GetTextComponent()!.Text.Length));
        }

        // Still printing here means the loop ended at its 200-frame limit, not early with too few
        // samples.
        Assert.True(console.isPrinting, "the text was typed out before the measurement ended");
        Assert.True(bytes <= allowed, bytes + " bytes allocated, text accounts for " + allowed);
    }

    /// <summary>What a window's drawing asks of the texts: every text laid out and its lines read.</summary>
    private sealed class LaidOut : IFrameRenderer
    {
        public long Chars;

        public void Render(World world)
        {
            var v = new Visitor(this);
            UiTree.Walk(world, ref v);
        }

        private readonly struct Visitor(LaidOut owner) : IUiVisitor
        {
            public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
            {
                if (o.Get<UiText>() is { } t)
                {
                    // Reads the last line, guarding against index -1 when a text has no lines; the
                    // sum later proves that the renderer met text.
                    owner.Chars += t.LineCount == 0 ? 0 : t.Line(t.LineCount - 1).Length;
                }
            }
        }
    }

    [Fact]
    public void A_console_sixteen_thousand_characters_long_types_and_lays_out_without_garbage()
    {
        EnterGame();
        StepUntilConsoleIdle();
        var console = Game.consoleText!;
        // 400 rows of 39 characters plus their digits (10 + 180 + 900) make 16690 characters,
        // above the 16000 checked below even without the separators.
        var rows = string.Join("#", Enumerable.Range(0, 400).Select(i => "line " + i + " of a long console, typed long ago"));
        console.ShowText(rows);
        var laidOut = new LaidOut();
        Host.Renderer = laidOut;
        Host.StepFrames(5);
        console.PrintConsole("You have 2 minutes and 5 attempts to break the password");
        Host.StepFrames(20);
        Assert.True(console.GetTextComponent()!.Length > 16000);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames(100);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(console.isPrinting, "the line was typed out before the measurement ended");
        Assert.True(laidOut.Chars > 0);
        Assert.Equal(0, bytes);
    }
}
