namespace PassBreaker.Engine;

/// <summary>
/// The scripts' lifecycle calls: creation, enabling and disabling as objects and flags change, the first-frame
/// and per-frame passes, destroy and quit calls. Every move of a script's <see cref="ScriptState"/> is here.
/// </summary>
public sealed partial class World
{
    private readonly List<SceneScript> startQueue = new();
    private readonly List<SceneScript> frameList = new();

    // scripts with per-frame or GUI work that may run, in hierarchy order once sorted: a frame visits these,
    // not the whole tree. A script joins when it can run (started, enabled, object active) and leaves at the
    // next pass after it no longer can
    private readonly List<SceneScript> ticking = new();
    private readonly HierarchyOrder hierarchyOrder = new();
    private bool tickingUnsorted;

    private void RunStarts()
    {
        var n = startQueue.Count;
        for (var i = 0; i < n; i++)
        {
            var s = startQueue[i];
            // an entry is stale when the script was disabled (or started) since it was queued
            if (s.State != ScriptState.Enabled || !s.IsActiveAndEnabled)
            {
                continue;
            }

            s.MoveTo(ScriptState.Started);
            NoteTicking(s);
            Call(s, CallKind.Start);
        }

        startQueue.RemoveRange(0, n);
    }

    /// <summary>The every-frame calls, or the GUI pass's, of the scripts that still run when their turn comes.</summary>
    private void RunPass(CallKind kind)
    {
        CollectTicking(overlay: kind == CallKind.Overlay);
        for (var i = 0; i < frameList.Count; i++)
        {
            var s = frameList[i];
            if (s.IsActiveAndEnabled && s.State == ScriptState.Started)
            {
                Call(s, kind);
            }
        }

        frameList.Clear();
    }

    private void RunFrames() => RunPass(CallKind.Frame);

    private void RunOverlay()
    {
        Overlay.Begin();
        RunPass(CallKind.Overlay);
        Overlay.End();
    }

    /// <summary>
    /// The scripts whose every-frame (or GUI) call runs this pass, in hierarchy order, into
    /// <see cref="frameList"/>; those that can no longer run leave the list.
    /// </summary>
    private void CollectTicking(bool overlay)
    {
        var kept = 0;
        for (var i = 0; i < ticking.Count; i++)
        {
            var s = ticking[i];
            if (s.Runs)
            {
                ticking[kept++] = s;
            }
            else
            {
                s.ticking = false;
            }
        }

        ticking.RemoveRange(kept, ticking.Count - kept);
        if (tickingUnsorted)
        {
            // only live objects in the tree are left to compare
            ticking.Sort(hierarchyOrder);
            tickingUnsorted = false;
        }

        frameList.Clear();
        for (var i = 0; i < ticking.Count; i++)
        {
            var s = ticking[i];
            if (overlay ? s.hasOverlay : s.hasFrame)
            {
                frameList.Add(s);
            }
        }
    }

    /// <summary>How many scripts the frame's passes visit (those with per-frame work that may run).</summary>
    internal int TickingCount => ticking.Count;

    /// <summary>Puts a script that can now run its per-frame calls on the list; leaving it waits for the next pass.</summary>
    internal void NoteTicking(SceneScript s)
    {
        if (!s.ticking && (s.hasFrame || s.hasOverlay) && s.Runs)
        {
            s.ticking = true;
            ticking.Add(s);
            tickingUnsorted = true;
        }
    }

    /// <summary>An object moved among its siblings or to another parent: the list's order may be stale.</summary>
    internal void OnHierarchyMoved(SceneObject o)
    {
        if (!tickingUnsorted && ticking.Count > 1 && HoldsTicking(o))
        {
            tickingUnsorted = true;
        }
    }

