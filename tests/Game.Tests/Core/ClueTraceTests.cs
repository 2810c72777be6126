/*
 * Checks that PasswordTrace can tell, from a finished target, which facts its password was put
 * together from. Shown reads a fact's text independently of the game, and AssertTraces lays the
 * traced pieces end to end to see whether they spell the password. These two carry the tests over
 * seeded generated targets and quest targets; the remaining tests pin the wording of the line, its
 * place on the end panel and whether it fits there. Seeds are fixed, so a failure repeats.
 */
using System.Collections.Immutable;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

/// <summary>The clue trace names, for each part of a password, the fact that built it.</summary>
public sealed class ClueTraceTests : HackTestBase
{
    /// <summary>The text a fact gives, read from the target file as the player sees it, not through the game's parsing.</summary>
    private static string Shown(Job job, PasswordFact fact)
    {
        // generated targets write month/day/year, quest targets day.month.year
        var generated = job.Birthdate.Contains('/', StringComparison.Ordinal);
        // Trimming matters because a stored date can begin with a space, which would otherwise
        // stay in the first part and never match the password.
        var date = job.Birthdate.Trim().Split(generated ? '/' : '.');
        var (month, day, year) = generated ? (date[0], date[1], date[2]) : (date[1], date[0], date[2]);
        // For 04/17/1986 this gives 04, 17 and 1986, and the last arm cuts the year to 86.
        // Lowercasing matches the passwords, which are written in small letters.
        return (fact switch
        {
            PasswordFact.FirstName => job.Name,
            PasswordFact.LastName => job.Lastname,
            PasswordFact.Joker => job.Joker,
            PasswordFact.Month => month,
            PasswordFact.Day => day,
            PasswordFact.Year => year,
            _ => year[2..],
        }).ToLowerInvariant();
    }

    /// <summary>Each piece is its fact as shown (or that fact's first letters), and the pieces spell the password.</summary>
    private static void AssertTraces(Job job, ImmutableArray<PasswordPart>? trace)
    {
        // A missing trace is reported with its password and difficulty, before Value is read
        // below.
        Assert.True(trace.HasValue, "no trace for " + job.Password + " of " + job.difficulty);
        var spelled = "";
        foreach (var piece in trace.Value)
        {
            var shown = Shown(job, piece.Fact);
            // Letters of 0 means the whole fact. A count at or above the fact's length also takes
            // it whole, which keeps the slice in range: 2 of smith gives sm, while 9 would give
            // smith.
            var text = piece.Letters > 0 && piece.Letters < shown.Length ? shown[..piece.Letters] : shown;
            // Each piece must match where the previous one stopped, so a right fact in the wrong
            // order fails here.
            Assert.True(job.Password[spelled.Length..].StartsWith(text, StringComparison.Ordinal), piece + " is not " + job.Password[spelled.Length..] + " of " + job.Password);
            spelled += text;
        }

        // The loop accepts a trace that stops early; this catches letters left over at the end.
        Assert.Equal(job.Password, spelled);
    }

    /// <summary>The facts a difficulty never builds from: no joker for the two easiest, no short year below master, no long one from it.</summary>
    private static readonly Dictionary<string, PasswordFact[]> NeverUsed = new()
    {
        ["basic"] = [PasswordFact.Joker, PasswordFact.ShortYear],
        ["intermediate"] = [PasswordFact.Joker, PasswordFact.ShortYear],
        ["expert"] = [PasswordFact.ShortYear],
        ["master"] = [PasswordFact.Year],
        ["grandmaster"] = [PasswordFact.Year],
    };

    [Theory]
    [InlineData("basic")]
    [InlineData("intermediate")]
    [InlineData("expert")]
    [InlineData("master")]
    [InlineData("grandmaster")]
    public void Every_generated_target_is_traced_to_its_own_facts(string difficulty)
    {
        var manager = World.CreateObject("generators").Add<JobGeneratorsManager>();
        for (var seed = 0; seed < 400; seed++)
        {
            // Reseeding before each target makes it depend on its seed alone, not on how many were
            // generated before it.
            World.Random.Reseed(seed);
            var job = manager.GenerateJob(new JobGenerator { passwordDifficulty = difficulty });
            var trace = PasswordTrace.Of(job);
            AssertTraces(job, trace);
            Assert.DoesNotContain(trace!.Value, p => NeverUsed[difficulty].Contains(p.Fact));
        }
    }

    [Theory]
    [InlineData("basic")]
    [InlineData("intermediate")]
    [InlineData("expert")]
    [InlineData("master")]
    [InlineData("grandmaster")]
    public void Where_no_two_facts_read_alike_the_trace_is_the_pieces_the_rule_drew(string difficulty)
    {
        // The job carries no record of the drawn pieces, so a trace can only be compared with them
        // where the password has one reading. Month 04, day 17 and year 1986 differ, and so do the
        // names' initials; with a month and day both 05, either fact could have built the same
        // text.
        var facts = new PersonFacts("Maximilian", "Okonkwo", "Saxophone", "04", "17", "1986");
        var rule = Difficulty.Named(difficulty);
        for (var seed = 0; seed < 300; seed++)
        {
            var drawn = PasswordRules.Draw(rule, facts, new RandomSource(seed));
            var job = new Job { Name = "Maximilian", Lastname = "Okonkwo", Joker = "Saxophone", Birthdate = "04/17/1986", difficulty = difficulty, Password = PasswordRules.Join(drawn, facts) };
            // Fact, letter count and order all have to agree, which is stricter than spelling the
            // same password.
            Assert.Equal(drawn.ToArray(), PasswordTrace.Of(job)!.Value.ToArray());
        }
    }

