using PassBreaker.Engine;

namespace PassBreaker.Desktop.Tests;

/// <summary>
/// The achievement and statistics panels of "Main" in a real window (1280 × 720: canvas point (x, y) from
/// the top-left is window pixel (x·2/3, y·2/3)), with a save in which "Basic Welcome" is completed.
/// </summary>
public sealed class ProgressWindowTests : WindowTestBase
{
    public ProgressWindowTests(XServer x)
        : base(x, "progress", "--mute")
    {
        SeedSave();
    }

    /// <summary>The achievements as the game saves them, inside the preferences file, with the first one completed.</summary>
    private void SeedSave()
    {
        var table = AchievementTable.Create();
        table[0].currentProgress = 1;
        table[0].isCompleted = true;
        var save = PlainJson.ToJson(new Dictionary<string, List<Achievement>> { ["achievementsKey"] = table });
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), PlainJson.ToJson(new Dictionary<string, string> { ["defaultSave.json"] = save }));
    }

    private static bool Bright((byte R, byte G, byte B) p) => p.R > 170 && p.G > 170 && p.B > 170;

    [Fact]
    public void Sharing_a_completed_achievement_saves_the_real_pixels_of_the_share_card()
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        ClickTab(window, "ACHIEVEMENTS");
        Thread.Sleep(300);

        // the first card's share button: canvas (764, 342)-(910, 376)
        X.Click(window, 558, 239);
        // named by what it shows and when it was taken
        var named = Path.Combine(DataDir, "screenshots", "achievement-basic_welcome-");
        var at = game.WaitFor("Screenshot saved: " + named);
        var saved = game.Lines[at];
        var path = saved[saved.IndexOf(named, StringComparison.Ordinal)..saved.LastIndexOf(" (", StringComparison.Ordinal)];
        Assert.EndsWith(".png", path, StringComparison.Ordinal);
        game.WaitFor("achievement-basic_welcome screenshot saved");

        // the share card is canvas (440, 330) 1040 × 340
        var png = PngImage.Load(path);
        Assert.InRange(png.Width, 692, 694);
        Assert.InRange(png.Height, 226, 228);
        var colours = new HashSet<(byte, byte, byte)>();
        for (var yy = 0; yy < png.Height; yy += 3)
        {
            for (var xx = 0; xx < png.Width; xx += 3)
            {
                colours.Add(png[xx, yy]);
            }
        }

        Assert.True(colours.Count > 20, "the picture has only " + colours.Count + " colours");
        // the caption's letters, in the top band of the card
        Assert.True(png.Count(20, 15, png.Width - 20, 60, p => p.G > 180 && p.R < 150) > 200, "no caption on the picture");
        Assert.Contains(game.Lines, l => l.StartsWith("Shared 'PassBreaker achievement': " + path, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ACHIEVEMENTS", 133, 149, 606, 180)]
    [InlineData("STATS", 213, 220, 626, 262)]
    public void A_panel_shows_its_texts_where_they_belong(string tab, int x0, int y0, int x1, int y1)
    {
        var file = Path.Combine(DataDir, "panel.png");
        using var game = Start("--frames", "150", "--screenshot", file);
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        ClickTab(window, tab);
        Assert.Equal(0, game.WaitForExit());

        var png = PngImage.Load(file);
        // the first card's title, or the first statistics label
        Assert.True(png.Count(x0, y0, x1, y1, Bright) > 150, "no text in " + x0 + "," + y0 + "-" + x1 + "," + y1);
        // the footer left of the QUIT button stays empty
        Assert.Equal(0, png.Count(20, 675, 700, 715, Bright));
    }
}
