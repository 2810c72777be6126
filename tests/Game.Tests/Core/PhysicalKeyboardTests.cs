/*
 * Checks that the physical keyboard and the on-screen keys drive the board alike. One script is
 * played twice on fresh hacks, once per input, and the states recorded after each key are
 * compared.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class PhysicalKeyboardTests : HackTestBase
{
    /// <summary>
    /// The first row comes out as "1991jhon", with two letters swapped. The second types only "o"
    /// and "h", since the found slots keep their characters, and wins with "1991john". The
    /// backspaces test corrections in both rows.
    /// </summary>
    private static readonly string[] Script = ["1", "9", "backspace", "9", "9", "1", "j", "h", "o", "n", "enter", "o", "backspace", "o", "h", "enter"];

    private static InputKey KeyFor(string name) => name switch
    {
        "enter" => InputKey.Enter,
        "backspace" => InputKey.Backspace,
        _ => HeadlessHost.KeyOf(name[0]),
    };

    /// <summary>
    /// Returns one line per key, plus a last one with the faces of all keys after 0.3 s.
    /// </summary>
    private List<string> Play(Action<string> press)
    {
        var marker = World.Audio.Played.Count;
        var states = new List<string>();
        foreach (var name in Script)
        {
            press(name);
            // Takes only the sounds played since the previous key. Names starting with "type" are
            // left out, so the two runs may differ in those.
            var sounds = World.Audio.Played.Skip(marker).Where(n => !n.StartsWith("type", StringComparison.Ordinal));
            states.Add(string.Join("|", Row, Game.indexOfPassword, Game.isEnterEnabled, Game.attemptsCounter, KeyFace(name), KeyFace("enter"), string.Join(",", sounds)));
            marker = World.Audio.Played.Count;
        }

        Host.StepSeconds(0.3);
        states.Add(string.Join(",", Game.dict_Keys.Values.Select(k => k.refImage!.Sprite?.Name)));
        return states;
    }

    [Fact]
    public void Physical_keys_and_on_screen_keys_play_the_same_hack()
    {
        EnterGame();
        var onScreen = Play(TapKey);
        Assert.True(Game.isGameOver);
        Host.StepSeconds(3);
        BackToMain();

        EnterGame();
        var physical = Play(name => Host.PressKeys(KeyFor(name)));

        Assert.Equal(onScreen, physical);
        // Pins the winning state itself, since two runs that were wrong in the same way would
        // still be equal.
        Assert.Contains("1991john|-1|True|3|keyEnterNormal|keyEnterNormal|enter", physical);
    }

    [Fact]
    public void Typed_text_fills_the_row_in_one_frame()
    {
        EnterGame();
        // Typed in capitals, yet the row shows lower case.
        Host.Type("1991JOHN");

        Assert.Equal("1991john", Row);
        Assert.True(Game.isEnterEnabled);
    }

    [Fact]
    public void The_number_pad_types_its_digits_as_the_main_row_does()
    {
        EnterGame();
        Host.PressKeys(InputKey.Keypad1, InputKey.Keypad9, InputKey.Digit9, InputKey.Keypad1);

        Assert.Equal("1991_***", Row);
    }

    [Fact]
    public void After_leaving_the_keys_are_released_for_both_keyboards()
    {
        EnterGame();
        Game.GoToMainScene();
        Host.Type("19");
        TapKey("9");

        Assert.Equal("_*******", Row);
        // No handler may remain on a key, which is why neither keyboard changes the row above.
        Assert.All(Game.dict_Keys.Values, k => Assert.Null(k.delegate_OnKeyDown));
    }
}
