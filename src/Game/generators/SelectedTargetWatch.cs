using PassBreaker.Engine;

/// <summary>
/// Keeps the target file up with the selected row: when its generator gets a target (or loses it), the file is
/// typed again and HACK comes or goes, without another click. Runs with the JOBS panel; opening the tab catches up.
/// </summary>
public class SelectedTargetWatch : SceneScript
{
    public GenView? genView;

    protected override void OnFrame()
    {
        var view = genView;
        if (view == null || !view.IsAlive || view.lastSelectedGUI?.generatorID is not { } id || !view.linksGenerators.TryGetValue(id, out var link))
        {
            return;
        }

        var generator = link.generator;
        var ready = generator.isReady ? generator.currentJob : null;
        if (!ReferenceEquals(ready, view.shownTarget))
        {
            view.ReClick();
        }
    }
}
