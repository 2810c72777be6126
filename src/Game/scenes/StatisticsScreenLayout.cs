/*
 * Builds the statistics board once and leaves the figures to a StatisticsView. BuildPanel walks
 * the Difficulties table, keeps the two labels of each entry in a dictionary under name plus
 * "Targets" or "Time", then assigns them to the view's fields by those same keys. From then on the
 * only link is the tab event, which calls the view's RepaintGUI when this panel is the selected
 * one.
 */
using PassBreaker.Engine;

/// <summary>
/// The STATS panel of "Main": per difficulty the hacked targets and the best time, and the total.
/// The labels hold their captions; the screen appends the values each time the panel opens.
/// </summary>
public static class StatisticsScreenLayout
{
    /// <summary>
    /// Name goes into object names and dictionary keys, Caption is what the player reads; they
    /// differ for "Grand", shown as "Grand Master". The view's wiring looks the names up literally,
    /// so renaming an entry here alone makes that lookup throw KeyNotFoundException.
    /// </summary>
    private static readonly (string Name, string Caption)[] Difficulties =
    [
        ("Basic", "Basic"), ("Intermediate", "Intermediate"), ("Expert", "Expert"), ("Master", "Master"), ("Grand", "Grand Master"),
    ];

    public static void BuildPanel(MainContext c, SceneObject panel)
    {
        var world = c.World;
        LayoutKit.Text(world, panel, "StatisticsTitle", 40, 16, 1840, 60, "STATISTICS", 40, TextAlign.MiddleLeft, Theme.Accent);
        var board = LayoutKit.Panel(world, panel, "StatisticsBoard", 260, 110, 1400, 700).Object;
        LayoutKit.Text(world, board, "HeadingTargets", 60, 30, 620, 50, "TARGETS HACKED", 30, TextAlign.MiddleLeft, Theme.TextDim);
        LayoutKit.Text(world, board, "HeadingTime", 720, 30, 620, 50, "BEST TIME", 30, TextAlign.MiddleLeft, Theme.TextDim);

        var labels = new Dictionary<string, UiText>();
        for (var i = 0; i < Difficulties.Length; i++)
        {
            var (name, caption) = Difficulties[i];
            // Five rows at 100, 190, 280, 370 and 460; the last label, 64 high, ends at 524, clear
            // of the rule at 560. A sixth would start at 550 and run into it.
            var y = 100 + (i * 90);
            labels[name + "Targets"] = Label(world, board, "txt" + name + "Targets", 60, y, caption + ": ");
            labels[name + "Time"] = Label(world, board, "txt" + name + "Time", 720, y, caption + ": ");
        }

        LayoutKit.Image(world, board, "TotalRule", 60, 560, 1280, 2, Theme.PlainSprite, Theme.Border);
        var total = LayoutKit.Text(world, board, "txtTotalTargets", 60, 590, 1280, 70, "Total targets hacked: ", 42, TextAlign.MiddleCenter, Theme.Accent);
        total.Wrap = false;

        var view = world.CreateObject("StatisticsView", c.Screen).Add<StatisticsView>(v =>
        {
            v.txtBasicTargets = labels["BasicTargets"];
            v.txtBasicTime = labels["BasicTime"];
            v.txtIntermediateTargets = labels["IntermediateTargets"];
            v.txtIntermediateTime = labels["IntermediateTime"];
            v.txtExpertTargets = labels["ExpertTargets"];
            v.txtExpertTime = labels["ExpertTime"];
            v.txtMasterTargets = labels["MasterTargets"];
            v.txtMasterTime = labels["MasterTime"];
            v.txtGrandTargets = labels["GrandTargets"];
            v.txtGrandTime = labels["GrandTime"];
            v.txtTotalTargets = total;
        });
        c.Navigation.delegateOnTabChanged += _ =>
        {
            // The event fires for other tabs too, so the labels are repainted only when this panel
            // has just become the selected one.
            if (c.Navigation.SelectedPanel == panel)
            {
                view.RepaintGUI();
            }
        };
    }

    private static UiText Label(World world, SceneObject board, string name, float x, float y, string caption)
    {
        // 620 wide keeps a label of the left column, starting at 60, clear of the right column at
        // 720.
        var text = LayoutKit.Text(world, board, name, x, y, 620, 64, caption, 36);
        text.Wrap = false;
        return text;
    }
}
