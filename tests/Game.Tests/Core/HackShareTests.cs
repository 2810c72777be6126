/*
 * Checks the result a player can share after a hack: a head line, one line of marks per row and a
 * picture of the end panel. The text is first tested on its own from hand-made rows, then through
 * played hacks whose share button is pressed. Sharing takes several frames, so those tests step
 * until the clipboard is filled before they look at the file, the notice or the restored panel.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class HackShareTests : HackTestBase
{
    public HackShareTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
    }

    /// <summary>
    /// Null until something is copied, which the tests use as the sign that sharing has finished.
    /// </summary>
    private string? Clipboard => ((MemoryClipboard)World.Clipboard).Text;

    /// <summary>Rows of the target "john1991": half found, then one letter short, then broken.</summary>
    private static List<GuessRow> Rows()
    {
        // The flags are given by hand and decide the marks; the second row misses at its fifth
        // character, a letter l where the password has the digit 1.
        var board = new GuessBoard();
        board.Add("john0000", [true, true, true, true, false, false, false, false]);
        board.Add("johnl991", [true, true, true, true, false, true, true, true]);
        board.Add("john1991", [true, true, true, true, true, true, true, true]);
        return [.. board.Rows];
    }

    /// <summary>
    /// A lost hack shows X whatever the attempts, and seconds become minutes and two digits: 75
    /// gives 1:15, 601 gives 10:01. Quest, practice and daily name their kind and leave the
    /// difficulty out, as with master in the practice case.
    /// </summary>
    [Theory]
    [InlineData(HackKind.Job, "expert", 0, HackOutcome.Won, 3, 47, "PassBreaker · expert · 3/5 · 0:47")]
    [InlineData(HackKind.Job, "grandmaster", 0, HackOutcome.NoAttemptsLeft, 5, 75, "PassBreaker · grandmaster · X/5 · 1:15")]
    [InlineData(HackKind.Job, "basic", 0, HackOutcome.TimeOver, 2, 120, "PassBreaker · basic · X/5 · 2:00")]
    [InlineData(HackKind.Quest, "", 0, HackOutcome.Won, 3, 9, "PassBreaker · quest · 3/5 · 0:09")]
    [InlineData(HackKind.Practice, "master", 0, HackOutcome.Won, 3, 601, "PassBreaker · practice · 3/5 · 10:01")]
    [InlineData(HackKind.Daily, "intermediate", 42, HackOutcome.Won, 3, 60, "PassBreaker · daily #42 · 3/5 · 1:00")]
    public void The_text_names_the_hack_and_marks_every_row_without_a_character_of_it(HackKind kind, string difficulty, int day, HackOutcome outcome, int attempts, int seconds, string head)
    {
        var text = HackShare.Text(kind, difficulty, day, outcome, attempts, seconds, Rows());

        Assert.Equal(head + "\n■■■■□□□□\n■■■■□■■■\n■■■■■■■■", text);
        // Skips the head and demands eight marks per line, so a typed character slipping into a
        // row would fail.
        Assert.All(text.Split('\n').Skip(1), line => Assert.Matches("^[■□]{8}$", line));
    }

    [Fact]
    public void Share_on_the_end_panel_of_a_won_hack_copies_its_marks_and_saves_the_panel()
    {
        EnterGame(Target("expert"));
        Submit("john0000");
        // The winning row goes in at tick 47, which fixes the 0:47 expected in the text.
        Assert.True(Host.StepUntil(() => Game.passedTime == 47, 2000));
        // the found slots stay locked: the rest is typed into the others
        Submit("1991");
        Assert.True(Host.StepUntil(() => Game.completePanel!.ActiveSelf, 100));

        Host.Press("btnShareHack");
        Assert.True(Host.StepUntil(() => Clipboard != null, 10));

        var folder = Path.Combine(DataFolder, ShareKit.ScreenshotFolder);
        // Exactly one picture may be in the folder; its path is also the last line of the copied
        // text.
        var path = Assert.Single(Directory.GetFiles(folder));
        Assert.StartsWith("hack-", Path.GetFileName(path), StringComparison.Ordinal);
        Assert.Equal("PassBreaker · expert · 2/5 · 0:47\n■■■■□□□□\n■■■■■■■■\n" + path, Clipboard);
        var r = GameScene.EndWindowRect;
        // The picture has the size of the end window in whole pixels, fractions cut off, not that
        // of the full screen.
        Assert.Equal(((int)r.Width, (int)r.Height), Png.ReadSize(path));
        Assert.True(World.FindScript<ShareNotice>()!.IsShown);

        // the notice leaves the panel's buttons free to press while it shows
        Host.StepFrame();
        var notice = World.Overlay.Commands.Where(c => c.Kind == OverlayKind.Box).Select(c => c.Rect).ToList();
        Assert.NotEmpty(notice);
        foreach (var button in new[] { "btnShareHack", "btnMainMenu" })
        {
            // The notice's boxes are compared in screen coordinates, so the button's canvas
            // rectangle is converted first.
            var onScreen = World.Display.CanvasToScreen(World.FindObject(button)!.WorldRect);
            Assert.All(notice, n => Assert.False(LayoutCheck.Overlap(n, onScreen), button + " lies under the notice"));
        }
    }

    [Fact]
    public void A_hack_whose_clock_ran_out_reads_as_lost_in_two_minutes()
    {
        EnterGame(Target("basic"));
        Submit("john0000");
        // No second row follows, so the wait runs until the countdown ends the hack and its panel
        // opens.
        Assert.True(Host.StepUntil(() => Game.completePanel!.ActiveSelf, 2000));

        Assert.Equal(HackOutcome.TimeOver, HackShare.OutcomeOf(Game));
        Assert.Equal("PassBreaker · basic · X/5 · 2:00\n■■■■□□□□", HackShare.Of(Game));
    }

    [Theory]
    [InlineData(HackKind.Daily, true)]
    [InlineData(HackKind.Job, false)]
    public void The_picture_of_a_daily_hides_what_was_typed_and_the_panel_shows_it_again(HackKind kind, bool hidden)
    {
        EnterGame(Target("expert"));
        // Set after entering, on the running game, and before the rows end it, so the end panel
        // and the share see this kind.
        Game.kind = kind;
        Game.dailyDay = kind == HackKind.Daily ? 358 : 0;
        Submit("john0000");
        Submit("1991");
        Assert.True(Host.StepUntil(() => Game.completePanel!.ActiveSelf, 100));

        var password = World.FindObject("EndPassword")!.Get<UiText>()!;
        var picture = World.FindObject("EndWindow")!.Get<ShareScreen>()!;
        var trace = World.FindObject("EndTrace")!;
        Host.Press("btnShareHack");

        // the frame the picture is asked in is the frame it is drawn in
        Assert.True(Host.StepUntil(() => picture.lastRequest != null, 10));
        var letters = new List<GuessCell>();
        World.FindObject("EndGuessBoard")!.GetAllInChildren(letters, includeInactive: true);
        // Two submitted rows of eight cells; inactive ones are included so that hiding cannot
        // shrink the list.
        Assert.Equal(16, letters.Count);
        // Checked in the very frame of the request, because the panel is put back afterwards. A
        // daily hides the password, the typed characters and the trace; a job leaves all three
        // visible.
        Assert.Equal(hidden ? "HIDDEN: DAILY #358" : "john1991", password.Text);
        Assert.All(letters, c => Assert.Equal(!hidden, c.character!.Object.ActiveSelf));
        Assert.Equal(!hidden, trace.ActiveSelf);

        Assert.True(Host.StepUntil(() => Clipboard != null, 10));
        // One more frame after the copy, then everything must be visible again for both kinds.
        Host.StepFrame();
        Assert.Equal("john1991", password.Text);
        Assert.All(letters, c => Assert.True(c.character!.Object.ActiveSelf));
        Assert.True(trace.ActiveSelf);
    }
}
