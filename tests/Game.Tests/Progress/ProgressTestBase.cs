/*
 * Sets up a world whose first scene holds the managers added by ProgressManagers, and gives
 * derived tests the steps to change scene or restart and boot again.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Progress;

/// <summary>A first scene holding the app-wide managers, and an empty scene to change to.</summary>
public abstract class ProgressTestBase : GameTestBase
{
    protected const string FirstScene = "Boot";
    protected const string OtherScene = "Elsewhere";

    protected void Boot(bool showFPS = false, Action<World>? extra = null)
    {
        World.Scenes.Register(FirstScene, w =>
        {
            ProgressManagers.AddManagers(w, showFPS);
            extra?.Invoke(w);
        });
        World.Scenes.Register(OtherScene, _ => { });
        World.Scenes.LoadNow(FirstScene);
        Host.StepFrame();
    }

    protected void ChangeScene(string name = OtherScene)
    {
        World.Scenes.Load(name);
        Host.StepFrame();
    }

    /// <summary>
    /// Boots with default arguments, so a showFPS or extra given to an earlier Boot has to be
    /// passed again through Boot itself.
    /// </summary>
    protected void RestartAndBoot()
    {
        Restart();
        Boot();
    }

    protected static PrefsManager Prefs => PrefsManager.instance!;

    protected static AchievementManager Achievements => AchievementManager.instance!;
}
