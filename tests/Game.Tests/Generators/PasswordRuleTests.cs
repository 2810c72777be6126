/*
 * Checks the password rules of the job generators by listing what each rule may produce for one
 * fixed person and comparing that set with thousands of seeded draws. A test builds the allowed
 * set with a query, then AssertDrawsCover calls the rule repeatedly, failing on the first password
 * outside the set and, at the end, on any member never reached. The remaining tests cover refused
 * birth dates and the helper that draws a number while leaving one out.
 */
namespace PassBreaker.Game.Tests.Generators;

/// <summary>
/// Each rule is checked against every password its description allows for one target: many seeded
/// draws must all land in that set and, between them, reach every member of it.
/// </summary>
public class PasswordRuleTests : GameTestBase
{
    private const string First = "John";
    private const string Last = "Smith";
    /// <summary>
    /// Month, day, year, in the order of Parts. The arrays below must be changed together with it.
    /// </summary>
    private const string Born = "11/05/1991";
    /// <summary>
    /// Must stay large against the biggest set. Grandmaster with "Lasagna" allows up to 504
    /// passwords, and its rarest ones can expect only about seven draws each.
    /// </summary>
    private const int Draws = 6000;

    private static readonly string[] Parts = ["11", "05", "1991"];
    /// <summary>
    /// The harder two rules use the last two digits of the year.
    /// </summary>
    private static readonly string[] ShortParts = ["11", "05", "91"];
    private static readonly string[] Pairs = ["1105", "051991"];

    private readonly JobGeneratorsManager manager;

    public PasswordRuleTests()
    {
        manager = World.CreateObject("generators").Add<JobGeneratorsManager>();
        // A fixed seed makes the coverage checks repeatable; with a random one, a rare member
        // could be missed on some runs.
        World.Random.Reseed(2024);
    }

    /// <summary>
    /// The rules return lower case, so the expected texts are lowered too. The set also merges
    /// combinations that spell the same password.
    /// </summary>
    private static HashSet<string> Lowered(IEnumerable<string> all) => all.Select(p => p.ToLowerInvariant()).ToHashSet();

    private static IEnumerable<string> EitherSide(string fact, string date) => [fact + date, date + fact];

    private static void AssertDrawsCover(HashSet<string> allowed, Func<string> rule)
    {
        var seen = new HashSet<string>();
        for (var i = 0; i < Draws; i++)
        {
            var password = rule();
            Assert.True(allowed.Contains(password), "not allowed by the rule: " + password);
            seen.Add(password);
        }

        // Equal counts are enough: each password seen was already found in the allowed set, so the
        // same size means the same members.
        Assert.Equal(allowed.Count, seen.Count);
    }

    [Fact]
    public void Basic_puts_a_name_before_or_after_one_date_part()
    {
        // Two names, three date parts and two orders make 12, such as john11 and 1991smith.
        var allowed = Lowered(from n in new[] { First, Last } from p in Parts from pw in EitherSide(n, p) select pw);
        Assert.Equal(12, allowed.Count);
        AssertDrawsCover(allowed, () => manager.GenerateBasicPassword(First, Last, Born));
    }

    [Fact]
    public void Intermediate_puts_a_name_before_or_after_month_and_day_or_day_and_year()
    {
        // Two names, two pairs and two orders make 8, such as john1105 and 051991smith. Month with
        // year is not allowed.
        var allowed = Lowered(from n in new[] { First, Last } from p in Pairs from pw in EitherSide(n, p) select pw);
        Assert.Equal(8, allowed.Count);
        AssertDrawsCover(allowed, () => manager.GenerateIntermediatePassword(First, Last, Born));
    }

    [Fact]
    public void Expert_adds_the_joker_as_a_third_fact()
    {
        var allowed = Lowered(from n in new[] { First, Last, "Pizza" } from p in Pairs from pw in EitherSide(n, p) select pw);
        Assert.Equal(12, allowed.Count);
        AssertDrawsCover(allowed, () => manager.GenerateExpertPassword(First, Last, "Pizza", Born));
    }

    /// <summary>Two different facts: one whole, one as its initial or prefix; two different date parts.</summary>
    private static IEnumerable<(string Whole, string Other, string P, string Q)> FactsAndParts(string joker)
    {
        string[] facts = [First, Last, joker];
        // Facts and parts are told apart by index, not by text. Six ordered pairs of facts times
        // six of date parts give 36 combinations.
        return from a in Enumerable.Range(0, 3)
               from b in Enumerable.Range(0, 3)
               where a != b
               from p in Enumerable.Range(0, 3)
               from q in Enumerable.Range(0, 3)
               where p != q
               select (facts[a], facts[b], ShortParts[p], ShortParts[q]);
    }

