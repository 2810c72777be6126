namespace PassBreaker.Engine;

/// <summary>A scene loading in the background: progress climbs over frames, then the scene is swapped in.</summary>
public sealed class SceneLoad : IPending
{
    internal SceneLoad(string name) => Name = name;

    public string Name { get; }

    /// <summary>0 to 0.9 while loading, 1 once the scene is in place.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }
}

/// <summary>Scenes by name; a load is carried out at the end of the frame that asked for it.</summary>
public sealed class SceneDirector
{
    /// <summary>How much a background load advances each frame.</summary>
    public const float BackgroundStep = 0.3f;

    private readonly World world;
    private readonly Dictionary<string, Action<World>> builders = new();
    private string? pending;
    private SceneLoad? background;

    internal SceneDirector(World world) => this.world = world;

    /// <summary>The name of the scene in place; empty before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Called with the old and the new scene name after a new scene's creation calls.</summary>
    public event Action<string, string>? ActiveSceneChanged;

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, Action<World> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
        {
            world.Log.Error("Scene '" + name + "' is not registered");
            return;
        }

        pending = name;
    }

    /// <summary>Loads the scene over the next frames; progress is reported by the returned load.</summary>
    public SceneLoad LoadInBackground(string name)
    {
        var load = new SceneLoad(name);
        if (!builders.ContainsKey(name))
        {
            world.Log.Error("Scene '" + name + "' is not registered");
            load.Progress = 1;
            load.IsDone = true;
            return load;
        }

        background = load;
        return load;
    }

    /// <summary>Builds a scene now (a host's first scene).</summary>
    public void LoadNow(string name)
    {
        pending = name;
        ApplyPending();
    }

    internal void AdvanceBackgroundLoad()
    {
        if (background != null && background.Progress < 0.9f)
        {
            background.Progress = Math.Min(0.9f, background.Progress + BackgroundStep);
        }
    }

    internal void ApplyPending()
    {
        SceneLoad? done = null;
        if (pending == null && background != null && background.Progress >= 0.9f)
        {
            pending = background.Name;
            done = background;
            background = null;
        }

        if (pending == null)
        {
            return;
        }

        var name = pending;
        pending = null;
        Swap(name, done);
    }

    // kept apart from ApplyPending: the build lambda's closure would otherwise be allocated on
    // every call, a steady 32 bytes a frame
    private void Swap(string name, SceneLoad? done)
    {
        var old = ActiveScene;
        world.ClearSceneObjects();
        ActiveScene = name;
        try
        {
            world.Build(() => builders[name](world));
        }
        catch (Exception e)
        {
            world.ReportException(e, "building scene " + name);
        }

        if (done != null)
        {
            done.Progress = 1;
            done.IsDone = true;
        }

        var handlers = ActiveSceneChanged;
        if (handlers != null)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<string, string>)h)(old, name);
                }
                catch (Exception e)
                {
                    world.ReportException(e, "active-scene-changed notice");
                }
            }
        }
    }
}
