using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>Raylib key codes to the engine's keys.</summary>
internal static class KeyMap
{
    public static Key ToKey(KeyboardKey k)
    {
        var code = (int)k;
        if (code is >= (int)KeyboardKey.A and <= (int)KeyboardKey.Z)
        {
            return Key.A + (code - (int)KeyboardKey.A);
        }

        if (code is >= (int)KeyboardKey.Zero and <= (int)KeyboardKey.Nine)
        {
            return Key.Digit0 + (code - (int)KeyboardKey.Zero);
        }

        if (code is >= (int)KeyboardKey.Kp0 and <= (int)KeyboardKey.Kp9)
        {
            return Key.Digit0 + (code - (int)KeyboardKey.Kp0);
        }

        if (code is >= (int)KeyboardKey.F1 and <= (int)KeyboardKey.F12)
        {
            return Key.F1 + (code - (int)KeyboardKey.F1);
        }

        return k switch
        {
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Backspace => Key.Backspace,
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Tab => Key.Tab,
            KeyboardKey.Delete => Key.Delete,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            KeyboardKey.Home => Key.Home,
            KeyboardKey.End => Key.End,
            KeyboardKey.PageUp => Key.PageUp,
            KeyboardKey.PageDown => Key.PageDown,
            KeyboardKey.LeftShift => Key.LeftShift,
            KeyboardKey.RightShift => Key.RightShift,
            KeyboardKey.LeftControl => Key.LeftControl,
            KeyboardKey.RightControl => Key.RightControl,
            _ => Key.None,
        };
    }

    /// <summary>Keys whose held-down repeats reach the game (editing and moving), not letters.</summary>
    public static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
    };
}
