/*
 * Drives a running hack through the headless host and checks that Space, or a press on the console
 * panel, finishes the narration being typed while the board row stays as it was.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class TypingSkipTests : HackTestBase
{
    [Fact]
    public void Space_or_a_click_on_the_console_shows_the_narration_at_once_and_neither_reaches_the_board()
    {
        EnterGame();
        var console = Game.consoleText!;
        Assert.True(console.isPrinting);

        Host.PressKeys(InputKey.Space);
        Assert.False(console.isPrinting);
        Assert.Equal("You have 2 minutes and 5 attempts to break the password", console.txtConsole);
        Assert.Equal("_*******", Row);

        // A guess spends one attempt and starts new narration, so the click is tried on fresh
        // typing.
        Submit("aaaaaaaa");
        Assert.True(console.isPrinting);
        Host.Press("ConsolePanel");
        Assert.False(console.isPrinting);
        Assert.EndsWith("\n [attempt:1]: aaaaaaaa", console.txtConsole, StringComparison.Ordinal);
        Assert.Equal("_*******", Row);
        Assert.Equal("attempts:4", Game.txtAttempts!.Text);
    }
}
