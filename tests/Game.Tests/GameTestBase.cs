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
    protected GameTestBase()
        : this(new HeadlessOptions())
    {
    }

    protected GameTestBase(HeadlessOptions options)
    {
        Host = new HeadlessHost(options);
        GameSetup.Register(Host.World);
    }

    protected HeadlessHost Host { get; private set; }

    protected World World => Host.World;

    /// <summary>A new host on the same data folder, as when the game is started again.</summary>
    protected HeadlessHost Restart()
    {
        var folder = Host.DataFolder;
        Host.Quit();
        Host.World.Shutdown();
        Host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, ClockStart = Host.Clock.Now });
        GameSetup.Register(Host.World);
        return Host;
    }

    public void Dispose()
    {
        Host.World.Shutdown();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
