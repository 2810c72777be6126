/*
 * Checks sprite lookup by tag through SpriteDict, whose map is static and so shared by all
 * dictionaries. A lookup fills the map from the asked dictionary only when the map is empty;
 * UpdateDictionary refills it on demand, and starting a new engine empties it. The order in which
 * dictionaries are asked therefore decides what is found.
 */
using Kestrine.SpriteDict;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Toolkit;

public sealed class SpriteDictTests : GameTestBase
{
    private static SpriteDict Dict(params string[] tags) => new()
    {
        allSprites =
        {
            new SpriteFolder
            {
                // Each sprite is named after its tag, so a test can tell which one a lookup
                // returned.
                folderName = "keys",
                listSpriteObjects = tags.Select(t => new SpriteObject { tag = t, sprite = new SpriteDef { Name = t } }).ToList(),
            },
        },
    };

    [Fact]
    public void A_missing_name_writes_one_line_and_yields_no_sprite()
    {
        var dict = Dict("key_normal");

        Assert.Equal("key_normal", dict.GetSprite("key_normal")?.Name);
        Assert.Null(dict.GetSprite("ghost"));

        Assert.Single(Host.LogSink.Messages, m => m == "SpriteDictionary NotFound :ghost");
        Assert.DoesNotContain(Host.LogSink.Messages, m => m.Contains("key_normal", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_dictionary_asked_serves_every_dictionary_until_another_refills_the_map()
    {
        var keys = Dict("key_normal");
        var portraits = Dict("adam");

        Assert.NotNull(keys.GetSprite("key_normal"));
        Assert.NotNull(portraits.GetSprite("key_normal"));
        // The map was filled from keys by the first lookup, so portraits finds a sprite it does
        // not hold and misses its own.
        Assert.Null(portraits.GetSprite("adam"));

        // Refilling replaces the contents instead of adding to them, so keys now finds adam and
        // loses key_normal.
        portraits.UpdateDictionary();
        Assert.NotNull(keys.GetSprite("adam"));
        Assert.Null(keys.GetSprite("key_normal"));
    }

    [Fact]
    public void A_repeated_tag_stops_the_filling_there_and_later_lookups_do_not_refill()
    {
        var dict = Dict("a", "b", "a", "c");

        Assert.Throws<ArgumentException>(() => dict.GetSprite("c"));
        Assert.Equal(new[] { "a", "b" }, SpriteDict.dictSprites.Keys.Order());
        // The failed fill left a and b in the map. As it is no longer empty, this lookup does not
        // fill it again and c stays missing, this time without a throw.
        Assert.Null(dict.GetSprite("c"));
        Assert.NotNull(dict.GetSprite("b"));
    }

    [Fact]
    public void A_new_engine_starts_with_an_empty_map()
    {
        Assert.NotNull(Dict("old").GetSprite("old"));

        // Without the emptying on restart, the old entry would keep the map from being filled and
        // "new" would not be found.
        Restart();

        Assert.Empty(SpriteDict.dictSprites);
        Assert.NotNull(Dict("new").GetSprite("new"));
    }
}