    [Theory]
    [InlineData("Cat")]
    [InlineData("X")]
    [InlineData("")]
    public void Master_joins_a_whole_fact_and_the_initial_of_another_to_two_short_date_parts(string joker)
    {
        // With John whole, Smith as the other fact and parts 11 and 05, the four forms are
        // 1105johns, 1105sjohn, sjohn1105 and johns1105. An empty joker has no initial, so pairs
        // of forms become equal and the set shrinks.
        var allowed = Lowered(
            from t in FactsAndParts(joker)
            let i = t.Other.Length > 0 ? t.Other[..1] : ""
            from pw in new[] { t.P + t.Q + t.Whole + i, t.P + t.Q + i + t.Whole, i + t.Whole + t.P + t.Q, t.Whole + i + t.P + t.Q }
            select pw);
        AssertDrawsCover(allowed, () => manager.GenerateMasterPassword(First, Last, joker, Born));
        Assert.DoesNotContain(allowed, pw => pw.Contains("1991", StringComparison.Ordinal));
    }

    /// <summary>The prefixes of a fact the rule may take: 2 to length − 2 letters, 2 for a short fact, all of a tiny one.</summary>
    private static IEnumerable<string> Prefixes(string fact) => fact.Length switch
    {
        < 2 => [fact],
        < 4 => [fact[..2]],
        _ => Enumerable.Range(2, fact.Length - 3).Select(l => fact[..l]),
    };

    [Theory]
    [InlineData("Cat")]
    [InlineData("X")]
    [InlineData("")]
    [InlineData("Lasagna")]
    public void Grandmaster_joins_a_whole_fact_and_the_prefix_of_another_to_two_short_date_parts(string joker)
    {
        // With John whole, prefix sm and parts 11 and 05 the forms are sm11john05, john05sm11,
        // 05sm11john, johnsm1105, 11johnsm05 and 11smjohn05. Lasagna offers prefixes of 2 to 5
        // letters, John only jo.
        var allowed = Lowered(
            from t in FactsAndParts(joker)
            from r in Prefixes(t.Other)
            let f = t.Whole
            from pw in new[] { r + t.P + f + t.Q, f + t.Q + r + t.P, t.Q + r + t.P + f, f + r + t.P + t.Q, t.P + f + r + t.Q, t.P + r + f + t.Q }
            select pw);
        AssertDrawsCover(allowed, () => manager.GenerateGrandmasterPassword(First, Last, joker, Born));
    }

    [Theory]
    [InlineData("11-05-1991")]
    [InlineData("11/05")]
    [InlineData("")]
    public void A_birth_date_without_three_parts_is_refused(string birthDate)
    {
        // Dashes do not separate parts, so the first date counts as one part; the second has two.
        Assert.Throws<FormatException>(() => manager.GenerateBasicPassword(First, Last, birthDate));
        Assert.Throws<FormatException>(() => manager.GenerateMasterPassword(First, Last, "Cat", birthDate));
    }

    [Fact]
    public void RandomExcept_never_returns_the_excluded_number_and_reaches_every_other()
    {
        // The upper bound is exclusive: 0 to 4 without 2 leaves 0, 1 and 3.
        Assert.Equal(new HashSet<int> { 0, 1, 3 }, Enumerable.Range(0, 300).Select(_ => manager.RandomExcept(0, 4, 2)).ToHashSet());
        Assert.Equal(new HashSet<int> { 5, 7 }, Enumerable.Range(0, 300).Select(_ => manager.RandomExcept(5, 8, 6)).ToHashSet());
        // an excluded number outside the range excludes nothing
        Assert.Equal(new HashSet<int> { 0, 1 }, Enumerable.Range(0, 300).Select(_ => manager.RandomExcept(0, 2, 9)).ToHashSet());
    }

    /// <summary>
    /// In turn: the only number is the excluded one, the range is empty, and the range is reversed.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(5, 5, 5)]
    [InlineData(3, 2, 3)]
    public void RandomExcept_refuses_a_range_with_no_other_number(int from, int to, int except) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.RandomExcept(from, to, except));
}
