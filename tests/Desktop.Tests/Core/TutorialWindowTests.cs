namespace PassBreaker.Desktop.Tests.Core;

/// <summary>The tutorial played as a newcomer at a keyboard would: every step and the whole hack from the physical keys.</summary>
public sealed class TutorialWindowTests : WindowTestBase
{
    public TutorialWindowTests(XServer x)
        : base(x, "tutorial-window", "--scene", "Main", "--mute")
    {
    }

    private void Step(GameProcess game, int step)
    {
        var from = game.Lines.Length;
        X.Xdo("key", step.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.WaitFor(KeyboardTutorial.StepLog + step, from);
    }

    /// <summary>Keys one by one (xdotool key names: KP_9 for the number pad), then Enter; waits until the board shows the row's outcome.</summary>
    private LayoutReport.Report TypeRow(GameProcess game, string window, string[] keys, Func<LayoutReport.Report, bool> outcome, string what)
    {
        X.Xdo(["key", "--delay", "40", .. keys, "Return"]);
        return WaitForLayout(game, window, outcome, what);
    }

    [Fact]
    public void The_tutorial_is_played_to_its_last_step_with_the_physical_keyboard_and_no_countdown()
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        ClickButton(game, window, "TUTORIAL", "Main");
        var layout = WaitForLayout(game, window, l => HackBoard.Ready(l) && l.Find("TutorialHeader") is { } h && h.Shown(), "the tutorial run");
        Assert.Equal(GameMechanic.NoTimeLimit, layout.Part("Timer").Text);

        // the pointer inside the window gives it the keyboard
        X.Xdo("mousemove", "--window", window, "640", "40");
        for (var step = 1; step <= 5; step++)
        {
            Step(game, step);
        }

        // "try the number one": the number pad types it, the main row's 1 would be a step
        TypeRow(game, window, Enumerable.Repeat("KP_1", 8).ToArray(), l => HackBoard.SlotText(l) == "1_*1****", "the two 1s found");
        Step(game, 6);
        TypeRow(game, window, ["KP_9", "KP_9", "a", "b", "c", "d"], l => HackBoard.SlotText(l) == "1991_***", "the birth year found");
        Step(game, 7);
        Step(game, 8);
        TypeRow(game, window, ["j", "o", "h", "n"], HackBoard.EndPanelUp, "the end panel");
        Step(game, 9);

        // the console types a character every five frames: the last step's 77 take 7 s at 60 frames a second,
        // and 40 s on a loaded machine whose software GL draws ten
        var end = WaitForLayout(game, window, l => l.Find("TutorialConsole")?.Text?.Contains("Happy hacking", StringComparison.Ordinal) == true, "the last step typed", 120_000);
        Assert.Equal("CONGRATULATIONS", end.Part("EndHeader").Text);
        Assert.Equal("1991john", end.Part("EndPassword").Text);
        Assert.Equal(GameMechanic.NoTimeLimit, end.Part("Timer").Text);
    }
}
