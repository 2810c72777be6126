/*
 * Checks the settings switches for motion and full screen, and what the motion setting changes in
 * the console text, the slot cursor, the fades and the rain. The setting lives in the preference
 * Motion.Pref, with "1" for reduced; a test sets it through the switch or writes it directly.
 * Tests that write it do so before they enter the game, build the object or load the scene they
 * look at. Several compare a run with full motion against a calm one, so the order of the two runs
 * and of the preference between them matters.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Shell;

public sealed class ReducedMotionTests : HackTestBase
{
    /// <summary>
    /// Reads the text on the switch's own label, so the tests compare what a player sees and not
    /// only the stored value.
    /// </summary>
    private string Look(string toggle) => World.FindObject(toggle)!.Get<SettingsToggle>()!.label!.Text;

    private void OpenSettings()
    {
        StartAtMain();
        Host.Press("tabSettingsPanel");
    }

    [Fact]
    public void The_switch_starts_off_turns_motion_down_at_once_and_stays_on_after_a_restart()
    {
        OpenSettings();
        Assert.Equal("OFF", Look("toggleMotion"));
        Assert.False(Motion.Reduced(World));

        Host.Press("toggleMotion");
        Assert.Equal("ON", Look("toggleMotion"));
        Assert.True(Motion.Reduced(World));

        Restart();
        // The settings panel has to be opened again after the restart before its label can be
        // read.
        OpenSettings();
        Assert.Equal("ON", Look("toggleMotion"));
        Assert.True(Motion.Reduced(World));
    }

    [Fact]
    public void The_full_screen_switch_asks_the_window_and_shows_its_state_however_it_changed()
    {
        OpenSettings();
        Assert.Equal("OFF", Look("toggleFullscreen"));

        Host.Press("toggleFullscreen");
        Assert.True(World.Display.Fullscreen);
        // The window flag is checked straight after the press, but the label only after a frame
        // has been stepped.
        Host.StepFrame();
        Assert.Equal("ON", Look("toggleFullscreen"));

        // F11 is the host's: the switch follows the window it left
        World.Display.Fullscreen = false;
        Host.StepFrame();
        Assert.Equal("OFF", Look("toggleFullscreen"));
    }

    /// <summary>A hack played to its end, waiting for each text to finish as a reader would; the console's text at the end.</summary>
    private string PlayAHack(out bool wholeInFirstFrame)
    {
        EnterGame(Target("easy"));
        var console = Game.consoleText!;
        // Taken before this method steps any frame: true means the opening text was already
        // complete when the game was entered.
        wholeInFirstFrame = !console.isPrinting;
        // Each answer waits until the console is idle, so the texts of two answers cannot overlap
        // and both runs can be compared as plain strings.
        Assert.True(Host.StepUntil(() => !console.isPrinting, 2000));
        Submit("smith000");
        Assert.True(Host.StepUntil(() => !console.isPrinting, 2000));
        Submit("john1991");
        Assert.True(Host.StepUntil(() => !console.isPrinting, 2000));
        Assert.True(Game.isGameOver);
        return console.txtConsole;
    }

    [Fact]
    public void A_hack_says_the_same_things_in_the_same_order_with_or_without_motion()
    {
        var typed = PlayAHack(out var typedAtOnce);
        Assert.False(typedAtOnce);

        Restart();
        // Set after the restart and before PlayAHack enters the game, so the second hack is calm
        // from its first text on.
        World.Prefs.SetString(Motion.Pref, "1");
        var calm = PlayAHack(out var calmAtOnce);

        Assert.True(calmAtOnce);
        Assert.Equal(typed, calm);
        Assert.Contains("Congratulations", calm, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void The_slot_cursor_blinks_unless_motion_is_reduced_then_it_holds_steady(bool reduced, int looks)
    {
        World.Prefs.SetString(Motion.Pref, reduced ? "1" : "0");
        EnterGame(Target("easy"));
        // A set keeps each sprite name once, so its size is the number of different looks: 2 for a
        // blinking cursor, 1 for a steady one. A slot without a sprite would count as a look of
        // its own, since null is allowed.
        var seen = new HashSet<string?>();
        for (var i = 0; i < 120; i++)
        {
            Host.StepFrame();
            seen.Add(Game.listGUIPass[Game.indexOfPassword].bgImage!.Sprite?.Name);
        }

        Assert.Equal(looks, seen.Count);
        // The count alone would also accept a cursor that holds steady in the wrong look, so the
        // selected sprite has to be among those seen.
        Assert.Contains(Game.imgDict!.GetSprite(Game.PASS_SELECTED)?.Name, seen);
    }

    /// <summary>
    /// Both kinds of fade in both directions; the second value is true for showing.
    /// </summary>
    public static readonly TheoryData<string, bool> Fades = new()
    {
        { "group", true }, { "group", false }, { "panel", true }, { "panel", false },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void A_fade_ends_in_the_frame_it_starts(string kind, bool show)
    {
        World.Prefs.SetString(Motion.Pref, "1");
        // The group starts at the opposite end, alpha 0 for a show and 1 for a hide, so the final
        // check cannot pass unless the fade changed something.
        var group = World.Build(() => World.CreateObject("Faded", UiCanvas.Create(World, "Canvas")).Add<UiGroup>(g => g.Alpha = show ? 0 : 1));
        Host.StepFrame();
        IEnumerator<Wait> fade;
        if (kind == "group")
        {
            var g = group.Object.Add<CanvasGroupAnimation>();
            g.Initialize();
            fade = show ? g.ShowCoroutine() : g.HideCoroutine();
            g.StartRoutine(fade);
            // No frame is stepped after StartRoutine, so the flag can be set only if the routine
            // ran to its end inside that call.
            Assert.True(show ? g.finishedShow : g.finishedHide);
        }
        else
        {
            var p = group.Object.Add<PanelFadeAnimation>();
            fade = show ? p.ShowCoroutine() : p.HideCoroutine();
            // This fade is driven by hand: false from the first MoveNext means it finished without
            // yielding a single wait.
            Assert.False(fade.MoveNext());
        }

        Assert.Equal(show ? 1f : 0f, group.Alpha);
    }

    [Theory]
    [InlineData(SceneNames.Rain05)]
    [InlineData(SceneNames.Rain08)]
    public void The_rain_falls_slow_and_sparse_its_glyphs_change_slowly_and_no_head_spins(string scene)
    {
        World.Scenes.LoadNow(scene);
        Host.StepFrame();
        // The number of columns with full motion, kept as the measure for the calm load of the
        // same scene.
        var busy = World.FindScripts<DigitalRainColumn>().Count;

        World.Prefs.SetString(Motion.Pref, "1");
        World.Scenes.LoadNow(scene);
        Host.StepFrame();
        var columns = World.FindScripts<DigitalRainColumn>();

        // The lower bound of 1 also keeps the Assert.All below from passing on an empty list.
        Assert.InRange(columns.Count, 1, busy / Motion.CalmRainSpacing);
        Assert.All(columns, c =>
        {
            Assert.InRange(c.speed, 1, Motion.CalmRainSpeed);
            Assert.Equal(0, c.headSpin);
            Assert.All(c.flipDelays, d => Assert.True(d >= Motion.CalmRainFlip));
        });
    }
}
