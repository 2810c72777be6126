/*
 * Checks how JobGeneratorsManager builds a target from its word lists, and that generators survive
 * being saved as JSON. Manager supplies small known lists and Generator a difficulty; the tests
 * then call GenerateJob, often many times, and check the facts, the password and the birth date.
 * Random results are tested by range and by spread, so both a value outside the limits and a
 * source that never varies are caught.
 */
using System.Globalization;
using System.Reflection;
using PassBreaker.Engine;
using static PassBreaker.Game.Tests.Generators.WordListFixture;

namespace PassBreaker.Game.Tests.Generators;

public class GenerateJobTests : GameTestBase
{
    /// <summary>
    /// Male and female names do not overlap, so a name drawn from the wrong gender's list is
    /// noticed.
    /// </summary>
    private static readonly string[] Males = ["Adam", "Bruno"];
    private static readonly string[] Females = ["Clara", "Dora"];
    private static readonly string[] PetNames = ["Rex", "Luna"];

    /// <summary>
    /// The lists are set in the callback given to Add. Each occupation carries the difficulties it
    /// serves: basic and intermediate give Clerk, the other three Spy.
    /// </summary>
    private JobGeneratorsManager Manager(StringContainer? occupations = null) =>
        World.CreateObject("generators").Add<JobGeneratorsManager>(m =>
        {
            m.MaleNameContainer = Names(Males);
            m.FemaleNameContainer = Names(Females);
            m.LastContainer = Names("Evans", "Okafor");
            m.OccupationContainer = occupations ?? List(("Clerk", ["basic", "intermediate"]), ("Spy", ["expert", "master", "grandmaster"]));
            m.JokerContainer = List(("Pet Name", PetNames));
        });

    private static JobGenerator Generator(string? difficulty) => new() { passwordDifficulty = difficulty };

    [Theory]
    [InlineData("basic", false, "Clerk")]
    [InlineData("intermediate", false, "Clerk")]
    [InlineData("expert", true, "Spy")]
    [InlineData("master", true, "Spy")]
    [InlineData("grandmaster", true, "Spy")]
    public void A_target_takes_its_facts_from_the_word_lists_and_a_lower_case_password(string difficulty, bool hasJoker, string occupation)
    {
        var manager = Manager();
        // 300 draws give the checks after the loop enough targets to expect both genders and both
        // ends of the value range.
        var jobs = Enumerable.Range(0, 300).Select(_ => manager.GenerateJob(Generator(difficulty))).ToList();

        foreach (var job in jobs)
        {
            Assert.Contains(job.Name, job.Gender == "Male" ? Males : Females);
            Assert.Contains(job.Lastname, new[] { "Evans", "Okafor" });
            Assert.Equal(occupation, job.Occupation);
            Assert.Equal("Pet Name", job.JokerLabel);
            Assert.Contains(job.Joker, PetNames);
            Assert.Equal(hasJoker, job.hasJoker);
            Assert.Equal(difficulty, job.difficulty);
            Assert.Equal(JobType.Generator, job.jobType);
            // The value runs from 100 to 149 inclusive; both ends must also turn up in the checks
            // below.
            Assert.InRange(job.jobValue, 100, 149);
            Assert.NotEmpty(job.Password);
            Assert.Equal(job.Password.ToLowerInvariant(), job.Password);
            Assert.Equal("", job.Image);
            Assert.False(job.isSuccess);
        }

        Assert.Equal(["Female", "Male"], jobs.Select(j => j.Gender).Distinct().Order());
        Assert.Equal(100, jobs.Min(j => j.jobValue));
        Assert.Equal(149, jobs.Max(j => j.jobValue));
        // the joker reaches a password only where the player is shown it
        Assert.Equal(hasJoker, jobs.Any(j => PetNames.Any(p => j.Password.Contains(p.ToLowerInvariant(), StringComparison.Ordinal))));
    }

    /// <summary>
    /// The match is exact, so "Master" with a capital and "grand master" with a space count as
    /// unknown, like empty and null.
    /// </summary>
    [Theory]
    [InlineData("Master")]
    [InlineData("grand master")]
    [InlineData("")]
    [InlineData(null)]
    public void A_difficulty_outside_the_five_leaves_the_password_unset(string? difficulty)
    {
        var job = Manager().GenerateJob(Generator(difficulty));
        Assert.Equal("", job.Password);
        Assert.False(job.hasJoker);
        // The unknown text is stored as given, with null turned into an empty string.
        Assert.Equal(difficulty ?? "", job.difficulty);
        Assert.NotEmpty(job.Name);
        Assert.NotEmpty(job.Occupation);
    }

