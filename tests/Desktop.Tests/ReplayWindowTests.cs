/*
 * Runs the game for one scene so that it leaves a screenshot and a frame record, then runs
 * BareLoop as a separate process on that record and compares the two pictures pixel by pixel. A
 * second test hands BareLoop a broken record and checks its exit code and message. Both go through
 * RunBareLoop, which needs bench/BareLoop built beforehand in the same configuration as these
 * tests.
 */
using System.Diagnostics;

namespace PassBreaker.Desktop.Tests;

/// <summary>
/// The frame the game records (--record-frame) replayed by bench/BareLoop draws the game's own
/// picture, pixel for pixel: the bare loop is a baseline for the same picture, not a look-alike.
/// </summary>
public sealed class ReplayWindowTests(XServer x) : WindowTestBase(x, "replay")
{
    private static string BareLoopDll
    {
        get
        {
            // The configuration is read from the folder the tests run in, so a Release test run
            // replays with a Release BareLoop. Any other folder counts as Debug.
            var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
            var dll = Path.Combine(GameProcess.RepoRoot, "bench", "BareLoop", "bin", config, "net10.0", "BareLoop.dll");
            return File.Exists(dll) ? dll : throw new FileNotFoundException("build bench/BareLoop first", dll);
        }
    }

    // Main holds painted faces (their pixels go beside the record), the demo an image file, a turned
    // sprite and radial fills, the rain a thousand glyphs
    [Theory]
    [InlineData("Main")]
    [InlineData("Game")]
    [InlineData("DigiRain01")]
    [InlineData("Demo")]
    public void The_replay_of_a_recorded_frame_equals_the_game_s_screenshot(string scene)
    {
        var shot = Path.Combine(DataDir, "game.png");
        var record = Path.Combine(DataDir, "frame.jsonl");
        // The game must have exited before the replay starts, since its record is BareLoop's
        // input.
        using (var game = Start("--scene", scene, "--windowed", "1280x720", "--mute", "--frames", "90", "--screenshot", shot, "--record-frame", record))
        {
            Assert.Equal(0, game.WaitForExit(60000));
            Assert.Contains(game.Lines, l => l.Contains("Frame recorded: " + record, StringComparison.Ordinal));
        }

        var replayed = Path.Combine(DataDir, "replay.png");
        var (code, output) = RunBareLoop("--replay", record, "--frames", "3", "--screenshot", replayed);
        Assert.True(code == 0, "BareLoop failed:\n" + output);

        var want = PngImage.Load(shot);
        var got = PngImage.Load(replayed);
        // Equal sizes are checked first because the loops below index both pictures with the
        // bounds of one.
        Assert.Equal((want.Width, want.Height), (got.Width, got.Height));
        var differ = 0;
        var first = "";
        for (var py = 0; py < want.Height; py++)
        {
            for (var px = 0; px < want.Width; px++)
            {
                if (want[px, py] != got[px, py])
                {
                    // The old value of the counter is tested, so only the first differing pixel is
                    // described while the count goes on.
                    if (differ++ == 0)
                    {
                        first = "first at " + px + "," + py + ": game " + want[px, py] + ", replay " + got[px, py];
                    }
                }
            }
        }

        Assert.True(differ == 0, differ + " pixels differ; " + first);
        // a blank picture would equal a blank picture: the frame must hold the scene
        Assert.True(want.Count(0, 0, want.Width, want.Height, p => p != want[0, 0]) > 1000, "the game's picture is almost blank");
    }

    [Fact]
    public void A_record_that_cannot_be_read_stops_the_replay_with_the_reason()
    {
        var record = Path.Combine(DataDir, "bad.jsonl");
        File.WriteAllText(record, "{\"op\":\"window\",\"width\":1280,\"height\":720}\n{\"op\":\"sparkle\"}\n");
        var (code, output) = RunBareLoop("--replay", record, "--frames", "3");
        Assert.Equal(65, code);
        Assert.Contains("line 2: unknown call 'sparkle'", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the exit code and the standard output followed by the error text, so a failed
    /// assertion can show the reason.
    /// </summary>
    private (int Code, string Output) RunBareLoop(params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, which keeps the
        // replay on the same host. Without it, dotnet is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        info.ArgumentList.Add(BareLoopDll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // Adds the X server's variables to the inherited environment, overwriting those of the
        // same name.
        foreach (var (k, v) in X.Env())
        {
            info.Environment[k] = v;
        }

        using var p = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read. Reading one
        // to its end before the other could block both processes once the unread pipe fills up.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60000))
        {
            p.Kill();
            Assert.Fail("BareLoop did not exit");
        }

        return (p.ExitCode, output + err.Result);
    }
}
