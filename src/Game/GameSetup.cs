using PassBreaker.Engine;

/// <summary>What the game adds to a new engine: its scenes, templates, sprites and sounds.</summary>
public static class GameSetup
{
    public const string Title = "PassBreaker";

    /// <summary>The scene a run starts in.</summary>
    public const string FirstScene = SceneNames.Main;

    /// <summary>
    /// Begins, on other threads, what <see cref="Register"/> waits for longest: the synthesised sounds, and a
    /// first read of the word lists, the campaign and the senders' faces. That read is thrown away; it leaves
    /// their code compiled and the JSON contracts made, so the engine's own read in <see cref="Register"/>
    /// (which logs what it finds) is quick.
    /// </summary>
    public static void Prepare()
    {
        ShellSounds.StartMaking();
        ThreadPool.UnsafeQueueUserWorkItem(_ => Rehearse(ReadContent), null);
        ThreadPool.UnsafeQueueUserWorkItem(_ => Rehearse(DrawFaces), null);
    }

    private static void ReadContent()
    {
        PlainJson.AddTypes(GameJson.Default);
        var quiet = new Log();
        _ = WordLists.Load(quiet, WordLists.DefaultFolder);
        _ = QuestCampaign.Load(quiet, QuestCampaign.DefaultPath);
    }

    private static void DrawFaces()
    {
        foreach (var (_, sender) in MessengerTab.Portraits)
        {
            _ = PersonFaces.OfSender(sender);
        }
    }

    private static void Rehearse(Action read)
    {
        try
        {
            read();
        }
        catch (Exception)
        {
            // only a head start: whatever went wrong here, Register meets it again and reports it
        }
    }

    /// <summary>
    /// Clears the managers of any earlier engine and registers the game's content on this one. The game's
    /// state is one per process, so a world is refused while an earlier one is still running.
    /// </summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (GameStatics.World is { IsShutDown: false } running && running != world)
        {
            throw new InvalidOperationException("Another world is still running the game; shut it down before registering a new one.");
        }

        PlainJson.AddTypes(GameJson.Default);
        GameStatics.ResetAll();
        GameStatics.World = world;
        Theme.RegisterColouredSprites(world);
        // each subsystem's registration, one line each
        ShellContent.Register(world);
        AutomationAid.Register(world);
        SaveProblemNotice.Register(world);
        WordLists.Register(world);
        QuestCampaign.Register(world);
        DigiRainScenes.Register(world);
        GameScene.Register(world);
        GeneratorsTab.Register(world);
        MainScene.Register(world);
        MessengerTab.Register(world);
        OnlineContent.Register(world);
        AchievementsTab.Register(world);
    }
}
