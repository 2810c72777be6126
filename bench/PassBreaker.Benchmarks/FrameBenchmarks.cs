using BenchmarkDotNet.Attributes;

namespace PassBreaker.Benchmarks;

/// <summary>One headless frame of the hacking screen: idle, while the console types, and while keys are pressed.</summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private const string Welcome = "You have 2 minutes and 5 attempts to break the password";
    private BenchGame game = null!;
    private long typedFrames;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame();
        game.EnterGame();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "Game frame, idle")]
    public void Idle()
    {
        game.KeepHackRunning();
        game.Host.StepFrame();
    }

    /// <summary>As <see cref="Idle"/>, laid out and walked as the window draws it.</summary>
    [Benchmark(Description = "Game frame drawn, idle")]
    public void IdleDrawn()
    {
        game.Host.Renderer ??= new LayoutRenderer();
        game.KeepHackRunning();
        game.Host.StepFrame();
    }

    /// <summary>The welcome line typed again and again; the restart costs one frame in every few hundred.</summary>
    [Benchmark(Description = "Game frame, console typing")]
    public void ConsoleTyping()
    {
        var console = game.Mechanic.consoleText!;
        if (!console.isPrinting)
        {
            console.ClearConsole();
            console.PrintConsole(Welcome);
        }

        game.KeepHackRunning();
        game.Host.StepFrame();
    }

    /// <summary>A letter, then Backspace, one per frame, through the host's input queue.</summary>
    [Benchmark(Description = "Game frame, keys pressed")]
    public void KeysPressed()
    {
        game.KeepHackRunning();
        game.Host.Type((typedFrames++ & 1) == 0 ? "a" : "\b");
    }
}

/// <summary>One headless frame of the home screen with all five generators waiting.</summary>
[MemoryDiagnoser]
public class MainFrameBenchmarks
{
    private BenchGame game = null!;
    private long countdownFrames;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame();
        game.EnterMainWithGenerators();
        Console.WriteLine("// generators run in scene " + game.GeneratorsSceneUsed);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "Main frame, five generators waiting")]
    public void GeneratorsWaiting() => game.Host.StepFrame();

    /// <summary>As in the window: the device clock runs with the frames, so every second each row shows a new time.</summary>
    [Benchmark(Description = "Main frame drawn, generators counting down")]
    public void GeneratorsCountingDown()
    {
        game.Host.Renderer ??= new LayoutRenderer();
        // wound back every 50 seconds, so no generator gets ready however long the run
        var clock = game.Host.Clock;
        clock.Now = clock.Now.AddSeconds(++countdownFrames % 3000 == 0 ? -50 : 0).AddSeconds(game.Host.Options.FrameSeconds);
        game.Host.StepFrame();
    }
}
