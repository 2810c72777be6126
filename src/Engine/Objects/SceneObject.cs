using System.Numerics;

namespace PassBreaker.Engine;

/// <summary>
/// An object of a scene: a name, an active flag, a place in the hierarchy, a transform and scripts.
/// Coordinates are canvas units with y growing upwards; a child's position is relative to its
/// parent's pivot point and scaled by the parent's scale.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<SceneObject> children = new();
    internal readonly List<SceneScript> scripts = new();
    private string name;
    private bool activeSelf = true;
    private Vector2 localPosition;
    private Vector2 localScale = Vector2.One;
    private Vector2 size = new(100, 100);
    private Vector2 pivot = new(0.5f, 0.5f);
    private float rotation;

    internal SceneObject(World world, string name)
    {
        World = world;
        this.name = name;
        World.MarkVisualsChanged();
    }

    public World World { get; }

    public string Name
    {
        get => name;
        set => name = value;
    }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<SceneScript> Scripts => scripts;

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>False once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from the moment destruction is asked for.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>Tag free for the game's use.</summary>
    public string Tag { get; set; } = "";

    public Vector2 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) { localPosition = value; World.MarkVisualsChanged(); } }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { if (localScale != value) { localScale = value; World.MarkVisualsChanged(); } }
    }

    public Vector2 Size
    {
        get => size;
        set { if (size != value) { size = value; World.MarkVisualsChanged(); } }
    }

    /// <summary>(0,0) is the lower-left corner, (0.5,0.5) the centre.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot != value) { pivot = value; World.MarkVisualsChanged(); } }
    }

    /// <summary>Rotation in degrees, counter-clockwise, about the pivot; drawn for images only.</summary>
    public float Rotation
    {
        get => rotation;
        set { if (rotation != value) { rotation = value; World.MarkVisualsChanged(); } }
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? World.roots.IndexOf(this);

    public Vector2 WorldScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent)
            {
                s *= p.localScale;
            }

            return s;
        }
    }

    public Vector2 WorldPosition
    {
        get
        {
            if (Parent == null)
            {
                return localPosition;
            }

            return Parent.WorldPosition + (localPosition * Parent.WorldScale);
        }
        set
        {
            LocalPosition = Parent == null ? value : (value - Parent.WorldPosition) / Parent.WorldScale;
        }
    }

    /// <summary>The object's rectangle in canvas space.</summary>
    public RectF WorldRect
    {
        get
        {
            var scale = WorldScale;
            var w = size.X * scale.X;
            var h = size.Y * scale.Y;
            var pos = WorldPosition;
            return new RectF(pos.X - (pivot.X * w), pos.Y - (pivot.Y * h), w, h);
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        World.MarkVisualsChanged();
        RefreshActive();
    }

    /// <summary>Keeps this object (it must be a root) when another scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (Parent != null)
        {
            SetParent(null);
        }

        SurvivesSceneLoads = true;
    }

    public void SetParent(SceneObject? parent, int index = -1)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException("an object cannot be parented under itself");
        }

        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            World.roots.Remove(this);
        }

        Parent = parent;
        var list = parent?.children ?? World.roots;
        if (index < 0 || index > list.Count)
        {
            list.Add(this);
        }
        else
        {
            list.Insert(index, this);
        }

        World.MarkVisualsChanged();
        World.OnHierarchyMoved(this);
        RefreshActive();
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? World.roots;
        var from = list.IndexOf(this);
        list.RemoveAt(from);
        var to = Math.Clamp(index, 0, list.Count);
        list.Insert(to, this);
        // bringing to the front what is already there (every frame, in places) is no redraw
        if (to != from)
        {
            World.MarkVisualsChanged();
            World.OnHierarchyMoved(this);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Adds a script; its creation calls run now if the object is active (or when a build ends).</summary>
    public T Add<T>()
        where T : SceneScript, new() => Add(new T());

    /// <summary>Adds a script, letting the caller set its fields before its creation calls run.</summary>
    public T Add<T>(Action<T> setup)
        where T : SceneScript, new()
    {
        var script = new T();
        return Add(script, setup);
    }

    public T Add<T>(T script, Action<T>? setup = null)
        where T : SceneScript
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException("cannot add a script to destroyed object '" + name + "'");
        }

        script.Attach(this);
        scripts.Add(script);
        setup?.Invoke(script);
        World.OnScriptAdded(script);
        return script;
    }

    public T? Get<T>()
        where T : class
    {
        for (var i = 0; i < scripts.Count; i++)
        {
            if (scripts[i] is T t && scripts[i].IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public T? GetInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = Get<T>();
        if (own != null)
        {
            return own;
        }

        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetAllInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (var i = 0; i < scripts.Count; i++)
        {
            if (scripts[i] is T t && scripts[i].IsAlive)
            {
                into.Add(t);
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].GetAllInChildren(into, includeInactive);
        }
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
            {
                if (c.name == part && c.IsAlive)
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The first descendant (depth first) with this name.</summary>
    public SceneObject? FindDeep(string objectName)
    {
        foreach (var c in children)
        {
            if (c.name == objectName && c.IsAlive)
            {
                return c;
            }

            var d = c.FindDeep(objectName);
            if (d != null)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    public override string ToString() => name;

    internal void RefreshActive()
    {
        var now = activeSelf && (Parent == null || Parent.ActiveInHierarchy);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            World.OnActiveChanged(this);
        }

        // by index: a lifecycle call may add children, which are then refreshed too
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RefreshActive();
        }
    }

    internal void MarkDead() => IsAlive = false;

    internal void DetachFromParent()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            World.roots.Remove(this);
        }
    }
}
