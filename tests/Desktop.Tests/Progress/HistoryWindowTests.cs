namespace PassBreaker.Desktop.Tests.Progress;

/// <summary>The history of hacks in the real window: two hacks played, then their bars on the STATS tab.</summary>
public sealed class HistoryWindowTests : WindowTestBase
{
    private static readonly (byte R, byte G, byte B) Accent = (0x39, 0xFF, 0x88);
    private static readonly (byte R, byte G, byte B) Warning = (0xFF, 0x5C, 0x5C);

    public HistoryWindowTests(XServer x)
        : base(x, "history-window", "--mute")
    {
    }

    /// <summary>One hack of the built-in target: its rows typed on the keyboard, until the end panel is up.</summary>
    private void PlayHack(params string[] rows)
    {
        using var game = Start("--scene", "Game");
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        WaitForLayout(game, window, HackBoard.Ready, "a board ready for keys");

        // the pointer inside the window gives it the keyboard
        X.Xdo("mousemove", "--window", window, "640", "40");
        for (var i = 0; i < rows.Length; i++)
        {
            X.Xdo("type", "--delay", "30", rows[i]);
            X.Xdo("key", "Return");
            var left = 4 - i;
            WaitForLayout(game, window, l => l.Find("Attempts") is { Text: { } t } && t == "attempts:" + left, "attempts:" + left);
        }

        // the history is written as the hack ends, before the panel comes
        WaitForLayout(game, window, HackBoard.EndPanelUp, "the end panel");
    }

    [Fact]
    public void After_a_won_and_a_lost_hack_the_history_page_draws_their_bars()
    {
        PlayHack("1991john");
        PlayHack("aaaaaaaa", "aaaaaaaa", "aaaaaaaa", "aaaaaaaa", "aaaaaaaa");

        using var game = Start("--scene", "Main");
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        ClickButton(game, window, "STATS");
        ClickButton(game, window, "HISTORY");
        var page = WaitForLayout(game, window, l => l.Find("BarFill1") is { } b && b.Shown() && l.Find("BarFillFailed") is { } f && f.Shown(), "the bars of the history page");
        var png = CanvasShot(game, window).Png;

        // one win with one row, one failure: two full bars, and the empty tracks stay empty
        var won = page.Part("BarFill1");
        var failed = page.Part("BarFillFailed");
        var track = page.Part("BarTrack1");
        Assert.Equal(track.W, won.W, 0.5f);
        Assert.Null(page.Find("BarFill2"));
        var wonBox = page.InShot(won).Inset(3);
        var failedBox = page.InShot(failed).Inset(3);
        Assert.True(wonBox.Count(png, p => Near(p, Accent, 40)) >= wonBox.Area * 9 / 10, "the bar of one-row wins is not drawn at " + wonBox);
        Assert.True(failedBox.Count(png, p => Near(p, Warning, 40)) >= failedBox.Area * 9 / 10, "the bar of failures is not drawn at " + failedBox);
        var empty = page.InShot(page.Part("BarTrack2")).Inset(3);
        Assert.Equal(0, empty.Count(png, p => Near(p, Accent, 60)));
        Assert.Equal("1", page.Part("BarCount1").Text);
        Assert.Equal("1", page.Part("BarCountFailed").Text);
    }
}
