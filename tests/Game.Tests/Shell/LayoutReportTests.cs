/*
 * Checks the layout report that a press of AutomationAid.LayoutKey writes to the log as one line,
 * a short head followed by JSON. Each test loads a scene, steps the host so the scene can settle,
 * takes a report through Reported and compares it with the live scene tree. PathOf links the two
 * sides: it builds from a SceneObject the path string by which the report names a part. A report
 * shows the moment of the key press, so a test that changes the screen has to ask for a new one.
 */
using System.Numerics;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Shell;

public sealed class LayoutReportTests : GameTestBase
{
    /// <summary>
    /// Recurses up to the root and joins the names on the way back, so a child B of a root A gives
    /// "A/B".
    /// </summary>
    private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    /// <summary>F8 as a scripted run presses it: the report is read back from the log line, as the window tests do.</summary>
    private (string Head, LayoutReport.Report Report) Reported()
    {
        // Counting the entries before the press lets Skip pass over older lines, so Assert.Single
        // also holds when a test asks for a second report.
        var from = Host.LogSink.Entries.Count;
        Host.PressKeys(AutomationAid.LayoutKey);
        var marker = " of " + World.Scenes.ActiveScene + ": ";
        var line = Assert.Single(Host.LogSink.Messages.Skip(from), m => m.StartsWith("Layout ", StringComparison.Ordinal));
        // The marker splits the line: what stands before it is the head, what follows is the JSON.
        // Without a marker IndexOf gives -1, and the assertion then fails with the whole line as
        // its message.
        var at = line.IndexOf(marker, StringComparison.Ordinal);
        Assert.True(at > 0, line);
        return (line[..at], LayoutReport.FromJson(line[(at + marker.Length)..])!);
    }

    [Theory]
    [InlineData(SceneNames.Main)]
    [InlineData(SceneNames.Game)]
    [InlineData(SceneNames.Rain01)]
    public void A_press_at_the_reported_centre_of_every_pressable_part_lands_on_that_part(string scene)
    {
        World.Scenes.LoadNow(scene);
        Host.StepSeconds(3);
        var report = Reported().Report;
        Assert.Equal(scene, report.Scene);
        var pressable = report.Parts.Where(p => p.Press).ToList();
        // Without this the loop below would pass on a report that has no pressable part.
        Assert.NotEmpty(pressable);
        foreach (var part in pressable)
        {
            // the report's y runs down from the canvas top; the engine's up from its bottom
            var centre = new Vector2(part.X + (part.W / 2), DisplaySettings.ReferenceSize.Y - (part.Y + (part.H / 2)));
            // For a part with Y 100 and H 40 the centre is 120 below the top, which is 960 in the
            // engine's upward y on a canvas 1080 high.
            var hit = UiTree.HitTest(World, centre);
            Assert.True(hit != null && PathOf(hit) == part.Path, part.Path + " at " + centre + " is covered by " + (hit == null ? "nothing" : PathOf(hit)));
        }
    }

    [Fact]
    public void The_report_names_each_part_by_its_path_with_its_canvas_box_text_and_the_window_fit()
    {
        // A window that is not 16:9 makes the fit visible: the scale is 1000 / 1920 = 0.52083, the
        // canvas becomes 562.5 high, and the remaining 137.5 splits into two bars of 68.75.
        World.Display.ScreenWidth = 1000;
        World.Display.ScreenHeight = 700;
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepSeconds(3);
        var (head, first) = Reported();

        var quit = World.FindObject("btnQuit")!;
        var box = quit.WorldRect;
        var part = Assert.Single(first.Parts, p => p.Path == PathOf(quit));
        // WorldRect counts up from the bottom, so the top edge is YMax: a box with YMax 150 is
        // reported at Y 930.
        Assert.Equal((box.X, 1080 - box.YMax, box.Width, box.Height, true), (part.X, part.Y, part.W, part.H, part.Press));
        // The caption belongs to an object below the button. The slash after the path keeps out a
        // sibling whose name merely begins with the same letters.
        Assert.Contains(first.Parts, p => p.Path.StartsWith(part.Path + "/", StringComparison.Ordinal) && p.Text == "QUIT");
        // 1000 × 700: the canvas is 1000 wide, with bars above and below
        Assert.Equal((Math.Round(1000 / 1920.0, 5), 0, 68.75), (Math.Round(first.Scale, 5), Math.Round(first.OffsetX, 3), Math.Round(first.OffsetY, 3)));

        // another press, another line: a script never mistakes an old report for a new one
        Assert.NotEqual(head, Reported().Head);
    }

    [Fact]
    public void Keys_under_the_end_panel_are_not_pressable_and_its_buttons_are()
    {
        World.Scenes.LoadNow(SceneNames.Game);
        Host.StepSeconds(2);
        var board = Reported().Report;
        // Checked before the hack so that the opposite result further down can be put down to the
        // end panel.
        Assert.True(board.Parts.Single(p => p.Path.EndsWith("/Keyboard/1", StringComparison.Ordinal)).Press);
        Assert.DoesNotContain(board.Parts, p => p.Path.EndsWith("/btnMainMenu", StringComparison.Ordinal));

        // the built-in target, broken: its end panel's backdrop covers the board
        Host.Type("1991john");
        Host.PressKeys(InputKey.Enter);
        // The button may be missing or inactive until the panel opens; a missing one gives null ==
        // true, which is false, so the wait goes on for up to 900 steps.
        Assert.True(Host.StepUntil(() => World.FindObject("btnMainMenu")?.ActiveInHierarchy == true, 60 * 15));
        Host.StepSeconds(1);
        var end = Reported().Report;
        Assert.False(end.Parts.Single(p => p.Path.EndsWith("/Keyboard/1", StringComparison.Ordinal)).Press);
        Assert.True(end.Parts.Single(p => p.Path.EndsWith("/btnMainMenu", StringComparison.Ordinal)).Press);
        Assert.Equal("1991john", end.Parts.Single(p => p.Path.EndsWith("/EndPassword", StringComparison.Ordinal)).Text);
    }

    [Fact]
    public void The_rain_is_reported_by_columns_with_their_lit_glyphs_not_cell_by_cell()
    {
        World.Scenes.LoadNow(SceneNames.Rain01);
        Host.StepSeconds(2);
        var report = Reported().Report;

        var columns = report.Parts.Where(p => p.Glyphs > 0).ToList();
        Assert.NotEmpty(columns);
        Assert.All(columns, c => Assert.Contains("/Column", c.Path, StringComparison.Ordinal));
        // The 0.01 leaves room for float rounding where a column ends at the canvas bottom.
        Assert.All(columns, c => Assert.True(c.Y >= 0 && c.Y + c.H <= 1080.01f && c.H > 0, c.Path + " leaves the canvas"));
        // each lit glyph is counted where the column really has one
        var lit = World.FindScripts<DigitalRainColumn>().Sum(c => Enumerable.Range(0, c.Cells).Count(i =>
        {
            // A cell counts when its alpha is at least 0.5 and some of its height lies on the
            // canvas: one from -10 to 14 counts, one from -24 to 0 does not.
            var r = c.glyphs!.CellRect(i);
            return c.glyphs.ColorAt(i).A >= 0.5f && r.YMax > 0 && r.Y < 1080;
        }));
        // The totals over the columns are compared, not the count of each column.
        Assert.Equal(lit, columns.Sum(c => c.Glyphs));
    }
}
