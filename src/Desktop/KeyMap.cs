/*
 * Translates a Raylib key into the engine's key with no state. Letters, digits, keypad digits and
 * function keys are moved over as whole ranges by their offset; the rest go through a table, and a
 * key in neither becomes InputKey.None. Repeating holds Raylib codes, so its entries need ToKey to
 * become engine keys.
 */
using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>Raylib key codes to the engine's keys.</summary>
internal static class KeyMap
{
    public static InputKey ToKey(KeyboardKey k)
    {
        var code = (int)k;
        if (code is >= (int)KeyboardKey.A and <= (int)KeyboardKey.Z)
        {
            // Works only while both enums list the letters in the same unbroken order: C is 2 past
            // A, so it becomes InputKey.A + 2. The three ranges below depend on the same rule.
            return InputKey.A + (code - (int)KeyboardKey.A);
        }

        if (code is >= (int)KeyboardKey.Zero and <= (int)KeyboardKey.Nine)
        {
            return InputKey.Digit0 + (code - (int)KeyboardKey.Zero);
        }

        if (code is >= (int)KeyboardKey.Kp0 and <= (int)KeyboardKey.Kp9)
        {
            // Keypad digits stay distinct from the top-row digits.
            return InputKey.Keypad0 + (code - (int)KeyboardKey.Kp0);
        }

        if (code is >= (int)KeyboardKey.F1 and <= (int)KeyboardKey.F12)
        {
            return InputKey.F1 + (code - (int)KeyboardKey.F1);
        }

        // Both Enter keys become one, so the game can't tell them apart, while left and right
        // Shift and Control stay separate.
        return k switch
        {
            KeyboardKey.Enter or KeyboardKey.KpEnter => InputKey.Enter,
            KeyboardKey.Backspace => InputKey.Backspace,
            KeyboardKey.Escape => InputKey.Escape,
            KeyboardKey.Space => InputKey.Space,
            KeyboardKey.Tab => InputKey.Tab,
            KeyboardKey.Delete => InputKey.Delete,
            KeyboardKey.Left => InputKey.Left,
            KeyboardKey.Right => InputKey.Right,
            KeyboardKey.Up => InputKey.Up,
            KeyboardKey.Down => InputKey.Down,
            KeyboardKey.Home => InputKey.Home,
            KeyboardKey.End => InputKey.End,
            KeyboardKey.PageUp => InputKey.PageUp,
            KeyboardKey.PageDown => InputKey.PageDown,
            KeyboardKey.LeftShift => InputKey.LeftShift,
            KeyboardKey.RightShift => InputKey.RightShift,
            KeyboardKey.LeftControl => InputKey.LeftControl,
            KeyboardKey.RightControl => InputKey.RightControl,
            _ => InputKey.None,
        };
    }

    /// <summary>Keys whose held-down repeats reach the game (editing and moving), not letters.</summary>
    public static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
    };
}
