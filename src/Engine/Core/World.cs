namespace PassBreaker.Engine;

/// <summary>
/// One running engine: the objects of the scene, the frame loop and the services scripts use.
/// A host (the desktop window or the headless test host) makes a world and steps its frames.
/// </summary>
public sealed partial class World
{
    internal readonly List<SceneObject> roots = new();
    private readonly List<SceneScript> startQueue = new();
    private readonly List<SceneScript> frameList = new();

    // scripts with per-frame or GUI work that may run, in hierarchy order once sorted: a frame visits these,
    // not the whole tree. A script joins when it can run (started, enabled, object active) and leaves at the
    // next pass after it no longer can
    private readonly List<SceneScript> ticking = new();
    private readonly HierarchyOrder hierarchyOrder = new();
    private bool tickingUnsorted;
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<SceneScript> scriptDestroyQueue = new();
    private readonly List<SceneObject> buildList = new();
    private readonly HashSet<SceneObject> buildSet = new();
    private int buildDepth;

    public World(WorldServices services)
    {
        Log = services.Log;
        Clock = services.Clock;
        Random = new RandomSource(services.Seed);
        Links = new LinkOpener(Log, services.OpenLink);
        DataFolder = services.DataFolder;
        Time = new FrameTime();
        Routines = new RoutineRunner(this);
        Delays = new DelayedCalls(this);
        Input = new InputState(this);
        Scenes = new SceneDirector(this);
        Templates = new TemplateRegistry(this);
        Display = new DisplaySettings();
        Overlay = new OverlayPass();
        Audio = new AudioSystem(this);
        Sprites = new SpriteRegistry(Log);
        Screenshots = new ScreenshotQueue();
        TextMeasure = MonospaceMeasure.Instance;
        InitStorage(services);
    }

    public Log Log { get; }

    public IDeviceClock Clock { get; }

    public RandomSource Random { get; }

    public LinkOpener Links { get; }

    public string DataFolder { get; }

    public FrameTime Time { get; }

    public RoutineRunner Routines { get; }

    public DelayedCalls Delays { get; }

    public InputState Input { get; }

    public SceneDirector Scenes { get; }

    public TemplateRegistry Templates { get; }

    public DisplaySettings Display { get; }

    public OverlayPass Overlay { get; }

    public AudioSystem Audio { get; }

    public SpriteRegistry Sprites { get; }

    public ScreenshotQueue Screenshots { get; }

    /// <summary>Text measurement; the desktop host puts its font's metrics here.</summary>
    public ITextMeasure TextMeasure { get; set; }

    /// <summary>Grows whenever something that is drawn changes; the desktop host skips unchanged frames.</summary>
    public long VisualVersion { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public bool QuitRequested { get; private set; }

    /// <summary>Exceptions caught from game code since the last <see cref="TakeExceptions"/>.</summary>
    public int ExceptionCount => exceptions.Count;

    private readonly List<Exception> exceptions = new();

    public void MarkVisualsChanged() => VisualVersion++;

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        roots.Add(o);
        if (parent != null)
        {
            o.SetParent(parent);
        }

        if (buildDepth > 0 && buildSet.Add(o))
        {
            buildList.Add(o);
        }

        return o;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with creation calls held back; when the outermost build ends,
    /// the new objects' scripts are created and enabled in the order the objects were made.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        buildDepth++;
        T result;
        try
        {
            result = build();
        }
        finally
        {
            buildDepth--;
        }

        if (buildDepth == 0)
        {
            FlushBuild();
        }

        return result;
    }

    public void Build(Action build) => Build(() =>
    {
        build();
        return 0;
    });

    private void FlushBuild()
    {
        var list = buildList.ToArray();
        buildList.Clear();
        buildSet.Clear();
        foreach (var o in list)
        {
            if (o.IsAlive)
            {
                RefreshObject(o);
            }
        }
    }

    /// <summary>The first active object with this name, depth first over the roots.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var r in roots)
        {
            if (!r.ActiveInHierarchy || !r.IsAlive)
            {
                continue;
            }

            if (r.Name == name)
            {
                return r;
            }

            var d = FindActive(r, name);
            if (d != null)
            {
                return d;
            }
        }

        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        foreach (var c in o.children)
        {
            if (!c.ActiveInHierarchy || !c.IsAlive)
            {
                continue;
            }

            if (c.Name == name)
            {
                return c;
            }

            var d = FindActive(c, name);
            if (d != null)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>The first live script of this type on any object.</summary>
    public T? FindScript<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var r in roots)
        {
            var t = r.GetInChildren<T>(includeInactive);
            if (t != null)
            {
                return t;
            }
        }

