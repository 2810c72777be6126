using PassBreaker.Engine;

namespace PassBreaker.Desktop.Tests;

/// <summary>The game draws its text in its own font, whatever fonts the machine has and prefers.</summary>
public class FontTests
{
    private static string ShippedInBuild => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content", "fonts", "DejaVuSansMono.ttf");

    [Fact]
    public void The_build_ships_the_font_beside_its_license_and_it_has_every_glyph_the_game_draws()
    {
        var font = ShippedInBuild;
        Assert.True(File.Exists(font), "no font in the build output: " + font);
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(Path.GetDirectoryName(font)!, "LICENSE")), StringComparison.Ordinal);

        var metrics = TrueTypeMetrics.TryRead(File.ReadAllBytes(font), FontCache.Glyphs());
        Assert.NotNull(metrics);
        Assert.Empty(FontCache.Glyphs().Where(c => !metrics.Has(c)).Select(c => "U+" + c.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));
        // one advance for every letter: the game's columns line up
        Assert.Single(FontCache.Glyphs().Where(c => c is >= 32 and < 127).Select(c => metrics.Advance(c)).Distinct());
    }

    [Fact]
    public void Every_character_measures_its_font_advance_whether_the_font_has_it_or_not()
    {
        using var cache = FontCache.Create(new Log());
        var metrics = TrueTypeMetrics.TryRead(File.ReadAllBytes(cache.Path!), FontCache.Glyphs())!;
        var perSize = 1f / (metrics.Ascent + metrics.Descent);

        // control characters and C1 codes are not in the font and take its fallback; the arrows lie past Latin-1
        var wrong = Enumerable.Range(0, 0x2800).Where(c => cache.Advance(c) != metrics.Advance(c) * perSize).ToList();
        Assert.Empty(wrong);
        Assert.Equal(metrics.Fallback * perSize, cache.Advance(0x85));
        Assert.Equal(3 * cache.Advance('M') * 20, cache.Width("MMM", 20), 3);
    }

    [Fact]
    public void The_shipped_font_comes_first_and_without_it_the_machine_s_font_is_used_with_a_warning()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink.Write);

        // only the first is asked for while it reads; fontconfig is not consulted at all
        Assert.Equal(ShippedInBuild, FontCache.MonospaceFonts(log, ShippedInBuild).First());
        Assert.Empty(sink.Entries);

        var missing = Path.Combine(Path.GetTempPath(), "passbreaker-no-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        var fallbacks = FontCache.MonospaceFonts(log, missing).ToList();
        Assert.DoesNotContain(missing, fallbacks);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(missing + " is missing", StringComparison.Ordinal));
    }
}
