using System.Text;
using BenchmarkDotNet.Attributes;
using PassBreaker.Engine;

namespace PassBreaker.Benchmarks;

/// <summary>
/// One frame of "Game" while its console types a long line under a text already this long, laid out and
/// walked as a window would draw it. Flat from 200 to 16,000 characters when typing costs what is typed.
/// </summary>
[MemoryDiagnoser]
public class ConsoleScaleBenchmarks
{
    private BenchGame game = null!;
    private ConsoleText console = null!;
    private string shown = "";
    private string typing = "";

    [Params(200, 2000, 16000)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame();
        game.EnterGame();
        game.Host.Renderer = new LayoutRenderer();
        console = game.Mechanic.consoleText!;
        var text = new StringBuilder();
        for (var i = 0; text.Length < Characters; i++)
        {
            text.Append("line ").Append(i).Append(" of what the console showed before#");
        }

        shown = text.ToString(0, Characters);
        // a long line: the restart below comes once in some two thousand frames
        typing = string.Concat(Enumerable.Repeat("scanning ports and reading the target's file ", 9));
        console.ShowText(shown);
        shown = console.txtConsole;
        game.Host.StepFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "Game frame drawn, console typing under N characters")]
    public void Typing()
    {
        if (!console.isPrinting)
        {
            console.txtConsole = shown;
            console.PrintConsole(typing);
        }

        game.KeepHackRunning();
        game.Host.StepFrame();
    }
}

/// <summary>
/// One idle frame of the engine with N static widgets (texts and images in panels) and five scripts that
/// have per-frame work. Flat as the widgets grow when a frame visits only the scripts with work.
/// </summary>
[MemoryDiagnoser]
public class IdleScaleBenchmarks
{
    private HeadlessHost host = null!;

    [Params(100, 1000, 10000)]
    public int StaticWidgets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var w = host.World;
        w.Build(() =>
        {
            var canvas = UiCanvas.Create(w, "Canvas");
            for (var i = 0; i < StaticWidgets; i += 10)
            {
                var panel = w.CreateObject("panel" + i, canvas);
                for (var j = 0; j < 10; j++)
                {
                    var o = w.CreateObject("w" + j, panel);
                    if (j % 2 == 0)
                    {
                        o.Add<UiText>(t => t.Text = "label");
                    }
                    else
                    {
                        o.Add<UiImage>();
                    }
                }
            }

            for (var i = 0; i < 5; i++)
            {
                w.CreateObject("ticker" + i, canvas).Add<Ticker>();
            }
        });
        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "idle frame, N static widgets and 5 scripts with work")]
    public void Idle() => host.StepFrame();

    /// <summary>Per-frame work that changes nothing drawn.</summary>
    public sealed class Ticker : SceneScript
    {
        public long Frames { get; private set; }

        protected override void OnFrame() => Frames++;
    }
}
