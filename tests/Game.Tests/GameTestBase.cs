using PassBreaker.Engine;

namespace PassBreaker.Game.Tests;

/// <summary>The game's managers keep static instances, so game tests run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection
{
}

/// <summary>Each test gets its own headless engine, data folder, clock and seed, with the game registered.</summary>
[Collection("game")]
public abstract class GameTestBase : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "passbreaker-game-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessOptions baseOptions;

    protected GameTestBase()
        : this(new HeadlessOptions())
    {
    }

    protected GameTestBase(HeadlessOptions options)
    {
        baseOptions = options;
        Host = Make(options.ClockStart);
    }

    protected HeadlessHost Host { get; private set; }

    protected World World => Host.World;

    protected string DataFolder => folder;

    /// <summary>Stores the player's choice of palette, as SETTINGS would, for the scenes built after it.</summary>
    protected void ChoosePalette(Palette palette) => World.Prefs.SetString(Theme.PalettePref, palette.Key);

    /// <summary>A new host on the same data folder and clock time, as when the game is started again.</summary>
    protected HeadlessHost Restart()
    {
        Host.Quit();
        Host.World.Shutdown();
        Host = Make(Host.Clock.Now);
        return Host;
    }

    private HeadlessHost Make(DateTime clock)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            DataFolder = folder,
            ClockStart = clock,
            Seed = baseOptions.Seed,
            FrameSeconds = baseOptions.FrameSeconds,
            FailOnException = baseOptions.FailOnException,
        });
        GameSetup.Register(host.World);
        return host;
    }

    public void Dispose()
    {
        DeveloperPanel.Available = false;
        Host.World.Shutdown();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Steps frames, letting real time pass for the web answers, until the condition holds.</summary>
    protected bool StepUntilReal(Func<bool> condition, double seconds = 15)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition())
            {
                return true;
            }

            Host.StepFrame();
            Thread.Sleep(2);
        }

        return condition();
    }
}
