using PassBreaker.Engine;

/// <summary>
/// Helps scripted runs of the desktop build: every scene change after the first is logged, and F9 saves
/// a picture of the canvas as "shot-N.png" in the data folder (F10 is the developer panel's; F12 is the window's own).
/// Lives in each scene; nothing of the game uses it.
/// </summary>
public class AutomationAid : SceneScript
{
    public const InputKey ShotKey = InputKey.F9;

    /// <summary>Pictures taken in this run, across scenes.</summary>
    private static int taken;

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
            Log.Info("Shot of " + World.Scenes.ActiveScene + (shot.Succeeded ? " saved " + shot.Path + " " + shot.Width + "x" + shot.Height : " failed"));
            shot = null;
        }

        if (shot == null && World.Input.WentDown(ShotKey))
        {
            taken++;
            shot = World.Screenshots.Capture(default, Path.Combine(World.DataFolder, "shot-" + taken + ".png"));
        }
    }
}
