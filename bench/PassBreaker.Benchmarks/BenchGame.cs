using PassBreaker.Engine;

namespace PassBreaker.Benchmarks;

/// <summary>A headless engine with the game registered, on a temporary data folder removed on dispose.</summary>
public sealed class BenchGame : IDisposable
{
    /// <summary>Stands in for "Main" while it holds no generators' manager of its own.</summary>
    public const string GeneratorsScene = "BenchMain";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "passbreaker-bench-" + Guid.NewGuid().ToString("N"));

    public BenchGame()
    {
        Host = new HeadlessHost(new HeadlessOptions { DataFolder = folder });
        GameSetup.Register(Host.World);
        Host.World.Scenes.Register(GeneratorsScene, w =>
        {
            CommonManagers.AddManagers(w);
            LayoutKit.Screen(w, "MainCanvas");
            GeneratorsManagers.AddManager(w);
        });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public GameMechanic Mechanic { get; private set; } = null!;

    public JobGeneratorsManager Generators { get; private set; } = null!;

    /// <summary>Which scene the generators run in: "Main" once it holds them, else the stand-in.</summary>
    public string GeneratorsSceneUsed { get; private set; } = "";

    /// <summary>"Game" loaded, its first frames run and the welcome text typed out.</summary>
    public void EnterGame()
    {
        World.Scenes.LoadNow(SceneNames.Game);
        Host.StepFrame();
        Mechanic = World.FindScript<GameMechanic>() ?? throw new InvalidOperationException("no hacking screen in Game");
        if (!Host.StepUntil(() => !Mechanic.consoleText!.isPrinting && !(SceneLoader.GetSingleton()?.IsOverlayShown ?? false), 5000))
        {
            throw new InvalidOperationException("the console did not finish typing");
        }

        Host.StepFrames(120);
    }

    /// <summary>The countdown would end the hack after two minutes of frames; it is wound back instead.</summary>
    public void KeepHackRunning()
    {
        if (Mechanic.timer < 10)
        {
            Mechanic.timer = 120;
        }
    }

    /// <summary>"Main" (or its stand-in) with all five generators waiting; the device clock stands still.</summary>
    public void EnterMainWithGenerators()
    {
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepFrame();
        GeneratorsSceneUsed = SceneNames.Main;
        if (JobGeneratorsManager.GetInstance() == null)
        {
            World.Scenes.LoadNow(GeneratorsScene);
            Host.StepFrame();
            GeneratorsSceneUsed = GeneratorsScene;
        }

        Generators = JobGeneratorsManager.GetInstance() ?? throw new InvalidOperationException("no generators' manager");
        foreach (var g in Generators.listAllGenerators)
        {
            g.firstTimeReady = false;
            Generators.StartGenerator(g);
        }

        Generators.UpdateAllJobGenerators();
        Host.StepFrames(120);
        if (Generators.listAllGenerators.Count != 5 || Generators.listAllGenerators.Exists(g => g.isReady))
        {
            throw new InvalidOperationException("expected five waiting generators");
        }
    }

    public void Dispose()
    {
        World.Shutdown();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
