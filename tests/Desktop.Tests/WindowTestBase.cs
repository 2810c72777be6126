namespace PassBreaker.Desktop.Tests;

/// <summary>
/// What every window test class shares: the X server, a data folder of its own for each test, the game started
/// on it with the class's usual arguments, colour matching, and clicks at canvas points in the 1280 × 720 window.
/// </summary>
public abstract class WindowTestBase : IClassFixture<XServer>, IDisposable
{
    private readonly string[] usual;

    /// <param name="x">the X server the class shares</param>
    /// <param name="folder">names the data folder, to tell the classes apart in the temp folder</param>
    /// <param name="usual">arguments every start of the class gets after the data folder</param>
    protected WindowTestBase(XServer x, string folder, params string[] usual)
    {
        X = x;
        this.usual = usual;
        x.Require();
        DataDir = Path.Combine(Path.GetTempPath(), "passbreaker-" + folder + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
    }

    protected XServer X { get; }

    protected string DataDir { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    protected GameProcess Start(params string[] extra) => Start(DataDir, X.Env(), extra);

    /// <summary>Starts on another data folder or with another environment, still with the usual arguments.</summary>
    protected GameProcess Start(string dataDir, IDictionary<string, string> env, params string[] extra) =>
        GameProcess.Start(new[] { "--data-dir", dataDir }.Concat(usual).Concat(extra), env);

    protected static bool Near((byte R, byte G, byte B) p, (byte R, byte G, byte B) want, int tolerance) =>
        Math.Abs(p.R - want.R) <= tolerance && Math.Abs(p.G - want.G) <= tolerance && Math.Abs(p.B - want.B) <= tolerance;

    /// <summary>Clicks a canvas point: at 1280 × 720 the 1920 × 1080 canvas is scaled by 2/3.</summary>
    protected void ClickCanvas(string window, int cx, int cy) => X.Click(window, cx * 2 / 3, cy * 2 / 3);

    /// <summary>Clicks the middle of the home screen's tab with this label.</summary>
    protected void ClickTab(string window, string label)
    {
        var tab = MainSceneLayout.TabBox(label);
        ClickCanvas(window, (int)(tab.X + (tab.Width / 2)), (int)(tab.Y + (tab.Height / 2)));
    }
}