    [Fact]
    public void An_empty_word_list_is_an_error_not_a_target()
    {
        var manager = Manager();
        // One empty list is enough to fail, even though the others still hold words.
        manager.LastContainer = new StringContainer();
        Assert.Throws<InvalidOperationException>(() => manager.GenerateJob(Generator("basic")));
    }

    [Fact]
    public void An_occupation_list_without_the_difficulty_still_gives_an_occupation()
    {
        // No occupation here serves master, so the draw must fall back to the list as it stands.
        var manager = Manager(List(("Clerk", ["basic"])));
        Assert.Equal("Clerk", manager.GenerateJob(Generator("master")).Occupation);
    }

    [Fact]
    public void Birth_dates_lie_18_to_70_years_of_365_days_before_today()
    {
        var manager = Manager();
        Host.Clock.Now = new DateTime(2026, 1, 15, 23, 59, 59);
        // Midnight of the clock's date. The clock itself stands at 23:59:59, which must not shift
        // the day count.
        var today = new DateTime(2026, 1, 15);

        var daysBack = Enumerable.Range(0, 5000).Select(_ =>
        {
            var text = manager.GenerateJob(Generator("basic")).Birthdate;
            Assert.Matches(@"^\d\d/\d\d/\d\d\d\d$", text);
            return (today - DateTime.ParseExact(text, "MM/dd/yyyy", CultureInfo.InvariantCulture)).Days;
        }).ToList();

        // The upper end is exclusive: days back run from 18 * 365 = 6570 to 70 * 365 - 1 = 25549.
        Assert.All(daysBack, d => Assert.InRange(d, 18 * 365, (70 * 365) - 1));
        // the whole span is used, not a narrower one
        Assert.InRange(daysBack.Min(), 18 * 365, (18 * 365) + 60);
        // 5000 draws over 18,980 days lie about four days apart on average, so 60 days is a wide
        // margin for reaching each end.
        Assert.InRange(daysBack.Max(), (70 * 365) - 60, (70 * 365) - 1);
    }

    /// <summary>
    /// From 1 March 2024, 365 days back is 2 March 2023, because 29 February 2024 lies between.
    /// Going 730 days back gives 2 March 2022.
    /// </summary>
    [Theory]
    [InlineData(0, "03/01/2024")]
    [InlineData(1, "03/02/2023")]
    [InlineData(2, "03/02/2022")]
    public void A_year_back_is_365_days_without_a_leap_day_correction(int years, string expected)
    {
        var manager = Manager();
        Host.Clock.Now = new DateTime(2024, 3, 1, 15, 30, 0);
        // Equal bounds leave a single possible day, which makes the random date exact.
        Assert.Equal(expected, manager.GenerateRandomDate(years, years));
    }

    [Fact]
    public void A_generator_and_its_target_read_back_from_a_save_with_every_field()
    {
        var saved = new JobGenerator
        {
            generatorName = "Grand Master Generator",
            slotID = 4,
            waitSpan = DateAndTimeUtils.TimeSpan(new DateAndTime(), 0, 5, 0),
            finishTime = DateAndTimeUtils.ConvertToDateAndTime(new DateTime(2026, 1, 15, 12, 5, 0)),
            generatorID = "gen_nov2",
            passwordDifficulty = "grandmaster",
            progress = 0.25f,
            isReady = true,
            currentJob = Manager().GenerateJob(Generator("grandmaster")),
        };
        // These are changed from what GenerateJob gives, so losing them in the save would show.
        saved.currentJob.jobType = JobType.Quest;
        saved.currentJob.isSuccess = true;
        saved.currentJob.Image = "portrait";

        var loaded = PlainJson.FromJson<List<JobGenerator>>(PlainJson.ToJson(new List<JobGenerator> { saved }))!.Single();

        foreach (var (type, before, after) in new (Type, object, object)[]
                 {
                     (typeof(JobGenerator), saved, loaded),
                     (typeof(Job), saved.currentJob, loaded.currentJob!),
                     (typeof(DateAndTime), saved.waitSpan, loaded.waitSpan!),
                     (typeof(DateAndTime), saved.finishTime, loaded.finishTime!),
                 })
        {
            // Reflection compares the public value and string fields, so a new field of those
            // kinds is checked without editing the test. Nested objects would compare by
            // reference, so they have their own rows above.
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType.IsValueType || f.FieldType == typeof(string)))
            {
                Assert.True(Equals(field.GetValue(before), field.GetValue(after)), type.Name + "." + field.Name);
            }
        }
    }
}
