/*
 * Checks the command line, then prepares the game and runs it in a DesktopHost, whose result
 * becomes the exit code.
 */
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

        GameSetup.Prepare();
        EndpointSettings.Overrides.TimeUrl = options.TimeUrl;
        EndpointSettings.Overrides.ListUrl = options.ListUrl;
        DeveloperPanel.Available = options.Dev;
        // RegisterScenes is passed as a callback, so scenes are registered when it is called with
        // a World, not here. The demo scene's name goes ahead of the game's.
        return new DesktopHost(RegisterScenes, SceneNames.All.Prepend(DemoScenes.Name)).Run(options);
    }

    /// <summary>The layer's own demo scene, then the game's scenes .</summary>
    private static void RegisterScenes(World world)
    {
        DemoScenes.Register(world);
        GameSetup.Register(world);
    }
}
