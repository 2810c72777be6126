using PassBreaker.Engine;

/// <summary>
/// The app-wide managers of the first scene, in the order they must be created: the app's save settings
/// before anything that saves, the preference store before the handlers that observe it.
/// </summary>
public static class ProgressManagers
{
    public static void AddManagers(World world, bool showFPS = false)
    {
        world.Build(() =>
        {
            world.CreateObject("AppManager").Add<AppManager>(a => AppLinks.Load(world).ApplyTo(a));
            world.CreateObject("FPSManager").Add<FPSManager>(f => f.showFPS = showFPS);
            world.CreateObject("PrefsManager").Add<PrefsManager>(p => p.listAllPrefStates = ProgressContent.PrefItems());
            world.CreateObject("AchievementManager").Add<AchievementManager>();
            world.CreateObject("HackHistory").Add<HackHistory>();
        });
    }

    /// <summary>A scene's forwarder to the preference store, with that scene's rules.</summary>
    public static PrefsManagerHandler AddPrefsHandler(World world, SceneObject? parent, params PrefStateEvent[] rules) =>
        world.Build(() => world.CreateObject("PrefsManagerHandler", parent)
            .Add<PrefsManagerHandler>(h => h.listPrefStateEvents = [.. rules]));
}
