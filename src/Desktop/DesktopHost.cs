using System.Diagnostics;
using System.Runtime.InteropServices;
using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>
/// The engine in a Raylib window: the canvas scaled into the window with bars, mouse and keyboard
/// fed to the engine, sound played, screenshots taken, and unchanged frames not redrawn.
/// </summary>
internal sealed class DesktopHost
{
    private readonly Action<World> registerScenes;
    private readonly IEnumerable<string> sceneNames;
    private readonly List<(KeyboardKey Raw, InputKey Mapped)> heldKeys = new();
    private readonly PadReader pads = new();
    private int appliedFps = int.MinValue;
    private int appliedVsync = int.MinValue;
    private int lastWidth;
    private int lastHeight;
    private bool noFrameLimit;

    /// <param name="sceneNames">the names <paramref name="registerScenes"/> registers, read only to check a start scene</param>
    public DesktopHost(Action<World> registerScenes, IEnumerable<string> sceneNames)
    {
        this.registerScenes = registerScenes;
        this.sceneNames = sceneNames;
    }

    public int Run(HostOptions options)
    {
        var sinceStart = Stopwatch.StartNew();
        var log = new Log(() => sinceStart.Elapsed);
        log.AddSink(new TextLogSink(Console.Error).Write);
        var clock = new SystemClock();
        var dataFolder = MakeDataFolder(options.DataDir, log);
        if (dataFolder == null)
        {
            return 73;
        }

        // taken before anything in the folder is read or written: a second copy touches nothing of the first's
        using var folderLock = DataFolderLock.Take(dataFolder, clock.Now, out var lockProblem);
        if (folderLock == null)
        {
            log.Error(lockProblem!);
            return 75;
        }

        using var logFile = LogFile.Open(dataFolder, log, () => clock.Now, Console.Error);
        if (lockProblem != null)
        {
            log.Warning(lockProblem);
        }

        using var signals = ListenForQuitSignals(log);
        try
        {
            return RunWorld(options, dataFolder, clock, log);
        }
        finally
        {
            log.Flush();
        }
    }

    /// <summary>The folder made if missing; null, with the reason logged in one line, when it cannot be.</summary>
    private static string? MakeDataFolder(string? option, Log log)
    {
        string? folder = null;
        try
        {
            folder = HostOptions.ResolveDataFolder(option, Environment.GetEnvironmentVariable);
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error("Could not make the data folder " + (folder ?? option) + ": " + WhyNoFolder(folder, e));
            return null;
        }
    }

    /// <summary>"A part of the path was not found" says little when the part is a file in the way.</summary>
    private static string WhyNoFolder(string? folder, Exception e)
    {
        for (var d = folder; d != null; d = Path.GetDirectoryName(d))
        {
            if (File.Exists(d))
            {
                return d + " is a file, not a folder";
            }

            if (Directory.Exists(d))
            {
                break;
            }
        }

        return e.Message;
    }

