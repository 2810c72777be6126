/*
 * Checks the helper functions for text, random numbers, percentages, reflection copies, saved
 * dictionaries, colours and target search. Most are plain calls compared with worked values. Two
 * kinds of state need care: RandomUtils keeps its last result in a static field, which the tests
 * set before use, and SerializableDictionary keeps its pairs both as a dictionary and as two lists
 * that are brought in line only by its serialize methods. BaseRecord and Record are sample types
 * for the reflection tests.
 */
using System.Reflection;
using Kestrine.Helpers;
using Kestrine.Utils;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Toolkit;

public sealed class UtilsTests : GameTestBase
{
    /// <summary>
    /// The search resumes one character after each hit, so "aa" is found in "aaa" at 0 and 1. A
    /// count of zero or less gives 0 even when the text is absent. An empty value matches at every
    /// position including the end: in "ab" the third match is at 2 and there is no fourth.
    /// </summary>
    [Theory]
    [InlineData("aaa", "aa", 2, 1)]
    [InlineData("aaa", "aa", 3, -1)]
    [InlineData("abcabc", "bc", 1, 1)]
    [InlineData("abcabc", "bc", 2, 4)]
    [InlineData("abc", "zz", 3, -1)]
    [InlineData("abc", "zz", 0, 0)]
    [InlineData("abc", "b", -2, 0)]
    [InlineData("ab", "", 3, 2)]
    [InlineData("ab", "", 4, -1)]
    public void IndexOfNth_counts_overlapping_occurrences(string text, string value, int nth, int expected) =>
        Assert.Equal(expected, text.IndexOfNth(value, nth));

    [Fact]
    public void PrintElements_logs_every_element_with_a_trailing_space()
    {
        new List<string> { "a", "b" }.PrintElements();
        new List<string>().PrintElements();

        // An empty list still writes one line, an empty one. Only the last two messages are
        // compared, so earlier log lines do not matter.
        Assert.Equal(new[] { "a b ", "" }, Host.LogSink.Messages.TakeLast(2));
    }

    [Fact]
    public void RenameKey_moves_the_value_replacing_the_target_and_a_missing_key_throws()
    {
        var d = new Dictionary<string, int> { ["from"] = 1, ["to"] = 2, ["other"] = 3 };

        // The value 1 moves to "to" and overwrites the 2 there, and the "from" entry is gone.
        d.RenameKey("from", "to");

        Assert.Equal(new Dictionary<string, int> { ["to"] = 1, ["other"] = 3 }, d);
        Assert.Throws<KeyNotFoundException>(() => d.RenameKey("gone", "x"));
    }

    [Fact]
    public void GetRandom_never_repeats_its_last_result_across_any_ranges()
    {
        // The last number is static and may be left over from another test; -1 lies outside both
        // ranges used here, so it rules out no result.
        RandomUtils.lastNumber = -1;
        var last = RandomUtils.GetRandom(1, 4);
        for (var i = 0; i < 300; i++)
        {
            // The upper bound is exclusive, so the ranges yield 0 to 1 and 1 to 3. They share the
            // 1, which makes a repeat possible right where the range changes, and the rule has to
            // hold there too.
            var next = i % 3 == 0 ? RandomUtils.GetRandom(0, 2) : RandomUtils.GetRandom(1, 4);
            Assert.NotEqual(last, next);
            Assert.Equal(next, RandomUtils.lastNumber);
            last = next;
        }
    }

    /// <summary>
    /// From 3 up to but not including 4 there is only 3, so the rule against repeats has to give
    /// way when the previous number was 3. Equal bounds also return that number.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 2, 3)]
    [InlineData(3, 4, 3, 3)]
    [InlineData(5, 5, 5, 5)]
    [InlineData(5, 5, 1, 5)]
    public void GetRandom_over_a_single_value_returns_it_even_right_after_it(int min, int max, int previous, int expected)
    {
        RandomUtils.lastNumber = previous;

        Assert.Equal(expected, RandomUtils.GetRandom(min, max));
        Assert.Equal(expected, RandomUtils.lastNumber);
    }

