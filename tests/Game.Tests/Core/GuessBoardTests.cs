using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class GuessBoardTests : HackTestBase
{
    private GuessBoardView Board(string name) => World.FindObject(name)!.Get<GuessBoardView>()!;

    /// <summary>A line as the player sees it: the characters, and ■ for a filled box, □ for a struck hollow one.</summary>
    private static (string Characters, string Marks) Shown(GuessBoardView board, int line)
    {
        var cells = board.lines[line].Children.Select(c => c.Get<GuessCell>()).OfType<GuessCell>().Where(c => c.Object.ActiveInHierarchy).ToList();
        var marks = cells.Select(c => (c.box!.Sprite?.Name, c.strike!.ActiveInHierarchy) switch
        {
            (GuessSprites.Found, false) => '■',
            (GuessSprites.Missed, true) => '□',
            _ => '?',
        });
        return (string.Concat(cells.Select(c => c.character!.Text)), string.Concat(marks));
    }

    private bool Dimmed(string key) => Game.dict_Keys[key].Object.Find("Eliminated")?.ActiveInHierarchy == true;

    private IEnumerable<string> DimmedKeys => Game.dict_Keys.Keys.Where(Dimmed);

    [Fact]
    public void Every_row_stays_on_the_board_and_the_end_panel_after_the_console_was_interrupted()
    {
        EnterGame(Target("basic", "john1991"));

        // each row goes in while the console still types the one before, which wipes it
        (string Typed, string Row, string Marks)[] rows =
        [
            ("aaaaaaaa", "aaaaaaaa", "□□□□□□□□"),
            ("jxhn1234", "jxhn1234", "■□■■■□□□"),
            ("o999", "john1999", "■■■■■■■□"),
            ("2", "john1992", "■■■■■■■□"),
            ("3", "john1993", "■■■■■■■□"),
        ];
        foreach (var (typed, _, _) in rows)
        {
            Assert.True(Game.consoleText!.isPrinting);
            Submit(typed);
        }

        Host.StepFrame();
        Assert.DoesNotContain("[attempt:1]", Game.consoleText!.txtConsole, StringComparison.Ordinal);
        Assert.Equal([.. rows.Select(r => r.Row)], Game.guessBoard.Rows.Select(r => r.Characters));

        var side = Board("GuessBoard");
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.Equal((rows[i].Row, rows[i].Marks), Shown(side, i));
        }

        Host.StepSeconds(3.1);
        Assert.True(Game.completePanel!.ActiveInHierarchy);
        var end = Board("EndGuessBoard");
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.Equal((rows[i].Row, rows[i].Marks), Shown(end, i));
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), end.lines[i].Find("Number")!.Get<UiText>()!.Text);
        }
    }

    /// <summary>
    /// Seeded hacks of four rows, each character either the password's or any key; then the cursor walks every
    /// open slot by typing, and at each one the dimmed keys are exactly the characters missed there. A dimmed
    /// key pressed on screen still types, and a cursor moved without a key (as a click on a slot does) is followed.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(7, 9)]
    [InlineData(42, 12)]
    public void The_dimmed_keys_of_a_slot_are_exactly_the_characters_missed_there(int seed, int length)
    {
        var draws = new Random(seed);
        var keys = string.Concat(GameScene.KeyRows);
        var password = new string([.. Enumerable.Range(0, length).Select(_ => keys[draws.Next(keys.Length)])]);
        EnterGame(Target("basic", password));
        Assert.Empty(DimmedKeys);

        // the last slot never gets its own character, so the four rows cannot win
        char Draw(int slot)
        {
            var c = slot < length - 1 && draws.Next(3) == 0 ? password[slot] : keys[draws.Next(keys.Length)];
            return slot == length - 1 && c == password[slot] ? Draw(slot) : c;
        }

        var missed = Enumerable.Range(0, length).Select(_ => new HashSet<string>()).ToList();
        for (var row = 0; row < 4; row++)
        {
            var open = Enumerable.Range(0, length).Where(i => !Game.listGUIPass[i].isPenetrated).ToList();
            Host.Type(string.Concat(open.Select(i => Draw(i))));
            var submitted = Row;
            Host.PressKeys(InputKey.Enter);
            for (var i = 0; i < length; i++)
            {
                if (submitted[i] != password[i])
                {
                    missed[i].Add(submitted[i].ToString());
                }
            }
        }

        Assert.False(Game.isGameOver);
        Host.StepFrame();
        var slots = Enumerable.Range(0, length).Where(i => !Game.listGUIPass[i].isPenetrated).ToList();
        foreach (var slot in slots)
        {
            Assert.Equal(slot, Game.indexOfPassword);
            Assert.Equal(missed[slot].Order(), DimmedKeys.Order());

            // a slot still open missed every character it was given; a dimmed key types as always
            var key = missed[slot].First();
            TapKey(key);
            Assert.Equal(key, Game.listGUIPass[slot].txtChar!.Text);
        }

        Game.indexOfPassword = slots[0];
        Host.StepFrame();
        Assert.Equal(missed[slots[0]].Order(), DimmedKeys.Order());

        // the last row ends the hack: no cursor, nothing dimmed
        Host.PressKeys(InputKey.Enter);
        Assert.True(Game.isGameOver);
        Host.StepFrame();
        Assert.Empty(DimmedKeys);
    }

    [Fact]
    public void A_long_password_s_rows_fit_their_lines_beside_the_board_and_on_the_end_panel()
    {
        const string password = "abcdefghijklmnopqrstuvwxyz0123";
        EnterGame(Target("expert", password, hasJoker: true));
        for (var i = 0; i < 5; i++)
        {
            Submit(new string('9', password.Length));
        }

        Host.StepFrame();
        AssertCellsInLines(Board("GuessBoard"));
        LayoutCheck.AssertReadable(LayoutCheck.VisibleTexts(World, withEmpty: true));

        Host.StepSeconds(3.1);
        AssertCellsInLines(Board("EndGuessBoard"));
        LayoutCheck.AssertReadable(LayoutCheck.VisibleTexts(World, withEmpty: true));
    }

    private static void AssertCellsInLines(GuessBoardView board)
    {
        foreach (var line in board.lines)
        {
            var box = line.WorldRect;
            var cells = line.Children.Where(c => c.Get<GuessCell>() != null).Select(c => c.WorldRect).ToList();
            Assert.Equal(30, cells.Count);
            Assert.All(cells, c => Assert.True(c.X >= box.X - 0.01f && c.XMax <= box.XMax + 0.01f && c.Y >= box.Y - 0.01f && c.YMax <= box.YMax + 0.01f, c + " leaves " + box));
        }
    }
}
