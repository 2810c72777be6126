/*
 * Tests the start script at three depths. The first test runs a copy of it in a temporary tree
 * with a fake dotnet, so builds can be counted and made to fail without compiling anything. The
 * second runs the repository's own script up to a drawn frame, and the third has it make a release
 * folder, checks the contents and starts the game from there. Work goes into uniquely named
 * temporary folders that are deleted in a finally block.
 */
using System.Diagnostics;

namespace PassBreaker.Desktop.Tests;

/// <summary>The players' start command (./passbreaker) and the release folder it makes.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartCommandTests : IClassFixture<XServer>
{
    /// <summary>
    /// Needed by the two tests that open a window; the one with the fake dotnet never asks for a
    /// display.
    /// </summary>
    private readonly XServer x;

    public StartCommandTests(XServer x) => this.x = x;

    private static string Script => Path.Combine(GameProcess.RepoRoot, "passbreaker");

    [Fact]
    public void The_script_builds_only_when_a_source_is_newer_than_its_last_build_and_passes_the_arguments_on()
    {
        // a copy of the script in a small tree of its own, with a dotnet that notes each build and makes the "game"
        var root = Path.Combine(Path.GetTempPath(), "passbreaker-script-" + Guid.NewGuid().ToString("N"));
        var tools = Path.Combine(root, "tools-on-path");
        var source = Path.Combine(root, "src", "Game", "Job.cs");
        // Where the fake dotnet puts its "game". The path must match the one the script starts
        // from, target framework folder included.
        var built = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0");
        var builds = Path.Combine(root, "builds.txt");
        Directory.CreateDirectory(tools);
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.Copy(Script, Path.Combine(root, "passbreaker"));
        File.WriteAllText(Path.Combine(root, "Directory.Build.props"), "<Project />");
        File.WriteAllText(source, "class Job {}");
        // The fake dotnet exits with 1 while a file named fail exists, before noting anything.
        // Otherwise it adds its arguments as one line to builds.txt, so lines count builds, and
        // writes a game that prints its own arguments. The inner $* sits in single quotes and is
        // expanded only when that game runs.
        Executable(Path.Combine(tools, "dotnet"),
            "[ -e \"" + root + "/fail\" ] && exit 1\necho \"$*\" >>\"" + builds + "\"\nmkdir -p \"" + built + "\"\n"
            + "printf '#!/bin/sh\\necho \"game ran with: $*\"\\n' >\"" + built + "/PassBreaker\"\nchmod +x \"" + built + "/PassBreaker\"\n");
        // The tools folder comes first, so the fake dotnet is found before an installed one; the
        // system folders supply mkdir and chmod.
        var env = new Dictionary<string, string> { ["PATH"] = tools + ":/usr/bin:/bin" };
        (int Code, string Out, int Builds) Run(params string[] args)
        {
            using var p = GameProcess.StartFile(Path.Combine(root, "passbreaker"), args, env);
            var code = p.WaitForExit(60000);
            // Builds is the total since the test began, not this run's share, and 0 while
            // builds.txt does not exist.
            return (code, string.Join("\n", p.Output), File.Exists(builds) ? File.ReadAllLines(builds).Length : 0);
        }

        try
        {
            var first = Run("--scene", "Game", "two words");
            Assert.Equal((0, "game ran with: --scene Game two words", 1), first);
            // Checks the noted command line, so the script must build the Desktop project of its
            // own tree in Release.
            Assert.Contains("build " + Path.Combine(root, "src", "Desktop") + " -c Release", File.ReadAllText(builds), StringComparison.Ordinal);

            // nothing changed: no build
            Assert.Equal((0, "game ran with: --mute", 1), Run("--mute"));

            // the build's own output is no source
            Age(root);
            Directory.CreateDirectory(Path.Combine(root, "src", "Game", "obj"));
            File.WriteAllText(Path.Combine(root, "src", "Game", "obj", "later.cs"), "");
            File.SetLastWriteTimeUtc(Path.Combine(built, "PassBreaker"), DateTime.UtcNow);
            Assert.Equal(1, Run().Builds);

            // a changed source builds again, once
            Age(root);
            // After ageing, the built game is an hour old and this source is the only file newer
            // than it.
            File.SetLastWriteTimeUtc(source, DateTime.UtcNow);
            Assert.Equal(2, Run().Builds);
            // Still 2: the build before rewrote the game, which is now newer than the source
            // again.
            Assert.Equal(2, Run().Builds);

            // a failed build starts nothing and says so
            Age(root);
            File.SetLastWriteTimeUtc(source, DateTime.UtcNow);
            // The game from the earlier builds is still in place, so the script has to stop at the
            // failed build and not fall back on the old one.
            File.WriteAllText(Path.Combine(root, "fail"), "");
            var failed = Run();
            Assert.NotEqual(0, failed.Code);
            Assert.DoesNotContain("game ran", failed.Out, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_script_starts_the_built_game()
    {
        x.Require();
        var dir = Path.Combine(Path.GetTempPath(), "passbreaker-script-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Nothing here closes the window: the run has to end by itself, with --frames 30, for
            // the exit code to arrive.
            using var game = GameProcess.StartFile(Script, ["--data-dir", dir, "--mute", "--frames", "30"], x.Env());
            // Two minutes, because the script may have to build the real game before it starts.
            game.WaitFor("First frame drawn", timeoutMs: 120000);
            Assert.Equal(0, game.WaitForExit());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_release_folder_runs_on_its_own_runtime_and_carries_the_content_a_menu_entry_and_an_icon()
    {
        x.Require();
        var outDir = Path.Combine(Path.GetTempPath(), "passbreaker-release-" + Guid.NewGuid().ToString("N"));
        // Inside the release's own folder, so one delete removes both.
        var dataDir = Path.Combine(outDir, "data");
        try
        {
            using (var release = GameProcess.StartFile(Script, ["--release", outDir]))
            {
                // Up to ten minutes for the release; on failure the script's output goes into the
                // message.
                Assert.True(release.WaitForExit(600000) == 0, "the release failed:\n" + string.Join("\n", release.Lines));
            }

            // Single throws unless exactly one such folder was made. The archive beside it is a
            // file and is not counted.
            var folder = Directory.GetDirectories(outDir, "passbreaker-*").Single();
            Assert.True(File.Exists(folder + ".tar.gz"));
            var exe = Path.Combine(folder, "PassBreaker");
            // File.Exists would not notice a lost execute permission, without which players could
            // not start the game.
            Assert.True(File.GetUnixFileMode(exe).HasFlag(UnixFileMode.UserExecute));
            foreach (var part in new[] { "content/fonts/DejaVuSansMono.ttf", "content/fonts/LICENSE", "content/words/last_names.json", "libraylib.so", "libcoreclr.so", "install-menu-entry.sh" })
            {
                Assert.True(File.Exists(Path.Combine(folder, part)), part + " is missing from the release");
            }

            // self-contained: the runtime it names is the one inside, not a machine's shared one
            var config = File.ReadAllText(Path.Combine(folder, "PassBreaker.runtimeconfig.json"));
            // .NET writes this key for self-contained apps; one that needs an installed runtime
            // names it under framework or frameworks.
            Assert.Contains("includedFrameworks", config, StringComparison.Ordinal);

            var icon = PngImage.Load(Path.Combine(folder, "passbreaker.png"));
            Assert.Equal((256, 256), (icon.Width, icon.Height));
            CheckDesktopEntry(Path.Combine(folder, "passbreaker.desktop"));

            // DOTNET_ROOT points at a folder that does not exist, so the game cannot get its
            // runtime from there and has to use the one it carries.
            using var game = GameProcess.StartFile(exe, ["--data-dir", dataDir, "--mute", "--frames", "30"],
                new Dictionary<string, string>(x.Env()) { ["DOTNET_ROOT"] = Path.Combine(outDir, "no-dotnet-here"), ["PATH"] = "/usr/bin:/bin" });
            game.WaitFor("First frame drawn", timeoutMs: 60000);
            Assert.Equal(0, game.WaitForExit());
        }
        finally
        {
            Directory.Delete(outDir, recursive: true);
        }
    }

    /// <summary>desktop-file-validate where it is installed; the entry's required keys in any case.</summary>
    private static void CheckDesktopEntry(string path)
    {
        var lines = File.ReadAllLines(path);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Splits at the first = only, so a value may hold more of them: "Name=PassBreaker" becomes
        // Name and PassBreaker. A line without =, a second group header included, throws, and so
        // does a repeated key.
        var keys = lines.Skip(1).Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv.Length == 2 ? kv[1] : throw new InvalidDataException("not a key: " + kv[0]));
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("PassBreaker", keys["Name"]);
        Assert.Equal("PassBreaker", keys["Exec"]);
        Assert.Equal("passbreaker", keys["Icon"]);
        Assert.Contains("Game;", keys["Categories"], StringComparison.Ordinal);
        // Null when neither path exists; the key checks above are then the whole test.
        var validator = new[] { "/usr/bin/desktop-file-validate", "/usr/local/bin/desktop-file-validate" }.FirstOrDefault(File.Exists);
        if (validator != null)
        {
            using var v = Process.Start(new ProcessStartInfo(validator, [path]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var said = v.StandardOutput.ReadToEnd() + v.StandardError.ReadToEnd();
            v.WaitForExit();
            // Any output fails the entry, so a mere warning with exit code 0 is not accepted.
            Assert.True(v.ExitCode == 0 && said.Length == 0, "desktop-file-validate: " + said);
        }
    }

    /// <summary>An hour passes for every file of the tree, so one set to now is newer than the last build.</summary>
    private static void Age(string root)
    {
        // Each file moves back by the same hour, so their order stays: a source from 12:00 and a
        // game from 12:05 become 11:00 and 11:05. Ageing alone therefore never causes a build.
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            File.SetLastWriteTimeUtc(f, File.GetLastWriteTimeUtc(f).AddHours(-1));
        }
    }

    private static void Executable(string path, string body)
    {
        File.WriteAllText(path, "#!/bin/sh\n" + body);
        // A newly written file has no execute permission, and the shell would not run it as dotnet
        // without one.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
