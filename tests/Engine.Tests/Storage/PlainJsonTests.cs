/*
 * Pins down the JSON that PlainJson writes and how forgiving it is on reading. Round trips go
 * through the Profile sample, while Defaults, whose members have initial values, shows what
 * happens to missing, unknown and malformed input. FromJson returns the value, and TryFromJson
 * turns bad text into false with an error message.
 */
namespace PassBreaker.Engine.Tests;

public class PlainJsonTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fields_properties_nesting_and_collections_round_trip(bool indented)
    {
        var json = PlainJson.ToJson(Profile.Sample(), indented);
        // the non-generic path is what callers holding only a Type use
        var runtimeType = Profile.Sample().GetType();

        Profile.AssertSame(Profile.Sample(), PlainJson.FromJson<Profile>(json));
        Profile.AssertSame(Profile.Sample(), (Profile?)PlainJson.FromJson(json, runtimeType));
    }

    [Fact]
    public void Enums_are_written_as_numbers_under_exact_member_names()
    {
        var json = PlainJson.ToJson(new Profile { Rank = Rank.Hacker });

        Assert.Contains("\"Rank\":1", json, StringComparison.Ordinal);
        Assert.Contains("\"Handle\":", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_members_keep_initialisers_while_unknown_and_wrong_case_members_are_ignored()
    {
        // "lives" differs in case from Lives, so the 9 is ignored and the initial 3 stays; Theme
        // matches exactly and is set.
        var value = PlainJson.FromJson<Defaults>("{\"lives\":9,\"Removed\":{\"x\":[1]},\"Theme\":\"amber\"}");

        Assert.NotNull(value);
        Assert.Equal(3, value.Lives);
        Assert.Equal(["starter"], value.Tags);
        Assert.Equal("amber", value.Theme);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Non_finite_floats_do_not_break_a_save(float heat)
    {
        // JSON has no number for NaN or infinity, so these values need a written form that reads
        // back the same. Assert.Equal treats NaN as equal to itself.
        var back = PlainJson.FromJson<Profile>(PlainJson.ToJson(new Profile { Heat = heat }));

        Assert.Equal(heat, back!.Heat);
    }

    /// <summary>
    /// Covers empty and cut-off text, a wrong root, wrong member types, and extra text after a
    /// complete object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Lives\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"Lives\":\"three\"}")]
    [InlineData("{\"Tags\":{}}")]
    [InlineData("{} trailing")]
    public void TryFromJson_reports_bad_text_instead_of_throwing(string json)
    {
        Assert.False(PlainJson.TryFromJson<Defaults>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void TryFromJson_accepts_good_text()
    {
        Assert.True(PlainJson.TryFromJson<Defaults>("{\"Lives\":1}", out var value, out var error));
        Assert.Equal(1, value!.Lives);
        Assert.Null(error);
    }
}
