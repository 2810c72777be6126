namespace PassBreaker.Engine;

public sealed partial class World
{
    /// <summary>String preferences by key, in the data folder.</summary>
    public PreferenceStorage Prefs { get; private set; } = null!;

    /// <summary>Lists of plain records by key.</summary>
    public SaveStore Saves { get; private set; } = null!;

    /// <summary>Crash-safe reads and writes in the data folder; every writer of the folder shares its failed-write record.</summary>
    public SafeFile Files { get; private set; } = null!;

    /// <summary>Web GETs; results arrive between frames on the main thread.</summary>
    public WebClient Web { get; private set; } = null!;

    private void InitStorage(WorldServices services)
    {
        Func<DateTime> clock = () => Clock.Now;
        // failed writes wait on the running time: the device clock is the player's to change
        Files = new SafeFile(Log, clock, new WriteFailures(Log, () => DateTime.UnixEpoch.AddSeconds(Time.RealTimeSinceStartup)));
        Prefs = new PreferenceStorage(services.DataFolder, Log, clock, Files.Failures);
        Saves = new SaveStore(Prefs, services.DataFolder, Log, clock, Files.Failures);
        Web = new WebClient(Log);
    }

    private void PumpWeb() => Web.Pump();

    /// <summary>Preferences changed during the frame are written at its end; failed saves are tried again once their wait is over.</summary>
    private void FlushStorage(bool final = false)
    {
        if (final)
        {
            // the last chance before the process ends: no waiting out a back-off
            Files.Failures.RetryNow();
        }

        if (Prefs.IsDirty)
        {
            Prefs.Save();
        }

        Saves.RetryFailedWrites();
    }

    /// <summary>True once <see cref="Shutdown"/> has run: the world is over and another may take its place.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Ends network work; the host calls it when the application closes.</summary>
    public void Shutdown()
    {
        IsShutDown = true;
        Web.Dispose();
    }
}
