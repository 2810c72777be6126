using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace PassBreaker.Bench.BareLoop;

/// <summary>
/// The baseline for the desktop host's frame cost: a plain Raylib-cs loop that draws every frame,
/// either a picture like the demo scene's or, with --rects/--strings, as many bordered rounded
/// rectangles and text lines (of --chars characters in all) as a measured scene draws.
/// </summary>
internal static class Program
{
    private const string Usage = "usage: BareLoop [--frames N] [--rects N] [--strings N] [--chars N] [--no-frame-limit] [--windowed WxH]";

    private static int Main(string[] args)
    {
        var frames = 600;
        int rects = -1, strings = 0, chars = 0, width = 1280, height = 720;
        var limit = true;
        for (var i = 0; i < args.Length; i++)
        {
            int Number() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
            switch (args[i])
            {
                case "--frames": frames = Number(); break;
                case "--rects": rects = Number(); break;
                case "--strings": strings = Number(); break;
                case "--chars": chars = Number(); break;
                case "--no-frame-limit": limit = false; break;
                case "--windowed":
                    var parts = i + 1 < args.Length ? args[++i].Split('x') : [];
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height))
                    {
                        width = -1;
                    }

                    break;
                default: frames = -1; break;
            }

            if (frames <= 0 || rects < -1 || strings < 0 || chars < 0 || width < 200 || height < 200)
            {
                Console.Error.WriteLine(Usage);
                return 64;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "BareLoop");
        Raylib.SetTargetFPS(limit ? 60 : 0);
        const string fontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";
        var small = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 16, null!, 0) : Raylib.GetFontDefault();
        var large = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 43, null!, 0) : Raylib.GetFontDefault();
        var lines = MakeLines(strings, chars);
        var times = new double[frames];
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var done = 0;
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            var now = clock.Elapsed.TotalSeconds;
            if (f > 0)
            {
                times[done++] = (now - last) * 1000;
            }

            last = now;
            Raylib.BeginDrawing();
            if (rects < 0)
            {
                DrawDemo(small, large);
            }
            else
            {
                DrawCounted(rects, lines, small, width, height);
            }

            Raylib.EndDrawing();
            if (f == 0)
            {
                var since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.Error.WriteLine("First frame drawn " + (int)since + " ms after start");
            }
        }

        Raylib.CloseWindow();
        var sorted = times[..done];
        Array.Sort(sorted);
        double Rank(double p) => done == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * done) - 1, 0, done - 1)];
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Frame time over {done} frames: median {Rank(50):F3} ms, 99th percentile {Rank(99):F3} ms"));
        return 0;
    }

    /// <summary>Lines sharing the characters out evenly, made once: drawing them is what is measured.</summary>
    private static string[] MakeLines(int strings, int chars)
    {
        var lines = new string[strings];
        for (var i = 0; i < strings; i++)
        {
            var n = (chars / Math.Max(1, strings)) + (i < chars % Math.Max(1, strings) ? 1 : 0);
            lines[i] = new string((char)('a' + (i % 26)), Math.Max(1, n));
        }

        return lines;
    }

    private static void DrawCounted(int rects, string[] lines, Font font, int width, int height)
    {
        Raylib.ClearBackground(new Color(20, 32, 46, 255));
        var cols = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(rects)));
        var w = width / (float)cols;
        var h = height / (float)cols;
        var fill = new Color(30, 46, 64, 255);
        var border = new Color(48, 128, 224, 255);
        for (var i = 0; i < rects; i++)
        {
            var r = new Rectangle((i % cols) * w, (i / cols) * h, w - 4, h - 4);
            Raylib.DrawRectangleRounded(r, 0.3f, 0, fill);
            Raylib.DrawRectangleRoundedLinesEx(r, 0.3f, 0, 2, border);
        }

        var text = new Color(124, 252, 154, 255);
        for (var i = 0; i < lines.Length; i++)
        {
            Raylib.DrawTextEx(font, lines[i], new Vector2(10 + (i % 4 * (width / 4)), 10 + (i / 4 % 40 * 17)), 16, 0, text);
        }
    }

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
