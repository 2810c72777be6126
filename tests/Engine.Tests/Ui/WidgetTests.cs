/*
 * Checks UI widgets on a headless host: limits on fill and alpha, the tree walk, presses, scroll
 * areas, text breaking and glyph columns. Tests that need a world build one with Fixture.Host and
 * dispose it at the end. Walk runs UiTree.Walk with a recording visitor and returns what was
 * visited, in order; two scroll tests call it only for its effect, because the content's size and
 * place are read after a walk. Scroll and text tests measure with CharMeasure, so their widths
 * count characters and their heights count lines.
 */
using System.Numerics;

namespace PassBreaker.Engine.Tests;

public class WidgetTests
{
    /// <summary>Records what a tree walk visits: name and alpha.</summary>
    private struct Seen : IUiVisitor
    {
        /// <summary>
        /// Null in a default Seen, so whoever creates one must supply the list before the walk
        /// starts.
        /// </summary>
        public List<(string Name, float Alpha)> Visits;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable) => Visits.Add((o.Name, alpha));
    }

    private static List<(string Name, float Alpha)> Walk(World w)
    {
        var v = new Seen { Visits = new() };
        UiTree.Walk(w, ref v);
        return v.Visits;
    }

    /// <summary>
    /// NaN needs its own case: it compares false with both bounds, so a plain clamp would let it
    /// through. Here it must become 0, while the infinities go to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_and_group_alpha_are_held_within_0_and_1(float set, float expected)
    {
        using var host = Fixture.Host();
        var o = host.World.CreateObject("o");
        var image = o.Add<UiImage>();
        var group = o.Add<UiGroup>();
        image.FillAmount = set;
        group.Alpha = set;

        Assert.Equal(expected, image.FillAmount);
        Assert.Equal(expected, group.Alpha);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_a_disabled_group_or_canvas_counts_for_nothing()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var canvas = UiCanvas.Create(w, "canvas");
        var outer = w.CreateObject("outer", canvas);
        outer.Add<UiGroup>(g => g.Alpha = 0.5f);
        var inner = w.CreateObject("inner", outer);
        inner.Add<UiGroup>(g => g.Alpha = 0.4f);
        w.CreateObject("leaf", inner);
        var off = w.CreateObject("off", canvas);
        // Were this group counted, "off" would be seen at 0.1 instead of 1.
        off.Add<UiGroup>(g => { g.Alpha = 0.1f; g.Enabled = false; });
        w.CreateObject("beside", canvas);
        var hidden = UiCanvas.Create(w, "hidden");
        w.CreateObject("under hidden", hidden);
        // Switching off the canvas component drops the whole subtree from the walk, so neither
        // "hidden" nor "under hidden" may appear.
        hidden.Get<UiCanvas>()!.Enabled = false;
        w.CreateObject("not a canvas");

        var visits = Walk(w);

        // Parents come before their children and siblings in order of creation. A root object
        // without a canvas is not visited.
        Assert.Equal(new[] { "canvas", "outer", "inner", "leaf", "off", "beside" }, visits.Select(v => v.Name));
        // The leaf has no group of its own and keeps the product of those above it: 0.5 * 0.4 =
        // 0.2, compared with a tolerance because of float rounding.
        Assert.Equal(new[] { 1f, 0.5f, 0.2f, 0.2f, 1f, 1f }, visits.Select(v => v.Alpha), new Near());
    }

    [Fact]
    public void Disabled_canvas_takes_no_presses()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        var canvas = UiCanvas.Create(w, "canvas");
        w.Image("button", canvas, 0, 0, 100, 100).Pressable(j);
        canvas.Get<UiCanvas>()!.Enabled = false;
        host.PressAt(new Vector2(50, 50));
        canvas.Get<UiCanvas>()!.Enabled = true;
        host.PressAt(new Vector2(50, 50));

        // A single line proves that the first press, made while the canvas was disabled, left no
        // record.
        Assert.Equal(new[] { "2 button.press" }, j.Lines);
    }

    /// <summary>
    /// Builds a view three lines high over the given number of lines. The caller owns the returned
    /// host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, ScrollArea Area, SceneObject Content) ScrollWithLines(int lines)
    {
        var host = Fixture.Host();
        var w = host.World;
        w.TextMeasure = new CharMeasure();
        var canvas = UiCanvas.Create(w, "canvas");
        var view = w.CreateObject("view", canvas);
        view.Pivot = Vector2.Zero;
        view.Size = new Vector2(40, 3);
        view.WorldPosition = new Vector2(100, 100);
        var content = w.CreateObject("content", view);
        // Starts one line high; the walk is what brings it to the height of its text.
        content.Size = new Vector2(40, 1);
        content.Add<UiText>(t => t.Text = string.Join("\n", Enumerable.Range(1, lines).Select(i => "line " + i)));
        var area = view.Add<ScrollArea>(a =>
        {
            a.Content = content;
            a.WheelStep = 1;
        });
        return (host, area, content);
    }

    [Fact]
    public void Scroll_area_value_0_shows_the_bottom_line_and_1_the_top()
    {
        var (host, area, content) = ScrollWithLines(10);
        using var _ = host;
        var view = area.Object.WorldRect;

        Walk(host.World);
        Assert.Equal(10, content.Size.Y);
        // Value has not been set yet, so this also pins its starting value at 0. Canvas y grows
        // upwards, so equal Y means the bottom edges meet.
        Assert.Equal(view.Y, content.WorldRect.Y, 3);

        area.Value = 1;
        Walk(host.World);
        Assert.Equal(view.YMax, content.WorldRect.YMax, 3);
    }

    [Fact]
    public void Short_content_sits_at_the_top_whatever_the_value()
    {
        var (host, area, content) = ScrollWithLines(2);
        using var _ = host;
        area.Value = 0;
        Walk(host.World);

        Assert.Equal(area.Object.WorldRect.YMax, content.WorldRect.YMax, 3);
        // Two lines in a view of three leave no overflow to scroll through, so the value must stay
        // at 0.
        area.Scroll(5);
        Assert.Equal(0, area.Value);
    }

    [Fact]
    public void Wheel_over_the_area_scrolls_by_steps_of_the_overflow_and_clamps()
    {
        var (host, area, _) = ScrollWithLines(10);
        using var __ = host;
        var inside = area.Object.WorldRect.Center;

        host.Wheel(inside, 1);
        // Ten lines in a view of three overflow by 7, so one wheel step of 1 moves the value by
        // 1/7.
        Assert.Equal(1f / 7, area.Value, 5);
        // The view starts at (100, 100), so this point lies outside it and the value must not
        // move.
        host.Wheel(new Vector2(0, 0), 3);
        Assert.Equal(1f / 7, area.Value, 5);
        host.Wheel(inside, 100);
        Assert.Equal(1, area.Value);
        host.Wheel(inside, -100);
        Assert.Equal(0, area.Value);
    }

    /// <summary>
    /// Width is in characters. "one two" is exactly 7 and still fits, a word longer than the line
    /// is cut every 3 characters, spaces at a wrap are dropped, and a closing line break leaves an
    /// empty last line.
    /// </summary>
    public static TheoryData<string, float, string[]> Layouts => new()
    {
        { "hello world", 5, new[] { "hello", "world" } },
        { "one two three", 7, new[] { "one two", "three" } },
        { "a\nb", 10, new[] { "a", "b" } },
        { "a\n\nb", 10, new[] { "a", "", "b" } },
        { "abcdefgh", 3, new[] { "abc", "def", "gh" } },
        { "ab  cd", 3, new[] { "ab", "cd" } },
        { "fits exactly", 12, new[] { "fits exactly" } },
        { "", 5, new[] { "" } },
        { "end\n", 5, new[] { "end", "" } },
        { "long words here\nx y", 6, new[] { "long", "words", "here", "x y" } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Text_breaks_at_line_breaks_and_wraps_at_spaces(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        TextLayout.Break(text, width, 1, new CharMeasure(), lines);

        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Text_lines_follow_changes_of_text_width_and_wrapping()
    {
        using var host = Fixture.Host();
        host.World.TextMeasure = new CharMeasure();
        var o = host.World.CreateObject("t");
        o.Size = new Vector2(5, 10);
        var text = o.Add<UiText>(t => t.Text = "hello world");

        Assert.Equal(2, text.Lines.Count);
        text.Wrap = false;
        Assert.Equal(new[] { "hello world" }, text.Lines);
        text.Wrap = true;
        o.Size = new Vector2(20, 10);
        // The text is 11 characters long: it wraps at width 5 but fits in 20, so a resize alone
        // must renew the lines.
        Assert.Single(text.Lines);
        text.Text = "a\nb\nc";
        Assert.Equal(3, text.PreferredHeight);
    }

    [Fact]
    public void A_glyph_column_stacks_its_cells_upwards_and_redraws_only_on_a_real_change()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var o = w.CreateObject("column");
        o.Size = new Vector2(20, 30);
        // The position is the object's middle: 100 - 20 / 2 = 90 and 200 - 30 / 2 = 185 give the
        // corner of cell 0.
        o.LocalPosition = new Vector2(100, 200);
        var column = o.Add<UiGlyphColumn>(c => c.Count = 3);

        // canvas y grows upwards: cell 2 is two heights above cell 0, which fills the object
        Assert.Equal(new RectF(90, 185, 20, 30), column.CellRect(0));
        Assert.Equal(new RectF(90, 245, 20, 30), column.CellRect(2));
        // A cell nobody has set reads as a space in a fully transparent colour.
        Assert.Equal(' ', column.GlyphAt(2));
        Assert.Equal(0f, column.ColorAt(2).A);

        var changes = new List<Action>
        {
            () => column.SetGlyph(1, 'A'),
            () => column.SetColor(1, Rgba.Green),
            () => column.SetTurn(0, 45),
        };
        foreach (var change in changes)
        {
            var before = w.VisualVersion;
            change();
            Assert.True(w.VisualVersion > before);
            before = w.VisualVersion;
            // The second call sets the same value again, so the version must stay put; otherwise
            // idle columns would cause redraws.
            change();
            Assert.Equal(before, w.VisualVersion);
        }

        Assert.Equal(('A', Rgba.Green, 45f), (column.GlyphAt(1), column.ColorAt(1), column.TurnAt(0)));
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
