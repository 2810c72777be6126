/*
 * Runs real builds of a small project in a temporary folder to check that the repository's build
 * settings reject what they should. The fixture writes the project and restores it once, and the
 * tests share it: each calls BuildAsync, either with no fault or with a source text that becomes a
 * second file for that one build. RunAsync starts the child process and returns its exit code and
 * output, which the tests judge. BuildAsync deletes the fault file afterwards, so the clean build
 * does not depend on the order of the tests.
 */
using System.Diagnostics;

namespace PassBreaker.Engine.Tests;

/// <summary>
/// A one-file project under the repository's own build settings, style rules and banned list, built for real:
/// clean it builds, and each planted fault breaks the build with its own diagnostic.
/// </summary>
public sealed class BuildGateTests(BuildGateTests.Probe probe) : IClassFixture<BuildGateTests.Probe>
{
    /// <summary>
    /// This source has to satisfy the rules that the faults break, such as var for locals, a
    /// file-scoped namespace and a documentation reference that resolves. A new rule in the
    /// repository may need a change here.
    /// </summary>
    private const string Clean = """
        namespace Probe;

        /// <summary>Doubles a number; see <see cref="Twice(int)"/>.</summary>
        public static class Numbers
        {
            public static int Twice(int x)
            {
                var y = x * 2;
                return y;
            }
        }

        """;

    /// <summary>
    /// The control for the planted faults: if this build failed, a failure with a fault added would
    /// prove nothing. The output serves as the assertion message, so the diagnostic can be read
    /// from the test result.
    /// </summary>
    [Fact]
    public async Task The_clean_probe_builds()
    {
        var (code, output) = await probe.BuildAsync();
        Assert.True(code == 0, output);
    }

