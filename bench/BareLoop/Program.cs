/*
 * Times a raylib window that draws one picture over and over, and prints the results to standard
 * error. Main parses the arguments, reads the replay if one is named, opens the window and only
 * then loads fonts and textures, which need its graphics context. Each pass of the loop notes the
 * time, then draws the Replay or DrawDemo; CPU cost and percentiles are worked out after the
 * window closes or the frames run out. Exit codes are 64 for bad arguments, 65 for an unreadable
 * replay, 1 for no window and 0 after a finished run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace PassBreaker.Bench.BareLoop;

/// <summary>
/// The baseline for the desktop host's frame cost: a plain Raylib-cs loop that draws every frame,
/// either a frame the game recorded (--replay, from the game's --record-frame: the same calls, fonts,
/// sizes and glyphs, so the same pixels) or, without it, a picture like the demo scene's.
/// </summary>
internal static partial class Program
{
    // past start-up and the first tiered compiles, as in the game
    private const int CpuFrom = 120;
    private static double cpuAtFrom;

    private const string Usage = "usage: BareLoop [--replay FILE] [--frames N] [--no-frame-limit] [--windowed WxH] [--screenshot FILE] [--frame-log FILE]";

    private static int Main(string[] args)
    {
        var frames = 600;
        int width = 1280, height = 720;
        var limit = true;
        string? replay = null, screenshot = null, frameLog = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Number and Text consume the following argument by moving i. NumberStyles.None allows
            // digits only, so "-5" or a missing value gives -1, which the check after the switch
            // turns into the usage message.
            int Number() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
            string? Text() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--frames": frames = Number(); break;
                case "--no-frame-limit": limit = false; break;
                case "--replay": replay = Text() ?? ""; break;
                case "--screenshot": screenshot = Text() ?? ""; break;
                case "--frame-log": frameLog = Text() ?? ""; break;
                case "--windowed":
                    var parts = i + 1 < args.Length ? args[++i].Split('x') : [];
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
                    {
                        width = -1;
                    }

                    break;
                default: frames = -1; break;
            }

            // Runs after each argument, so the first bad one ends the program; the defaults pass
            // it.
            if (frames <= 0 || width < 200 || height < 200 || replay?.Length == 0 || screenshot?.Length == 0 || frameLog?.Length == 0)
            {
                Console.Error.WriteLine(Usage);
                return 64;
            }
        }

        Replay? calls = null;
        if (replay != null)
        {
            try
            {
                // Read before the window opens, so a bad recording fails early.
                // KeyNotFoundException covers a missing property or an undeclared font or image
                // id, InvalidOperationException a JSON value of the wrong kind. The recorded size
                // then replaces --windowed.
                calls = Replay.Read(replay);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException)
            {
                Console.Error.WriteLine("BareLoop: cannot replay " + replay + ": " + e.Message);
                return 65;
            }

            (width, height) = (calls.Width, calls.Height);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "BareLoop");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("BareLoop: could not open a window");
            return 1;
        }

        // 0 means no cap. With the cap a frame's time includes the wait, so cheap drawing still
        // shows about 1000 / 60 = 16.7 ms.
        Raylib.SetTargetFPS(limit ? 60 : 0);
        // as the game paces itself: its own frame cap, never the swap interval's
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Font small = default, large = default;
        if (calls != null)
        {
            calls.Load();
        }
        else
        {
            const string fontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";
            // A null glyph list with count 0 loads raylib's default character set; without the
            // file, raylib's built-in font is used.
            small = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 16, null!, 0) : Raylib.GetFontDefault();
            large = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 43, null!, 0) : Raylib.GetFontDefault();
        }

        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var done = 0;
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (f > 0)
            {
                // From the top of the previous pass to the top of this one, so it covers that
                // pass's drawing, buffer swap and wait. 600 frames give 599 times, and the final
                // frame, with its screenshot, is not among them.
                times[done++] = (now - last) * 1000;
            }

            last = now;
            if (f == CpuFrom)
            {
                cpuAtFrom = ThreadCpuSeconds();
            }

            Raylib.BeginDrawing();
            if (calls != null)
            {
                calls.Draw();
            }
            else
            {
                DrawDemo(small, large);
            }

            // Must come before EndDrawing swaps the buffers. If the window is closed early, this
            // frame is not reached and nothing is saved.
            if (f == frames - 1 && screenshot != null)
            {
                SaveWindow(screenshot);
            }

            Raylib.EndDrawing();
            if (f == 0)
            {
                var since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.Error.WriteLine("First frame drawn " + (int)since + " ms after start");
            }
        }

        // Once a frame has run, done + 1 is the number of frames drawn, so this holds only if
        // cpuAtFrom was set. For 600 frames the CPU time is divided by 599 + 1 - 120 = 480.
        if (done + 1 > CpuFrom)
        {
            var ms = (ThreadCpuSeconds() - cpuAtFrom) * 1000 / (done + 1 - CpuFrom);
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Main thread CPU over frames {CpuFrom}-{done + 1}: {ms:F3} ms a frame"));
        }

        calls?.Unload();
        Raylib.CloseWindow();
        if (frameLog != null)
        {
            // one time per line, in ms, as the game's --frame-log writes them
            File.WriteAllLines(frameLog, times[..done].Select(t => t.ToString("F4", CultureInfo.InvariantCulture)));
        }

        var sorted = times[..done];
        Array.Sort(sorted);
        // Nearest-rank percentile: with 599 times the median is at ceil(299.5) - 1 = 299 and the
        // 99th at ceil(593.01) - 1 = 593. No times give 0.
        double Rank(double p) => done == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * done) - 1, 0, done - 1)];
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Frame time over {done} frames: median {Rank(50):F3} ms, 99th percentile {Rank(99):F3} ms"));
        return 0;
    }

    /// <summary>CPU seconds of the calling thread (Linux), as the game's host measures its main thread.</summary>
    private static double ThreadCpuSeconds() => ClockGetTime(3, out var t) == 0 ? t.Seconds + (t.Nanoseconds / 1e9) : 0;

    /// <summary>
    /// The native call writes straight into this struct, so the field order and the two 8-byte
    /// sizes must match timespec on 64-bit Linux.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>
    /// The marshalling code is generated at build time, which is why both this method and the class
    /// are partial.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static void SaveWindow(string path)
    {
        // what is still batched must reach the back buffer first
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Console.Error.WriteLine(ok ? "Window screenshot saved: " + path : "Window screenshot failed: " + path);
    }

    /// <summary>
    /// Positions are fixed for a 1280x720 window and do not follow its size: the panels reach x =
    /// 900 + 353 = 1253 and y = 547 + 133 = 680.
    /// </summary>
    private static void DrawDemo(Font small, Font large)
    {
        var background = new Color(20, 32, 46, 255);
        var panel = new Color(30, 46, 64, 255);
        Raylib.ClearBackground(background);
        Raylib.DrawTextEx(large, "PassBreaker layer demo", new Vector2(40, 20), 43, 0, Color.White);
        for (var i = 0; i < 9; i++)
        {
            Raylib.DrawRectangleRounded(new Rectangle(40 + (i * 93), 220, 80, 80), 0.3f, 0, new Color(48, 128, 224, 255));
            Raylib.DrawCircle(80 + (i * 93), 360, 38, new Color(48, 192, 96, 255));
        }

        Raylib.DrawRectangleRounded(new Rectangle(900, 80, 353, 220), 0.1f, 0, panel);
        for (var line = 0; line < 12; line++)
        {
            Raylib.DrawTextEx(small, "Line " + line + ": connecting to target host", new Vector2(910, 90 + (line * 17)), 16, 0, new Color(124, 252, 154, 255));
        }

        Raylib.DrawRectangleRounded(new Rectangle(40, 453, 240, 67), 0.3f, 0, new Color(32, 96, 192, 255));
        Raylib.DrawTextEx(large, "Click me", new Vector2(70, 465), 27, 0, Color.White);
        Raylib.DrawRectangleRounded(new Rectangle(40, 547, 1200, 133), 0.1f, 0, panel);
    }
}
