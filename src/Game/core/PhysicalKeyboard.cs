using System.Collections.Immutable;
using PassBreaker.Engine;

/// <summary>
/// Lets a player at a desk type on the hacking screen: letters, digits, Backspace and Enter press the on-screen
/// key of that name, so face, sound and cursor behave exactly as for a tap; the pad's Start is Enter. Escape leaves once
/// the end panel shows.
/// </summary>
public class PhysicalKeyboard : SceneScript
{
    public GameMechanic? gameMechanic;

    /// <summary>On in a tutorial run: the keys that drive the script there (<see cref="KeyboardTutorial.Owns"/>) leave the board alone.</summary>
    public bool tutorialOwnsKeys;

    /// <summary>The rules card: while it is open the board takes no keys, and Escape is the card's.</summary>
    public PasswordCard? passwordCard;

    /// <summary>While it asks whether to leave, the board takes no keys.</summary>
    public LeaveHack? leaveHack;

    private bool leaving;

    private static readonly ImmutableArray<string> Letters = [.. Enumerable.Range('a', 26).Select(c => ((char)c).ToString())];
    private static readonly ImmutableArray<string> Digits = [.. Enumerable.Range('0', 10).Select(c => ((char)c).ToString())];

    public static string? KeyName(InputKey key) => key switch
    {
        >= InputKey.A and <= InputKey.Z => Letters[key - InputKey.A],
        >= InputKey.Digit0 and <= InputKey.Digit9 => Digits[key - InputKey.Digit0],
        >= InputKey.Keypad0 and <= InputKey.Keypad9 => Digits[key - InputKey.Keypad0],
        InputKey.Enter => "enter",
        InputKey.Backspace => "backspace",
        _ => null,
    };

    protected override void OnFrame()
    {
        var game = gameMechanic;
        if (game == null || !game.IsAlive)
        {
            return;
        }

        foreach (var key in World.Input.KeysDown)
        {
            if (key == InputKey.Escape)
            {
                if (passwordCard is { HoldsEscape: true })
                {
                    continue;
                }

                // one Escape is one way out; a second press must not queue another load
                if (!leaving && game.completePanel != null && game.completePanel.ActiveInHierarchy)
                {
                    leaving = true;
                    game.GoToMainScene();
                }

                continue;
            }

            Type(game, key);
        }

        // the pad's Start is its Enter: a full row is submitted, a short one is not
        if (World.Input.Pad.WentDown(PadButton.Start))
        {
            Type(game, InputKey.Enter);
        }
    }

    private void Type(GameMechanic game, InputKey key)
    {
        if ((tutorialOwnsKeys && KeyboardTutorial.Owns(key)) || passwordCard is { IsOpen: true } || leaveHack is { IsAsking: true })
        {
            return;
        }

        var name = KeyName(key);
        if (name != null && game.dict_Keys.TryGetValue(name, out var button))
        {
            button.PressKey();
        }
    }
}
