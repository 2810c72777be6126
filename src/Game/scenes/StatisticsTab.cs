using PassBreaker.Engine;

/// <summary>
/// The STATS panel of "Main": per difficulty the hacked targets and the best time, and the total.
/// The labels hold their captions; the screen appends the values each time the panel opens.
/// </summary>
public static class StatisticsTab
{
    public static void BuildPanel(MainContext c, SceneObject panel)
    {
        var world = c.World;
        LayoutKit.Text(world, panel, "StatisticsTitle", 40, 16, 1840, 60, "STATISTICS", 40, TextAlign.MiddleLeft, Theme.Accent);
        var board = LayoutKit.Panel(world, panel, "StatisticsBoard", 260, 110, 1400, 700).Object;
        LayoutKit.Text(world, board, "HeadingTargets", 60, 30, 620, 50, "TARGETS HACKED", 30, TextAlign.MiddleLeft, Theme.TextDim);
        LayoutKit.Text(world, board, "HeadingTime", 720, 30, 620, 50, "BEST TIME", 30, TextAlign.MiddleLeft, Theme.TextDim);

        var rows = new Dictionary<Difficulty, (UiText? Targets, UiText? Time)>();
        for (var i = 0; i < Difficulty.All.Length; i++)
        {
            var d = Difficulty.All[i];
            var y = 100 + (i * 90);
            rows[d] = (Label(world, board, "txt" + d.ObjectName + "Targets", 60, y, d.Title + ": "),
                Label(world, board, "txt" + d.ObjectName + "Time", 720, y, d.Title + ": "));
        }

        LayoutKit.Image(world, board, "TotalRule", 60, 560, 1280, 2, Theme.PlainSprite, Theme.Border);
        var total = LayoutKit.Text(world, board, "txtTotalTargets", 60, 590, 1280, 70, "Total targets hacked: ", 42, TextAlign.MiddleCenter, Theme.Accent);
        total.Wrap = false;

        var view = world.CreateObject("StatisticsView", c.Screen).Add<StatisticsView>(v =>
        {
            v.rows = rows;
            v.txtTotalTargets = total;
        });
        c.Navigation.delegateOnTabChanged += _ =>
        {
            if (c.Navigation.SelectedPanel == panel)
            {
                view.RepaintGUI();
            }
        };
    }

    private static UiText Label(World world, SceneObject board, string name, float x, float y, string caption)
    {
        var text = LayoutKit.Text(world, board, name, x, y, 620, 64, caption, 36);
        text.Wrap = false;
        return text;
    }
}
