/*
 * Checks the tutorial run, a hack on a built-in target with a second console beside the board that
 * prints scripted steps. Most tests start it from Main through the same helper and then look at
 * two separate consoles, the tutorial's and the hack's own. Main-row digits, Space and Backspace
 * go to the script, while letters, the number pad and the on-screen keys go to the board. A win
 * here must change no statistics, and the last tests check that hacks started in other ways stay
 * free of the tutorial.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class TutorialTests : HackTestBase
{
    /// <summary>
    /// Looked up anew on each use, because the panel exists only after the tutorial scene has
    /// loaded.
    /// </summary>
    private ConsoleText Console => World.FindObject("TutorialPanel")!.Get<KeyboardTutorial>()!.consoleText!;

    private void OpenTutorial()
    {
        StartAtMain();
        Host.Press("btnTutorial");
        // Input sent while the loading overlay is still up could be lost, so the helper returns
        // only once it is gone and one more frame has run.
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Game && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));
        Host.StepFrame();
    }

    /// <summary>
    /// Fails if a step is still printing after 3000 frames, instead of waiting forever.
    /// </summary>
    private void StepUntilTutorialIdle() => Assert.True(Host.StepUntil(() => !Console.isPrinting, 3000));

    /// <summary>
    /// Steps are numbered from 1 like their keys, so Step(3) reads index 2.
    /// </summary>
    private static string Step(int key) => KeyboardTutorial.Steps[key - 1];

    [Fact]
    public void Tutorial_from_Main_runs_on_the_built_in_target_and_the_number_keys_print_the_script()
    {
        OpenTutorial();

        Assert.True(World.FindObject("TutorialPanel")!.ActiveInHierarchy);
        Assert.Null(World.FindObject("Hint"));
        Assert.Equal("1991john", Game.currentJob!.Password);

        Host.PressKeys(InputKey.Digit3);
        StepUntilTutorialIdle();

        Assert.Equal(Step(3), Console.txtConsole);
        // The console keeps the plain step text, while the visible component may show more after
        // it, so only its start is compared.
        Assert.StartsWith(Step(3), Console.textComponent!.Text, StringComparison.Ordinal);
        // the number key went to the script, not to the board
        Assert.Equal("_*******", Row);
    }

    [Fact]
    public void In_a_tutorial_run_letters_and_the_number_pad_type_while_the_main_row_digits_stay_with_the_script()
    {
        OpenTutorial();
        // 1 and 9 of the main row are steps (the highest of a frame wins); the letters reach the board
        Host.Type("1991john");
        // Of "1991john" only the four letters arrive, so they fill the first four slots.
        Assert.Equal("john_***", Row);
        StepUntilTutorialIdle();
        Assert.Equal(Step(9), Console.txtConsole);

        // the number pad types and never drives the script
        Host.PressKeys(InputKey.Keypad3, InputKey.Keypad0);
        Assert.Equal("john30_*", Row);
        Assert.False(Console.isPrinting);
        Assert.Equal(Step(9), Console.txtConsole);

        // Backspace and Space are the script's too; the on-screen keys type every character
        Host.PressKeys(InputKey.Backspace, InputKey.Space);
        Assert.Equal("john30_*", Row);
        Tap("91");
        // The "9" and "1" go in after "john30", which shows that the Backspace before them removed
        // nothing.
        Assert.Equal("john3091", Row);
    }

    [Fact]
    public void A_tutorial_run_has_no_countdown_and_its_win_counts_for_no_statistic_achievement_or_ad()
    {
        OpenTutorial();
        var changes = new List<string>();
        // Notes every preference change during the run, so a value that was changed and then set
        // back would be caught too.
        PrefsManager.instance!.delegateOnPrefChange += (key, value) => changes.Add(key + "=" + value);
        var progress = AchievementManager.instance!.listAchievements.Select(a => a.currentProgress).ToList();
        var returns = InterstitialSchedule.GetSingleton()!.returnsAfterHack;

        Assert.Equal(GameMechanic.NoTimeLimit, Game.txtTimer!.Text);
        // Longer than the 120 seconds of an ordinary hack, so a countdown that still ran would
        // have ended the game by now.
        Host.StepSeconds(125);
        Assert.False(Game.isGameOver);
        Assert.Equal(120, Game.timer);
        Assert.Equal(GameMechanic.NoTimeLimit, Game.txtTimer.Text);

        Tap("1991john");
        TapKey("enter");
        Assert.True(Game.isGameOver);
        Assert.True(Carrier.PACKAGE.isSuccessfulHacking);
        Host.StepSeconds(3.1);
        Assert.Equal("CONGRATULATIONS", Game.txtHeader!.Text);
        // Checked before going back to Main, so it covers the win and its end panel alone.
        Assert.Empty(changes);
        BackToMain();

        // The managers are read again after the return, since the count, the achievements or the
        // ad schedule could also change on the way to Main.
        Assert.Equal("0", PrefsManager.instance!.GetPref(ProgressRules.TotalTargetsKey)!.prefValue);
        Assert.Equal(progress, AchievementManager.instance!.listAchievements.Select(a => a.currentProgress));
        Assert.Equal(returns, InterstitialSchedule.GetSingleton()!.returnsAfterHack);
    }

    [Fact]
    public void In_a_tutorial_run_Space_stays_with_the_script_and_a_click_skips_either_console()
    {
        OpenTutorial();
        var hack = Game.consoleText!;
        Assert.True(hack.isPrinting);
        Host.PressKeys(InputKey.Space);
        Assert.True(hack.isPrinting);
        // The Space did arrive, but at the script: it added a line break there and left the hack's
        // opening text printing.
        Assert.Equal("\n", Console.txtConsole);

        Host.PressKeys(InputKey.Digit2);
        Host.StepFrames(10);
        Host.Press("TutorialPanel");
        // The click finishes the tutorial's step at once with its full text. The hack's console
        // goes on until its own panel is clicked, so each panel skips only its own text.
        Assert.False(Console.isPrinting);
        Assert.Equal(Step(2), Console.txtConsole);
        Assert.True(hack.isPrinting);

        Host.Press("ConsolePanel");
        Assert.False(hack.isPrinting);
        Assert.Equal(GameMechanic.PracticeWelcome, hack.txtConsole);
        Assert.Equal("_*******", Row);
    }

    [Fact]
    public void A_new_step_wipes_the_one_being_typed_and_two_steps_in_one_frame_leave_the_second()
    {
        OpenTutorial();
        Host.PressKeys(InputKey.Digit2);
        Host.StepFrames(30);
        // Confirms that step 2 is still being typed, or the next key would not interrupt anything.
        Assert.True(Console.isPrinting);

        Host.PressKeys(InputKey.Digit3);
        StepUntilTutorialIdle();
        Assert.Equal(Step(3), Console.txtConsole);

        Host.PressKeys(InputKey.Digit1, InputKey.Digit2);
        StepUntilTutorialIdle();
        // Only the text of step 2 is left, with nothing of step 1 in front of it.
        Assert.Equal(Step(2), Console.txtConsole);
    }

    [Fact]
    public void Space_adds_a_line_break_after_a_finished_step_and_Backspace_stops_the_typing_but_keeps_the_text()
    {
        OpenTutorial();
        Host.PressKeys(InputKey.Digit5);
        StepUntilTutorialIdle();
        Host.PressKeys(InputKey.Space);
        StepUntilTutorialIdle();
        Assert.Equal(Step(5) + "\n", Console.txtConsole);

        Host.PressKeys(InputKey.Digit9);
        Host.StepFrames(40);
        // The part typed so far, kept to compare with the text after Backspace and 30 further
        // frames.
        var shown = Console.textComponent!.Text;
        Host.PressKeys(InputKey.Backspace);
        Host.StepFrames(30);

        Assert.False(Console.isPrinting);
        // Backspace empties the stored text while the visible one stays as it was, so the two
        // differ from here on.
        Assert.Equal("", Console.txtConsole);
        // Makes sure that some text had been typed, since comparing two nearly empty texts would
        // prove little.
        Assert.True(shown.Length > 5);
        Assert.Equal(shown, Console.textComponent.Text);
    }

    [Fact]
    public void Game_without_a_handed_over_state_types_with_the_physical_keyboard_and_has_no_tutorial()
    {
        // Game as the first scene: nothing was ever handed over
        World.Scenes.LoadNow(SceneNames.Game);
        Host.StepFrame();
        Host.Type("19");
        Assert.Equal("19", Row[..2]);
        Assert.False(World.FindObject("TutorialPanel")?.ActiveInHierarchy ?? false);

        Host.PressKeys(InputKey.Digit3);
        // With no script to take it, the main-row 3 is typed into the row like any other digit.
        Assert.Equal("193", Row[..3]);
    }

    [Fact]
    public void A_hack_after_a_tutorial_run_is_an_ordinary_one()
    {
        OpenTutorial();
        Tap("1991john");
        TapKey("enter");
        Host.StepSeconds(3.1);
        // The tutorial is won and left in the normal way first, so anything it left behind would
        // show in the next hack.
        BackToMain();

        EnterGame();
        Assert.Null(World.FindObject("TutorialPanel"));
        Host.Type("19");
        // Main-row digits reach the board again, so the script no longer holds them.
        Assert.Equal("19", Row[..2]);
    }
}
