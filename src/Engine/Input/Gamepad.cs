using System.Numerics;

namespace PassBreaker.Engine;

/// <summary>The pad's buttons the game asks about, by place: A is the bottom face button, B the right one.</summary>
public enum PadButton
{
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    X,
    Y,
    Start,
    Select,
}

/// <summary>
/// The gamepad as the host read it for this frame: whether one is there, its name, its buttons (held, and gone
/// down this frame) and its left stick. The host sets what it reads before each frame; the frame's input step
/// takes it, and logs a pad plugged in or pulled out. Without a pad every button is up and the stick at rest.
/// </summary>
public sealed class GamepadState
{
    private const int ButtonCount = (int)PadButton.Select + 1;
    private readonly bool[] nextDown = new bool[ButtonCount];
    private readonly bool[] nextPressed = new bool[ButtonCount];
    private readonly bool[] down = new bool[ButtonCount];
    private readonly bool[] pressed = new bool[ButtonCount];
    private bool nextConnected;
    private string nextName = "";
    private Vector2 nextStick;

    internal GamepadState()
    {
    }

    public bool Connected { get; private set; }

    /// <summary>The pad's name as its driver gives it; empty without a pad.</summary>
    public string Name { get; private set; } = "";

    /// <summary>The left stick, each axis -1..1: x to the right, y upwards (as the canvas).</summary>
    public Vector2 LeftStick { get; private set; }

    public bool IsDown(PadButton button) => down[(int)button];

    /// <summary>The button went down this frame.</summary>
    public bool WentDown(PadButton button) => pressed[(int)button];

    // host side

    /// <summary>Whether a pad is there now, and its name (asked of the driver only when a pad comes).</summary>
    public void SetConnected(bool connected, string? name = null)
    {
        nextConnected = connected;
        if (!connected)
        {
            // a pad pulled out holds nothing down: the next one starts at rest
            nextName = "";
            nextStick = Vector2.Zero;
            Array.Clear(nextDown);
        }
        else if (name != null)
        {
            nextName = name;
        }
    }

    /// <summary>A button's state now; <paramref name="wentDown"/> marks a press the host saw, even one let go since.</summary>
    public void SetButton(PadButton button, bool isDown, bool wentDown = false)
    {
        nextDown[(int)button] = isDown;
        nextPressed[(int)button] |= wentDown;
    }

    public void SetLeftStick(Vector2 stick) => nextStick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);

    /// <summary>Takes what the host set; a button held from the last frame did not go down again.</summary>
    internal void BeginFrame(Log log)
    {
        if (nextConnected != Connected || (nextConnected && nextName != Name))
        {
            Connected = nextConnected;
            Name = nextName;
            log.Info(Connected ? "Gamepad connected: " + Name : "Gamepad disconnected");
        }

        for (var i = 0; i < ButtonCount; i++)
        {
            var now = Connected && nextDown[i];
            pressed[i] = Connected && (nextPressed[i] || (now && !down[i]));
            down[i] = now;
            nextPressed[i] = false;
        }

        LeftStick = Connected ? nextStick : Vector2.Zero;
    }
}
