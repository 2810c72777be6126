namespace PassBreaker.Engine;

public sealed partial class World
{
    /// <summary>String preferences by key, in the data folder.</summary>
    public PreferenceStorage Prefs { get; private set; } = null!;

    /// <summary>Lists of plain records by key.</summary>
    public SaveStore Saves { get; private set; } = null!;

    /// <summary>Web GETs; results arrive between frames on the main thread.</summary>
    public WebClient Web { get; private set; } = null!;

    private void InitStorage(WorldServices services)
    {
        Func<DateTime> clock = () => Clock.Now;
        Prefs = new PreferenceStorage(services.DataFolder, Log, clock);
        Saves = new SaveStore(Prefs, services.DataFolder, Log, clock);
        Web = new WebClient(Log);
    }

    private void PumpWeb() => Web.Pump();

    /// <summary>Preferences changed during the frame are written at its end.</summary>
    private void FlushStorage()
    {
        if (Prefs.IsDirty)
        {
            Prefs.Save();
        }
    }

    /// <summary>Ends network work; the host calls it when the application closes.</summary>
    public void Shutdown() => Web.Dispose();
}
