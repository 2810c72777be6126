/*
 * Walks the real window from the main scene through the practice card to a running board, and
 * takes each step only once the log or the layout shows the last one done.
 */
namespace PassBreaker.Desktop.Tests.Generators;

/// <summary>JOBS' PRACTICE in the real window: the card, a difficulty, and a board without a countdown.</summary>
public sealed class HackModesWindowTests : WindowTestBase
{
    public HackModesWindowTests(XServer x)
        : base(x, "hack-modes-window", "--windowed", "1280x720", "--mute")
    {
    }

    [Fact]
    public void Practice_then_a_difficulty_opens_a_board_with_no_time_limit()
    {
        using var game = Start("--scene", "Main");
        game.WaitFor("First frame drawn", timeoutMs: 30000);
        var window = X.WindowOf(game);

        // Marked before the click, so the waits below skip older log lines yet still catch one
        // written during the click.
        var from = game.Lines.Length;
        ClickButton(game, window, "PRACTICE", scene: "Main");
        game.WaitFor("Practice card opened", from);
        ClickButton(game, window, "EXPERT", scene: "Main");
        game.WaitFor("Practice expert started", from);

        var board = WaitForLayout(game, window, HackBoard.Ready, "a practice board ready for keys");
        Assert.Equal("NO TIME LIMIT", board.Part("Timer").Text);
    }
}
