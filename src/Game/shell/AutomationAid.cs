using PassBreaker.Engine;

/// <summary>
/// Helps scripted runs of the desktop build: every scene change after the first is logged, and F9 saves
/// a picture of the canvas as "shot-N.png" in the data folder, numbered on from the pictures already there,
/// and F8 logs where every widget stands (F10 is the developer panel's; F12 is the window's own).
/// Lives in each scene; nothing of the game uses it.
/// </summary>
public class AutomationAid : SceneScript
{
    public const InputKey ShotKey = InputKey.F9;

    public const InputKey LayoutKey = InputKey.F8;

    /// <summary>Layout reports in this run, so no two lines are alike.</summary>
    internal static int reported;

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
        if (World.Input.WentDown(LayoutKey))
        {
            reported++;
            Log.Info("Layout " + reported + " of " + World.Scenes.ActiveScene + ": " + LayoutReport.ToJson(LayoutReport.Take(World)));
        }

        if (shot is { IsDone: true })
        {
            Log.Info("Shot of " + World.Scenes.ActiveScene + (shot.Succeeded ? " saved " + shot.Path + " " + shot.Width + "x" + shot.Height : " failed"));
            shot = null;
        }

        if (shot == null && World.Input.WentDown(ShotKey))
        {
            shot = World.Screenshots.Capture(default, NextShotPath(World.DataFolder));
        }
    }

    /// <summary>"shot-N.png" with N one past the highest number in the folder, so a new run never reuses a name.</summary>
    public static string NextShotPath(string folder)
    {
        var highest = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "shot-*.png"))
            {
                var number = Path.GetFileNameWithoutExtension(file)["shot-".Length..];
                if (int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n > highest)
                {
                    highest = n;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an unreadable folder: the writer still refuses to overwrite and picks a free name
        }

        return Path.Combine(folder, "shot-" + (highest == int.MaxValue ? highest : highest + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
    }
}
