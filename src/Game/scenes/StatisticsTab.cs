/*
 * Builds both pages of the statistics panel and ties them to two view components, StatisticsView
 * for the summary and HackStatsView for the history. BuildPanel lays out the summary board, then
 * calls BuildHistory, which creates the second page and returns its view with everything set but
 * the summary page. BuildPanel adds that page, shows the summary, and subscribes to tab changes so
 * that both views repaint when the panel is selected. The history page measures its text first and
 * derives every vertical position from the result, so lines, rule and bars move together when the
 * text grows.
 */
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
        LayoutKit.Text(world, board, "HeadingTargets", 60, 30, 620, 50, "TARGETS HACKED", 30, TextAlign.MiddleLeft, Theme.TextDim, strip: true);
        LayoutKit.Text(world, board, "HeadingTime", 720, 30, 620, 50, "BEST TIME", 30, TextAlign.MiddleLeft, Theme.TextDim, strip: true);

        // Keyed by the Difficulty itself, so the view gets its labels without matching names.
        var rows = new Dictionary<Difficulty, (UiText? Targets, UiText? Time)>();
        for (var i = 0; i < Difficulty.All.Length; i++)
        {
            var d = Difficulty.All[i];
            // Rows are 90 apart from 100; a fifth one starts at 460 and its 64 high labels end at
            // 524, above the rule at 560.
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
        // BuildHistory knows only its own page, so the summary board is handed over here, before
        // ShowSummary is called on the view.
        history.summaryPage = board;
        history.ShowSummary();
        c.Navigation.delegateOnTabChanged += _ =>
        {
            // Both views repaint whichever page is showing, so the hidden one is already up to
            // date when its button is pressed.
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

    /// <summary>
    /// Returns the view without its summaryPage, which the caller has to set. The order inside
    /// matters: heights are measured first, then the content box is sized, then the lines and bars
    /// are placed in it.
    /// </summary>
    private static HackStatsView BuildHistory(MainContext c, SceneObject panel)
    {
        var world = c.World;
        var summary = LayoutKit.Button(world, panel, "btnStatsSummary", 1300, 20, 270, 60, "SUMMARY");
        var historyButton = LayoutKit.Button(world, panel, "btnStatsHistory", 1590, 20, 270, 60, "HISTORY");
        var measure = world.TextMeasure;
        var grown = TextScale.Percent(world) > 100;

        // with larger text the lines and bars grow taller than the page: its contents then scroll
        var page = LayoutKit.Panel(world, panel, "HistoryPage", 40, 100, 1840, 770).Object;
        var scroller = LayoutKit.Box(world, page, "HistoryView", 0, 0, 1840, 770);
        var area = scroller.Add<ScrollArea>();
        // 44 is the least height; a taller measured line replaces it, and all positions below
        // follow.
        var lineHeight = Math.Max(44, measure.LineHeight(TextScale.Grown(world, 28)));
        var pitch = lineHeight + 2;
        float LineTop(int i) => 66 + (i * pitch) + (i > 6 ? 16 : 0);
        // Index 8 is the last line when there are five difficulties and four further keys; another
        // line would have to be counted here and in LineTop. At the least height this is 450 + 44
        // + 16 = 510.
        var titleTop = LineTop(8) + lineHeight + 16;
        var titleHeight = Math.Max(40, measure.LineHeight(TextScale.Grown(world, 28)));
        const float barX = 220, barW = 1380, barH = 24;
        var barY = titleTop + titleHeight + 15;
        var labelHeight = Math.Max(34, measure.LineHeight(TextScale.Grown(world, 26)));
        var step = Math.Max(34, measure.LineHeight(TextScale.Grown(world, 26)) + 2);
        // Down to the bottom of the sixth bar's label, plus a margin of 6. At the least heights
        // that is 565 + 170 + 24 + 5 + 6 = 770, exactly the page, so any growth in the text makes
        // the content taller than the view.
        var contentHeight = Math.Max(770, barY + (5 * step) + barH + ((labelHeight - barH) / 2) + 6);
        var content = LayoutKit.Box(world, scroller, "HistoryBoard", 0, 0, 1840, contentHeight);
        area.Content = content;
        area.Value = 1;
        // The bar is made only when the content overflows; otherwise the area keeps no scroll bar
        // from here.
        if (contentHeight > scroller.Size.Y)
        {
            var bar = LayoutKit.Box(world, page, "HistoryScrollBar", 1826, 16, 10, 738).Add<UiScrollBar>(b =>
            {
                b.Area = area;
                b.HandleColor = Theme.AccentDim;
            });
            area.ScrollBar = bar;
        }

        // the first column takes the longest line name whole: the others stand a little to the right
        var shift = grown ? 30 : 0;
        // The first column has an empty heading, so it is skipped. Object names drop spaces and
        // the percent sign: "WIN %" becomes "HeadingWIN".
        foreach (var (x, w, heading) in Columns.Skip(1))
        {
            LayoutKit.Text(world, content, "Heading" + heading.Replace(" ", "", StringComparison.Ordinal).Replace("%", "", StringComparison.Ordinal), x + shift, 16, w, 44, heading, 28, TextAlign.MiddleCenter, Theme.Info, strip: true).Wrap = false;
        }

        // Created before the lines because each line's press handler captures it.
        var view = world.CreateObject("HackStatsView", c.Screen).Add<HackStatsView>();
        // The order fixes the lines from top to bottom. After five difficulties come quest at 5,
        // overall at 6, practice at 7 and daily at 8, and LineTop and the rule below rely on
        // overall being at 6.
        string[] keys =
        [
            .. Difficulty.All.Select(d => HackStats.JobKey(d.Name)), HackStats.QuestKey, HackStats.OverallKey, HackStats.PracticeKey, HackStats.DailyKey,
        ];
        for (var i = 0; i < keys.Length; i++)
        {
            // A local of the loop body, so each press handler keeps its own key; capturing i
            // instead would leave them all with its final value, past the end of the array.
            var key = keys[i];
            var name = "History_" + key.Replace(":", "_", StringComparison.Ordinal);

            // practice and the daily target stand apart, under a rule, as they count apart
            var y = LineTop(i);
            var line = new HackStatsView.Line { key = key };
            line.highlight = LayoutKit.Image(world, content, name + "Highlight", 20, y, 1800, lineHeight, Theme.PlainSprite, Theme.PanelLight);
            // Fully transparent, it adds nothing to the picture but makes the whole width of the
            // line pressable.
            var press = LayoutKit.Image(world, content, name, 20, y, 1800, lineHeight, Theme.PlainSprite, Rgba.Clear, takesPresses: true).Object.Add<UiButton>();
            press.Pressed.AddListener(() => view.Select(key));
            var colour = key == HackStats.OverallKey ? Theme.Accent : Theme.Text;
            for (var k = 0; k < Columns.Length; k++)
            {
                var (x, w, _) = Columns[k];
                // Column 0 stays at its x and widens by the shift, the others move right by it:
                // with 30, the name runs from 40 to 370 and PLAYED starts at 370. The cells start
                // empty and are added in column order.
                var cell = LayoutKit.Text(world, content, name + "_" + k.ToString(CultureInfo.InvariantCulture), k == 0 ? x : x + shift, y, k == 0 ? w + shift : w, lineHeight, "", 28, k == 0 ? TextAlign.MiddleLeft : TextAlign.MiddleCenter, colour);
                cell.Wrap = false;
                line.cells.Add(cell);
            }

            view.lines.Add(line);
        }

        // Sits in the gap LineTop leaves after index 6: at the least height the line ends at 386,
        // the rule is at 396 and the next line starts at 404.
        LayoutKit.Image(world, content, "HistoryRule", 40, LineTop(6) + lineHeight + 10, 1760, 2, Theme.PlainSprite, Theme.Border);

        var title = LayoutKit.Text(world, content, "txtBarsTitle", 40, titleTop, 1000, titleHeight, HackStatsView.BarsCaption, 28, TextAlign.MiddleLeft, Theme.Info);
        title.Wrap = false;
        LayoutKit.Text(world, content, "BarsHint", 1100, titleTop, 700, titleHeight, HackStatsView.BarsHint, 26, TextAlign.MiddleRight, Theme.Text).Wrap = false;
        string[] labels = ["1", "2", "3", "4", "5", "FAILED"];
        for (var i = 0; i < labels.Length; i++)
        {
            var y = barY + (i * step);
            var suffix = i < 5 ? labels[i] : "Failed";
            // The label is taller than its bar, so it is raised by half the difference to share
            // its centre: (34 - 24) / 2 = 5. The count on the right does the same.
            LayoutKit.Text(world, content, "BarLabel" + suffix, 40, y - ((labelHeight - barH) / 2), 160, labelHeight, labels[i], 26, TextAlign.MiddleRight, Theme.Text).Wrap = false;
            LayoutKit.Image(world, content, "BarTrack" + suffix, barX, y, barW, barH, Theme.BarBackSprite, Rgba.White);
            var fill = LayoutKit.Image(world, content, "BarFill" + suffix, barX, y, barW, barH, Theme.PlainSprite, i < 5 ? Theme.Accent : Theme.Warning);
            var count = LayoutKit.Text(world, content, "BarCount" + suffix, barX + barW + 20, y - ((labelHeight - barH) / 2), 160, labelHeight, "0", 26, TextAlign.MiddleLeft, Theme.Text);
            count.Wrap = false;
            // Added in label order, so indexes 0 to 4 are wins in one to five attempts and index 5
            // the failed hacks.
            view.bars.Add(new HackStatsView.Bar { fill = fill, count = count });
        }

        // The view also gets the geometry the tracks were drawn with, since barY and the step
        // depend on the measured text and are not constants.
        view.historyScroll = area;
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
        // Without wrapping, a caption and the value after it stay on one line of the 64 high box.
        var text = LayoutKit.Text(world, board, name, x, y, 620, 64, caption, 36);
        text.Wrap = false;
        return text;
    }
}
