using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace PassBreaker.Bench.BareLoop;

/// <summary>
/// The baseline for the desktop host's frame cost: a plain Raylib-cs loop at 60 frames per second
/// that draws a picture like the demo scene's (panels, shapes, text in the same font) every frame.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var frames = 600;
        if (args.Length == 2 && args[0] == "--frames" && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            frames = n;
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: BareLoop [--frames N]");
            return 64;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "BareLoop");
        Raylib.SetTargetFPS(60);
        const string fontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";
        var small = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 16, null!, 0) : Raylib.GetFontDefault();
        var large = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, 43, null!, 0) : Raylib.GetFontDefault();
        var background = new Color(20, 32, 46, 255);
        var panel = new Color(30, 46, 64, 255);
        for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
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
            Raylib.EndDrawing();
            if (f == 0)
            {
                var since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.Error.WriteLine("First frame drawn " + (int)since + " ms after start");
            }
        }

        Raylib.CloseWindow();
        return 0;
    }
}
