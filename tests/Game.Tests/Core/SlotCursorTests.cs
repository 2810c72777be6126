using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class SlotCursorTests : HackTestBase
{
    /// <summary>
    /// Plays a script on a board for "abcd": "t:xy" types, "c:2" clicks slot 2, "b" is Backspace, "e" is Enter.
    /// </summary>
    private void Play(string script)
    {
        foreach (var step in script.Split(' '))
        {
            switch (step[0])
            {
                case 't':
                    foreach (var c in step[2..])
                    {
                        Host.Type(c.ToString());
                    }

                    break;
                case 'c':
                    Host.Press(Game.listGUIPass[step[2] - '0'].Object);
                    break;
                case 'b':
                    Host.PressKeys(InputKey.Backspace);
                    break;
                default:
                    Host.PressKeys(InputKey.Enter);
                    break;
            }
        }
    }

    [Theory]
    // back onto a typed slot: it keeps its character until the next key replaces it, then the walk goes on
    [InlineData("t:a c:0", "a***", 0)]
    [InlineData("t:a c:0 t:x", "x_**", 1)]
    // forward onto an empty slot: the bare cursor left behind is empty again
    [InlineData("t:a c:2", "a*_*", 2)]
    [InlineData("t:a c:2 t:xy", "ayx_", 3)]
    // a found slot is locked; the others can be picked after a missed row
    [InlineData("t:axcx e c:0", "a_c*", 1)]
    [InlineData("t:axcx e c:3 t:d", "a_cd", 1)]
    // Backspace keeps its own walk from wherever the cursor stands
    [InlineData("t:abc c:0 b", "*b_*", 2)]
    public void A_clicked_slot_takes_the_cursor_and_the_next_character(string script, string row, int cursor)
    {
        EnterGame(Target("expert", "abcd"));
        Play(script);
        Assert.Equal(row, Row);
        Assert.Equal(cursor, Game.indexOfPassword);

        // only the cursor may be lit: the slot it left is not
        Assert.All(Enumerable.Range(0, 4).Where(i => i != cursor), i => Assert.NotEqual("passSelected", SlotFace(i)));
    }

    [Fact]
    public void A_full_row_stays_submittable_after_a_click_and_a_replaced_character_breaks_it()
    {
        EnterGame(Target("expert", "abcd"));
        Play("t:abzd c:2");
        Assert.True(Game.isEnterEnabled);
        Assert.Equal("abzd", Row);

        Play("t:c");
        Assert.Equal("keyEnterSelected", KeyFace("enter"));
        Play("e");
        Assert.True(Carrier.PACKAGE.isSuccessfulHacking);

        // once the hack is over a click moves nothing
        Play("c:1");
        Assert.Equal(("abcd", -1), (Row, Game.indexOfPassword));
    }

    [Fact]
    public void The_dimmed_keys_follow_a_clicked_cursor()
    {
        EnterGame(Target("expert", "abcd"));
        Play("t:xyzw e");
        var keys = World.FindScript<KeyElimination>()!;
        Assert.True(keys.IsDimmed("x"));

        Play("c:2");
        Assert.Equal((false, true), (keys.IsDimmed("x"), keys.IsDimmed("z")));
    }
}
