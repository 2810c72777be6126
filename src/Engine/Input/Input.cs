using System.Numerics;

namespace PassBreaker.Engine;

/// <summary>Keys the game can ask about.</summary>
public enum InputKey
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Enter, Backspace, Escape, Space, Tab, Delete,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl,

    /// <summary>The number pad's digits, told apart from the main row's.</summary>
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
}

/// <summary>A press or release at a point in canvas space.</summary>
public readonly record struct PointerEvent(Vector2 Position, SceneObject Target);

/// <summary>Receives a press (down and up on the same element).</summary>
public interface IPressable
{
    void OnPress(PointerEvent e);
}

/// <summary>Receives the pointer going down on the element.</summary>
public interface IPointerDownReceiver
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives the pointer going up after it went down on the element.</summary>
public interface IPointerUpReceiver
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>
/// This frame's input. Hosts queue events between frames; the frame's input step moves them
/// here and dispatches pointer events to the top-most element that takes presses.
/// </summary>
public sealed class InputState
{
    private readonly World world;
    private readonly List<InputKey> queuedKeys = new();
    private readonly List<InputKey> queuedKeyUps = new();
    private readonly List<InputKey> releaseNextFrame = new();
    private readonly List<char> queuedChars = new();
    private readonly List<(bool Down, Vector2 Pos)> queuedPointer = new();
    private readonly List<(Vector2 Pos, float Delta)> queuedWheel = new();
    private readonly List<InputKey> keysDown = new();
    private readonly List<char> typed = new();
    private readonly HashSet<InputKey> held = new();
    private SceneObject? pressedOn;
    private SceneObject? upOn;
    private SceneObject? hovered;
    private Vector2 hoveredAt = new(float.NaN, float.NaN);
    private long hoveredVersion = -1;

    internal InputState(World world) => this.world = world;

    /// <summary>The gamepad, as the host read it for this frame.</summary>
    public GamepadState Pad { get; } = new();

    /// <summary>Keys that went down this frame, in order.</summary>
    public IReadOnlyList<InputKey> KeysDown => keysDown;

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> Typed => typed;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer went down this frame (a click began).</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>The button under the pointer, if any (lit only while it can be pressed).</summary>
    public UiButton? HoveredButton => hovered is { IsAlive: true } h ? h.Get<UiButton>() : null;

    public bool WentDown(InputKey key) => keysDown.Contains(key);

    public bool IsHeld(InputKey key) => held.Contains(key);

    // host side

    public void QueueKeyDown(InputKey key) => queuedKeys.Add(key);

    public void QueueKeyUp(InputKey key) => queuedKeyUps.Add(key);

    public void QueueChar(char c) => queuedChars.Add(c);

    public void QueuePointer(bool down, Vector2 canvasPosition) => queuedPointer.Add((down, canvasPosition));

    public void QueueWheel(Vector2 canvasPosition, float delta) => queuedWheel.Add((canvasPosition, delta));

    public void SetPointerPosition(Vector2 canvasPosition) => PointerPosition = canvasPosition;

    internal void BeginFrame()
    {
        keysDown.Clear();
        typed.Clear();
        PointerWentDown = false;
        foreach (var k in releaseNextFrame)
        {
            held.Remove(k);
        }

        releaseNextFrame.Clear();
        if (queuedKeys.Count > 0)
        {
            keysDown.AddRange(queuedKeys);
            foreach (var k in queuedKeys)
            {
                held.Add(k);
            }

            queuedKeys.Clear();
        }

        // a key that went down and up between two frames is held for the frame that sees it go down
        foreach (var k in queuedKeyUps)
        {
            if (keysDown.Contains(k))
            {
                releaseNextFrame.Add(k);
            }
            else
            {
                held.Remove(k);
            }
        }

        queuedKeyUps.Clear();

        // the pad's B is the way back: whatever Escape means on the screen
        Pad.BeginFrame(world.Log);
        if (Pad.WentDown(PadButton.B) && !keysDown.Contains(InputKey.Escape))
        {
            keysDown.Add(InputKey.Escape);
        }

        if (queuedChars.Count > 0)
        {
            typed.AddRange(queuedChars);
            queuedChars.Clear();
        }

        if (queuedWheel.Count > 0)
        {
            foreach (var (pos, delta) in queuedWheel)
            {
                UiTree.ScrollAt(world, pos, delta);
            }

            queuedWheel.Clear();
        }

        if (queuedPointer.Count > 0)
        {
            var events = queuedPointer.ToArray();
            queuedPointer.Clear();
            foreach (var (down, pos) in events)
            {
                PointerPosition = pos;
                if (down)
                {
                    PointerWentDown = true;
                    PointerDown(pos);
                }
                else
                {
                    PointerUp(pos);
                }
            }
        }
    }

