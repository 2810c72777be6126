using System.Numerics;

namespace PassBreaker.Engine;

/// <summary>Called for every visible UI object in drawing order (later is on top).</summary>
public interface IUiVisitor
{
    /// <param name="o">the object</param>
    /// <param name="alpha">product of the group alphas above it</param>
    /// <param name="clip">rectangle its drawing is clipped to, in canvas space</param>
    /// <param name="interactable">false under a group that ignores presses</param>
    void Visit(SceneObject o, float alpha, RectF clip, bool interactable);
}

/// <summary>Walks the canvases in drawing order; shared by the renderer, hit-testing and the wheel.</summary>
public static class UiTree
{
    private static readonly RectF Everything = new(-1e6f, -1e6f, 2e6f, 2e6f);

    [ThreadStatic]
    private static List<(SceneObject Obj, int Order)>? canvases;

    public static void Walk<TVisitor>(World world, ref TVisitor visitor)
        where TVisitor : IUiVisitor
    {
        var list = canvases ??= new List<(SceneObject, int)>();
        list.Clear();
        var roots = world.roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveInHierarchy)
            {
                continue;
            }

            var c = CanvasOf(r);
            if (c != null && c.Enabled)
            {
                // insertion keeps equal orders in root order
                var at = list.Count;
                while (at > 0 && list[at - 1].Order > c.SortOrder)
                {
                    at--;
                }

                list.Insert(at, (r, c.SortOrder));
            }
        }

        for (var i = 0; i < list.Count; i++)
        {
            Visit(list[i].Obj, 1f, Everything, true, ref visitor);
        }

        list.Clear();
    }

    // as Get<UiCanvas>, without the generic lookup and cast helper a shared generic method makes for each script
    private static UiCanvas? CanvasOf(SceneObject o)
    {
        var scripts = o.scripts;
        for (var i = 0; i < scripts.Count; i++)
        {
            if (scripts[i] is UiCanvas c && c.IsAlive)
            {
                return c;
            }
        }

        return null;
    }

    private static void Visit<TVisitor>(SceneObject o, float alpha, RectF clip, bool interactable, ref TVisitor visitor)
        where TVisitor : IUiVisitor
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        var scripts = o.scripts;
        ScrollArea? area = null;
        for (var i = 0; i < scripts.Count; i++)
        {
            switch (scripts[i])
            {
                case UiGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    break;
                case UiCanvas cl when !cl.Enabled:
                    return;
                case ScrollArea sa when sa.Enabled:
                    area = sa;
                    break;
            }
        }

        visitor.Visit(o, alpha, clip, interactable);
        if (area != null)
        {
            area.Layout();
            clip = clip.Intersect(o.WorldRect);
        }

        var children = o.children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], alpha, clip, interactable, ref visitor);
        }
    }

    /// <summary>The top-most object under the point whose widget takes presses.</summary>
    public static SceneObject? HitTest(World world, Vector2 point)
    {
        var v = new HitVisitor(point);
        Walk(world, ref v);
        return v.Hit;
    }

    /// <summary>Scrolls the top-most scroll area under the point.</summary>
    public static void ScrollAt(World world, Vector2 point, float notches)
    {
        var v = new ScrollVisitor(point);
        Walk(world, ref v);
        v.Area?.Scroll(notches);
    }

    private struct HitVisitor(Vector2 point) : IUiVisitor
    {
        public SceneObject? Hit;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            if (!interactable || !clip.Contains(point))
            {
                return;
            }

            var scripts = o.scripts;
            for (var i = 0; i < scripts.Count; i++)
            {
                if (scripts[i] is UiElement e && e.Enabled && e.TakesPresses && o.WorldRect.Contains(point))
                {
                    Hit = o;
                    return;
                }
            }
        }
    }

    private struct ScrollVisitor(Vector2 point) : IUiVisitor
    {
        public ScrollArea? Area;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            if (!clip.Contains(point))
            {
                return;
            }

            var a = o.Get<ScrollArea>();
            if (a != null && a.Enabled && o.WorldRect.Contains(point))
            {
                Area = a;
            }
        }
    }
}