    private static bool HoldsTicking(SceneObject o)
    {
        var scripts = o.scripts;
        for (var i = 0; i < scripts.Count; i++)
        {
            if (scripts[i].ticking)
            {
                return true;
            }
        }

        var children = o.children;
        for (var i = 0; i < children.Count; i++)
        {
            if (HoldsTicking(children[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The disable call if the script was enabled, then the destroy call if it was ever created.</summary>
    private void DestroyScriptCalls(SceneScript s)
    {
        var was = s.State;
        if (was is ScriptState.Destroying or ScriptState.Destroyed)
        {
            return;
        }

        s.MoveTo(ScriptState.Destroying);
        if (was is ScriptState.Enabled or ScriptState.Started)
        {
            Call(s, CallKind.Disabled);
        }

        s.MoveTo(ScriptState.Destroyed);
        if (was != ScriptState.New)
        {
            Call(s, CallKind.Destroyed);
        }
    }

    /// <summary>Application quit: every live script hears it once, then preferences are written.</summary>
    public void RunQuitCalls()
    {
        foreach (var s in FindScripts<SceneScript>(includeInactive: true))
        {
            if (s.State is not (ScriptState.New or ScriptState.Destroying or ScriptState.Destroyed))
            {
                Call(s, CallKind.Quit);
            }
        }

        FlushStorage(final: true);
    }

    internal void OnScriptAdded(SceneScript script)
    {
        if (HoldForBuild(script.Object))
        {
            return;
        }

        RefreshScript(script);
    }

    internal void OnActiveChanged(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            Routines.StopAllOf(o);
        }
        else
        {
            for (var i = 0; i < o.scripts.Count; i++)
            {
                NoteTicking(o.scripts[i]);
            }
        }

        if (HoldForBuild(o))
        {
            return;
        }

        RefreshObject(o);
    }

    private void RefreshObject(SceneObject o)
    {
        var scripts = o.scripts;
        if (scripts.Count == 0)
        {
            return;
        }

        for (var i = 0; i < scripts.Count; i++)
        {
            RefreshScript(scripts[i]);
        }
    }

    /// <summary>Brings a script's lifecycle in line with its object's active state and its enabled flag.</summary>
    internal void RefreshScript(SceneScript s)
    {
        // a change made inside a build (an enabled flag, say) is carried out when the build ends
        if (s.State is ScriptState.Destroying or ScriptState.Destroyed || HoldForBuild(s.Object))
        {
            return;
        }

        var o = s.Object;
        if (o.ActiveInHierarchy && s.State == ScriptState.New && !o.IsDestroying)
        {
            s.MoveTo(ScriptState.Created);
            Call(s, CallKind.Created);
        }

        // the creation call may have changed anything, even destroyed the script: read the state afresh
        var state = s.State;
        var enabled = state is ScriptState.Enabled or ScriptState.Started;
        var shouldRun = state is ScriptState.Created or ScriptState.Enabled or ScriptState.Started or ScriptState.Paused
            && s.Enabled && o.ActiveInHierarchy;
        if (shouldRun && !enabled)
        {
            var firstTime = state == ScriptState.Created;
            s.MoveTo(firstTime ? ScriptState.Enabled : ScriptState.Started);
            Call(s, CallKind.Enabled);
            if (firstTime)
            {
                // a stale entry (disabled again before its first frame) is passed over
                startQueue.Add(s);
            }
            else
            {
                NoteTicking(s);
            }
        }
        else if (!shouldRun && enabled)
        {
            s.MoveTo(state == ScriptState.Started ? ScriptState.Paused : ScriptState.Created);
            Call(s, CallKind.Disabled);
        }
    }

    private enum CallKind
    {
        Created,
        Enabled,
        Start,
        Frame,
        Overlay,
        Disabled,
        Destroyed,
        Quit,
    }

    private void Call(SceneScript s, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Created: s.OnCreated(); break;
                case CallKind.Enabled: s.OnEnabled(); break;
                case CallKind.Start: s.OnStart(); break;
                case CallKind.Frame: s.OnFrame(); break;
                case CallKind.Overlay: s.OnOverlay(); break;
                case CallKind.Disabled: s.OnDisabled(); break;
                case CallKind.Destroyed: s.OnDestroyed(); break;
                case CallKind.Quit: s.OnQuit(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, KindName(kind) + " of " + s);
        }
    }

    private static string KindName(CallKind kind) => kind switch
    {
        CallKind.Created => "OnCreated",
        CallKind.Enabled => "OnEnabled",
        CallKind.Start => "OnStart",
        CallKind.Frame => "OnFrame",
        CallKind.Overlay => "OnOverlay",
        CallKind.Disabled => "OnDisabled",
        CallKind.Destroyed => "OnDestroyed",
        _ => "OnQuit",
    };
}
