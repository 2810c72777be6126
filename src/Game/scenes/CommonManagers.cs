using PassBreaker.Engine;

/// <summary>The forwarders a scene's layout wires its buttons and events to.</summary>
public sealed record SceneHandlers(
    AudioManagerHandler Audio,
    SceneLoaderHandler Loader,
    SceneDistributerHandler Distributer);

/// <summary>What every scene carries first: the app-wide managers and the scene's forwarders to them.</summary>
public static class CommonManagers
{
    /// <summary>
    /// Call before anything else in a scene layout. Managers that survive scene loads remove the later
    /// copies themselves, so every scene may bring its own.
    /// </summary>
    public static SceneHandlers AddManagers(World world)
    {
        // the scene is built in the palette the player chose
        Theme.Follow(world);
        ProgressManagers.AddManagers(world, showFPS: false);
        OnlineManagers.AddManagers(world);
        var handlers = world.Build(() =>
        {
            world.CreateObject("SceneDistributer").Add<SceneDistributer>(d => AppLinks.Load(world).ApplyTo(d));
            var audio = world.CreateObject("AudioManagerHandler").Add<AudioManagerHandler>();
            audio.Object.Add<BackgroundMusic>();
            var loader = world.CreateObject("SceneLoaderHandler").Add<SceneLoaderHandler>(h => h.OnLoadEvent.AddListener(h.HideSceneLoader));
            var distributer = world.CreateObject("SceneDistributerHandler").Add<SceneDistributerHandler>();
            return new SceneHandlers(audio, loader, distributer);
        });
        SettingsTab.AddAppRules(world, handlers.Audio);
        return handlers;
    }
}
