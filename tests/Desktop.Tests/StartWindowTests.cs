using System.Globalization;
using System.Text.RegularExpressions;

namespace PassBreaker.Desktop.Tests;

/// <summary>What a start did before its first frame, as the game's own start line tells it.</summary>
public sealed partial class StartWindowTests(XServer x) : WindowTestBase(x, "start")
{
    [GeneratedRegex(@"font sizes rasterised ahead (\d+), when drawn (\d+)$")]
    private static partial Regex FontCounts();

    // the sizes the first frame draws are rasterised while the window opens: that frame only uploads them
    [Theory]
    [InlineData("Game", 7)]
    [InlineData("DigiRain01", 3)]
    public void The_first_frame_finds_every_font_size_it_draws_rasterised_while_the_window_opened(string scene, int atLeast)
    {
        using var game = Start("--scene", scene, "--windowed", "1280x720", "--mute", "--frames", "5");
        Assert.Equal(0, game.WaitForExit(60000));

        var line = Assert.Single(game.Lines, l => l.Contains("Start phases: ", StringComparison.Ordinal));
        var counts = FontCounts().Match(line);
        Assert.True(counts.Success, line);
        Assert.True(int.Parse(counts.Groups[1].Value, CultureInfo.InvariantCulture) >= atLeast, line);
        Assert.Equal("0", counts.Groups[2].Value);
    }
}
