using PassBreaker.Engine;

/// <summary>
/// The statistics: per difficulty the hacked targets and the best time, and the total. Each label keeps the
/// caption it had when the screen started; a repaint writes caption and value afresh.
/// </summary>
public class StatisticsView : SceneScript
{
    /// <summary>Each difficulty's labels: targets hacked and best time.</summary>
    public Dictionary<Difficulty, (UiText? Targets, UiText? Time)> rows = new();

    public UiText? txtTotalTargets;

    public PrefsManager? prefManager;

    public Dictionary<UiText, string> predefText = new();

    protected override void OnStart()
    {
        prefManager = PrefsManager.instance;
        predefText.Clear();
        foreach (var (label, _, _) in Labels())
        {
            if (label != null)
            {
                AddPredefinedTextValue(label);
            }
        }
    }

    public void AddPredefinedTextValue(UiText inText) => predefText[inText] = inText.Text;

    public void RepaintGUI()
    {
        foreach (var (label, key, isTime) in Labels())
        {
            if (label == null || !predefText.TryGetValue(label, out var caption))
            {
                continue;
            }

            var value = prefManager?.GetPref(key)?.prefValue;
            if (isTime)
            {
                // no best time yet: the stored value is the whole length of a hack; a missing entry reads the same
                label.Text = caption + (value == null || value == ProgressContent.NoBestTime ? " - " : value + " sec");
            }
            else
            {
                label.Text = caption + value;
            }
        }
    }

    // each label by the name its object has on the screen
    public UiText? txtBasicTargets => rows.GetValueOrDefault(Difficulty.Basic).Targets;

    public UiText? txtBasicTime => rows.GetValueOrDefault(Difficulty.Basic).Time;

    public UiText? txtIntermediateTargets => rows.GetValueOrDefault(Difficulty.Intermediate).Targets;

    public UiText? txtIntermediateTime => rows.GetValueOrDefault(Difficulty.Intermediate).Time;

    public UiText? txtExpertTargets => rows.GetValueOrDefault(Difficulty.Expert).Targets;

    public UiText? txtExpertTime => rows.GetValueOrDefault(Difficulty.Expert).Time;

    public UiText? txtMasterTargets => rows.GetValueOrDefault(Difficulty.Master).Targets;

    public UiText? txtMasterTime => rows.GetValueOrDefault(Difficulty.Master).Time;

    public UiText? txtGrandTargets => rows.GetValueOrDefault(Difficulty.Grandmaster).Targets;

    public UiText? txtGrandTime => rows.GetValueOrDefault(Difficulty.Grandmaster).Time;

    private IEnumerable<(UiText? Label, string Key, bool IsTime)> Labels()
    {
        yield return (txtTotalTargets, ProgressRules.TotalTargetsKey, false);
        foreach (var d in Difficulty.All)
        {
            var (targets, time) = rows.GetValueOrDefault(d);
            yield return (targets, d.TargetsKey, false);
            yield return (time, d.TimeKey, true);
        }
    }
}
