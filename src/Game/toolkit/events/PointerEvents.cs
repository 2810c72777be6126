using PassBreaker.Engine;

/// <summary>Fires its event with its own object when a pointer goes down on it.</summary>
public class PointerEvents : SceneScript, IPointerDownReceiver
{
    public sealed class PointerEvent : EditorEvent<SceneObject>
    {
    }

    public PointerEvent pointerDownEvent = new();

    public PointerEvent onPointerDownEvent
    {
        get => pointerDownEvent;
        set => pointerDownEvent = value;
    }

    public void OnPointerDown(PassBreaker.Engine.PointerEvent e) => pointerDownEvent.Invoke(Object);
}

/// <summary>
/// Fires one event when a pointer goes down on it and a second one after a delay; presses in between are
/// ignored.
/// </summary>
public class PointerDelayedEvent : SceneScript, IPointerDownReceiver
{
    public sealed class PointerEvent : EditorEvent<SceneObject>
    {
    }

    public bool isPressed;
    public PointerEvent onPointerEvent = new();
    public float delay;
    public PointerEvent onPointerDelayedEvent = new();

    /// <summary>
    /// A wait cut short by switching the object off would otherwise leave it pressed for good and deaf
    /// to every later press.
    /// </summary>
    protected override void OnEnabled() => isPressed = false;

    public void OnPointerDown(PassBreaker.Engine.PointerEvent e)
    {
        if (isPressed)
        {
            return;
        }

        isPressed = true;
        onPointerEvent.Invoke(Object);

        // a call wired to the first event may have switched the object off; its wait is then lost
        if (IsActiveAndEnabled)
        {
            StartRoutine(FireLater());
        }
    }

    private IEnumerator<Wait> FireLater()
    {
        yield return Wait.Seconds(delay);
        onPointerDelayedEvent.Invoke(Object);
        isPressed = false;
    }
}

/// <summary>A two-state switch: a press flips it, fires the event of the new state, then shows its look.</summary>
public class SwitchEvent : SceneScript, IPointerDownReceiver, IFocusable
{
    public sealed class QuickStateEvent : EditorEvent<SceneObject>
    {
    }

    public bool swapSprites;
    public SpriteDef? spriteOn;
    public SpriteDef? spriteOff;
    public Rgba colorOn = new(0, 0, 0, 0);
    public Rgba colorOff = new(0, 0, 0, 0);
    public bool isON = true;
    public QuickStateEvent SwitchOnEvent = new();
    public QuickStateEvent SwitchOffEvent = new();
    public UiImage? image;

    /// <summary>The initial look is the layout's own; it is not replaced by the state's.</summary>
    protected override void OnStart() => image = Object.Get<UiImage>();

    public void OnPointerDown(PassBreaker.Engine.PointerEvent e)
    {
        isON = !isON;
        if (isON)
        {
            SwitchOnEvent.Invoke(Object);
        }
        else
        {
            SwitchOffEvent.Invoke(Object);
        }

        ApplyLook();
    }

    /// <summary>Sets the state without firing anything; the look of that state is applied again.</summary>
    public void SetSwitch(bool in_switch)
    {
        image = Object.Get<UiImage>();
        isON = in_switch;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (image == null)
        {
            return;
        }

        image.Color = isON ? colorOn : colorOff;
        if (swapSprites)
        {
            image.Sprite = isON ? spriteOn : spriteOff;
        }
    }
}

/// <summary>Fires its event when its object is created.</summary>
public class ExecuteFirstEvent : SceneScript
{
    public sealed class ExecuteFirst : EditorEvent
    {
    }

    public ExecuteFirstEvent.ExecuteFirst onAwakeEvent = new();

    protected override void OnCreated() => onAwakeEvent.Invoke();
}
