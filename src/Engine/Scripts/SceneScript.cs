namespace PassBreaker.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
/// Lifecycle, in order, each call at most once unless said otherwise:
/// <list type="number">
/// <item><see cref="OnCreated"/>: the first time the object is active (at once, or when a build ends);</item>
/// <item><see cref="OnEnabled"/>: each time the script becomes enabled on an active object;</item>
/// <item><see cref="OnStart"/>: before the script's first <see cref="OnFrame"/>;</item>
/// <item><see cref="OnFrame"/> every frame and <see cref="OnOverlay"/> every GUI pass, while enabled and active;</item>
/// <item><see cref="OnDisabled"/>: each time it stops being enabled and active (its routines stop with the object);</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame it was destroyed in, if it was ever created;</item>
/// <item><see cref="OnQuit"/>: when the application quits, for every live script.</item>
/// </list>
/// A call that throws is logged with its stack and the frame goes on. <see cref="State"/> tells where the
/// script stands: New, Created, Enabled (start pending), Started, Paused (disabled after a start), Destroying
/// (its disable and destroy calls run; nothing brings it back), Destroyed. A move out of that order throws.
/// </summary>
public abstract class SceneScript
{
    private SceneObject? owner;
    private bool enabled = true;

    /// <summary>Where the script stands in its lifecycle; only the engine moves it, along the checked moves.</summary>
    public ScriptState State { get; private set; }

    // which per-frame calls the type overrides, and whether the world's list of such scripts holds this one
    internal bool hasFrame;
    internal bool hasOverlay;
    internal bool ticking;

    /// <summary>The object this script is attached to.</summary>
    public SceneObject Object => owner ?? throw new InvalidOperationException("script is not attached");

    /// <summary>The object, or null before the script is attached.</summary>
    internal SceneObject? OwnerOrNull => owner;

    public World World => Object.World;

    public Log Log => Object.World.Log;

    /// <summary>True until the script or its object is destroyed.</summary>
    public bool IsAlive => State != ScriptState.Destroyed && owner != null && owner.IsAlive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (owner != null)
            {
                owner.World.MarkVisualsChanged();
                owner.World.RefreshScript(this);
                owner.World.NoteTicking(this);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && owner != null && owner.ActiveInHierarchy && State != ScriptState.Destroyed;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnOverlay()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnQuit()
    {
    }

    /// <summary>Starts a routine owned by this script; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body, string? name = null) => World.Routines.Start(this, body, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, skipped if this script is gone.</summary>
    public DelayedCall After(double seconds, Action action) => World.Delays.After(seconds, action, this);

    /// <summary>Destroys this script (not its object) at the end of the frame.</summary>
    public void DestroySelf() => World.Destroy(this);

    /// <summary>The one place a lifecycle moves; a move the lifecycle does not allow is an engine fault and throws.</summary>
    internal void MoveTo(ScriptState to)
    {
        if (!ScriptLifecycle.CanMove(State, to))
        {
            throw new InvalidOperationException("lifecycle of " + this + " cannot go from " + State + " to " + to);
        }

        State = to;
    }

    internal void Attach(SceneObject o)
    {
        owner = o;
        var info = ScriptTypeInfo.Of(GetType());
        hasFrame = info.HasFrame;
        hasOverlay = info.HasOverlay;
    }

    /// <summary>Started, enabled, on an active object and not destroyed: its per-frame calls run.</summary>
    internal bool Runs => State == ScriptState.Started && enabled && owner != null && owner.ActiveInHierarchy;

    public override string ToString() => GetType().Name + " on '" + (owner?.Name ?? "?") + "'";
}

/// <summary>Which per-frame calls a script type overrides, so idle scripts cost nothing each frame.</summary>
internal sealed class ScriptTypeInfo
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ScriptTypeInfo> Cache = new();

    private ScriptTypeInfo(Type t)
    {
        HasFrame = Overrides(t, "OnFrame");
        HasOverlay = Overrides(t, "OnOverlay");
    }

    public bool HasFrame { get; }

    public bool HasOverlay { get; }

    public static ScriptTypeInfo Of(Type t) => Cache.GetOrAdd(t, static x => new ScriptTypeInfo(x));

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(SceneScript);
    }
}
