/*
 * Plays the game through the engine's pad state, which the tests set directly before stepping
 * frames. Connect must come before the presses, and Tap turns one button into a press and a
 * release. WalkByPad searches the focus graph from widget to widget, and its result is compared
 * with what HomeKeyboardTests.Clickable finds for the mouse, so both ways of playing must reach
 * the same controls. The other tests cover the buttons' meaning on each screen, the connection row
 * in the settings and the repeat of a held stick.
 */
using System.Numerics;
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Shell;

/// <summary>The game played with a pad, stubbed where the window host fills it: the engine's pad state.</summary>
public sealed class GamepadTests : HackTestBase
{
    /// <summary>
    /// Throws instead of returning null, so a scene without a navigator fails with a clear message.
    /// </summary>
    private FocusNavigator Navigator => World.FindScript<FocusNavigator>() ?? throw new InvalidOperationException("no focus");

    private MainNavigation Navigation => World.FindScript<MainNavigation>() ?? throw new InvalidOperationException("no tabs");

    private GamepadState Pad => World.Input.Pad;

    private void Connect(string name = "Test Pad")
    {
        Pad.SetConnected(true, name);
        // The scripts get one frame to notice the pad before a test presses anything.
        Host.StepFrame();
    }

    /// <summary>The button down for a frame, then up for a frame, as a quick press.</summary>
    private void Tap(PadButton button)
    {
        Pad.SetButton(button, true);
        Host.StepFrame();
        // The release has a frame of its own, so that two taps of the same button in a row count
        // as two presses.
        Pad.SetButton(button, false);
        Host.StepFrame();
    }

