using System.Globalization;
using PassBreaker.Engine;

/// <summary>
/// The STATS tab's second page: per line played, won, win %, streaks and times from the history, and the chosen
/// line's wins by attempts as bars. The layout makes the objects; a repaint writes every figure afresh.
/// </summary>
public class HackStatsView : SceneScript
{
    /// <summary>One line of the table: its cells left to right and the highlight behind it.</summary>
    public sealed class Line
    {
        public string key = "";
        public List<UiText> cells = new();
        public UiImage? highlight;
    }

    /// <summary>One bar: its fill, whose width follows the count, and the count beside the track.</summary>
    public sealed class Bar
    {
        public UiImage? fill;
        public UiText? count;
    }

    public List<Line> lines = new();

    /// <summary>Wins with 1 to 5 rows, then the failed hacks.</summary>
    public List<Bar> bars = new();

    public UiText? txtBarsTitle;

    /// <summary>The track's rectangle inside its parent, as the layout placed it: x, y of the first bar, width, height, step.</summary>
    public float barX;
    public float barY;
    public float barWidth;
    public float barHeight;
    public float barStep;

    /// <summary>The two pages and their buttons: SUMMARY (the first page), HISTORY (this one).</summary>
    public SceneObject? summaryPage;
    public SceneObject? historyPage;

    /// <summary>The page's scroll, when larger text makes it taller than the screen; layout.</summary>
    public ScrollArea? historyScroll;
    public UiImage? btnSummary;
    public UiImage? btnHistory;

    /// <summary>The line whose bars show.</summary>
    public string selected = HackStats.OverallKey;

    public const string BarsCaption = "WINS BY ATTEMPTS: ";

    public const string BarsHint = "click a line to see its wins";

    public void ShowSummary() => ShowPage(history: false);

    public void ShowHistory() => ShowPage(history: true);

    public void Select(string key)
    {
        selected = key;

        // the chosen line's bars are what the press asked to see
        if (historyScroll != null)
        {
            historyScroll.Value = 0;
        }

        RepaintGUI();
    }

    public void RepaintGUI()
    {
        var stats = HackHistory.Of(World)?.Stats(DailyTarget.Today(World)) ?? HackStats.Compute([], []);
        foreach (var line in lines)
        {
            var row = stats.Row(line.key);
            string[] values =
            [
                row.Title,
                Count(row.Played),
                Count(row.Won),
                row.Played == 0 ? " - " : Count(row.WinPercent) + "%",
                Count(row.CurrentStreak),
                Count(row.BestStreak),
                StatsRow.Time(row.AverageSeconds),
                StatsRow.Time(row.BestSeconds),
            ];
            for (var i = 0; i < line.cells.Count && i < values.Length; i++)
            {
                line.cells[i].Text = values[i];
            }

            line.highlight?.Object.SetActive(line.key == selected);
        }

        var chosen = stats.Row(selected);
        UiText.Set(txtBarsTitle, BarsCaption + chosen.Title.ToUpperInvariant());
        var most = Math.Max(1, chosen.Distribution.Max());
        for (var i = 0; i < bars.Count && i < chosen.Distribution.Length; i++)
        {
            var n = chosen.Distribution[i];
            UiText.Set(bars[i].count, Count(n));
            if (bars[i].fill is not { } fill)
            {
                continue;
            }

            // a bar of one win still shows
            fill.Object.SetActive(n > 0);
            var w = Math.Max(8, barWidth * n / most);
            LayoutKit.Place(fill.Object, barX, barY + (i * barStep), w, barHeight);
        }
    }

    private void ShowPage(bool history)
    {
        summaryPage?.SetActive(!history);
        historyPage?.SetActive(history);
        Mark(btnSummary, !history);
        Mark(btnHistory, history);
        if (history)
        {
            RepaintGUI();
        }
    }

    // the page shown has the accent face
    private void Mark(UiImage? button, bool on)
    {
        if (button == null)
        {
            return;
        }

        button.Sprite = World.Sprites.Get(on ? Theme.ButtonAccentSprite : Theme.ButtonSprite);
        var label = button.Object.GetInChildren<UiText>();
        if (label != null)
        {
            label.Color = on ? Theme.Background : Theme.Text;
        }
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
}
