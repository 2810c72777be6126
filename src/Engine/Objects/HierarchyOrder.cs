namespace PassBreaker.Engine;

/// <summary>
/// Orders scripts as a walk of the hierarchy meets them: roots in order, an object's own scripts in the
/// order they were added, then its children in order (depth first).
/// </summary>
internal sealed class HierarchyOrder : IComparer<SceneScript>
{
    public int Compare(SceneScript? x, SceneScript? y)
    {
        if (ReferenceEquals(x, y) || x == null || y == null)
        {
            return 0;
        }

        var a = x.Object;
        var b = y.Object;
        if (a == b)
        {
            return a.scripts.IndexOf(x).CompareTo(a.scripts.IndexOf(y));
        }

        var da = Depth(a);
        var db = Depth(b);
        var ua = a;
        var ub = b;
        for (; da > db; da--)
        {
            ua = ua.Parent!;
        }

        for (; db > da; db--)
        {
            ub = ub.Parent!;
        }

        // one under the other: an object's scripts come before those of its subtree
        if (ua == ub)
        {
            return a == ua ? -1 : 1;
        }

        while (ua.Parent != ub.Parent)
        {
            ua = ua.Parent!;
            ub = ub.Parent!;
        }

        var siblings = ua.Parent?.children ?? ua.World.roots;
        return siblings.IndexOf(ua).CompareTo(siblings.IndexOf(ub));
    }

    private static int Depth(SceneObject o)
    {
        var d = 0;
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            d++;
        }

        return d;
    }
}