    /// <summary>Every widget the pad's four directions lead to from the focused one, and on from there.</summary>
    private HashSet<string> WalkByPad()
    {
        // This first press brings up the focus ring, and whatever it lands on is the start of the
        // search.
        Tap(PadButton.Down);
        Assert.True(Navigator.Shown);
        var reached = new HashSet<string> { Navigator.Focused!.Name };
        var open = new Queue<SceneObject>([Navigator.Focused!]);
        while (open.Count > 0)
        {
            var from = open.Dequeue();
            foreach (var direction in new[] { PadButton.Left, PadButton.Right, PadButton.Up, PadButton.Down })
            {
                // The tap before this one may have moved the focus. Without putting it back, Right
                // would be tried from the left neighbour and not from this widget.
                Assert.True(Navigator.Focus(from), from.Name);
                Tap(direction);
                var to = Navigator.Focused!;
                // Only a name not seen before is queued, so the search ends once no direction
                // leads to anything new.
                if (reached.Add(to.Name))
                {
                    open.Enqueue(to);
                }
            }
        }

        return reached;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_pads_directions_reach_every_button_a_click_could_reach_on_each_tab(int tab)
    {
        StartAtMain();
        Navigation.ShowTab(tab, playSound: false);
        // Lets the tab settle, since the set of clickable widgets is found by hit tests at their
        // present places.
        Host.StepSeconds(3);
        Connect();

        Assert.Equal(HomeKeyboardTests.Clickable(World), WalkByPad());
    }

    [Fact]
    public void In_the_rain_the_pad_walks_its_buttons_and_b_goes_home()
    {
        StartAtMain();
        World.Scenes.LoadNow(SceneNames.Rain01);
        Host.StepFrames(2);
        Connect();

        var buttons = HomeKeyboardTests.Clickable(World);
        Assert.Contains("btnMain", buttons);
        Assert.Equal(buttons, WalkByPad());

        Tap(PadButton.B);
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main, 600));
    }

    [Fact]
    public void On_the_hacking_screen_the_pad_walks_every_key_leave_and_the_rules_button()
    {
        EnterGame(Target("basic", "john1991"));
        StepUntilConsoleIdle();
        Connect();

        // a slot takes a click to move the cursor; the pad moves it by typing, as the keyboard does
        var slots = Game.listGUIPass.Select(s => s.Object.Name).ToHashSet();
        var buttons = HomeKeyboardTests.Clickable(World).Where(n => !slots.Contains(n)).ToHashSet();
        // The first set is the required part: each key and the rules button must be clickable, and
        // further buttons are allowed.
        Assert.Superset(Game.dict_Keys.Keys.Append("btnRules").ToHashSet(), buttons);
        Assert.Equal(buttons, WalkByPad());
    }

    [Fact]
    public void On_the_hacking_screen_a_types_the_focused_key_and_start_submits_a_full_row_only()
    {
        EnterGame(Target("basic", "john1991"));
        StepUntilConsoleIdle();
        Connect();
        Tap(PadButton.Down);
        var attempts = Game.attemptsCounter;

        // Seven characters for a password of eight, so the row stays one short and reads
        // "jack199_".
        foreach (var c in "jack199")
        {
            Assert.True(Navigator.Focus(Game.dict_Keys[c.ToString()].Object), c.ToString());
            Tap(PadButton.A);
        }

        Assert.Equal("jack199_", Row);
        Tap(PadButton.Start);
        // Start on a short row costs no attempt.
        Assert.Equal(attempts, Game.attemptsCounter);

        Navigator.Focus(Game.dict_Keys["2"].Object);
        Tap(PadButton.A);
        Tap(PadButton.Start);
        // With the eighth character in place the same button uses up one attempt and adds one row
        // to the board.
        Assert.Equal(attempts - 1, Game.attemptsCounter);
        Assert.Single(Game.guessBoard.Rows);
    }

    [Fact]
    public void On_the_hacking_screen_b_asks_to_leave_and_b_again_stays_and_b_closes_the_rules_card_without_asking()
    {
        EnterGame(Target("basic", "john1991"));
        StepUntilConsoleIdle();
        Connect();
        var leave = World.FindScript<LeaveHack>()!;

        Tap(PadButton.B);
        Assert.True(leave.IsAsking);
        Tap(PadButton.Down);
        Assert.NotEmpty(Navigator.Targets);
        // While the question is open the focus may not leave it, or the pad could type on the keys
        // behind it.
        Assert.All(Navigator.Targets, t => Assert.True(t.IsDescendantOf(leave.confirmBox!), t.Name + " lies outside the question"));

        Tap(PadButton.B);
        Assert.False(leave.IsAsking);
        Assert.False(Game.isGameOver);

        Host.PressKeys(InputKey.F1);
        var card = World.FindObject("PasswordCardCanvas")!;
        Assert.True(card.ActiveInHierarchy);
        Tap(PadButton.B);
        Assert.False(card.ActiveInHierarchy);
        // B has two meanings here: with the card open it only closes the card, and the same press
        // must not also bring up the question.
        Assert.False(leave.IsAsking);
    }

    [Fact]
    public void On_the_home_screen_b_goes_back_to_the_first_tab_and_a_on_a_tab_opens_it()
    {
        StartAtMain();
        Navigation.ShowTab(3, playSound: false);
        Host.StepFrame();
        Connect();

        Tap(PadButton.B);
        Assert.Equal(0, Navigation.selectedIndex);

        Assert.True(Navigator.Focus(World.FindObject("tabSettingsPanel")!));
        Tap(PadButton.A);
        Assert.Equal(4, Navigation.selectedIndex);
    }

    [Fact]
    public void Settings_shows_the_pad_as_it_comes_and_goes_and_a_flips_a_switch()
    {
        StartAtMain();
        Navigation.ShowTab(4, playSound: false);
        Host.StepSeconds(1);
        var row = World.FindObject("GamepadCaption")!.Get<UiText>()!;
        Assert.Equal(PadStatus.NoPad, row.Text);

        Connect("Wireless Controller");
        Assert.Equal("GAMEPAD: Wireless Controller", row.Text);

        // a name too long for the row loses its end, never its start
        Pad.SetConnected(false);
        Host.StepFrame();
        Connect("Sony Interactive Entertainment Wireless Controller With A Very Long Name Indeed");
        Assert.StartsWith("GAMEPAD: Sony Interactive", row.Text, StringComparison.Ordinal);
        Assert.EndsWith("...", row.Text, StringComparison.Ordinal);
        // Measured with the dots included and at the row's own font size, so the shortened text
        // has to fit as it is drawn.
        Assert.True(World.TextMeasure.Width(row.Text, row.FontSize) <= row.Object.Size.X, row.Text);

        Pad.SetConnected(false);
        Host.StepFrame();
        Assert.Equal(PadStatus.NoPad, row.Text);

        Connect();
        var sounds = World.FindObject("toggleSounds")!.Get<SettingsToggle>()!;
        var was = sounds.isOn;
        Assert.True(Navigator.Focus(sounds.Object));
        Tap(PadButton.A);
        Assert.NotEqual(was, sounds.isOn);
    }

    [Fact]
    public void A_stick_held_over_the_keyboard_steps_at_once_then_repeats_after_a_hold()
    {
        EnterGame(Target("basic", "john1991"));
        StepUntilConsoleIdle();
        Connect();
        Tap(PadButton.Down);
        Assert.True(Navigator.Focus(Game.dict_Keys["q"].Object));

        // Far to the right and level, so only a step to the right can come of it.
        Pad.SetLeftStick(new Vector2(0.9f, 0));
        Host.StepFrame();
        Assert.Equal("w", Navigator.Focused!.Name);

        // held a little: no more; held on: it runs along the row
        Host.StepSeconds(0.2);
        Assert.Equal("w", Navigator.Focused!.Name);
        Host.StepSeconds(1);
        Pad.SetLeftStick(Vector2.Zero);
        Host.StepFrame();
        Assert.NotEqual("w", Navigator.Focused!.Name);
        // Compares positions and not a certain key, because how far the focus runs in a second
        // depends on the repeat rate.
        Assert.True(Game.dict_Keys[Navigator.Focused!.Name].Object.WorldRect.Center.X > Game.dict_Keys["w"].Object.WorldRect.Center.X);
    }
}
