using PassBreaker.Engine;

/// <summary>What the game adds to a new engine: its scenes, templates, sprites and sounds.</summary>
public static class GameSetup
{
    public const string Title = "PassBreaker";

    /// <summary>The scene a run starts in.</summary>
    public const string FirstScene = SceneNames.Main;

    /// <summary>
    /// Begins, on other threads, what <see cref="Register"/> and the first scene wait for longest: the
    /// synthesised sounds, and a rehearsal of the first reads and draws (the word lists, the campaign, the
    /// saved records' JSON contracts, the senders' faces, a password of each difficulty). What the rehearsal
    /// makes is thrown away; it leaves that code compiled and the contracts made, so the engine's own reads
    /// (which log what they find) and the generators' first targets are quick.
    /// </summary>
    public static void Prepare()
    {
        ShellSounds.StartMaking();
        ThreadPool.UnsafeQueueUserWorkItem(_ => Rehearse(ReadContent, DrawFaces, DrawPasswords), null);
    }

    private static void ReadContent()
    {
        PlainJson.AddTypes(GameJson.Default);
        var quiet = new Log();
        _ = WordLists.Load(quiet, WordLists.DefaultFolder);
        _ = QuestCampaign.Load(quiet, QuestCampaign.DefaultPath);
        // every saved record's contract, as the first load of each will ask for it
        var options = PlainJson.Options();
        foreach (var stored in typeof(GameJson).GetCustomAttributesData().Where(a => a.AttributeType == typeof(System.Text.Json.Serialization.JsonSerializableAttribute)))
        {
            if (stored.ConstructorArguments[0].Value is Type type)
            {
                _ = options.GetTypeInfo(type);
            }
        }
    }

    private static void DrawPasswords()
    {
        var facts = PersonFacts.FromGenerated("Ada", "Lovelace", "Analytical", "12/10/1985");
        var draws = new RandomSource(1);
        foreach (var difficulty in Difficulty.All)
        {
            _ = PasswordRules.Join(PasswordRules.Draw(difficulty, facts, draws), facts);
        }
    }

    private static void DrawFaces()
    {
        foreach (var (_, sender) in MessengerTab.Portraits)
        {
            _ = PersonFaces.OfSender(sender);
        }
    }

    private static void Rehearse(params ReadOnlySpan<Action> parts)
    {
        foreach (var part in parts)
        {
            try
            {
                part();
            }
            catch (Exception)
            {
                // only a head start: whatever went wrong here, Register meets it again and reports it
            }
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
