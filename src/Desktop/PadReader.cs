using System.Collections.Immutable;
using System.Numerics;
using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>
/// Reads the first gamepad Raylib knows of into the engine's pad state, once a frame. The pad's name is asked
/// only when a pad comes, so a frame with or without a pad allocates nothing.
/// </summary>
internal sealed class PadReader
{
    // Raylib polls four pads at most
    private const int MaxPads = 4;

    private static readonly ImmutableArray<(GamepadButton Raw, PadButton Button)> Buttons =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Select),
    ];

    private int pad = -1;

    public void Read(GamepadState state)
    {
        if (pad < 0 || !Raylib.IsGamepadAvailable(pad))
        {
            pad = -1;
            for (var i = 0; i < MaxPads && pad < 0; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    pad = i;
                }
            }

            if (pad < 0)
            {
                state.SetConnected(false);
                return;
            }

            state.SetConnected(true, Raylib.GetGamepadName_(pad) ?? "");
        }

        foreach (var (raw, button) in Buttons)
        {
            state.SetButton(button, Raylib.IsGamepadButtonDown(pad, raw), Raylib.IsGamepadButtonPressed(pad, raw));
        }

        // Raylib's y grows downwards, the canvas's upwards
        state.SetLeftStick(new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
    }
}
