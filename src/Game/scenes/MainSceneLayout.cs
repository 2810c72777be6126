using PassBreaker.Engine;

/// <summary>The scene "Main": the title, a hack of the built-in target, and the way out.</summary>
public static class MainSceneLayout
{
    public const string SceneName = "Main";

    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    private static void Build(World world)
    {
        var handlers = SceneCommon.AddManagers(world);
        var screen = LayoutKit.Screen(world, "MainCanvas");

        LayoutKit.Text(world, screen, "Title", 360, 200, 1200, 140, "PASSBREAKER", 110, TextAlign.MiddleCenter, Theme.Accent);
        LayoutKit.Text(world, screen, "Subtitle", 360, 350, 1200, 50, "Break the password before the trace finds you", 34, TextAlign.MiddleCenter, Theme.TextDim);

        // no package job: the hacking screen falls back to its built-in target
        var hack = LayoutKit.Button(world, screen, "btnHack", 710, 520, 500, 100, "HACK", 44, accent: true);
        hack.Pressed.AddListener(() => SceneLoaderHandler.GetInstance()?.LoadScene(GameSceneLayout.SceneName));

        var quit = LayoutKit.Button(world, screen, "btnQuit", 710, 660, 500, 100, "QUIT", 44);
        quit.Pressed.AddListener(world.Quit);

        // made last so that the arrival is announced once every screen of the scene has started
        var starter = world.CreateObject("SceneStarter").Add<SceneStarter>();
        starter.OnStarted.AddListener(handlers.Distributer.EventInvokeSceneTransition);
    }
}
