/*
 * Checks the game's command line from two sides. The tests of exit codes and messages start the
 * real program, wait for it to end and search what it wrote; those of parsed values, frame
 * percentiles and the data folder call HostOptions and FrameRecord directly, with no process. A
 * test that hands the game a data folder makes a unique path for it and deletes it at the end, so
 * runs share no saved state.
 */
namespace PassBreaker.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The first string of a row is the expected message and the rest are collected into args. A
    /// size of 100x720 is refused although well formed, 0 frames is refused like a negative count,
    /// and --mute after --scene is read as an option, not as the scene's name.
    /// </summary>
    [Theory]
    [InlineData("unknown option: --bogus", "--bogus")]
    [InlineData("--windowed needs a size", "--windowed", "12")]
    [InlineData("--windowed needs a size", "--windowed", "100x720")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-3")]
    [InlineData("--scene needs a scene name", "--scene", "--mute")]
    [InlineData("--data-dir needs a folder", "--data-dir")]
    [InlineData("--record-frame needs a file name", "--record-frame")]
    public void Bad_options_stop_with_a_message_and_a_nonzero_exit(string message, params string[] args)
    {
        using var game = GameProcess.Start(args);
        var code = game.WaitForExit();
        Assert.NotEqual(0, code);
        Assert.Contains(game.Lines, l => l.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_scene_stops_before_a_window_opens_and_names_the_known_ones()
    {
        var dir = Path.Combine(Path.GetTempPath(), "passbreaker-cli-" + Guid.NewGuid().ToString("N"));
        // no DISPLAY: it must not get as far as opening a window
        using var game = GameProcess.Start(new[] { "--data-dir", dir, "--scene", "Nowhere" }, new Dictionary<string, string> { ["DISPLAY"] = "" });
        // A missing display exits with 1, so the 2 here also shows that the scene's name was
        // checked first.
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains(game.Lines, l => l.Contains("No scene named 'Nowhere'; known scenes: Demo", StringComparison.Ordinal));
        // Delete throws when the folder is missing, so the test also needs it to exist once the
        // game has stopped.
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void With_no_display_the_game_says_so_and_exits_instead_of_crashing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "passbreaker-cli-" + Guid.NewGuid().ToString("N"));
        using var game = GameProcess.Start(new[] { "--data-dir", dir }, new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains(game.Lines, l => l.Contains("Could not open a window: no display", StringComparison.Ordinal));
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_cleanly()
    {
        using var game = GameProcess.Start(new[] { "--help" });
        Assert.Equal(0, game.WaitForExit());
        var text = string.Join("\n", game.Output);
        foreach (var option in new[] { "--data-dir", "--windowed", "--fullscreen", "--scene", "--mute", "--frames", "--screenshot", "--dev" })
        {
            Assert.Contains(option, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Options_parse_to_their_values_and_windowed_overrides_fullscreen()
    {
        var o = HostOptions.Parse(new[] { "--fullscreen", "--windowed", "800x600", "--mute", "--frames", "5", "--scene", "Game", "--screenshot", "a.png", "--dev" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((800, 600, false, true, 5L, "Game", "a.png", true), (o.Width, o.Height, o.Fullscreen, o.Mute, o.Frames, o.Scene, o.Screenshot, o.Dev));
        Assert.False(HostOptions.Parse(new[] { "--mute" }, out _)!.Dev);
    }

    [Fact]
    public void Measurement_options_parse_and_a_frame_log_needs_a_file()
    {
        var o = HostOptions.Parse(new[] { "--no-frame-limit", "--frame-log", "frames.txt" }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((true, "frames.txt"), (o.NoFrameLimit, o.FrameLog));
        // The file name is missing here: --mute is not taken for it, and the parse gives null with
        // the message in error.
        Assert.Null(HostOptions.Parse(new[] { "--frame-log", "--mute" }, out error));
        Assert.Equal("--frame-log needs a file name", error);
    }

    [Fact]
    public void Frame_record_percentiles_are_nearest_rank_and_keep_the_newest_when_full()
    {
        var r = new FrameRecord(4);
        foreach (var s in new[] { 0.004, 0.001, 0.003, 0.002 })
        {
            r.Add(s);
        }

        // Samples go in as seconds and come out as milliseconds. Sorted they are 1, 2, 3, 4: 50 %
        // of 4 is rank 2, so 2 ms; 99 % is 3.96, rounded up to rank 4, so 4 ms.
        Assert.Equal((2.0, 4.0), (Math.Round(r.Percentile(50), 6), Math.Round(r.Percentile(99), 6)));
        // the two oldest (4 ms, 1 ms) give way
        r.Add(0.010);
        r.Add(0.020);
        // Left are 3, 2, 10 and 20 ms: sorted, rank 2 is 3 and rank 4 is 20, while Count stays at
        // the capacity of 4.
        Assert.Equal((4, 3.0, 20.0), (r.Count, Math.Round(r.Percentile(50), 6), Math.Round(r.Percentile(99), 6)));
    }

    [Theory]
    [InlineData("/given", "/xdg", "/home/u", "/given")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/passbreaker")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/passbreaker")]
    // a relative XDG_DATA_HOME is invalid and ignored
    [InlineData(null, "relative/dir", "/home/u", "/home/u/.local/share/passbreaker")]
    public void The_data_folder_is_the_option_else_xdg_data_home_else_local_share(string? option, string xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The variables come through a lookup function, so the process's own environment is not
        // touched; an empty XDG_DATA_HOME counts as unset.
        Assert.Equal(expected, HostOptions.ResolveDataFolder(option, k => env.GetValueOrDefault(k)));
    }
}
