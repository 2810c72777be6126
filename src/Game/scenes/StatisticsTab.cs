using System.Collections.Immutable;
using System.Globalization;
using PassBreaker.Engine;

/// <summary>
/// The STATS panel of "Main", two pages: SUMMARY, per difficulty the hacked targets and the best time, and the
/// total (the labels hold their captions; the screen appends the values each time the panel opens); HISTORY, the
/// figures of every hack played and the wins by attempts as bars.
/// </summary>
public static class StatisticsTab
{
    public static void BuildPanel(MainContext c, SceneObject panel)
    {
        var world = c.World;
        LayoutKit.Text(world, panel, "StatisticsTitle", 40, 16, 1000, 60, "STATISTICS", 40, TextAlign.MiddleLeft, Theme.Accent);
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
        var history = BuildHistory(c, panel);
        history.summaryPage = board;
        history.ShowSummary();
        c.Navigation.delegateOnTabChanged += _ =>
        {
            if (c.Navigation.SelectedPanel == panel)
            {
                view.RepaintGUI();
                history.RepaintGUI();
            }
        };
    }

    /// <summary>Where the HISTORY page's columns start, and their headings; the first is the line's name.</summary>
    public static readonly ImmutableArray<(float X, float W, string Heading)> Columns =
    [
        (40, 300, ""), (340, 200, "PLAYED"), (540, 200, "WON"), (740, 200, "WIN %"), (940, 200, "STREAK"),
        (1140, 200, "BEST STREAK"), (1340, 220, "AVG TIME"), (1560, 240, "BEST TIME"),
    ];

    private static HackStatsView BuildHistory(MainContext c, SceneObject panel)
    {
        var world = c.World;
        var summary = LayoutKit.Button(world, panel, "btnStatsSummary", 1300, 20, 270, 60, "SUMMARY");
        var historyButton = LayoutKit.Button(world, panel, "btnStatsHistory", 1590, 20, 270, 60, "HISTORY");
        var page = LayoutKit.Panel(world, panel, "HistoryBoard", 40, 100, 1840, 770).Object;
        foreach (var (x, w, heading) in Columns.Skip(1))
        {
            LayoutKit.Text(world, page, "Heading" + heading.Replace(" ", "", StringComparison.Ordinal).Replace("%", "", StringComparison.Ordinal), x, 16, w, 44, heading, 28, TextAlign.MiddleCenter, Theme.Info).Wrap = false;
        }

        var view = world.CreateObject("HackStatsView", c.Screen).Add<HackStatsView>();
        string[] keys =
        [
            .. Difficulty.All.Select(d => HackStats.JobKey(d.Name)), HackStats.QuestKey, HackStats.OverallKey, HackStats.PracticeKey, HackStats.DailyKey,
        ];
        for (var i = 0; i < keys.Length; i++)
        {
            var key = keys[i];
            var name = "History_" + key.Replace(":", "_", StringComparison.Ordinal);

            // practice and the daily target stand apart, under a rule, as they count apart
            var y = 66 + (i * 46) + (i > 6 ? 16 : 0);
            var line = new HackStatsView.Line { key = key };
            line.highlight = LayoutKit.Image(world, page, name + "Highlight", 20, y, 1800, 44, Theme.PlainSprite, Theme.PanelLight);
            var press = LayoutKit.Image(world, page, name, 20, y, 1800, 44, Theme.PlainSprite, Rgba.Clear, takesPresses: true).Object.Add<UiButton>();
            press.Pressed.AddListener(() => view.Select(key));
            var colour = key == HackStats.OverallKey ? Theme.Accent : Theme.Text;
            for (var k = 0; k < Columns.Length; k++)
            {
                var (x, w, _) = Columns[k];
                var cell = LayoutKit.Text(world, page, name + "_" + k.ToString(CultureInfo.InvariantCulture), x, y, w, 44, "", 28, k == 0 ? TextAlign.MiddleLeft : TextAlign.MiddleCenter, colour);
                cell.Wrap = false;
                line.cells.Add(cell);
            }

            view.lines.Add(line);
        }

        LayoutKit.Image(world, page, "HistoryRule", 40, 396, 1760, 2, Theme.PlainSprite, Theme.Border);

        var title = LayoutKit.Text(world, page, "txtBarsTitle", 40, 510, 1000, 40, HackStatsView.BarsCaption, 28, TextAlign.MiddleLeft, Theme.Info);
        title.Wrap = false;
        LayoutKit.Text(world, page, "BarsHint", 1100, 510, 700, 40, HackStatsView.BarsHint, 26, TextAlign.MiddleRight, Theme.Text).Wrap = false;
        const float barX = 220, barY = 565, barW = 1380, barH = 24, step = 34;
        string[] labels = ["1", "2", "3", "4", "5", "FAILED"];
        for (var i = 0; i < labels.Length; i++)
        {
            var y = barY + (i * step);
            var suffix = i < 5 ? labels[i] : "Failed";
            LayoutKit.Text(world, page, "BarLabel" + suffix, 40, y - 5, 160, barH + 10, labels[i], 26, TextAlign.MiddleRight, Theme.Text).Wrap = false;
            LayoutKit.Image(world, page, "BarTrack" + suffix, barX, y, barW, barH, Theme.BarBackSprite, Rgba.White);
            var fill = LayoutKit.Image(world, page, "BarFill" + suffix, barX, y, barW, barH, Theme.PlainSprite, i < 5 ? Theme.Accent : Theme.Warning);
            var count = LayoutKit.Text(world, page, "BarCount" + suffix, barX + barW + 20, y - 5, 160, barH + 10, "0", 26, TextAlign.MiddleLeft, Theme.Text);
            count.Wrap = false;
            view.bars.Add(new HackStatsView.Bar { fill = fill, count = count });
        }

        view.txtBarsTitle = title;
        (view.barX, view.barY, view.barWidth, view.barHeight, view.barStep) = (barX, barY, barW, barH, step);
        view.historyPage = page;
        view.btnSummary = summary.Object.Get<UiImage>();
        view.btnHistory = historyButton.Object.Get<UiImage>();
        summary.Pressed.AddListener(view.ShowSummary);
        historyButton.Pressed.AddListener(view.ShowHistory);
        return view;
    }

    private static UiText Label(World world, SceneObject board, string name, float x, float y, string caption)
    {
        var text = LayoutKit.Text(world, board, name, x, y, 620, 64, caption, 36);
        text.Wrap = false;
        return text;
    }
}
