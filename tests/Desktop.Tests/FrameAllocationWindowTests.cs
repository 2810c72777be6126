using System.Globalization;
using System.Text.RegularExpressions;

namespace PassBreaker.Desktop.Tests;

/// <summary>
/// Steady frames in the real window make no garbage: the host counts what its main thread allocates over
/// frames 600 to 1800, every one of them drawn (no frame cap, nothing skipped), and logs it at exit.
/// </summary>
public sealed partial class FrameAllocationWindowTests : WindowTestBase
{
    public FrameAllocationWindowTests(XServer x)
        : base(x, "alloc", "--mute")
    {
    }

    [GeneratedRegex(@"Allocated over frames 600-1800: (\d+) B on the main thread in (\d+) frames \((\d+) drawn, (\d+) allocating\) over ([\d.]+) s")]
    private static partial Regex Allocated();

    [Theory]
    [InlineData("Main")]
    [InlineData("Game")]
    [InlineData("DigiRain01")]
    public void Drawn_frames_allocate_nothing_once_steady(string scene)
    {
        using var game = Start("--scene", scene, "--frames", "1800", "--no-frame-limit");
        Assert.Equal(0, game.WaitForExit(240_000));

        var m = game.Lines.Select(l => Allocated().Match(l)).Single(x => x.Success);
        long Number(int group) => long.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
        var (bytes, frames, drawn, allocating) = (Number(1), Number(2), Number(3), Number(4));
        var seconds = (int)Math.Ceiling(double.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture));
        var why = scene + ": " + m.Value;
        Assert.True(frames == 1200 && drawn == 1200, why);

        // garbage from drawing would show in every frame, and the home screen's once-a-second internet time
        // check (no endpoint running: refused every time) in a frame a second, so a slower machine that takes
        // longer over the 1200 frames sees more of those; a stray few are the runtime's own
        Assert.True(allocating <= 3 + seconds, why);
        Assert.True(bytes <= 1024 * (1 + seconds), why);
    }
}
