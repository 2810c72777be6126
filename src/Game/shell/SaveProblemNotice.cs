using PassBreaker.Engine;

/// <summary>
/// Tells the player once per run, on screen, that progress cannot be saved and why, the first time a
/// write in the data folder fails. Lives in each scene; the engine keeps the failures and the once.
/// </summary>
public class SaveProblemNotice : SceneScript
{
    public const string Lead = "Progress cannot be saved: ";

    /// <summary>Long enough to be read; the failure itself goes on being retried quietly.</summary>
    public const float ShowSeconds = 10f;

    public static void Register(World world) =>
        world.Scenes.ActiveSceneChanged += (_, _) => world.CreateObject(nameof(SaveProblemNotice)).Add<SaveProblemNotice>();

    protected override void OnFrame()
    {
        if (World.Files.Failures.TakeNotice() is { } reason)
        {
            var text = Lead + reason + ".";
            ShareKit.Notice(World, text, ShowSeconds);
            Log.Warning("Told the player: " + text);
        }
    }
}
