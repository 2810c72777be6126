/*
 * Tests the password board as a player works it: typing, erasing, submitting, key faces and the
 * cursor's blink. The constructor enters a new game before each test body, and input then goes
 * through Tap and TapKey. Results are read back from Game's fields and from Row, which has one
 * character per slot: a star for an empty slot and an underscore for the one waiting at the
 * cursor. Many expected values follow from the built-in target 1991john, so a change to that
 * target has to be carried through here.
 */
using System.Numerics;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class BoardTests : HackTestBase
{
    public BoardTests() => EnterGame();

    [Fact]
    public void The_board_starts_with_the_built_in_target_full_attempts_and_two_minutes()
    {
        Assert.Equal("1991john", Game.currentJob!.Password);
        Assert.Equal("_*******", Row);
        // Eight slots lie in one row, 50 apart, from x 0 to 7 * 50 = 350.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => new Vector2(50 * i, 0)), Game.listGUIPass.Select(s => s.Object.LocalPosition));
        Assert.Equal("attempts:5", Game.txtAttempts!.Text);
        Assert.Equal("00:02:00", Game.txtTimer!.Text);
        Assert.Equal("John", Game.txtName!.Text);
        // shown in line with the other facts; the target keeps its own text
        Assert.Equal("5/11/1991", Game.txtBirthdate!.Text);
        Assert.Equal(" 5/11/1991", Game.currentJob!.Birthdate);
        Assert.False(Game.completePanel!.ActiveSelf);
        Assert.False(Game.btnWatchTutorial!.ActiveSelf);

        StepUntilConsoleIdle();
        Assert.Equal("You have 2 minutes and 5 attempts to break the password", Game.consoleText!.txtConsole);
    }

    [Fact]
    public void Without_a_joker_the_row_is_hidden_the_panel_shortened_and_the_attempts_raised()
    {
        Assert.False(Game.joker!.ActiveSelf);
        Assert.Equal(255, Game.infoPanelBG!.Size.Y);
        Assert.Equal(-85, Game.attemptsRectTransform!.LocalPosition.Y);
        // This field holds a height of 310 while the panel itself is 255 high, so the two must not
        // be taken for one another.
        Assert.Equal(new Vector3(520, 310, 0), Game.infoPanelSizeDelta);
    }

    [Fact]
    public void Typing_a_full_row_enables_enter_and_a_ninth_character_replaces_the_last()
    {
        Tap("1991joh");
        Assert.Equal("1991joh_", Row);
        Assert.False(Game.isEnterEnabled);
        Assert.Equal("keyEnterNormal", KeyFace("enter"));

        Tap("n");
        Assert.Equal("1991john", Row);
        Assert.True(Game.isEnterEnabled);
        Assert.Equal("keyEnterSelected", KeyFace("enter"));
        // The cursor has no slot after the eighth to move to, so it stays on index 7; that is why
        // the next character overwrites the n instead of being dropped.
        Assert.Equal(7, Game.indexOfPassword);

        Tap("x");
        Assert.Equal("1991johx", Row);
        Assert.Equal(7, Game.indexOfPassword);
    }

    /// <summary>
    /// After "19" the cursor waits on empty slot 2, so one backspace removes only the 9. On a full
    /// row the cursor stands on the last character itself, so the first backspace clears both the n
    /// and the h and lands on slot 6. With nothing typed, the cursor stays on 0 and its underscore
    /// turns into a star, however often the key is pressed.
    /// </summary>
    [Theory]
    [InlineData("19", 1, "1_******", 1)]
    [InlineData("1991john", 1, "1991jo_*", 6)]
    [InlineData("1991john", 2, "1991j_**", 5)]
    [InlineData("", 1, "********", 0)]
    [InlineData("", 3, "********", 0)]
    public void Backspace_erases_the_cursor_and_steps_back_to_the_last_typed_slot(string typed, int backspaces, string row, int cursor)
    {
        Tap(typed);
        for (var i = 0; i < backspaces; i++)
        {
            TapKey("backspace");
        }

        Assert.Equal(row, Row);
        Assert.Equal(cursor, Game.indexOfPassword);
        Assert.False(Game.isEnterEnabled);
        Assert.Equal("keyEnterNormal", KeyFace("enter"));

        // the next character goes where the cursor stands
        Tap("x");
        Assert.Equal('x', Row[cursor]);
    }

    [Fact]
    public void A_row_with_the_sixth_and_seventh_swapped_locks_the_rest_and_moves_the_cursor_to_the_sixth()
    {
        StepUntilConsoleIdle();
        Tap("1991jhon");
        TapKey("enter");

        Assert.Equal("1991j_*n", Row);
        // Against 1991john, the guess 1991jhon differs only at indexes 5 and 6, so 8 - 2 = 6 slots
        // are found. A right letter in the wrong slot counts as a miss and is cleared.
        Assert.Equal(new[] { true, true, true, true, true, false, false, true }, Game.listGUIPass.Select(s => s.isPenetrated));
        Assert.All(Game.listGUIPass.Where(s => s.isPenetrated), s => Assert.Equal(Theme.Found, s.txtChar!.Color));
        Assert.All(new[] { 0, 1, 2, 3, 4, 7 }, i => Assert.Equal("passFound", SlotFace(i)));
        Assert.Equal(5, Game.indexOfPassword);
        Assert.Equal(6, Game.penetratedChars);
        Assert.Equal("attempts:4", Game.txtAttempts!.Text);
        Assert.Equal("1991jhon", Game.tempPassword);

        StepUntilConsoleIdle();
        Assert.EndsWith("password\n [attempt:1]: 1991jhon", Game.consoleText!.txtConsole, StringComparison.Ordinal);
    }

    [Fact]
    public void Found_slots_are_skipped_both_ways_and_never_change()
    {
        Tap("1991jhon");
        TapKey("enter");

        // Slots 5 and 6 are the only open ones: o fills 5, h fills 6, and the row is full without
        // the locked n being typed again.
        Tap("o");
        Assert.Equal("1991jo_n", Row);
        Tap("h");
        Assert.Equal("1991john", Row);
        Assert.True(Game.isEnterEnabled);
        // the walk ends on slot 0's face, which stays locked
        Assert.Equal("passFound", SlotFace(0));

        TapKey("backspace");
        Assert.Equal("1991j_*n", Row);
        Assert.Equal(5, Game.indexOfPassword);
        // nothing typed is left before the cursor: it stays, now empty
        TapKey("backspace");
        Assert.Equal("1991j**n", Row);
        Assert.Equal(5, Game.indexOfPassword);
        Assert.Equal(Theme.Found, Game.listGUIPass[7].txtChar!.Color);
    }

    [Fact]
    public void Enter_on_a_row_that_is_not_full_changes_nothing()
    {
        Tap("1991");
        TapKey("enter");

        Assert.Equal("attempts:5", Game.txtAttempts!.Text);
        Assert.Equal("1991_***", Row);
        Assert.DoesNotContain("enter", World.Audio.Played);
        Assert.Equal("keyEnterNormal", KeyFace("enter"));
    }

    [Fact]
    public void A_pressed_key_shows_its_pressed_face_for_a_fifth_of_a_second()
    {
        TapKey("j");
        TapKey("backspace");
        Assert.Equal("keySelected", KeyFace("j"));
        Assert.Equal("keyBackspaceSelected", KeyFace("backspace"));

        // The press lasts 0.15 + 0.05 = 0.2 seconds; the first check, just before the end, catches
        // a face that is released too early.
        Host.StepSeconds(0.15);
        Assert.Equal("keySelected", KeyFace("j"));
        Host.StepSeconds(0.05);
        Assert.Equal("keyNormal", KeyFace("j"));
        Assert.Equal("keyBackspaceNormal", KeyFace("backspace"));
        Assert.Equal(new[] { "key", "backspace" }, World.Audio.Played.Where(n => n is "key" or "backspace"));
    }

    [Fact]
    public void The_cursor_slot_blinks_every_four_tenths_of_a_second()
    {
        var faces = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            faces.Add(SlotFace(0));
            Host.StepSeconds(0.4);
        }

        Assert.Equal(6, faces.Count);
        Assert.Equal(3, faces.Count(f => f == "passSelected"));
        Assert.Equal(3, faces.Count(f => f == "passNormal"));
        // Equal counts alone would also accept three of one face followed by three of the other;
        // comparing neighbours proves that the face changes at every step.
        Assert.All(faces.Zip(faces.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
    }

    [Fact]
    public void The_keyboard_has_one_key_per_letter_and_digit_and_the_two_commands()
    {
        var expected = "abcdefghijklmnopqrstuvwxyz0123456789".Select(c => c.ToString()).Append("enter").Append("backspace");
        // Sorting both sides makes the order of the keys irrelevant, while a missing or an extra
        // key among the 26 + 10 + 2 still fails.
        Assert.Equal(expected.Order(), Game.dict_Keys.Keys.Order());
        Assert.All(Game.dict_Keys.Values, k => Assert.NotNull(k.delegate_OnKeyDown));
    }
}