    [Fact]
    public void Every_quest_target_is_traced_by_its_recipe()
    {
        var campaign = QuestCampaign.instance!;
        // Targets come from two places, the campaign's messages and two quests built by
        // MessengerManager; actions without a job are dropped.
        var jobs = campaign.MessageIDs.Select(id => campaign.Build(id)!)
            .Concat([MessengerManager.QuestSussan1("sussane1")!, MessengerManager.QuestRobert1("robert1")!])
            .SelectMany(m => m.listActions).Where(a => a.job != null).Select(a => a.job!).ToList();
        // The loop below would pass on an empty list, so a minimum count is required first.
        Assert.True(jobs.Count >= 8, jobs.Count + " quest targets");
        foreach (var job in jobs)
        {
            var trace = PasswordTrace.Of(job);
            AssertTraces(job, trace);
            Assert.Equal(QuestCampaign.RecipeParts(job.passwordRecipe, out _)!.Select(r => r.Piece), trace!.Value);
        }
    }

    /// <summary>
    /// The fourth case has no difficulty and is read by its recipe: sm + 11 + 91. The last two give
    /// an empty line instead of a failure, one for having neither difficulty nor recipe, the other
    /// because no fact starts with nope.
    /// </summary>
    [Theory]
    [InlineData("basic", "", "1991john", "1991 ← birth year · john ← first name")]
    [InlineData("master", "", "0591smithj", "05 ← birth day · 91 ← birth year (last 2) · smith ← last name · j ← first name (initial)")]
    [InlineData("grandmaster", "", "piz05smith91", "piz ← favorite meal (first 3) · 05 ← birth day · smith ← last name · 91 ← birth year (last 2)")]
    [InlineData("", "{lastname:2}{month}{yy}", "sm1191", "sm ← last name (first 2) · 11 ← birth month · 91 ← birth year (last 2)")]
    [InlineData("", "", "1991john", "")]
    [InlineData("basic", "", "nope1991", "")]
    public void The_line_names_each_part_and_its_fact(string difficulty, string recipe, string password, string line)
    {
        var job = Target(difficulty, password);
        job.passwordRecipe = recipe;
        Assert.Equal(line, PasswordTrace.Line(job));
    }

    [Fact]
    public void An_empty_fact_puts_nothing_in_the_line()
    {
        var job = Target("master", "smith0511");
        // Empty text fits between any two letters, so an empty joker could slip into the trace
        // without changing the password it spells.
        job.Joker = "";
        Assert.Equal("smith ← last name · 05 ← birth day · 11 ← birth month", PasswordTrace.Line(job));
    }

    [Fact]
    public void The_end_panel_shows_the_trace_of_the_lost_hack()
    {
        var job = Target("expert", "pizza1105", hasJoker: true);
        EnterGame(job);
        for (var i = 0; i < 5; i++)
        {
            // Nine letters fill the nine slots of pizza1105. Only its fifth letter is an a, so
            // five such guesses use up the attempts without breaking it.
            Submit("aaaaaaaaa");
        }

        Host.StepSeconds(3.1);
        Assert.True(Game.completePanel!.ActiveInHierarchy);
        Assert.Equal("pizza ← favorite meal · 11 ← birth month · 05 ← birth day", World.FindObject("EndTrace")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void The_longest_traces_of_the_longest_words_fit_the_end_panel()
    {
        EnterGame(Target("basic"));
        var trace = Game.completePanel!.Find("EndWindow")!.Find("EndTrace")!.Get<UiText>()!;
        var job = new Job { Name = "Alejandro", Lastname = "Zimmermann", Joker = "northside", JokerLabel = "Mother Maiden Name", Birthdate = "12/28/1999" };
        var facts = PersonFacts.Of(job)!;
        foreach (var d in Difficulty.All)
        {
            foreach (var shape in PasswordRules.Shapes(d, facts))
            {
                // The line is written straight from a shape, with no password or lost hack needed,
                // so every shape of every difficulty can be tried on the one panel.
                trace.Text = PasswordTrace.Line(shape, facts, job.JokerLabel);
                Assert.True(trace.PreferredHeight <= trace.Object.Size.Y, trace.Text + " needs " + trace.PreferredHeight);
                // Height alone would miss a line that runs out at the side, so each wrapped line
                // is measured as well.
                Assert.All(trace.Lines, l => Assert.True(World.TextMeasure.Width(l, trace.FontSize) <= trace.Object.Size.X, l));
            }
        }
    }
}