        return null;
    }

    public List<T> FindScripts<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var r in roots.ToArray())
        {
            r.GetAllInChildren(list, includeInactive);
        }

        return list;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroying || !obj.IsAlive)
        {
            return;
        }

        MarkDestroying(obj);
        destroyQueue.Add(obj);
    }

    public void Destroy(SceneScript script)
    {
        if (script.destroyed || scriptDestroyQueue.Contains(script))
        {
            return;
        }

        scriptDestroyQueue.Add(script);
    }

    private static void MarkDestroying(SceneObject o)
    {
        o.IsDestroying = true;
        foreach (var c in o.children)
        {
            MarkDestroying(c);
        }
    }

    /// <summary>Reports an exception from game code: logged with its stack; the frame goes on.</summary>
    public void ReportException(Exception e, string where)
    {
        exceptions.Add(e);
        Log.Exception(e, where);
    }

    public IReadOnlyList<Exception> TakeExceptions()
    {
        var list = exceptions.ToArray();
        exceptions.Clear();
        return list;
    }

    /// <summary>
    /// One frame: time, input, first-frame and every-frame calls, routines and delayed calls,
    /// drawing and the GUI pass, end-of-frame routines, then destroys and a scene change.
    /// </summary>
    public void StepFrame(double frameSeconds, IFrameRenderer? renderer = null)
    {
        // 1. time
        Time.Advance(frameSeconds);
        Scenes.AdvanceBackgroundLoad();
        PumpWeb();
        Links.Pump();

        // 2. input
        Input.BeginFrame();

        // 3. first-frame calls, then every-frame calls
        RunStarts();
        RunFrames();

        // 4. routines and delayed calls
        Routines.Resume();
        Delays.RunDue();

        // 5. drawing and the GUI pass
        RunOverlay();
        Audio.EndFrame();
        renderer?.Render(this);
        Screenshots.FinishFrame(renderer == null ? this : null);

        // 6. end of frame
        Routines.ResumeEndOfFrame();

        // 7. destroys, then a scene change
        ProcessDestroys();
        Scenes.ApplyPending();
        ProcessDestroys();
        FlushStorage();
    }

    private void RunStarts()
    {
        var n = startQueue.Count;
        for (var i = 0; i < n; i++)
        {
            var s = startQueue[i];
            s.pendingStart = false;
            if (s.started || s.destroyed || !s.IsActiveAndEnabled)
            {
                continue;
            }

            s.started = true;
            NoteTicking(s);
            Call(s, CallKind.Start);
        }

        startQueue.RemoveRange(0, n);
    }

    private void RunFrames()
    {
        CollectTicking(overlay: false);
        for (var i = 0; i < frameList.Count; i++)
        {
            var s = frameList[i];
            if (s.IsActiveAndEnabled && s.started)
            {
                Call(s, CallKind.Frame);
            }
        }

        frameList.Clear();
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

    private void RunOverlay()
    {
        Overlay.Begin();
        CollectTicking(overlay: true);
        for (var i = 0; i < frameList.Count; i++)
        {
            var s = frameList[i];
            if (s.IsActiveAndEnabled)
            {
                Call(s, CallKind.Overlay);
            }
        }

        frameList.Clear();
        Overlay.End();
    }

    private void ProcessDestroys()
    {
        var guard = 0;
        while ((destroyQueue.Count > 0 || scriptDestroyQueue.Count > 0) && guard++ < 64)
        {
            var scripts = scriptDestroyQueue.ToArray();
            scriptDestroyQueue.Clear();
            foreach (var s in scripts)
            {
                DestroyScriptNow(s);
            }

            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objs)
            {
                DestroyNow(o);
            }
        }
    }

    /// <summary>Destroys at once, with the disable and destroy calls; used by scene loads.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (!o.IsAlive)
        {
            return;
        }

        o.IsDestroying = true;
        foreach (var s in o.scripts.ToArray())
        {
            DestroyScriptCalls(s);
        }

        Routines.StopAllOf(o);
        foreach (var c in o.children.ToArray())
        {
            DestroyNow(c);
        }

        o.DetachFromParent();
        o.MarkDead();
        MarkVisualsChanged();
    }

    private void DestroyScriptNow(SceneScript s)
    {
        if (s.destroyed)
        {
            return;
        }

        DestroyScriptCalls(s);
        Routines.StopAll(s);
        s.Object.scripts.Remove(s);
        MarkVisualsChanged();
    }

    private void DestroyScriptCalls(SceneScript s)
    {
        if (s.destroyed)
        {
            return;
        }

        if (s.enabledCalled)
        {
            s.enabledCalled = false;
            Call(s, CallKind.Disabled);
        }

        s.destroyed = true;
        if (s.created)
        {
            Call(s, CallKind.Destroyed);
        }
    }

    /// <summary>Application quit: every live script hears it once, then preferences are written.</summary>
    public void RunQuitCalls()
    {
        foreach (var s in AllScripts())
        {
            if (s.created && !s.destroyed)
            {
                Call(s, CallKind.Quit);
            }
        }

        FlushStorage(final: true);
    }

    private List<SceneScript> AllScripts()
    {
        var list = new List<SceneScript>();
        foreach (var r in roots.ToArray())
        {
            Collect(r, list);
        }

        return list;

        static void Collect(SceneObject o, List<SceneScript> into)
        {
            into.AddRange(o.scripts);
            foreach (var c in o.children)
            {
                Collect(c, into);
            }
        }
    }

    internal void OnScriptAdded(SceneScript script)
    {
        if (buildDepth > 0)
        {
            if (buildSet.Add(script.Object))
            {
                buildList.Add(script.Object);
            }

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

        if (buildDepth > 0)
        {
            if (buildSet.Add(o))
            {
                buildList.Add(o);
            }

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
        if (s.destroyed || buildDepth > 0)
        {
            return;
        }

        var o = s.Object;
        if (o.ActiveInHierarchy && !s.created && !o.IsDestroying)
        {
            s.created = true;
            Call(s, CallKind.Created);
            if (s.destroyed)
            {
                return;
            }
        }

        var shouldRun = s.created && s.Enabled && o.ActiveInHierarchy && !s.destroyed;
        if (shouldRun && !s.enabledCalled)
        {
            s.enabledCalled = true;
            Call(s, CallKind.Enabled);
            if (!s.started && !s.pendingStart)
            {
                s.pendingStart = true;
                startQueue.Add(s);
            }
        }
        else if (!shouldRun && s.enabledCalled)
        {
            s.enabledCalled = false;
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

    /// <summary>Destroys every object that does not survive scene loads, at once.</summary>
    internal void ClearSceneObjects()
    {
        foreach (var r in roots.ToArray())
        {
            if (!r.SurvivesSceneLoads)
            {
                DestroyNow(r);
            }
        }
    }
}
