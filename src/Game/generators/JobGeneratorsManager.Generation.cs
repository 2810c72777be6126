using System.Globalization;
using PassBreaker.Engine;

/// <summary>Invents generator targets and builds their passwords from the target's own facts.</summary>
public partial class JobGeneratorsManager : SceneScript
{
    public StringContainer? MaleNameContainer;
    public StringContainer? FemaleNameContainer;
    public StringContainer? LastContainer;
    public StringContainer? OccupationContainer;
    public StringContainer? JokerContainer;

    private RandomSource Draws => World.Random;

    /// <summary>A new target for the generator's difficulty; an unknown difficulty leaves the password empty.</summary>
    /// <exception cref="InvalidOperationException">A word list is missing or empty.</exception>
    public Job GenerateJob(JobGenerator inJobGenerator)
    {
        ArgumentNullException.ThrowIfNull(inJobGenerator);
        return GenerateJob(inJobGenerator.passwordDifficulty, Draws, World.Clock.Now.Date);
    }

    /// <summary>
    /// A new target of difficulty <paramref name="d"/> made from <paramref name="draws"/> alone, born before
    /// <paramref name="today"/>: the same draws on the same day make the same target (the daily target).
    /// </summary>
    /// <exception cref="InvalidOperationException">A word list is missing or empty.</exception>
    public Job GenerateJob(string? d, RandomSource draws, DateTime today)
    {
        ArgumentNullException.ThrowIfNull(draws);
        TakeMissingWordListsFromContent();

        var male = draws.Range(1, 3) == 1;
        var name = Require(male ? MaleNameContainer : FemaleNameContainer, male ? "male names" : "female names").GetOneRandom(draws);
        var lastname = Require(LastContainer, "last names").GetOneRandom(draws);
        var occupation = Require(OccupationContainer, "occupations").GetOneRandomWithTag(d ?? "", draws);
        // drawn for every difficulty, shown only where the joker counts
        var (jokerLabel, joker) = Require(JokerContainer, "jokers").GetTupleLabelTag(draws);
        var birthdate = RandomDate(18, 70, draws, today);

        var job = new Job
        {
            Name = name,
            Lastname = lastname,
            Birthdate = birthdate,
            Occupation = occupation,
            Joker = joker,
            JokerLabel = jokerLabel,
            Gender = male ? "Male" : "Female",
            jobType = JobType.Generator,
            difficulty = d ?? "",
            hasJoker = false,
        };
        job.jobValue = draws.Range(100, 150);

        var difficulty = Difficulty.Named(d);
        if (difficulty == Difficulty.Basic)
        {
            job.Password = Made(Difficulty.Basic, PersonFacts.FromGenerated(name, lastname, "", birthdate), draws);
        }
        else if (difficulty == Difficulty.Intermediate)
        {
            job.Password = Made(Difficulty.Intermediate, PersonFacts.FromGenerated(name, lastname, "", birthdate), draws);
        }
        else if (difficulty == Difficulty.Expert)
        {
            job.hasJoker = true;
            job.Password = Made(Difficulty.Expert, PersonFacts.FromGenerated(name, lastname, joker, birthdate), draws);
        }
        else if (difficulty == Difficulty.Master)
        {
            job.hasJoker = true;
            job.Password = Made(Difficulty.Master, PersonFacts.FromGenerated(name, lastname, joker, birthdate), draws);
        }
        else if (difficulty == Difficulty.Grandmaster)
        {
            job.hasJoker = true;
            job.Password = Made(Difficulty.Grandmaster, PersonFacts.FromGenerated(name, lastname, joker, birthdate), draws);
        }

        return job;
    }

    /// <summary>A birth date from <paramref name="from"/> to <paramref name="to"/> years of 365 days back, as MM/dd/yyyy.</summary>
    public string GenerateRandomDate(int from = 18, int to = 70) => RandomDate(from, to, Draws, World.Clock.Now.Date);

    private static string RandomDate(int from, int to, RandomSource draws, DateTime today)
    {
        var born = today.AddDays(-draws.Range(from * 365, to * 365));
        return born.ToString("MM'/'dd'/'yyyy", CultureInfo.InvariantCulture);
    }

    public string GenerateBasicPassword(string name, string lastname, string birthDate) =>
        Made(Difficulty.Basic, PersonFacts.FromGenerated(name, lastname, "", birthDate));

    public string GenerateIntermediatePassword(string name, string lastname, string birthDate) =>
        Made(Difficulty.Intermediate, PersonFacts.FromGenerated(name, lastname, "", birthDate));

    public string GenerateExpertPassword(string name, string lastname, string joker, string birthDate) =>
        Made(Difficulty.Expert, PersonFacts.FromGenerated(name, lastname, joker, birthDate));

    public string GenerateMasterPassword(string name, string lastname, string joker, string birthDate) =>
        Made(Difficulty.Master, PersonFacts.FromGenerated(name, lastname, joker, birthDate));

    public string GenerateGrandmasterPassword(string name, string lastname, string joker, string birthDate) =>
        Made(Difficulty.Grandmaster, PersonFacts.FromGenerated(name, lastname, joker, birthDate));

    /// <summary>A draw from the range that is not <paramref name="exceptNr"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range holds no other number, so the draws would never end.</exception>
    public int RandomExcept(int fromNr, int exclusiveToNr, int exceptNr)
    {
        var others = (long)exclusiveToNr - fromNr - (exceptNr >= fromNr && exceptNr < exclusiveToNr ? 1 : 0);
        if (others < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(exceptNr), $"no number from {fromNr} to {exclusiveToNr} other than {exceptNr}");
        }

        int n;
        do
        {
            n = Draws.Range(fromNr, exclusiveToNr);
        }
        while (n == exceptNr);
        return n;
    }

    private string Made(Difficulty difficulty, PersonFacts facts) => Made(difficulty, facts, Draws);

    private static string Made(Difficulty difficulty, PersonFacts facts, RandomSource draws) => PasswordRules.Join(PasswordRules.Draw(difficulty, facts, draws), facts);

    private static StringContainer Require(StringContainer? list, string what) =>
        list ?? throw new InvalidOperationException("no word list of " + what);

    private void TakeMissingWordListsFromContent()
    {
        var content = WordLists.instance;
        if (content is null)
        {
            return;
        }

        MaleNameContainer ??= content.MaleNames;
        FemaleNameContainer ??= content.FemaleNames;
        LastContainer ??= content.LastNames;
        OccupationContainer ??= content.Occupations;
        JokerContainer ??= content.Jokers;
    }
}
