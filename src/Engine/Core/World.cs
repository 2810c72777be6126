namespace PassBreaker.Engine;

/// <summary>
/// One running engine: the services scripts use and the frame loop. A host (the desktop window or the
/// headless test host) makes a world and steps its frames. Making, finding and destroying objects is in
/// Objects/World.Objects.cs, the scripts' lifecycle calls in Scripts/World.Lifecycle.cs, storage in
/// Storage/World.Storage.cs.
/// </summary>
public sealed partial class World
{
    public World(WorldServices services)
    {
        Log = services.Log;
        Clock = services.Clock;
        Random = new RandomSource(services.Seed);
        Links = new LinkOpener(Log, services.OpenLink);
        DataFolder = services.DataFolder;
        Time = new FrameTime();
        Routines = new RoutineRunner(this);
        Delays = new DelayedCalls(this);
        Input = new InputState(this);
        Scenes = new SceneDirector(this);
        Templates = new TemplateRegistry(this);
        Display = new DisplaySettings();
        Overlay = new OverlayPass();
        Audio = new AudioSystem(this);
        Sprites = new SpriteRegistry(Log);
        Screenshots = new ScreenshotQueue();
        TextMeasure = MonospaceMeasure.Instance;
        InitStorage(services);
    }

    public Log Log { get; }

    public IDeviceClock Clock { get; }

    public RandomSource Random { get; }

    public LinkOpener Links { get; }

    public string DataFolder { get; }

    public FrameTime Time { get; }

    public RoutineRunner Routines { get; }

    public DelayedCalls Delays { get; }

    public InputState Input { get; }

    public SceneDirector Scenes { get; }

    public TemplateRegistry Templates { get; }

    public DisplaySettings Display { get; }

    public OverlayPass Overlay { get; }

    public AudioSystem Audio { get; }

    public SpriteRegistry Sprites { get; }

    public ScreenshotQueue Screenshots { get; }

    /// <summary>Text measurement; the desktop host puts its font's metrics here.</summary>
    public ITextMeasure TextMeasure { get; set; }

    /// <summary>Grows whenever something that is drawn changes; the desktop host skips unchanged frames.</summary>
    public long VisualVersion { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Exceptions caught from game code since the last <see cref="TakeExceptions"/>.</summary>
    public int ExceptionCount => exceptions.Count;

    private readonly List<Exception> exceptions = new();

    public void MarkVisualsChanged() => VisualVersion++;

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Reports an exception from game code: logged with its stack; the frame goes on.</summary>
    public void ReportException(Exception e, string where)
    {
        exceptions.Add(e);
        Log.Exception(e, where);
    }

    public IReadOnlyList<Exception> TakeExceptions()
    {
        var list = exceptions.ToArray();
        exceptions.Clear();
        return list;
    }

    /// <summary>
    /// One frame: time, input, first-frame and every-frame calls, routines and delayed calls,
    /// drawing and the GUI pass, end-of-frame routines, then destroys and a scene change.
    /// </summary>
    public void StepFrame(double frameSeconds, IFrameRenderer? renderer = null)
    {
        // 1. time
        Time.Advance(frameSeconds);
        Scenes.AdvanceBackgroundLoad();
        PumpWeb();
        Links.Pump();

        // 2. input
        Input.BeginFrame();

        // 3. first-frame calls, then every-frame calls
        RunStarts();
        RunFrames();

        // 4. routines and delayed calls
        Routines.Resume();
        Delays.RunDue();

        // 5. drawing and the GUI pass; the button under the pointer lights up in the frame that draws it
        Input.UpdateHover();
        RunOverlay();
        Audio.EndFrame();
        renderer?.Render(this);
        Screenshots.FinishFrame(renderer == null ? this : null);

        // 6. end of frame
        Routines.ResumeEndOfFrame();

        // 7. destroys, then a scene change
        ProcessDestroys();
        Scenes.ApplyPending();
        ProcessDestroys();
        FlushStorage();
    }
}