    [Theory]
    [InlineData("an unused using", "using System.Text;\n\nnamespace Probe;\n\ninternal static class Fault\n{\n}\n", "IDE0005")]
    [InlineData("an explicit local type", "namespace Probe;\n\ninternal static class Fault\n{\n    public static int One()\n    {\n        int one = 1;\n        return one;\n    }\n}\n", "IDE0007")]
    [InlineData("a badly laid out line", "namespace Probe;\n\ninternal static class Fault\n{\n    public static int One()  =>  1;\n}\n", "IDE0055")]
    [InlineData("a block namespace", "namespace Probe\n{\n    internal static class Fault\n    {\n    }\n}\n", "IDE0161")]
    [InlineData("a documentation reference to nothing", "namespace Probe;\n\n/// <summary>Not <see cref=\"NoSuchThing\"/>.</summary>\ninternal static class Fault\n{\n}\n", "CS1574")]
    [InlineData("the wall clock", "namespace Probe;\n\ninternal static class Fault\n{\n    public static System.DateTime When() => System.DateTime.Now;\n}\n", "RS0030")]
    public async Task A_planted_fault_fails_the_build(string fault, string source, string id)
    {
        var (code, output) = await probe.BuildAsync(source);
        Assert.True(code != 0, fault + " built:\n" + output);
        // A non-zero exit code alone could come from some other breakage, so the output must also
        // name the planted file and report the expected id as an error, not a warning.
        Assert.Contains("Fault.cs", output, StringComparison.Ordinal);
        Assert.Contains("error " + id, output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The probe's folder: its props and targets import the repository's, the style rules are the repository's
    /// own file, and it opts in to the banned list as the engine does. Restored once, from the local package
    /// cache only, so it never needs the network.
    /// </summary>
    public sealed class Probe : IAsyncLifetime
    {
        /// <summary>
        /// The random part of the name keeps runs at the same time out of each other's folder.
        /// </summary>
        private readonly string dir = Path.Combine(Path.GetTempPath(), "pb-gate-" + Guid.NewGuid().ToString("N"));

        public async Task InitializeAsync()
        {
            var repo = RepositoryRoot();
            Directory.CreateDirectory(dir);
            // MSBuild takes these two files from the project's folder or the nearest one above it.
            // The temporary folder lies outside the repository, so they are written here and
            // import the real ones by full path.
            File.WriteAllText(Path.Combine(dir, "Directory.Build.props"),
                $"<Project>\n  <Import Project=\"{Path.Combine(repo, "Directory.Build.props")}\" />\n</Project>\n");
            File.WriteAllText(Path.Combine(dir, "Directory.Build.targets"),
                $"<Project>\n  <Import Project=\"{Path.Combine(repo, "Directory.Build.targets")}\" />\n</Project>\n");
            // Style rules are likewise looked up from the source file's folder upwards, so the
            // probe needs its own copy.
            File.Copy(Path.Combine(repo, ".editorconfig"), Path.Combine(dir, ".editorconfig"));
            File.WriteAllText(Path.Combine(dir, "Probe.csproj"), """
                <Project Sdk="Microsoft.NET.Sdk">
                  <PropertyGroup>
                    <BanMainThreadHazards>true</BanMainThreadHazards>
                  </PropertyGroup>
                </Project>

                """);
            File.WriteAllText(Path.Combine(dir, "Numbers.cs"), Clean);
            // This empty folder is named as the only package source, so a package missing from the
            // cache fails the restore instead of being downloaded.
            Directory.CreateDirectory(Path.Combine(dir, "no-feed"));
            var (code, output) = await RunAsync("restore", "-p:RestoreSources=" + Path.Combine(dir, "no-feed"));
            if (code != 0)
            {
                throw new InvalidOperationException("the probe did not restore from the package cache:\n" + output);
            }
        }

        /// <summary>Builds the probe, with <paramref name="fault"/> as a second file when given.</summary>
        public async Task<(int Code, string Output)> BuildAsync(string? fault = null)
        {
            var file = Path.Combine(dir, "Fault.cs");
            if (fault is not null)
            {
                File.WriteAllText(file, fault);
            }

            try
            {
                // The restore was done by the fixture, and a full rebuild makes the compiler
                // report its diagnostics again whatever an earlier build left behind.
                return await RunAsync("build", "--no-restore", "--no-incremental");
            }
            finally
            {
                // Runs even when the build throws, and File.Delete does nothing if no fault was
                // written.
                File.Delete(file);
            }
        }

        public Task DisposeAsync()
        {
            try
            {
                // A folder that cannot be removed because of an IOException is left behind and
                // does not fail the tests.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }

            return Task.CompletedTask;
        }

        private async Task<(int Code, string Output)> RunAsync(params string[] args)
        {
            // The dotnet command line sets this variable for the processes it starts, so the child
            // build uses the same host. Without it, dotnet is looked up on the path.
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                WorkingDirectory = dir,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }

            info.ArgumentList.Add("-nologo");
            // Keeps MSBuild worker processes from staying alive after the build, where they could
            // hold files in the probe's folder.
            info.ArgumentList.Add("-nodeReuse:false");
            // the test runner's own MSBuild settings would point the child build at the wrong SDK parts
            foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            {
                // The names were copied to a list first, because entries are removed from the same
                // collection they come from.
                info.Environment.Remove(name);
            }

            info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            info.Environment["DOTNET_NOLOGO"] = "1";
            using var p = Process.Start(info)!;
            // Both reads start before the wait. If nobody emptied the pipes, a build with much
            // output would fill one and block, and the wait would not end until the guard fired.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            // a guard against a hung build, not a measure of it
            using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            try
            {
                await p.WaitForExitAsync(guard.Token);
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                // After the kill the process is waited for again, since ExitCode can be read only
                // once it has exited.
                await p.WaitForExitAsync();
            }

            return (p.ExitCode, await stdout + await stderr);
        }

        /// <summary>
        /// Walks up from the folder of the test binaries to the first one that holds the solution
        /// file, and throws when the drive's root is passed without a match.
        /// </summary>
        private static string RepositoryRoot()
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "PassBreaker.slnx")))
                {
                    return d.FullName;
                }
            }

            throw new InvalidOperationException("no PassBreaker.slnx above " + AppContext.BaseDirectory);
        }
    }
}
