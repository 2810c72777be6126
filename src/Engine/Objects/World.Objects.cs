namespace PassBreaker.Engine;

/// <summary>The world's objects: making them (in builds), finding them and destroying them at the end of the frame.</summary>
public sealed partial class World
{
    internal readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<SceneScript> scriptDestroyQueue = new();

    // objects made inside a build, whose creation calls wait for its end
    private readonly List<SceneObject> buildList = new();
    private readonly HashSet<SceneObject> buildSet = new();
    private int buildDepth;

    public IReadOnlyList<SceneObject> Roots => roots;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        roots.Add(o);
        if (parent != null)
        {
            o.SetParent(parent);
        }

        HoldForBuild(o);
        return o;
    }

    /// <summary>Inside a build, notes the object whose scripts the build's end brings up to date; false outside one.</summary>
    private bool HoldForBuild(SceneObject o)
    {
        if (buildDepth == 0)
        {
            return false;
        }

        if (buildSet.Add(o))
        {
            buildList.Add(o);
        }

        return true;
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
        if (script.State == ScriptState.Destroyed || scriptDestroyQueue.Contains(script))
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
        if (s.State is ScriptState.Destroying or ScriptState.Destroyed)
        {
            return;
        }

        DestroyScriptCalls(s);
        Routines.StopAll(s);
        s.Object.scripts.Remove(s);
        MarkVisualsChanged();
    }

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
