using System.Numerics;

namespace PassBreaker.Engine;

/// <summary>Settings of a headless run.</summary>
public sealed class HeadlessOptions
{
    /// <summary>The data folder; none means a fresh temporary folder removed on dispose.</summary>
    public string? DataFolder { get; init; }

    public int Seed { get; init; } = 12345;

    public DateTime ClockStart { get; init; } = new(2026, 1, 15, 12, 0, 0);

    /// <summary>Seconds each frame lasts.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60;

    /// <summary>When true a caught exception in game code fails the step that saw it.</summary>
    public bool FailOnException { get; init; } = true;
}

/// <summary>
/// The engine with no window: tests step frames with a fixed frame time, move the device clock,
/// press objects through hit-testing, press keys and type.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsFolder;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        var folder = Options.DataFolder;
        if (folder == null)
        {
            folder = Path.Combine(Path.GetTempPath(), "passbreaker-test-" + Guid.NewGuid().ToString("N"));
            ownsFolder = true;
        }

        Directory.CreateDirectory(folder);
        // repeats are counted on the frames' own time, so tests see the minute pass frame by frame
        Log = new Log(() => TimeSpan.FromSeconds(World?.Time.RealTimeSinceStartup ?? 0));
        LogSink = new MemoryLogSink();
        Log.AddSink(LogSink.Write);
        Clock = new ManualClock(Options.ClockStart);
        World = new World(new WorldServices
        {
            Log = Log,
            Clock = Clock,
            DataFolder = folder,
            Seed = Options.Seed,
            OpenLink = (url, reportFailure) =>
            {
                if (NoBrowser)
                {
                    throw new InvalidOperationException("no browser opener");
                }

                OpenedLinks.Add(url);
                if (BrowserGivesUp)
                {
                    reportFailure("the opener found no browser");
                }
            },
        });
    }

    public HeadlessOptions Options { get; }

    public World World { get; }

    public Log Log { get; }

    public MemoryLogSink LogSink { get; }

    public ManualClock Clock { get; }

    /// <summary>Links the game asked to open, in order.</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <summary>When set, opening a link fails as on a desktop with no browser opener.</summary>
    public bool NoBrowser { get; set; }

    /// <summary>When set, the opener starts and then reports that no browser took the link.</summary>
    public bool BrowserGivesUp { get; set; }

    public string DataFolder => World.DataFolder;

    public long Frame => World.Time.FrameCount;

    /// <summary>Draws each frame when set (benchmarks lay out and walk what a window would draw).</summary>
    public IFrameRenderer? Renderer { get; set; }

    public void StepFrame()
    {
        World.StepFrame(Options.FrameSeconds, Renderer);
        if (Options.FailOnException && World.ExceptionCount > 0)
        {
            var list = World.TakeExceptions();
            throw new AggregateException("game code threw during frame " + Frame, list);
        }
    }

    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            StepFrame();
        }
    }

    /// <summary>Steps frames until this much game time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = World.Time.GameTime + seconds - 1e-9;
        while (World.Time.GameTime < end)
        {
            StepFrame();
        }
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            StepFrame();
        }

        return condition();
    }

    /// <summary>Presses the centre of the first active object with this name, through hit-testing, and steps a frame.</summary>
    public void Press(string objectName)
    {
        var o = World.FindObject(objectName) ?? throw new InvalidOperationException("no active object named '" + objectName + "'");
        PressAt(o.WorldRect.Center);
    }

    public void Press(SceneObject o) => PressAt(o.WorldRect.Center);

    /// <summary>Presses a point in canvas space and steps a frame.</summary>
    public void PressAt(Vector2 canvasPoint)
    {
        World.Input.QueuePointer(true, canvasPoint);
        World.Input.QueuePointer(false, canvasPoint);
        StepFrame();
    }

    /// <summary>Presses keys (in one frame) and steps it.</summary>
    public void PressKeys(params InputKey[] keys)
    {
        foreach (var k in keys)
        {
            World.Input.QueueKeyDown(k);
            World.Input.QueueKeyUp(k);
        }

        StepFrame();
    }

    /// <summary>Types text in one frame, with the key of each letter and digit going down too.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            var key = KeyOf(c);
            if (key != InputKey.None)
            {
                World.Input.QueueKeyDown(key);
                World.Input.QueueKeyUp(key);
            }

            World.Input.QueueChar(c);
        }

        StepFrame();
    }

    public void Wheel(Vector2 canvasPoint, float notches)
    {
        World.Input.QueueWheel(canvasPoint, notches);
        StepFrame();
    }

    /// <summary>Application quit: every live script's quit call.</summary>
    public void Quit()
    {
        World.RunQuitCalls();
        Log.Flush();
    }

    public static InputKey KeyOf(char c)
    {
        c = char.ToLowerInvariant(c);
        if (c is >= 'a' and <= 'z')
        {
            return InputKey.A + (c - 'a');
        }

        if (c is >= '0' and <= '9')
        {
            return InputKey.Digit0 + (c - '0');
        }

        return c switch
        {
            ' ' => InputKey.Space,
            '\n' => InputKey.Enter,
            '\b' => InputKey.Backspace,
            _ => InputKey.None,
        };
    }

    public void Dispose()
    {
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
