using System.Reflection;
using PassBreaker.Engine;

namespace PassBreaker.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("PassBreaker: " + error);
            Console.Error.WriteLine("Try --help for the options.");
            return 64;
        }

        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        return new DesktopHost(RegisterScenes).Run(options);
    }

    /// <summary>The layer's own demo scene, then the game's scenes through its static GameSetup.Register(World).</summary>
    private static void RegisterScenes(World world)
    {
        DemoScenes.Register(world);
        var setup = typeof(GameInfo).Assembly.GetType("GameSetup")
            ?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, new[] { typeof(World) });
        if (setup == null)
        {
            world.Log.Info("No GameSetup.Register(World) in the game yet; only the demo scene is there");
            return;
        }

        setup.Invoke(null, new object[] { world });
    }
}