    /// <summary>
    /// Finds the button under the pointer when the pointer or the picture moved since the last look; the
    /// frame's input step calls it after the pointer events.
    /// </summary>
    internal void UpdateHover()
    {
        if (PointerPosition == hoveredAt && world.VisualVersion == hoveredVersion)
        {
            return;
        }

        hoveredAt = PointerPosition;
        var hit = UiTree.HitTest(world, PointerPosition);

        // a button, a switch or a row of a list: whatever the focus could take lights up
        var over = hit == null ? null : Bubble<IFocusable>(hit);
        if (over != null && !LightsUp(over))
        {
            over = null;
        }
        if (over != hovered)
        {
            Light(hovered, false);
            hovered = over;
            Light(over, true);
        }

        // the highlight itself changes the picture; that change is not a reason to look again
        hoveredVersion = world.VisualVersion;
    }

    private static bool LightsUp(SceneObject o)
    {
        foreach (var s in o.scripts)
        {
            if (s is IFocusable { LightsUnderPointer: false } && s.IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }

    private static void Light(SceneObject? o, bool on)
    {
        if (o is not { IsAlive: true })
        {
            return;
        }

        if (o.Get<UiButton>() is { } button)
        {
            button.Hovered = on;
        }
        else if (o.Get<UiImage>() is { } face)
        {
            face.Highlighted = on;
        }
    }

    /// <summary>
    /// Presses an object as a click at its centre would: its pointer-down, pointer-up and press receivers,
    /// each the nearest up its parents, as the pointer finds them (the keyboard's focus presses this way).
    /// </summary>
    public void Click(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var pos = target.WorldRect.Center;
        var press = Bubble<IPressable>(target);
        var up = Bubble<IPointerUpReceiver>(target);
        var down = Bubble<IPointerDownReceiver>(target);
        if (down != null)
        {
            Send<IPointerDownReceiver>(down, r => r.OnPointerDown(new PointerEvent(pos, down)));
        }

        if (up != null && up.IsAlive)
        {
            Send<IPointerUpReceiver>(up, r => r.OnPointerUp(new PointerEvent(pos, up)));
        }

        if (press != null && press.IsAlive)
        {
            Send<IPressable>(press, r => r.OnPress(new PointerEvent(pos, press)));
        }
    }

    private void PointerDown(Vector2 pos)
    {
        var hit = UiTree.HitTest(world, pos);
        pressedOn = null;
        upOn = null;
        if (hit == null)
        {
            return;
        }

        // each kind of receiver bubbles on its own: a drag handle inside a button gets its up
        pressedOn = Bubble<IPressable>(hit);
        upOn = Bubble<IPointerUpReceiver>(hit);
        var downTarget = Bubble<IPointerDownReceiver>(hit);
        if (downTarget != null)
        {
            Send<IPointerDownReceiver>(downTarget, r => r.OnPointerDown(new PointerEvent(pos, downTarget)));
        }
    }

    private void PointerUp(Vector2 pos)
    {
        var was = pressedOn;
        var up = upOn;
        pressedOn = null;
        upOn = null;
        if (up != null && up.IsAlive)
        {
            Send<IPointerUpReceiver>(up, r => r.OnPointerUp(new PointerEvent(pos, up)));
        }

        if (was == null || !was.IsAlive)
        {
            return;
        }

        var hit = UiTree.HitTest(world, pos);
        if (hit != null && Bubble<IPressable>(hit) == was)
        {
            Send<IPressable>(was, r => r.OnPress(new PointerEvent(pos, was)));
        }
    }

    /// <summary>The object itself or its nearest ancestor holding an enabled receiver of this kind.</summary>
    private static SceneObject? Bubble<T>(SceneObject from)
        where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            foreach (var s in o.scripts)
            {
                if (s is T && s.IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }

        return null;
    }

    private void Send<T>(SceneObject target, Action<T> call)
        where T : class
    {
        foreach (var s in target.scripts.ToArray())
        {
            if (s is T t && s.IsActiveAndEnabled)
            {
                try
                {
                    call(t);
                }
                catch (Exception e)
                {
                    world.ReportException(e, "pointer event of " + s);
                }
            }
        }
    }
}
