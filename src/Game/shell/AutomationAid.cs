using PassBreaker.Engine;

/// <summary>
/// Helps scripted runs of the desktop build: every scene change after the first is logged, and F10 saves
/// a picture of the canvas as "shot.png" in the data folder. Lives in each scene; nothing of the game uses it.
/// </summary>
public class AutomationAid : Script
{
    public const Key ShotKey = Key.F10;
    public const string ShotFile = "shot.png";

    private ScreenshotRequest? shot;

    public static void Register(World world)
    {
        world.Scenes.ActiveSceneChanged += (old, next) =>
        {
            // the host announces the first scene itself
            if (old.Length > 0)
            {
                world.Log.Info("Scene '" + next + "' loaded");
            }

            world.CreateObject("AutomationAid").Add<AutomationAid>();
        };
    }

    protected override void OnFrame()
    {
        if (shot is { IsDone: true })
        {
            Log.Info(shot.Succeeded ? "shot saved " + shot.Path : "shot failed");
            shot = null;
        }

        if (shot == null && World.Input.WentDown(ShotKey))
        {
            shot = World.Screenshots.Capture(default, Path.Combine(World.DataFolder, ShotFile));
        }
    }
}
