/*
 * Checks the three things done to a kept window state between one run and the next: fitting it to
 * the monitors present, merging it with the command line, and storing it in a folder. The first
 * two are table-driven: each row holds a reason, the inputs and the wanted state, and the reason
 * opens the failure message. The storage test works on real files in a temporary folder, because
 * it has to damage them between a save and a load.
 */
using PassBreaker.Engine;

namespace PassBreaker.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly MonitorArea Screen = new(0, 0, 1600, 1000);

    // a second monitor right of a 1920 × 1080 one, and a third left of it at negative x
    private static readonly MonitorArea[] Three = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024), new(-1280, 56, 1280, 1024)];

    /// <summary>
    /// Size is limited before place matters. With 1200,700 and 800 × 600 on the 1600 × 1000 screen,
    /// the right edge would be 2000 and the bottom 1300, so the corner moves to 1600 - 800 = 800
    /// and 1000 - 600 = 400. A window at x 2000, 1600 wide, is cut to the second monitor's 1280 and
    /// moved to its left edge, 1920. A null position stays null while the size is still limited.
    /// </summary>
    public static readonly TheoryData<string, WindowState, MonitorArea[], WindowState> Fits = new()
    {
        { "fits: left as it is", new(100, 100, 1000, 600, false), [Screen], new(100, 100, 1000, 600, false) },
        { "too big: the whole screen", new(0, 0, 3000, 2000, true), [Screen], new(0, 0, 1600, 1000, true) },
        { "over the right edge: moved in", new(1200, 700, 800, 600, false), [Screen], new(800, 400, 800, 600, false) },
        { "off the screen (a monitor gone): onto the one left", new(2500, 300, 800, 600, false), [Screen], new(800, 300, 800, 600, false) },
        { "above and left of the screen: into its corner", new(-500, -300, 800, 600, false), [Screen], new(0, 0, 800, 600, false) },
        { "no place kept: sized, placed by the window manager", new(null, null, 3000, 800, false), [Screen], new(null, null, 1600, 800, false) },
        { "smaller than the smallest window: the smallest", new(10, 10, 100, 50, false), [Screen], new(10, 10, 320, 180, false) },
        { "mostly on the second monitor: fitted to it", new(2000, 100, 1600, 900, false), Three, new(1920, 100, 1280, 900, false) },
        { "on the monitor at negative x: left there", new(-1000, 100, 800, 600, false), Three, new(-1000, 100, 800, 600, false) },
        { "taller than the monitor left of the first: its height, its top", new(-1200, 0, 1000, 1200, false), Three, new(-1200, 56, 1000, 1024, false) },
        { "no monitor known: as it is", new(9000, 9000, 5000, 5000, false), [], new(9000, 9000, 5000, 5000, false) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_kept_window_is_fitted_onto_the_monitor_it_overlaps_most(string why, WindowState kept, MonitorArea[] monitors, WindowState want)
    {
        Assert.True(want == WindowPlacement.Fit(kept, monitors), why + ": " + WindowPlacement.Fit(kept, monitors));
    }

    private static readonly WindowState Kept = new(50, 40, 1000, 600, false);

    /// <summary>
    /// Argument order matters: the last of the two window options decides full screen, yet a size
    /// given earlier survives a later --fullscreen. The position comes from the kept state in each
    /// row that has one.
    /// </summary>
    public static readonly TheoryData<string, WindowState?, string[], WindowState> Starts = new()
    {
        { "nothing kept, nothing asked: the default window", null, [], new(null, null, 1280, 720, false) },
        { "nothing kept, full screen asked", null, ["--fullscreen"], new(null, null, 1280, 720, true) },
        { "kept, nothing asked: as left", Kept, [], Kept },
        { "kept in full screen, nothing asked: full screen again", Kept with { Fullscreen = true }, [], Kept with { Fullscreen = true } },
        { "kept in full screen, a size asked: that window, at the kept place", Kept with { Fullscreen = true }, ["--windowed", "800x500"], new(50, 40, 800, 500, false) },
        { "kept windowed, full screen asked: the kept size to come back to", Kept, ["--fullscreen"], Kept with { Fullscreen = true } },
        { "both asked, full screen last: full screen at the asked size", Kept, ["--windowed", "800x500", "--fullscreen"], new(50, 40, 800, 500, true) },
        { "both asked, a size last: that window", Kept with { Fullscreen = true }, ["--fullscreen", "--windowed", "800x500"], new(50, 40, 800, 500, false) },
        { "other options ask nothing of the window", Kept, ["--mute", "--scene", "Game"], Kept },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_command_line_wins_over_the_kept_window_for_what_it_names(string why, WindowState? kept, string[] args, WindowState want)
    {
        var options = HostOptions.Parse(args, out var error)!;
        // Stops a row whose arguments were refused here, before the options are used.
        Assert.Null(error);
        Assert.True(want == WindowPlacement.Choose(kept, options), why + ": " + WindowPlacement.Choose(kept, options));
    }

    [Fact]
    public void A_kept_window_reads_back_and_a_damaged_file_is_set_aside_for_the_default()
    {
        var folder = Path.Combine(Path.GetTempPath(), "passbreaker-placement-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = new SafeFile(new Log(), () => new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc));

            Assert.Null(WindowPlacement.Load(folder, file));
            // The second state overwrites the first, so the load must return the newest one;
            // between them they cover a negative x and a null position.
            foreach (var state in new WindowState[] { new(-1280, 56, 1000, 600, true), new(null, null, 800, 500, false) })
            {
                Assert.True(WindowPlacement.Save(folder, file, state));
                Assert.Equal(state, WindowPlacement.Load(folder, file));
            }

            // In turn: cut-off JSON, an array for an object, a width under the 320 minimum, a
            // number as text, and no width. Fit would raise a width of 100, but Load rejects it.
            foreach (var bad in new[] { "{\"width\": 800", "[]", "{\"width\": 100, \"height\": 500}", "{\"width\": \"800\", \"height\": 500}", "{\"height\": 500}" })
            {
                File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), bad);
                // Without this, a backup of a state saved earlier could stand in for the damaged
                // file and hide the null.
                File.Delete(SafeFile.BackupPath(Path.Combine(folder, WindowPlacement.FileName)));
                Assert.Null(WindowPlacement.Load(folder, file));
            }

            Assert.NotEmpty(Directory.GetFiles(folder, WindowPlacement.FileName + ".corrupt-*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
