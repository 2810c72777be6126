using System.Numerics;

namespace PassBreaker.Engine.Tests;

/// <summary>The pad as the host fills it at the engine's input, and the focus it drives.</summary>
public class GamepadTests
{
    /// <summary>
    /// A row of six buttons b0..b5 and under it a panel of keys k0, k1 that only the pad's focus may walk (as the
    /// on-screen keys); the keyboard and the pad drive one navigator. Frames are 0.1 s; the pad repeats after
    /// 0.45 s, then every 0.25 s, so each repeat falls clearly inside one frame.
    /// </summary>
    private sealed class PadScreen : IDisposable
    {
        public readonly HeadlessHost Host = Fixture.Host();
        public readonly List<string> Pressed = new();
        public readonly FocusNavigator Navigator;

        public PadScreen()
        {
            var w = Host.World;
            var canvas = UiCanvas.Create(w, "screen");
            var row = w.CreateObject("row", canvas);
            for (var i = 0; i < 6; i++)
            {
                Button(row, "b" + i, 100 + (i * 250), 800, 200, 80);
            }

            var keys = w.CreateObject("keys", canvas);
            Button(keys, "k0", 100, 300, 120, 120);
            Button(keys, "k1", 350, 300, 120, 120);

            var top = UiCanvas.Create(w, "focus", sortOrder: 100);
            Navigator = top.Add<FocusNavigator>(n =>
            {
                n.Roots.Add(row);
                n.PadRoots.Add(keys);
            });
            top.Add<KeyboardFocus>(k => k.Navigator = Navigator);
            top.Add<PadFocus>(p =>
            {
                p.Navigator = Navigator;
                p.RepeatDelay = 0.45f;
                p.RepeatInterval = 0.25f;
            });
            Host.StepFrame();
        }

        public GamepadState Pad => Host.World.Input.Pad;

        public string? Focused => Navigator.Shown ? Navigator.Focused?.Name : null;

        private void Button(SceneObject parent, string name, float x, float y, float width, float height) =>
            Host.World.Image(name, parent, x, y, width, height).Add<UiButton>().Pressed.AddListener(() => Pressed.Add(name));

        public void Connect(string name = "Test Pad")
        {
            Pad.SetConnected(true, name);
            Host.StepFrame();
        }

        /// <summary>The button down for one frame, then up for one.</summary>
        public string? Tap(PadButton button)
        {
            Pad.SetButton(button, true);
            Host.StepFrame();
            Pad.SetButton(button, false);
            Host.StepFrame();
            return Focused;
        }

        public void Dispose() => Host.Dispose();
    }

    private sealed class PadWatch : SceneScript
    {
        public List<string> Seen = new();

        protected internal override void OnFrame()
        {
            var pad = World.Input.Pad;
            Seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{pad.IsDown(PadButton.A)}/{pad.WentDown(PadButton.A)}/{pad.LeftStick.X}/{World.Input.KeysDown.Count(k => k == InputKey.Escape)}"));
        }
    }

    [Fact]
    public void A_press_goes_down_in_one_frame_only_a_quick_one_is_not_lost_and_a_pulled_pad_holds_nothing()
    {
        using var host = Fixture.Host();
        var pad = host.World.Input.Pad;
        var watch = host.World.CreateObject("watch").Add<PadWatch>();

        // nothing counts while no pad is there
        pad.SetButton(PadButton.A, true);
        pad.SetLeftStick(new Vector2(0.9f, 0));
        host.StepFrame();

        pad.SetConnected(true, "Test Pad");
        host.StepFrames(2);

        // down and up again between two frames: the host saw the press
        pad.SetButton(PadButton.A, false, wentDown: true);
        host.StepFrame();

        // B is Escape in the frame it goes down, once even with the key itself
        pad.SetButton(PadButton.B, true);
        host.World.Input.QueueKeyDown(InputKey.Escape);
        host.StepFrames(2);

        pad.SetButton(PadButton.A, true);
        pad.SetConnected(false);
        host.StepFrame();

        Assert.Equal(
            ["False/False/0/0", "True/True/0.9/0", "True/False/0.9/0", "False/True/0.9/0", "False/False/0.9/1", "False/False/0.9/0", "False/False/0/0"],
            watch.Seen);
        Assert.Equal("", pad.Name);
    }

