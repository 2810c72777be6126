namespace PassBreaker.Desktop.Tests;

/// <summary>
/// What every window test class shares: the X server, a data folder of its own for each test, the game started
/// on it with the class's usual arguments, colour matching, and the game's own report of where everything
/// stands (F8) for clicks and for the pixels to read in its pictures.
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

    /// <summary>Asks the game where everything stands (F8) and reads its answer from the log.</summary>
    protected LayoutReport.Report Layout(GameProcess game, string window)
    {
        var from = game.Lines.Length;
        X.Xdo("key", "--window", window, "F8");
        int at;
        try
        {
            at = Answer(game, from, 10000);
        }
        catch (TimeoutException) when (!game.HasExited)
        {
            // once in a few dozen runs on a loaded machine the key sent to a window just opened never came; the
            // question is asked again, and both answers are let in, so a late first one answers no later question
            X.Xdo("key", "--window", window, "F8");
            at = Answer(game, from, 20000);
            try
            {
                at = Answer(game, at + 1, 10000);
            }
            catch (TimeoutException)
            {
            }
        }

        var line = game.Lines[at];
        var json = line.IndexOf(": {", StringComparison.Ordinal);
        return LayoutReport.FromJson(line[(json + 2)..]) ?? throw new InvalidOperationException("no layout in " + line);
    }

    /// <summary>The index of the first layout answer after line <paramref name="from"/>.</summary>
    private static int Answer(GameProcess game, int from, int timeoutMs)
    {
        var at = game.WaitFor("Layout ", from, timeoutMs);
        while (!game.Lines[at].StartsWith("Layout ", StringComparison.Ordinal))
        {
            at = game.WaitFor("Layout ", at + 1, timeoutMs);
        }

        return at;
    }

    /// <summary>Asks for the layout until it is as <paramref name="ready"/> wants; each answer takes the game a frame.</summary>
    protected LayoutReport.Report WaitForLayout(GameProcess game, string window, Func<LayoutReport.Report, bool> ready, string what, int timeoutMs = 30000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (true)
        {
            var r = Layout(game, window);
            if (ready(r))
            {
                return r;
            }

            if (Environment.TickCount64 > until)
            {
                Assert.Fail("never " + what + "; the screen of " + r.Scene + " holds:\n" + r.Describe() + "\nthe game wrote:\n" + string.Join("\n", game.Lines.Where(l => !l.StartsWith("Layout ", StringComparison.Ordinal)).TakeLast(30)));
            }
        }
    }

    /// <summary>Waits until the button labelled <paramref name="label"/> is shown and takes presses, then clicks its middle.</summary>
    protected LayoutReport.Report ClickButton(GameProcess game, string window, string label, string? scene = null)
    {
        var r = WaitForLayout(game, window, l => (scene == null || l.Scene == scene) && l.FindButton(label) is { } b && b.Shown(), "a button " + label + (scene == null ? "" : " on " + scene));
        Click(game, window, r, r.Button(label));
        return r;
    }

    /// <summary>Clicks the middle of a part, with the button held down until the game has seen a frame of it.</summary>
    protected void Click(GameProcess game, string window, LayoutReport.Report r, LayoutReport.Part part)
    {
        var (x, y) = r.WindowCentre(part);
        ClickWindow(game, window, x, y);
    }

    /// <summary>A left click at a window pixel: the layout request between down and up proves a frame saw the button down.</summary>
    protected void ClickWindow(GameProcess game, string window, int x, int y)
    {
        X.Xdo("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        X.Xdo("mousedown", "1");
        Layout(game, window);
        X.Xdo("mouseup", "1");
    }

    /// <summary>F9 makes the game save its canvas; the log says when the file is complete, of which scene, and where.</summary>
    protected (string Scene, PngImage Png) CanvasShot(GameProcess game, string window)
    {
        var from = game.Lines.Length;
        X.Xdo("key", "--window", window, "F9");
        const string head = "Shot of ";
        var at = game.WaitFor(head, from);
        var line = game.Lines[at];
        var saved = line.IndexOf(" saved ", StringComparison.Ordinal);
        Assert.True(line.StartsWith(head, StringComparison.Ordinal) && saved > 0, line);
        return (line[head.Length..saved], PngImage.Load(line[(saved + 7)..line.LastIndexOf(' ')]));
    }
}
