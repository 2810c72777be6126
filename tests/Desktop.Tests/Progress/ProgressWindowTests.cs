using PassBreaker.Engine;

namespace PassBreaker.Desktop.Tests.Progress;

/// <summary>
/// The achievement and statistics panels of "Main" in a real window, with a save in which "Basic Welcome" is completed.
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
        ClickButton(game, window, "ACHIEVEMENTS");

        // the first card's share button
        var cards = WaitForLayout(game, window, l => l.All("btnShare").Any(b => b.Press && b.Shown()), "a share button");
        Click(game, window, cards, cards.All("btnShare").Where(b => b.Press).MinBy(b => b.Y)!);
        // named by what it shows and when it was taken
        var named = Path.Combine(DataDir, "screenshots", "achievement-basic_welcome-");
        var at = game.WaitFor("Screenshot saved: " + named);
        var saved = game.Lines[at];
        var path = saved[saved.IndexOf(named, StringComparison.Ordinal)..saved.LastIndexOf(" (", StringComparison.Ordinal)];
        Assert.EndsWith(".png", path, StringComparison.Ordinal);
        game.WaitFor("achievement-basic_welcome screenshot saved");

        // the share card, at the window's scale
        var card = AchievementsTab.ShareCardRect;
        var png = PngImage.Load(path);
        Assert.InRange(png.Width, (int)(card.Width * cards.Scale) - 1, (int)(card.Width * cards.Scale) + 1);
        Assert.InRange(png.Height, (int)(card.Height * cards.Scale) - 1, (int)(card.Height * cards.Scale) + 1);
        var colours = new HashSet<(byte, byte, byte)>();
        for (var yy = 0; yy < png.Height; yy += 3)
        {
            for (var xx = 0; xx < png.Width; xx += 3)
            {
                colours.Add(png[xx, yy]);
            }
        }

        Assert.True(colours.Count > 20, "the picture has only " + colours.Count + " colours");
        // the caption's letters, in the top band of the card (canvas 40, 30 inside it, 60 tall, 36 units)
        const string caption = "PASSBREAKER // ACHIEVEMENT UNLOCKED";
        var band = Box.Of(40 * cards.Scale, 30 * cards.Scale, (card.Width - 80) * cards.Scale, 60 * cards.Scale);
        Assert.True(band.Count(png, p => p.G > 180 && p.R < 150) >= ScreenLayout.LeastInk(caption, 36 * cards.Scale), "no caption on the picture");
        Assert.Contains(game.Lines, l => l.StartsWith("Shared 'PassBreaker achievement': " + path, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ACHIEVEMENTS", "txtHeader")]
    [InlineData("STATS", "txtBasicTargets")]
    public void A_panel_shows_its_texts_where_they_belong(string tab, string text)
    {
        using var game = Start();
        game.WaitFor("First frame drawn");
        var window = X.WindowOf(game);
        ClickButton(game, window, tab);
        // the first card's title, or the first statistics label
        LayoutReport.Part? First(LayoutReport.Report l) => l.All(text).Where(p => p.Text != null).MinBy(p => p.Y);
        var layout = WaitForLayout(game, window, l => First(l) is { } t && t.Shown(), "the first " + text + " on " + tab);
        var png = CanvasShot(game, window).Png;

        var first = First(layout)!;
        Assert.True(layout.InShot(first).Count(png, Bright) >= layout.LeastInk(first), "no text in " + first.Path + " at " + layout.InShot(first));
        // the footer left of its buttons stays empty
        var quit = layout.InShot(layout.Button("QUIT"));
        var leftmost = layout.InShot(layout.Button("TUTORIAL"));
        Assert.Equal(0, new Box(20, quit.Y0, leftmost.X0 - 10, quit.Y1).Count(png, Bright));
    }
}
