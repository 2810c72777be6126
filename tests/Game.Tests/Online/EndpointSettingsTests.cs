/*
 * Checks where the endpoint addresses come from: the command line first, then the settings file in
 * the data folder, then the built-in default. The file is read once per run, so each test writes
 * it before the first Load and needs Restart to see an edit. The command-line values sit in the
 * static EndpointSettings.Overrides, which outlives a test and is cleared in Dispose.
 */
namespace PassBreaker.Game.Tests.Online;

/// <summary>
/// Naming IDisposable again makes a call through the interface reach the Dispose declared here, not
/// the one in the base class.
/// </summary>
public sealed class EndpointSettingsTests : GameTestBase, IDisposable
{
    private const string Mine = "http://10.0.0.5:9000/getdate.php";

    /// <summary>
    /// The third row lacks its closing brace and the fourth is valid JSON but not an object: both
    /// count as damaged. The fifth parses, but its file address is refused with a different
    /// message. In the last row a bad command-line value falls through to the default, as there is
    /// no file.
    /// </summary>
    public static TheoryData<string?, string?, string, string?> Cases => new()
    {
        // file text (none = no file), command-line time address, address used, log line part
        { null, null, EndpointSettings.DefaultTimeUrl, null },
        { "{\"timeUrl\": \"" + Mine + "\"}", null, Mine, null },
        { "{\"timeUrl\": \"" + Mine + "\"", null, EndpointSettings.DefaultTimeUrl, "Damaged settings.json" },
        { "[1, 2]", null, EndpointSettings.DefaultTimeUrl, "Damaged settings.json" },
        { "{\"timeUrl\": \"file:///etc/passwd\"}", null, EndpointSettings.DefaultTimeUrl, "Ignoring timeUrl in settings.json" },
        { "{\"timeUrl\": \"" + Mine + "\"}", "http://127.0.0.1:1/getdate.php", "http://127.0.0.1:1/getdate.php", null },
        { null, "not a url", EndpointSettings.DefaultTimeUrl, "Ignoring timeUrl from the command line" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_time_address_comes_from_the_command_line_then_the_file_then_the_default(string? file, string? commandLine, string expected, string? logged)
    {
        if (file != null)
        {
            File.WriteAllText(Path.Combine(World.DataFolder, EndpointSettings.FileName), file);
        }

        // Null stands for an argument that was not given.
        EndpointSettings.Overrides.TimeUrl = commandLine;

        var settings = EndpointSettings.Load(World);

        Assert.Equal(expected, settings.timeUrl);
        // No row sets the list address, so a rejected time address must leave it at its default.
        Assert.Equal(EndpointSettings.DefaultListUrl, settings.listUrl);
        if (logged != null)
        {
            Assert.True(Host.LogSink.ContainsPart(logged), string.Join("\n", Host.LogSink.Messages));
        }
    }

    [Fact]
    public void The_settings_file_is_read_once_per_run_for_the_endpoints_and_the_links()
    {
        var path = Path.Combine(World.DataFolder, EndpointSettings.FileName);
        File.WriteAllText(path, "{\"timeUrl\": \"" + Mine + "\", \"listUrl\": \"http://10.0.0.5:9000/manager4/json.php\", \"appURL\": \"https://example.org/one\"}");
        Assert.Equal(Mine, EndpointSettings.Load(World).timeUrl);
        // the remote list asks for its address at its first fetch, not when the engine is made
        Assert.Equal("http://10.0.0.5:9000/manager4/json.php", PHPManager.phpURL);

        // an edit while the game runs, as between two scene loads, counts from the next start
        File.WriteAllText(path, "{\"timeUrl\": \"http://10.0.0.6:9000/getdate.php\", \"appURL\": \"https://example.org/two\"}");
        Assert.Equal(Mine, EndpointSettings.Load(World).timeUrl);
        // AppLinks is loaded here for the first time, after the edit, and still gives the old
        // link, so it shares the read made for the endpoints.
        Assert.Equal("https://example.org/one", AppLinks.Load(World).appURL);

        Restart();
        Assert.Equal("http://10.0.0.6:9000/getdate.php", EndpointSettings.Load(World).timeUrl);
        Assert.Equal("https://example.org/two", AppLinks.Load(World).appURL);
    }

    [Fact]
    public void The_command_line_gives_either_address_in_both_spellings_and_leaves_other_arguments()
    {
        // The last --time-url has no value after it; it must neither throw nor wipe out the
        // address given earlier.
        EndpointSettings.Overrides.ReadCommandLine(["--fullscreen", "--time-url", "http://a/getdate.php", "--list-url=http://b/manager4/json.php", "--time-url"]);

        Assert.Equal("http://a/getdate.php", EndpointSettings.Overrides.TimeUrl);
        Assert.Equal("http://b/manager4/json.php", EndpointSettings.Overrides.ListUrl);
    }

    public new void Dispose()
    {
        // Left in place, the static overrides would decide the addresses in the next test.
        EndpointSettings.Overrides.Clear();
        base.Dispose();
    }
}
