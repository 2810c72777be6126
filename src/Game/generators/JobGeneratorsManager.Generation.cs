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

    /// <summary>The difficulties a generator can make a password for.</summary>

    private RandomSource Draws => World.Random;

    /// <summary>A new target for the generator's difficulty; an unknown difficulty leaves the password empty.</summary>
    /// <exception cref="InvalidOperationException">A word list is missing or empty.</exception>
    public Job GenerateJob(JobGenerator inJobGenerator)
    {
        ArgumentNullException.ThrowIfNull(inJobGenerator);
        TakeMissingWordListsFromContent();
        var d = inJobGenerator.passwordDifficulty;

        var male = Draws.Range(1, 3) == 1;
        var name = Require(male ? MaleNameContainer : FemaleNameContainer, male ? "male names" : "female names").GetOneRandom(Draws);
        var lastname = Require(LastContainer, "last names").GetOneRandom(Draws);
        var occupation = Require(OccupationContainer, "occupations").GetOneRandomWithTag(d ?? "", Draws);
        // drawn for every difficulty, shown only where the joker counts
        var (jokerLabel, joker) = Require(JokerContainer, "jokers").GetTupleLabelTag(Draws);
        var birthdate = GenerateRandomDate(18, 70);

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
        job.jobValue = Draws.Range(100, 150);

        var difficulty = Difficulty.Named(d);
        if (difficulty == Difficulty.Basic)
        {
            job.Password = GenerateBasicPassword(name, lastname, birthdate);
        }
        else if (difficulty == Difficulty.Intermediate)
        {
            job.Password = GenerateIntermediatePassword(name, lastname, birthdate);
        }
        else if (difficulty == Difficulty.Expert)
        {
            job.hasJoker = true;
            job.Password = GenerateExpertPassword(name, lastname, joker, birthdate);
        }
        else if (difficulty == Difficulty.Master)
        {
            job.hasJoker = true;
            job.Password = GenerateMasterPassword(name, lastname, joker, birthdate);
        }
        else if (difficulty == Difficulty.Grandmaster)
        {
            job.hasJoker = true;
            job.Password = GenerateGrandmasterPassword(name, lastname, joker, birthdate);
        }

        return job;
    }

    /// <summary>A birth date from <paramref name="from"/> to <paramref name="to"/> years of 365 days back, as MM/dd/yyyy.</summary>
    public string GenerateRandomDate(int from = 18, int to = 70)
    {
        var today = World.Clock.Now.Date;
        var born = today.AddDays(-Draws.Range(from * 365, to * 365));
        return born.ToString("MM'/'dd'/'yyyy", CultureInfo.InvariantCulture);
    }

    public string GenerateBasicPassword(string name, string lastname, string birthDate)
    {
        var (m, d, y) = SplitBirthDate(birthDate);
        var who = Draws.Range(0, 2) == 0 ? name : lastname;
        string[] parts = [m, d, y];
        var part = parts[Draws.Range(0, 3)];
        return (Draws.Range(0, 2) == 0 ? who + part : part + who).ToLowerInvariant();
    }

    public string GenerateIntermediatePassword(string name, string lastname, string birthDate)
    {
        var who = Draws.Range(0, 2) == 0 ? name : lastname;
        return NameAndDatePair(who, birthDate);
    }

    public string GenerateExpertPassword(string name, string lastname, string joker, string birthDate)
    {
        string[] facts = [name, lastname, joker];
        return NameAndDatePair(facts[Draws.Range(0, 3)], birthDate);
    }

    public string GenerateMasterPassword(string name, string lastname, string joker, string birthDate)
    {
        var parts = ShortDateParts(birthDate);
        string[] facts = [name, lastname, joker];
        var a = Draws.Range(0, 3);
        var whole = facts[a];
        var other = facts[RandomExcept(0, 3, a)];
        var initial = other.Length > 0 ? other[..1] : "";
        var c = Draws.Range(0, 4);
        var p = Draws.Range(0, 3);
        var first = parts[p];
        var second = parts[RandomExcept(0, 3, p)];
        var result = c switch
        {
            0 => first + second + whole + initial,
            1 => first + second + initial + whole,
            2 => initial + whole + first + second,
            _ => whole + initial + first + second,
        };
        return result.ToLowerInvariant();
    }

    public string GenerateGrandmasterPassword(string name, string lastname, string joker, string birthDate)
    {
        var parts = ShortDateParts(birthDate);
        string[] facts = [name, lastname, joker];
        var a = Draws.Range(0, 3);
        var whole = facts[a];
        var other = facts[RandomExcept(0, 3, a)];
        // a fact too short to cut is used whole; two or three letters always give two
        var prefix = other.Length < 2 ? other : other[..Draws.Range(2, other.Length - 1)];
        var c = Draws.Range(0, 6);
        var p = Draws.Range(0, 3);
        var first = parts[p];
        var second = parts[RandomExcept(0, 3, p)];
        var result = c switch
        {
            0 => prefix + first + whole + second,
            1 => whole + second + prefix + first,
            2 => second + prefix + first + whole,
            3 => whole + prefix + first + second,
            4 => first + whole + prefix + second,
            _ => first + prefix + whole + second,
        };
        return result.ToLowerInvariant();
    }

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

    private string NameAndDatePair(string who, string birthDate)
    {
        var (m, d, y) = SplitBirthDate(birthDate);
        var nameFirst = Draws.Range(0, 2) == 0;
        var pair = Draws.Range(0, 2) == 0 ? m + d : d + y;
        return (nameFirst ? who + pair : pair + who).ToLowerInvariant();
    }

    /// <summary>Month, day and two-digit year.</summary>
    private static string[] ShortDateParts(string birthDate)
    {
        var (m, d, y) = SplitBirthDate(birthDate);
        return [m, d, y.Length >= 2 ? y[2..] : ""];
    }

    /// <exception cref="FormatException">The text is not month/day/year.</exception>
    private static (string M, string D, string Y) SplitBirthDate(string birthDate)
    {
        var parts = birthDate.Split('/', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3)
        {
            throw new FormatException("birth date is not month/day/year: " + birthDate);
        }

        return (parts[0], parts[1], parts[2]);
    }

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
