/*
 * Tests drawing from a word list, by tag or by label, and regrouping it by tag. The drawing tests
 * run a second random source with the same seed beside the list's own, which predicts the entry
 * and then shows that both sources have used up equally many numbers. Changing how often the list
 * draws therefore breaks them, even if the entry returned is still right.
 */
using PassBreaker.Engine;
using static PassBreaker.Game.Tests.Generators.WordListFixture;

namespace PassBreaker.Game.Tests.Generators;

public class StringContainerTests
{
    private static readonly string[] Ten = ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j"];

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(4242)]
    public void Without_the_tag_anywhere_the_50th_draw_is_taken_and_no_more_are_made(int seed)
    {
        // No entry has the tag, so the search runs to its limit of 50 and settles for the last
        // entry drawn.
        var list = Names(Ten);
        list.Random = new RandomSource(seed);
        var replay = new RandomSource(seed);
        var fiftieth = -1;
        for (var i = 0; i < 50; i++)
        {
            fiftieth = replay.Range(0, Ten.Length);
        }

        Assert.Equal(Ten[fiftieth], list.GetOneRandomWithTag("master"));
        // The next number of both sources agrees only if the list drew exactly 50 times.
        Assert.Equal(replay.Range(0, 1_000_000), list.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void The_first_draw_carrying_the_tag_is_taken()
    {
        // Only g carries master, so a draw finds it one time in ten.
        var entries = Ten.Select(n => (n, n == "g" ? new[] { "basic", "master" } : ["basic"])).ToArray();
        var hits = 0;
        for (var seed = 0; seed < 300; seed++)
        {
            var list = List(entries);
            list.Random = new RandomSource(seed);
            var replay = new RandomSource(seed);
            int draw, made = 0;
            // Repeats the list's search on the twin source: stop at g or after 50 draws, whichever
            // comes first.
            do
            {
                draw = replay.Range(0, Ten.Length);
                made++;
            }
            while (Ten[draw] != "g" && made < 50);

            var got = list.GetOneRandomWithTag("master");
            Assert.Equal(Ten[draw], got);
            Assert.Equal(replay.Range(0, 1_000_000), list.Random.Range(0, 1_000_000));
            // Fifty misses in a row have a chance of 0.9 to the 50th, about 0.5%, so one or two of
            // the 300 seeds are expected to end without g.
            hits += got == "g" ? 1 : 0;
        }

        // one entry in ten carries the tag, yet nearly every draw finds it
        Assert.InRange(hits, 290, 300);
    }

    [Fact]
    public void Tags_are_matched_exactly()
    {
        // Neither a capital letter nor a trailing space is forgiven.
        var list = List(("Spy", ["Master", "master "]), ("Clerk", ["master"]));
        Assert.False(list.HasTag(list.list_allNames[0], "master"));
        Assert.True(list.HasTag(list.list_allNames[1], "master"));
    }

    [Fact]
    public void A_label_gives_one_of_its_values_and_a_label_without_values_gives_no_tags()
    {
        var list = List(("Pet Name", ["rex", "luna", "milo"]));
        list.Random = new RandomSource(3);
        var values = Enumerable.Range(0, 200).Select(_ => list.GetTupleLabelTag()).ToHashSet();
        Assert.Equal(new HashSet<(string, string)> { ("Pet Name", "rex"), ("Pet Name", "luna"), ("Pet Name", "milo") }, values);

        var bare = List(("Hobby", []));
        bare.Random = new RandomSource(3);
        Assert.Equal(("Hobby", "no tags"), bare.GetTupleLabelTag());
    }

    [Fact]
    public void An_empty_list_cannot_be_drawn_from()
    {
        var empty = new StringContainer { Random = new RandomSource(1) };
        Assert.Throws<InvalidOperationException>(() => empty.GetOneRandom());
        Assert.Throws<InvalidOperationException>(() => empty.GetOneRandomWithTag("basic"));
        Assert.Throws<InvalidOperationException>(() => empty.GetTupleLabelTag());
    }

    [Fact]
    public void Reordering_groups_by_first_tag_in_vocabulary_order_and_keeps_every_entry()
    {
        var list = List(
            ("u1", []),
            ("i1", ["intermediate"]),
            ("b1", ["basic", "master"]),
            ("x1", ["master", "basic"]),
            ("b2", ["basic"]),
            ("u2", []),
            ("i2", ["intermediate", "basic"]));
        // The repeated basic must not list its entries twice.
        list.sl_tags = new popup_SOStringList { list = new SOStringList { stringList = ["basic", "intermediate", "basic"] } };

        list.ReorderByStringList();

        // Only the first tag decides: x1 also has basic, but its first tag is not in the
        // vocabulary, so it follows the known groups. Untagged entries come last, and each group
        // keeps its earlier order.
        Assert.Equal(["b1", "b2", "i1", "i2", "x1", "u1", "u2"], list.getAll());
    }
}
