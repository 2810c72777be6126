/*
 * Plays two failed endings of a hack in the real window, with keys and clicks sent through the X
 * server. Both tests begin with StartOnTheBoard, which returns once the board is ready and the
 * pointer has given the window the keyboard. They then act, wait on the log or the layout report,
 * and check the texts or pixels found there.
 */
namespace PassBreaker.Desktop.Tests.Core;

/// <summary>The ways a hack ends in the real window: left from the confirm box, and lost under a red header.</summary>
public sealed class HackExitWindowTests : WindowTestBase
{
    private static readonly (byte R, byte G, byte B) Warning = (0xFF, 0x5C, 0x5C);
    private static readonly (byte R, byte G, byte B) Accent = (0x39, 0xFF, 0x88);

    public HackExitWindowTests(XServer x)
        : base(x, "hack-exit-window", "--mute")
    {
    }

    private GameProcess StartOnTheBoard(out string window)
    {
        var game = Start("--scene", "Game");
        game.WaitFor("First frame drawn");
        window = X.WindowOf(game);
        var w = window;
        WaitForLayout(game, w, HackBoard.Ready, "a board ready for keys");

        // the pointer inside the window gives it the keyboard
        X.Xdo("mousemove", "--window", window, "640", "40");
        return game;
    }

    [Fact]
    public void Escape_then_leave_goes_back_to_main()
    {
        using var game = StartOnTheBoard(out var window);
        X.Xdo("key", "--window", window, "Escape");
        var asked = WaitForLayout(game, window, l => l.Find("btnLeaveConfirm") is { Press: true } b && b.Shown(), "the confirm box");
        Assert.Equal("Leave this hack? It counts as failed.", asked.Part("LeaveQuestion").Text);

        // Taken before the click, so the two log waits start here and an earlier line cannot
        // satisfy them.
        var from = game.Lines.Length;
        Click(game, window, asked, asked.Part("btnLeaveConfirm"));
        game.WaitFor("Hack left", from);
        game.WaitFor("Scene 'Main' loaded", from);
        WaitForLayout(game, window, l => l.Scene == "Main" && l.FindButton("HACK") is { } b && b.Shown(), "the JOBS panel");
    }

    [Fact]
    public void A_lost_hack_has_a_red_header()
    {
        using var game = StartOnTheBoard(out var window);
        for (var row = 0; row < 5; row++)
        {
            X.Xdo("type", "--delay", "30", "aaaaaaaa");
            X.Xdo("key", "Return");
            // The five rows count down 4, 3, 2, 1, 0. Waiting for each number keeps the next word
            // from being typed before this row is judged.
            var left = 4 - row;
            WaitForLayout(game, window, l => l.Find("Attempts") is { Text: { } t } && t == "attempts:" + left, "attempts:" + left);
        }

        var end = WaitForLayout(game, window, HackBoard.EndPanelUp, "the end panel");
        var png = CanvasShot(game, window).Png;
        var header = end.Part("EndHeader");
        Assert.Equal("GAME OVER", header.Text);
        var box = end.InShot(header);
        var red = box.Count(png, p => Near(p, Warning, 40));
        var green = box.Count(png, p => Near(p, Accent, 60));
        Assert.True(red >= end.LeastInk(header), "the header has " + red + " red pixels");
        // Integer division: with 205 red pixels, green must stay under 20. The share left over
        // allows for stray pixels near the accent colour.
        Assert.True(green < red / 10, "the header has " + green + " green pixels to " + red + " red");
    }
}
