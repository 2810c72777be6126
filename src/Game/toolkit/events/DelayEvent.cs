using PassBreaker.Engine;

/// <summary>Fires its event a set time after a moment of the object's life, or after a call.</summary>
public class DelayEvent : SceneScript
{
    public enum TriggerEvent
    {
        Manual = 0,
        Created = 1,
        FirstFrame = 2,
        Enabled = 3,
        Disabled = 4,
    }

    public sealed class DelayAdvancedEvent : EditorEvent
    {
    }

    public float delay;
    public TriggerEvent Trigger = TriggerEvent.Manual;
    public DelayAdvancedEvent onDelayEvent = new();

    protected override void OnCreated() => CallOn(TriggerEvent.Created);

    protected override void OnEnabled() => CallOn(TriggerEvent.Enabled);

    protected override void OnStart() => CallOn(TriggerEvent.FirstFrame);

    protected override void OnDisabled() => CallOn(TriggerEvent.Disabled);

    public void CallEvent() => CallEventWithCustomDelay(delay);

    /// <summary>Each call starts its own wait; the wait outlives this object being switched off.</summary>
    public void CallEventWithCustomDelay(float inDelay) => World.Delays.After(inDelay, onDelayEvent.Invoke);

    private void CallOn(TriggerEvent moment)
    {
        if (Trigger == moment)
        {
            CallEvent();
        }
    }
}
