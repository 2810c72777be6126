using PassBreaker.Engine;

/// <summary>
/// The statistics: per difficulty the hacked targets and the best time, and the total. Each label keeps the
/// caption it had when the screen started; a repaint writes caption and value afresh.
/// </summary>
public class StatisticsView : SceneScript
{
    public UiText? txtBasicTargets;
    public UiText? txtBasicTime;
    public UiText? txtIntermediateTargets;
    public UiText? txtIntermediateTime;
    public UiText? txtExpertTargets;
    public UiText? txtExpertTime;
    public UiText? txtMasterTargets;
    public UiText? txtMasterTime;
    public UiText? txtGrandTargets;
    public UiText? txtGrandTime;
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
                var shown = value == null || value == ProgressContent.NoBestTime ? " - " : value;
                label.Text = caption + shown + " sec";
            }
            else
            {
                label.Text = caption + value;
            }
        }
    }

    private (UiText? Label, string Key, bool IsTime)[] Labels() =>
    [
        (txtTotalTargets, "total_targets", false),
        (txtGrandTime, "grand_time", true),
        (txtGrandTargets, "grand_targets", false),
        (txtMasterTime, "master_time", true),
        (txtMasterTargets, "master_targets", false),
        (txtExpertTime, "expert_time", true),
        (txtExpertTargets, "expert_targets", false),
        (txtIntermediateTime, "intermediate_time", true),
        (txtIntermediateTargets, "intermediate_targets", false),
        (txtBasicTime, "basic_time", true),
        (txtBasicTargets, "basic_targets", false),
    ];
}
