using PassBreaker.Engine;

/// <summary>
/// A list of calls wired in a layout, made in order when fired. The toolkit's named event types derive
/// from it so that each component keeps the event type its layout expects.
/// </summary>
public abstract class EditorEvent
{
    private readonly EventList signal = new();

    public int Count => signal.Count;

    public void AddListener(Action listener) => signal.AddListener(listener);

    public void RemoveListener(Action listener) => signal.RemoveListener(listener);

    public void RemoveAllListeners() => signal.RemoveAllListeners();

    public void Invoke() => signal.Invoke();
}

/// <summary>A wired event carrying one argument.</summary>
public abstract class EditorEvent<T>
{
    private readonly EventList<T> signal = new();

    public int Count => signal.Count;

    public void AddListener(Action<T> listener) => signal.AddListener(listener);

    public void RemoveListener(Action<T> listener) => signal.RemoveListener(listener);

    public void RemoveAllListeners() => signal.RemoveAllListeners();

    public void Invoke(T value) => signal.Invoke(value);
}
