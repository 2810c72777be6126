using PassBreaker.Engine;

namespace PassBreaker.Game.Tests;

/// <summary>The visible texts of the UI and the checks that keep them readable, shared by the layout tests.</summary>
public static class LayoutCheck
{
    public static readonly RectF Canvas = new(0, 0, 1920, 1080);

    /// <summary>A text as drawn: "parent/name", its root canvas, its clipped rectangle and its scaled font size.</summary>
    public sealed record Placed(string Name, string Canvas, RectF Rect, UiText Text, float FontSize);

    /// <summary>Every enabled text with its rectangle clipped by any scroll area above it; empty ones only when asked.</summary>
    public static List<Placed> VisibleTexts(World world, SceneObject? under = null, bool withEmpty = false)
    {
        var v = new TextVisitor { Found = new List<Placed>(), Under = under, WithEmpty = withEmpty };
        UiTree.Walk(world, ref v);
        return v.Found;
    }

    public static bool Overlap(RectF a, RectF b) => a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;

    /// <summary>Each text lies on the canvas and is large enough (26 unless told); texts of one canvas never overlap.</summary>
    public static void AssertReadable(IReadOnlyList<Placed> texts, Func<Placed, float>? minimumSize = null)
    {
        foreach (var t in texts)
        {
            AssertOnCanvas(t);
            var minimum = minimumSize?.Invoke(t) ?? 26;
            Assert.True(t.FontSize >= minimum, t.Name + " is too small: " + t.FontSize);
        }

        AssertApart(texts);
    }

    public static void AssertOnCanvas(Placed t) =>
        Assert.True(t.Rect.X >= 0 && t.Rect.Y >= 0 && t.Rect.XMax <= Canvas.XMax && t.Rect.YMax <= Canvas.YMax, t.Name + " leaves the canvas: " + t.Rect);

    /// <summary>No two texts of the same canvas overlap; canvases drawn over each other may.</summary>
    public static void AssertApart(IEnumerable<Placed> texts)
    {
        foreach (var group in texts.GroupBy(t => t.Canvas))
        {
            var list = group.ToList();
            for (var i = 0; i < list.Count; i++)
            {
                for (var j = i + 1; j < list.Count; j++)
                {
                    Assert.False(Overlap(list[i].Rect, list[j].Rect), list[i].Name + " " + list[i].Rect + " overlaps " + list[j].Name + " " + list[j].Rect);
                }
            }
        }
    }

    /// <summary>The text's wrapped lines fit the rectangle it is shown in, in height and in width.</summary>
    public static void AssertFitsItsBox(World world, Placed t)
    {
        Assert.True(t.Text.PreferredHeight <= t.Rect.Height + 0.01f, t.Name + " needs " + t.Text.PreferredHeight + " of " + t.Rect.Height + ": " + t.Text.Text);
        Assert.All(t.Text.Lines, l => Assert.True(world.TextMeasure.Width(l, t.Text.FontSize) <= t.Rect.Width + 0.01f, t.Name + " line too wide: " + l));
    }

    /// <summary>
    /// The whole screen as a player sees it: every text on the canvas, at 26 or more, apart from the others of its
    /// canvas, its lines within its box and under nothing of another canvas. A text another panel lies
    /// over is not read there and is left out. Every fault is named at once.
    /// </summary>
    public static void AssertLaidOut(World world, string screen)
    {
        var measured = TextContrast.Measure(world).Where(t => !t.Hidden).ToList();
        var shown = measured.Where(t => t.Object != null).Select(t => t.Object!).ToHashSet();
        var texts = VisibleTexts(world).Where(t => shown.Contains(t.Text.Object)).ToList();

        // texts of one canvas are kept apart below; what another canvas lays over a text's lines is found here
        var faults = measured.Where(t => t.CoveredBy != null).Select(t => t.Path + " \"" + t.Text + "\" is partly under " + t.CoveredBy).ToList();
        foreach (var t in texts)
        {
            if (!(t.Rect.X >= 0 && t.Rect.Y >= 0 && t.Rect.XMax <= Canvas.XMax && t.Rect.YMax <= Canvas.YMax))
            {
                faults.Add(t.Name + " leaves the canvas: " + t.Rect);
            }

            if (t.FontSize < 26)
            {
                faults.Add(t.Name + " is too small: " + t.FontSize);
            }

            // measured against its own box: a box in a scroll area moves, it does not shrink
            if (t.Text.PreferredHeight > t.Text.Object.Size.Y + 0.01f)
            {
                faults.Add(t.Name + " needs " + t.Text.PreferredHeight + " of " + t.Text.Object.Size.Y + ": " + t.Text.Text);
            }

            var wide = t.Text.Lines.FirstOrDefault(l => world.TextMeasure.Width(l, t.Text.FontSize) > t.Text.Object.Size.X + 0.01f);
            if (wide != null)
            {
                faults.Add(t.Name + " line too wide for " + t.Text.Object.Size.X + ": " + wide);
            }
        }

        foreach (var group in texts.GroupBy(t => t.Canvas))
        {
            var list = group.ToList();
            for (var i = 0; i < list.Count; i++)
            {
                for (var j = i + 1; j < list.Count; j++)
                {
                    if (Overlap(list[i].Rect, list[j].Rect))
                    {
                        faults.Add(list[i].Name + " " + list[i].Rect + " overlaps " + list[j].Name + " " + list[j].Rect);
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, screen + ": " + faults.Count + " layout faults\n" + string.Join("\n", faults));
    }

    private struct TextVisitor : IUiVisitor
    {
        public List<Placed> Found;
        public SceneObject? Under;
        public bool WithEmpty;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            var text = o.Get<UiText>();
            if (text == null || !text.Enabled || (!WithEmpty && text.Text.Length == 0) || (Under != null && !o.IsDescendantOf(Under)))
            {
                return;
            }

            var root = o;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            var rect = o.WorldRect.Intersect(clip);
            if (rect.Width > 0 && rect.Height > 0)
            {
                Found.Add(new Placed(o.Parent?.Name + "/" + o.Name, root.Name, rect, text, text.FontSize * o.WorldScale.Y));
            }
        }
    }
}