    [Fact]
    public void A_pad_plugged_in_or_pulled_out_is_logged_once_each_time()
    {
        using var s = new PadScreen();
        var log = s.Host.LogSink;
        s.Host.StepFrames(3);
        s.Connect("Pad One");
        s.Host.StepFrames(3);
        s.Pad.SetConnected(false);
        s.Host.StepFrames(3);

        // another pad in its place in the same frame: a new pad all the same
        s.Connect("Pad One");
        s.Pad.SetConnected(true, "Pad Two");
        s.Host.StepFrames(3);

        var lines = log.Messages.Where(m => m.StartsWith("Gamepad", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["Gamepad connected: Pad One", "Gamepad disconnected", "Gamepad connected: Pad One", "Gamepad connected: Pad Two"], lines);
        Assert.True(s.Pad.Connected);
    }

    [Fact]
    public void Without_a_pad_its_buttons_and_stick_move_and_press_nothing()
    {
        using var s = new PadScreen();
        s.Pad.SetLeftStick(new Vector2(1, 0));
        s.Tap(PadButton.Right);
        s.Tap(PadButton.A);
        s.Tap(PadButton.A);

        Assert.False(s.Navigator.Shown);
        Assert.Empty(s.Pressed);
    }

    [Fact]
    public void The_first_a_shows_the_focus_the_next_presses_it_and_the_d_pad_moves_it_by_place()
    {
        using var s = new PadScreen();
        s.Connect();
        Assert.Equal("b0", s.Tap(PadButton.A));
        Assert.Empty(s.Pressed);

        Assert.Equal("b1", s.Tap(PadButton.Right));
        Assert.Equal("k1", s.Tap(PadButton.Down));
        Assert.Equal("k0", s.Tap(PadButton.Left));

        // down and up again between two frames: one step all the same
        s.Pad.SetButton(PadButton.Right, false, wentDown: true);
        s.Host.StepFrame();
        Assert.Equal("k1", s.Focused);
        s.Pad.SetButton(PadButton.Left, false, wentDown: true);
        s.Host.StepFrame();
        Assert.Equal("k0", s.Focused);
        s.Tap(PadButton.A);
        Assert.Equal(["k0"], s.Pressed);
    }

    [Fact]
    public void The_keyboard_takes_the_focus_back_to_its_own_widgets_and_enter_never_presses_a_pad_only_key()
    {
        using var s = new PadScreen();
        s.Connect();
        s.Tap(PadButton.Down);
        Assert.Equal("k0", s.Tap(PadButton.Down));

        // the keys type for themselves: Enter here is the screen's, not a press of the key under the pad's ring
        s.Host.PressKeys(InputKey.Enter);
        s.Host.StepFrame();
        Assert.Empty(s.Pressed);
        Assert.Equal("b0", s.Focused);

        var byTab = Enumerable.Range(0, 6).Select(_ =>
        {
            s.Host.PressKeys(InputKey.Tab);
            return s.Focused;
        }).ToArray();
        Assert.Equal(new string?[] { "b1", "b2", "b3", "b4", "b5", "b0" }, byTab);
    }

    [Theory]
    [InlineData(0.45f, 0f, "b2")]
    [InlineData(0.55f, 0f, "b3")]
    [InlineData(-0.55f, 0f, "b1")]
    [InlineData(0f, -0.55f, "k1")]
    [InlineData(0f, 0.9f, "b2")]
    [InlineData(0.3f, -0.4f, "b2")]
    [InlineData(0.8f, -0.6f, "b3")]
    [InlineData(0.6f, -0.8f, "k1")]
    public void The_stick_moves_past_its_dead_zone_along_its_stronger_axis(float x, float y, string expected)
    {
        using var s = new PadScreen();
        s.Connect();
        s.Tap(PadButton.A);
        s.Tap(PadButton.Right);
        Assert.Equal("b2", s.Tap(PadButton.Right));

        s.Pad.SetLeftStick(new Vector2(x, y));
        s.Host.StepFrame();
        s.Pad.SetLeftStick(Vector2.Zero);
        s.Host.StepFrame();
        Assert.Equal(expected, s.Focused);
    }

    [Theory]
    [InlineData(1, "b1")]
    [InlineData(5, "b1")]
    [InlineData(6, "b2")]
    [InlineData(8, "b2")]
    [InlineData(9, "b3")]
    [InlineData(12, "b4")]
    public void A_held_direction_moves_at_once_then_repeats_after_a_hold(int framesHeld, string expected)
    {
        foreach (var hold in new Action<GamepadState, bool>[]
        {
            (pad, on) => pad.SetButton(PadButton.Right, on),
            (pad, on) => pad.SetLeftStick(on ? new Vector2(0.7f, 0.1f) : Vector2.Zero),
        })
        {
            using var s = new PadScreen();
            s.Connect();
            s.Tap(PadButton.A);
            hold(s.Pad, true);
            s.Host.StepFrames(framesHeld);
            Assert.Equal(expected, s.Focused);

            // let go and lean again: the next step is at once
            hold(s.Pad, false);
            s.Host.StepFrame();
            hold(s.Pad, true);
            s.Host.StepFrame();
            hold(s.Pad, false);
            Assert.Equal("b" + (int.Parse(expected[1..], System.Globalization.CultureInfo.InvariantCulture) + 1), s.Focused);
        }
    }

    [Fact]
    public void A_stick_resting_near_the_dead_zone_does_not_step_again_and_again()
    {
        using var s = new PadScreen();
        s.Connect();
        s.Tap(PadButton.A);
        foreach (var x in new[] { 0.55f, 0.45f, 0.55f, 0.42f, 0.52f })
        {
            s.Pad.SetLeftStick(new Vector2(x, 0));
            s.Host.StepFrame();
        }

        Assert.Equal("b1", s.Focused);
    }
}
