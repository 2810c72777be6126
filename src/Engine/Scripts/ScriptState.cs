namespace PassBreaker.Engine;

/// <summary>Where a script stands in its lifecycle; see <see cref="SceneScript"/> for the calls that move it.</summary>
public enum ScriptState
{
    /// <summary>Attached; its object has not been active yet (or a build holds its creation back).</summary>
    New,

    /// <summary><see cref="SceneScript.OnCreated"/> ran; not enabled on an active object, never started.</summary>
    Created,

    /// <summary><see cref="SceneScript.OnEnabled"/> ran; <see cref="SceneScript.OnStart"/> waits for the next frame.</summary>
    Enabled,

    /// <summary><see cref="SceneScript.OnStart"/> ran and the script is enabled: its per-frame calls run.</summary>
    Started,

    /// <summary>Started once, then disabled; enabling it again needs no second start.</summary>
    Paused,

    /// <summary>Its destroy calls run (<see cref="SceneScript.OnDisabled"/> first if it was enabled); it cannot come back.</summary>
    Destroying,

    /// <summary>Gone for good; <see cref="SceneScript.OnDestroyed"/> ran if it was ever created.</summary>
    Destroyed,
}

/// <summary>The moves a script's lifecycle may make; every other move is an engine fault.</summary>
internal static class ScriptLifecycle
{
    /// <summary>
    /// Forward only: a script starts once, is never created twice, and once its destroy calls begin nothing
    /// brings it back, not even a disable call that enables it again.
    /// </summary>
    public static bool CanMove(ScriptState from, ScriptState to) => (from, to) switch
    {
        (ScriptState.New, ScriptState.Created) => true,
        (ScriptState.Created, ScriptState.Enabled) => true,
        (ScriptState.Enabled, ScriptState.Started or ScriptState.Created) => true,
        (ScriptState.Started, ScriptState.Paused) => true,
        (ScriptState.Paused, ScriptState.Started) => true,
        (ScriptState.Destroying, ScriptState.Destroyed) => true,
        (not ScriptState.Destroying and not ScriptState.Destroyed, ScriptState.Destroying) => true,
        _ => false,
    };
}