    [Fact]
    public void Percent_conversions_divide_first_in_single_precision()
    {
        // The percentage comes first and the whole second: 200 / 100 * 25 = 50. The reverse
        // conversion gives 50 / 200 * 100 = 25.
        Assert.Equal(50f, PercentUtils.PercentToValue(25, 200));
        Assert.Equal(25f, PercentUtils.ValueToPercent(50, 200));
        Assert.Equal(0f, PercentUtils.PercentToValue(25, 0));
        // Float division by zero does not throw, so a caller with a whole of 0 gets infinity, or
        // NaN when the value is 0 as well.
        Assert.Equal(float.PositiveInfinity, PercentUtils.ValueToPercent(50, 0));
        Assert.True(float.IsNaN(PercentUtils.ValueToPercent(0, 0)));
        // the division first loses what multiplying first would keep
        Assert.Equal(0.7f / 100 * 3f, PercentUtils.PercentToValue(3, 0.7f));
    }

    [Fact]
    public void GetFirst_returns_the_value_added_first()
    {
        var d = new Dictionary<string, int> { ["z"] = 1, ["a"] = 2 };
        // The result follows the order of adding, not the order of keys: "z" was added before "a".
        Assert.Equal(1, d.GetFirst());
    }

    private class BaseRecord
    {
        public int baseField = 1;
        /// <summary>
        /// Reflection on a derived type does not return private fields of its base, so this field
        /// is listed only if each level of the hierarchy is searched.
        /// </summary>
        private readonly string secret = "s";

        public string Secret => secret;
    }

    /// <summary>
    /// The fields cover the cases a copy must tell apart: plain values, a value set by the
    /// constructor, a list, an array, a nested record, engine objects and a tuple.
    /// </summary>
    private sealed class Record : BaseRecord
    {
        public string name = "Default";
        public string? kept = "from constructor";
        public List<int> numbers = new();
        public int[] array = Array.Empty<int>();
        public Record? child;
        public SpriteDef? sprite;
        public SceneObject? holder;
        public (int, int) pair;
    }

    [Fact]
    public void GetAllFields_lists_the_most_basic_type_first_with_private_fields_of_every_level()
    {
        var fields = typeof(Record).GetAllFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Select(f => f.Name).ToList();

        Assert.Equal(new[] { "baseField", "secret", "name" }, fields.Take(3));
        // Two fields come from BaseRecord and eight from Record; adding a field to either type
        // changes this count.
        Assert.Equal(10, fields.Count);
    }

    [Fact]
    public void DeepCopy_copies_records_lists_and_arrays_but_shares_engine_objects()
    {
        var sprite = new SpriteDef { Name = "s" };
        var holder = World.CreateObject("Holder");
        var source = new Record
        {
            name = "copy me",
            numbers = { 1, 2 },
            array = new[] { 7 },
            child = new Record { name = "child" },
            sprite = sprite,
            holder = holder,
            pair = (3, 4),
        };

        var copy = ReflectionHelper.DeepCopy(source);
        // The source is changed only after copying, so a list, array or child still shared with
        // the copy would show the new values below.
        source.numbers.Add(3);
        source.array[0] = 8;
        source.child.name = "changed";

        Assert.NotSame(source, copy);
        Assert.Equal(("copy me", "s", (3, 4)), (copy.name, copy.Secret, copy.pair));
        Assert.Equal(new[] { 1, 2 }, copy.numbers);
        Assert.Equal(new[] { 7 }, copy.array);
        Assert.Equal("child", copy.child!.name);
        // Engine objects are passed on by reference, so the copy points to the same sprite and
        // scene object instead of duplicates.
        Assert.Same(sprite, copy.sprite);
        Assert.Same(holder, copy.holder);
    }

    [Fact]
    public void DeepCopy_keeps_the_constructor_value_where_the_source_field_is_none()
    {
        var copy = ReflectionHelper.DeepCopy(new Record { kept = null });
        // A null field in the source is skipped, so the copy keeps what its own constructor put
        // there and does not become null.
        Assert.Equal("from constructor", copy.kept);
    }

