/*
 * Measures the game's data work apart from its frames: generating a job, and saving and loading
 * the generator and achievement lists. Both classes build a BenchGame with its generators running
 * in setup, reuse it for every iteration and dispose of it in cleanup.
 */
using BenchmarkDotNet.Attributes;

namespace PassBreaker.Benchmarks;

/// <summary>Making one generator target at each difficulty.</summary>
[MemoryDiagnoser]
public class GenerationBenchmarks
{
    private BenchGame game = null!;
    private JobGenerator generator = null!;

    [Params("basic", "intermediate", "expert", "master", "grandmaster")]
    public string Difficulty { get; set; } = "basic";

    /// <summary>
    /// BenchmarkDotNet runs this once for each Difficulty, after setting the property, so each
    /// level gets a fresh game and a matching generator.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame();
        game.EnterMainWithGenerators();
        generator = new JobGenerator { passwordDifficulty = Difficulty };
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "generate target")]
    public Job Generate() => game.Generators.GenerateJob(generator);
}

/// <summary>Writing (through to the preferences file) and reading back the generators and the achievements.</summary>
[MemoryDiagnoser]
public class StorageBenchmarks
{
    private BenchGame game = null!;
    private AchievementManager achievements = null!;
    private PassBreaker.Engine.SaveSettings settings = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame();
        game.EnterMainWithGenerators();
        achievements = AchievementManager.GetSingleton() ?? throw new InvalidOperationException("no achievements");
        settings = AppManager.GetInstance()?.saveSettings ?? throw new InvalidOperationException("no save settings");
        // Saves both lists once, so the load benchmarks find data even when no save benchmark has
        // run before them.
        game.Generators.SaveAllGenerators();
        achievements.isChanged = true;
        achievements.SaveAchievments();
        game.World.Prefs.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "save generators")]
    public bool SaveGenerators()
    {
        game.Generators.SaveAllGenerators();
        return game.World.Prefs.Save();
    }

    /// <summary>
    /// Returning the count makes BenchmarkDotNet consume the result, so the load cannot be
    /// optimised away.
    /// </summary>
    [Benchmark(Description = "load generators")]
    public int LoadGenerators() => game.World.Saves.Load<JobGenerator>(game.Generators.listGeneratorsKey, settings)!.Count;

    [Benchmark(Description = "save achievements")]
    public bool SaveAchievements()
    {
        // only a changed list is written
        achievements.isChanged = true;
        // Without the flag set above, iterations after the first would time a save that does
        // nothing.
        achievements.SaveAchievments();
        return game.World.Prefs.Save();
    }

    [Benchmark(Description = "load achievements")]
    public int LoadAchievements() => game.World.Saves.Load<Achievement>(achievements.listAchievementsKey, settings)!.Count;
}