    /// <summary>SIGTERM and SIGINT ask for the same quit as closing the window; a second one ends the process at once.</summary>
    private Registrations ListenForQuitSignals(Log log)
    {
        var registrations = new List<PosixSignalRegistration>();
        try
        {
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnQuitSignal));
            }
        }
        catch (PlatformNotSupportedException e)
        {
            log.Warning("Quit signals not heard: " + e.Message);
        }

        return new Registrations(registrations);
    }

    private void OnQuitSignal(PosixSignalContext context)
    {
        if (quitSignal != null)
        {
            // the quit is already under way and did not end: let the system end the process
            return;
        }

        context.Cancel = true;
        quitSignal = context.Signal.ToString();
    }

    private sealed class Registrations(List<PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose() => list.ForEach(r => r.Dispose());
    }

    private int RunWorld(HostOptions options, string dataFolder, SystemClock clock, Log log)
    {
        log.Info(GameSetup.Title + " starting; data folder " + dataFolder);
        var windowFile = new SafeFile(log, () => clock.Now);
        var kept = WindowPlacement.Load(dataFolder, windowFile);
        var start = WindowPlacement.Choose(kept, options);

        // the world (its storage reads the preferences), the game's content (word lists, synthesised sounds,
        // scenes), the font lookup and the first scene are made while the window opens; nothing else touches
        // the world until it is handed over
        var findingFont = Task.Run(() => FontCache.Create(log));
        var building = Task.Run(() =>
        {
            var made = new World(new WorldServices { Log = log, Clock = clock, DataFolder = dataFolder });
            registerScenes(made);
            var first = options.Scene ?? (made.Scenes.Has(SceneNames.Main) ? SceneNames.Main : DemoScenes.Name);
            if (made.Scenes.Has(first))
            {
                // laid out for the window asked for; its real size and state are synced before the first frame
                var font = findingFont.GetAwaiter().GetResult();
                made.TextMeasure = font;
                made.Clipboard = new SystemClipboard();
                made.Audio.MasterMute = options.Mute;
                made.Display.ScreenWidth = start.Width;
                made.Display.ScreenHeight = start.Height;
                made.Scenes.LoadNow(first);
                // the sizes its first frame draws, rasterised on the thread pool while the window still opens
                font.Rasterise(RaylibRenderer.TextSizes(made, font));
                worldReadyAt = SinceStart();
                log.Info("Scene '" + first + "' loaded");
            }

            return made;
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        if (options.Scene != null && !sceneNames.Contains(options.Scene))
        {
            // an unknown start scene must stop the run before a window opens (opening one needs a display)
            log.Error("No scene named '" + options.Scene + "'; known scenes: " + string.Join(", ", sceneNames.Order(StringComparer.Ordinal)));
            building.GetAwaiter().GetResult();
            return 2;
        }

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // the window library crashes the process when it opens a window with no display to open it on
            building.GetAwaiter().GetResult();
            log.Error("Could not open a window: no display (DISPLAY is not set)");
            return 1;
        }

        Raylib.InitWindow(start.Width, start.Height, GameSetup.Title);
        windowOpenAt = SinceStart();
        var world = building.GetAwaiter().GetResult();
        using var fonts = findingFont.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            log.Error("Could not open a window (is DISPLAY set and GL available?)");
            return 1;
        }

        // Escape is the game's "back"; closing is the window's business
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var audio = new AudioPlayer(log);
        using var textures = new TextureCache(Path.Combine(AppContext.BaseDirectory, "content"), log);
        try
        {
            fontFile = fonts.Path;
            startFonts = fonts;
            var renderer = new RaylibRenderer(fonts, new SpritePainter(fonts, textures), log);
            audio.Open();
            Place(start, kept != null, log);
            if (start.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            world.Display.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            noFrameLimit = options.NoFrameLimit;
            renderer.DrawAlways = options.NoFrameLimit;
            SyncScreenSize(world);
            ApplyPacing(world.Display, log);
            var record = new FrameRecord(options.Frames is > 0 and < 1 << 20 ? (int)options.Frames : 1 << 16);
            var allocations = new FrameAllocations();
            Loop(world, renderer, audio, options, log, record, allocations);
            KeepWindow(dataFolder, windowFile, log);
            log.Info(record.Summary());
            if (allocations.Summary() is { } allocated)
            {
                log.Info(allocated);
            }

            log.Info("Drawn in the last drawn frame: " + renderer.RectsDrawn + " rectangles, " + renderer.StringsDrawn + " strings, " + renderer.CharsDrawn + " characters");
            if (options.FrameLog != null)
            {
                WriteFrameLog(record, options.FrameLog, log);
            }

            world.RunQuitCalls();
            var shoot = options.Screenshot != null && !shotTaken;
            var recordNow = options.RecordFrame != null && !frameRecorded;
            if (shoot || recordNow)
            {
                // the loop ended on a frame that did not draw: draw the last picture once more for it
                renderer.WindowShotPath = shoot ? options.Screenshot : null;
                StartRecording(recordNow ? options.RecordFrame : null);
                Raylib.BeginDrawing();
                renderer.DrawFrame(world);
                renderer.SaveWindowNow();
                Raylib.EndDrawing();
                StopRecording(true, log);
            }

            log.Info("Frames drawn " + renderer.FramesDrawn + ", skipped " + renderer.FramesSkipped);
        }
        finally
        {
            audio.Dispose();
            textures.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }

        log.Info("Bye");
        return 0;
    }

    private bool shotTaken;
    private bool frameRecorded;
    private string? fontFile;

    /// <summary>The drawing calls of the next frame go to <paramref name="path"/> (none when null).</summary>
    private void StartRecording(string? path)
    {
        if (path != null)
        {
            Paint.Recorder = new DrawRecorder(path, fontFile, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    private void StopRecording(bool drew, Log log)
    {
        var recorder = Paint.Recorder;
        if (recorder == null)
        {
            return;
        }

        Paint.Recorder = null;
        if (!drew)
        {
            return;
        }

        frameRecorded = true;
        try
        {
            recorder.Save();
            log.Info("Frame recorded: " + recorder.Path + " (" + recorder.Calls + " drawing calls)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Frame record failed: " + recorder.Path + ": " + e.Message);
        }
    }

    // set on the signal's own thread, read by the loop between frames
    private volatile string? quitSignal;

    private static void WriteFrameLog(FrameRecord record, string path, Log log)
    {
        try
        {
            record.Write(path);
            log.Info("Frame log written: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Frame log failed: " + path + ": " + e.Message);
        }
    }

    private void Loop(World world, RaylibRenderer renderer, AudioPlayer audio, HostOptions options, Log log, FrameRecord record, FrameAllocations allocations)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        long frames = 0;
        var firstDrawn = false;
        while (true)
        {
            if (Raylib.WindowShouldClose())
            {
                log.Info("Window closed");
                break;
            }

            if (quitSignal != null)
            {
                log.Info("Quit on " + quitSignal);
                break;
            }

            allocations.BeforeFrame(frames);
            if (frames == CpuFrom)
            {
                cpuAtFrom = ThreadCpu.Seconds();
            }

            var frameStart = clock.Elapsed.TotalSeconds;
            var dt = frames == 0 ? 1.0 / 60 : Math.Clamp(frameStart - last, 0, 0.25);
            if (frames > 0)
            {
                // the whole previous frame: update, drawing, the swap and any sleep
                record.Add(frameStart - last);
            }

            last = frameStart;
            ApplyPacing(world.Display, log);
            ApplyWindowRequests(world.Display);
            if (SyncScreenSize(world))
            {
                renderer.ForceNext = true;
            }

            ReadInput(world);
            var lastFrame = options.Frames > 0 && frames + 1 >= options.Frames;
            if (lastFrame && options.Screenshot != null)
            {
                renderer.WindowShotPath = options.Screenshot;
            }

            StartRecording(lastFrame ? options.RecordFrame : null);
            world.StepFrame(dt, renderer);
            StopRecording(renderer.Drew, log);
            audio.Update(world.Audio);
            frames++;
            if (renderer.Drew)
            {
                if (lastFrame && options.Screenshot != null)
                {
                    shotTaken = true;
                }

                if (!firstDrawn)
                {
                    firstDrawn = true;
                    var since = SinceStart();
                    log.Info("First frame drawn " + since + " ms after start (window " + Raylib.GetScreenWidth() + "x" + Raylib.GetScreenHeight() + ")");
                    LogStartPhases(since, log);
                    startFonts?.DropUnused();
                }
            }
            else
            {
                // nothing was drawn, so EndDrawing did not wait or poll: do both here
                var budget = world.Display.TargetFrameRate > 0 ? 1.0 / world.Display.TargetFrameRate : 1.0 / 120;
                var rest = frameStart + budget - clock.Elapsed.TotalSeconds;
                if (rest > 0.0005)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(rest));
                }

                Raylib.PollInputEvents();
            }

            allocations.AfterFrame(frames - 1, renderer.Drew);
            if (world.QuitRequested)
            {
                log.Info("Quit requested");
                break;
            }

            if (options.Frames > 0 && frames >= options.Frames)
            {
                break;
            }
        }

        if (frames > CpuFrom)
        {
            var ms = (ThreadCpu.Seconds() - cpuAtFrom) * 1000 / (frames - CpuFrom);
            log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Main thread CPU over frames {CpuFrom}-{frames}: {ms:F3} ms a frame"));
        }
    }

    // when the window had opened and when the world and its first scene were built, in ms since the process started
    private int windowOpenAt;
    private int worldReadyAt;
    private FontCache? startFonts;

    private static int SinceStart() => (int)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Where a start's time went: what the first frame waited for, and the fonts it had to make itself.</summary>
    private void LogStartPhases(int firstFrameAt, Log log)
    {
        var (ahead, whenDrawn) = startFonts?.Made ?? (0, 0);
        var waited = worldReadyAt > windowOpenAt ? "the world, ready " + (worldReadyAt - windowOpenAt) + " ms after the window" : "the window; the world was ready " + (windowOpenAt - worldReadyAt) + " ms before it";
        log.Info("Start phases: window open at " + windowOpenAt + " ms, world and scene built at " + worldReadyAt + " ms, first frame " + (firstFrameAt - Math.Max(windowOpenAt, worldReadyAt)) + " ms after both (it waited for " + waited + "); font sizes rasterised ahead " + ahead + ", when drawn " + whenDrawn);
    }

    // past start-up and the first tiered compiles
    private const long CpuFrom = 120;
    private double cpuAtFrom;

    /// <summary>Frame rate and vertical sync go to Raylib only when the game changes them.</summary>
    private void ApplyPacing(DisplaySettings d, Log log)
    {
        // the game pins its rate every frame; a measurement run without a cap must win over it
        var fps = noFrameLimit ? 0 : d.TargetFrameRate;
        var vsync = noFrameLimit ? 0 : d.VSyncCount;
        if (fps != appliedFps)
        {
            appliedFps = fps;
            Raylib.SetTargetFPS(Math.Max(0, appliedFps));
            log.Info("Target frame rate " + (appliedFps > 0 ? appliedFps.ToString(System.Globalization.CultureInfo.InvariantCulture) : "unlimited"));
        }

        if (vsync != appliedVsync)
        {
            appliedVsync = vsync;
            if (appliedVsync > 0)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <summary>Full screen and a window size the game asked for since the last frame.</summary>
    private void ApplyWindowRequests(DisplaySettings d)
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (d.Fullscreen != fullscreen)
        {
            ToggleFullscreen();
            return;
        }

        if (!fullscreen && (d.ScreenWidth != lastWidth || d.ScreenHeight != lastHeight) && d.ScreenWidth > 0 && d.ScreenHeight > 0)
        {
            var m = Raylib.GetCurrentMonitor();
            var w = Math.Min(d.ScreenWidth, Math.Max(320, Raylib.GetMonitorWidth(m)));
            var h = Math.Min(d.ScreenHeight, Math.Max(180, Raylib.GetMonitorHeight(m)));
            Raylib.SetWindowSize(w, h);
        }
    }

    /// <summary>The window moved and sized as <paramref name="start"/> fitted onto the monitors there are now.</summary>
    private void Place(WindowState start, bool wasKept, Log log)
    {
        var monitors = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        var fitted = WindowPlacement.Fit(start, monitors);
        if (fitted.Width != Raylib.GetScreenWidth() || fitted.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }

        if (fitted.X is { } x && fitted.Y is { } y)
        {
            Raylib.SetWindowPosition(x, y);
        }

        windowed = fitted with { X = fitted.X ?? (int)Raylib.GetWindowPosition().X, Y = fitted.Y ?? (int)Raylib.GetWindowPosition().Y, Fullscreen = false };
        log.Info("Window " + fitted + (wasKept ? " (as left last time" + (fitted == start ? "" : ", fitted onto the screen") + ")" : ""));
    }

    /// <summary>The window as it is left, for the next start; its windowed size and place even when in full screen.</summary>
    private void KeepWindow(string dataFolder, SafeFile file, Log log)
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!fullscreen)
        {
            RememberWindowed();
        }

        var left = windowed with { Fullscreen = fullscreen };
        if (WindowPlacement.Save(dataFolder, file, left))
        {
            log.Info("Window kept: " + left);
        }
    }

    // the window's size and place the last time it was not in full screen
    private WindowState windowed;

    /// <summary>Into or out of full screen; going in, the window's place and size are noted to keep at quit.</summary>
    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            RememberWindowed();
        }

        Raylib.ToggleBorderlessWindowed();
    }

    // asks the X server where the window is: once at a toggle or the quit, never every frame
    private void RememberWindowed()
    {
        var at = Raylib.GetWindowPosition();
        windowed = new WindowState((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>Tells the engine the window's size; true when it changed.</summary>
    private bool SyncScreenSize(World world)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var d = world.Display;
        d.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

        var changed = w != lastWidth || h != lastHeight || Raylib.IsWindowResized();
        d.ScreenWidth = lastWidth = w;
        d.ScreenHeight = lastHeight = h;
        return changed;
    }

    /// <summary>Drains Raylib's key and character queues (several keys can arrive in one frame) and the mouse.</summary>
    private void ReadInput(World world)
    {
        var input = world.Input;
        var pointer = world.Display.ScreenToCanvas(Raylib.GetMousePosition());
        input.SetPointerPosition(pointer);

        // releases first, so a key that goes down this frame is not let go in the same frame
        for (var i = heldKeys.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsKeyUp(heldKeys[i].Raw))
            {
                input.QueueKeyUp(heldKeys[i].Mapped);
                heldKeys.RemoveAt(i);
            }
        }

        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var raw = (KeyboardKey)k;
            if (raw == KeyboardKey.F11)
            {
                ToggleFullscreen();
                // the game's wish follows the key, or the next frame would toggle it back
                world.Display.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                continue;
            }

            var key = KeyMap.ToKey(raw);
            if (key == InputKey.None)
            {
                continue;
            }

            input.QueueKeyDown(key);
            if (!heldKeys.Exists(h => h.Raw == raw))
            {
                heldKeys.Add((raw, key));
            }
        }

        foreach (var raw in KeyMap.Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(raw))
            {
                input.QueueKeyDown(KeyMap.ToKey(raw));
            }
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0xFFFF && !char.IsControl((char)c) && !char.IsSurrogate((char)c))
            {
                input.QueueChar((char)c);
            }
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.QueuePointer(true, pointer);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.QueuePointer(false, pointer);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.QueueWheel(pointer, wheel);
        }

        pads.Read(input.Pad);
    }
}