    [Fact]
    public void DeepCopy_of_none_throws_and_a_loop_of_references_is_copied_as_a_loop()
    {
        var e = Assert.Throws<ArgumentNullException>(() => ReflectionHelper.DeepCopy<Record?>(null));
        // The text is compared in full, so the message carries no parameter name, which .NET would
        // append if one were given.
        Assert.Equal("Object cannot be null", e.Message);
        // The inner DoCopy answers null with null; only DeepCopy treats it as an error.
        Assert.Null(ReflectionHelper.DoCopy(null));

        var loop = new Record();
        loop.child = loop;
        var copy = ReflectionHelper.DeepCopy(loop);
        Assert.NotSame(loop, copy);
        // The child of the copy is the copy itself, not the source. This needs objects already
        // copied to be remembered, since following the reference afresh each time would never end.
        Assert.Same(copy, copy.child);
    }

    [Fact]
    public void A_saved_dictionary_writes_its_pairs_in_order_and_reads_them_back()
    {
        var d = new SerializableDictionary<string, int> { ["b"] = 2, ["a"] = 1 };
        // This leftover key has no matching value; saving must clear both lists before writing, or
        // the counts would differ on loading.
        d.keys.Add("stale");

        d.OnBeforeSerialize();
        Assert.Equal(new[] { "b", "a" }, d.keys);
        Assert.Equal(new[] { 2, 1 }, d.values);

        // The pair is added after the lists were written, so loading, which rebuilds the
        // dictionary from the lists, drops it.
        d["x"] = 9;
        d.OnAfterDeserialize();
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 }, d);
    }

    [Fact]
    public void A_saved_dictionary_with_mismatched_lists_or_a_repeated_key_fails_to_load()
    {
        var d = new SerializableDictionary<string, int> { ["kept"] = 0 };
        d.keys.AddRange(new[] { "a", "b", "c" });
        d.values.AddRange(new[] { 1, 2 });

        var e = Assert.Throws<InvalidOperationException>(d.OnAfterDeserialize);
        Assert.Equal("there are 3 keys and 2 values after deserialization. Make sure that both key and value types are serializable.", e.Message);
        // The dictionary is emptied before the counts are compared, so a failed load loses the
        // earlier "kept" entry as well.
        Assert.Empty(d);

        // Removing the third key makes the counts agree at two each, so the load gets past that
        // check and fails on the second "a" instead.
        d.keys.RemoveAt(2);
        d.keys[1] = "a";
        Assert.Throws<ArgumentException>(d.OnAfterDeserialize);
    }

    [Fact]
    public void Palettes_hold_their_byte_values_as_fractions()
    {
        Assert.Equal(new Rgba(66 / 255f, 110 / 255f, 220 / 255f, 1), Kestrine.ExtSettings.Colors.Colors.blue);
        Assert.Equal(new Rgba(41 / 255f, 41 / 255f, 41 / 255f, 1), Kestrine.ExtSettings.Colors.Colors.gray_dark);
        Assert.Equal(new Rgba(190 / 255f, 190 / 255f, 190 / 255f, 1), Kestrine.Ext.ColorsAdvanced.ColorsAdv.Gray.c6);
        Assert.Equal(Kestrine.Ext.ColorsAdvanced.ColorsAdv.Rose.c4, Kestrine.Ext.ColorsAdvanced.ColorsAdv.Blue.c4);
        Assert.Equal("button_toggle", Kestrine.ExtSettings.Styles.CustomStyles.button_toggle);
    }

    [Fact]
    public void Targeting_finds_the_nearest_other_unit_within_range_and_view()
    {
        var self = World.CreateObject("Self");
        var near = World.CreateObject("Near");
        near.LocalPosition = new(-10, 0);
        var far = World.CreateObject("Far");
        far.LocalPosition = new(50, 0);
        var units = new[] { self, near, far };

        // Near is 10 away and far is 50. Self is in the list at distance 0, so it has to be
        // skipped or it would always win.
        Assert.Same(near, self.FindNearestUnit_List(units));
        // Both other units are farther than 5, and the answer is null rather than the closest one.
        Assert.Null(self.FindNearestUnit_ListRange(units, 5));
        // Looking along +x, near lies directly behind at -10 and is outside the view of 90, so the
        // more distant unit straight ahead is chosen.
        Assert.Same(far, self.FindNearestUnit_ListView(units, new(1, 0), 90));
    }
}
