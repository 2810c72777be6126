using PassBreaker.Engine;

/// <summary>Fires <see cref="OnStarted"/> at its first frame; made last in a layout, it runs after the screens have started.</summary>
public class SceneStarter : SceneScript
{
    public EventList OnStarted = new();

    protected override void OnStart() => OnStarted.Invoke();
}
