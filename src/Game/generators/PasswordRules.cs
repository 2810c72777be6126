using System.Collections.Immutable;
using PassBreaker.Engine;

/// <summary>A fact of a target that a password can be built from.</summary>
public enum PasswordFact
{
    FirstName,
    LastName,
    Joker,
    Month,
    Day,
    Year,

    /// <summary>The last two digits of the year of birth.</summary>
    ShortYear,
}

/// <summary>One piece of a password: a fact whole, or its first <see cref="Letters"/> characters.</summary>
public readonly record struct PasswordPart(PasswordFact Fact, int Letters = 0)
{
    /// <summary>What this piece puts into the password for <paramref name="facts"/>, in lower case.</summary>
    public string Text(PersonFacts facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        var value = facts.Value(Fact);
        return (Letters > 0 && Letters < value.Length ? value[..Letters] : value).ToLowerInvariant();
    }
}

/// <summary>The facts of one person as the password rules read them; the date in its three parts.</summary>
public sealed record PersonFacts(string Name, string Lastname, string Joker, string Month, string Day, string Year)
{
    /// <summary>The facts of a generated target, whose birth date reads month/day/year.</summary>
    /// <exception cref="FormatException">The birth date is not month/day/year.</exception>
    public static PersonFacts FromGenerated(string name, string lastname, string joker, string birthDate)
    {
        var parts = birthDate.Split('/', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3)
        {
            throw new FormatException("birth date is not month/day/year: " + birthDate);
        }

        return new PersonFacts(name, lastname, joker, parts[0], parts[1], parts[2]);
    }

    /// <summary>
    /// The facts of any target: a generated one's date reads month/day/year, a quest's day.month.year.
    /// Null when the date is neither.
    /// </summary>
    public static PersonFacts? Of(Job job)
    {
        ArgumentNullException.ThrowIfNull(job);
        var date = job.Birthdate.Trim();
        var dotted = date.Split('.');
        if (dotted.Length == 3 && dotted.All(p => p.Length > 0))
        {
            return new PersonFacts(job.Name, job.Lastname, job.Joker, dotted[1], dotted[0], dotted[2]);
        }

        var slashed = date.Split('/', 3, StringSplitOptions.RemoveEmptyEntries);
        return slashed.Length == 3 ? new PersonFacts(job.Name, job.Lastname, job.Joker, slashed[0].Trim(), slashed[1].Trim(), slashed[2].Trim()) : null;
    }

    public string Value(PasswordFact fact) => fact switch
    {
        PasswordFact.FirstName => Name,
        PasswordFact.LastName => Lastname,
        PasswordFact.Joker => Joker,
        PasswordFact.Month => Month,
        PasswordFact.Day => Day,
        PasswordFact.Year => Year,
        PasswordFact.ShortYear => Year.Length >= 2 ? Year[2..] : "",
        _ => "",
    };
}

/// <summary>
/// How each difficulty builds a password from a person's facts. <see cref="Draw"/> makes one password's
/// pieces with the given draws (the generators and the rules card both use it); <see cref="Shapes"/> lists
/// every set of pieces the rule can make, so a password can be traced back to its facts.
/// </summary>
public static class PasswordRules
{
    private static readonly ImmutableArray<PasswordFact> Names = [PasswordFact.FirstName, PasswordFact.LastName];
    private static readonly ImmutableArray<PasswordFact> Facts = [PasswordFact.FirstName, PasswordFact.LastName, PasswordFact.Joker];
    private static readonly ImmutableArray<PasswordFact> FullDate = [PasswordFact.Month, PasswordFact.Day, PasswordFact.Year];
    private static readonly ImmutableArray<PasswordFact> ShortDate = [PasswordFact.Month, PasswordFact.Day, PasswordFact.ShortYear];

    /// <summary>The facts of the target file a difficulty's passwords are made of (the date counts as one).</summary>
    public static bool Uses(Difficulty? difficulty, PasswordFact fact) => difficulty != null && fact switch
    {
        PasswordFact.Joker => difficulty != Difficulty.Basic && difficulty != Difficulty.Intermediate,
        _ => true,
    };

    /// <summary>The password of <paramref name="pieces"/> for <paramref name="facts"/>.</summary>
    public static string Join(IEnumerable<PasswordPart> pieces, PersonFacts facts) => string.Concat(pieces.Select(p => p.Text(facts)));

    /// <summary>One password's pieces by the rule of <paramref name="difficulty"/>; empty for no difficulty.</summary>
    public static ImmutableArray<PasswordPart> Draw(Difficulty? difficulty, PersonFacts facts, RandomSource draws)
    {
        ArgumentNullException.ThrowIfNull(facts);
        ArgumentNullException.ThrowIfNull(draws);
        if (difficulty == Difficulty.Basic)
        {
            var who = Names[draws.Range(0, 2)];
            var part = FullDate[draws.Range(0, 3)];
            return draws.Range(0, 2) == 0 ? [new(who), new(part)] : [new(part), new(who)];
        }

        if (difficulty == Difficulty.Intermediate)
        {
            return NameAndDatePair(Names[draws.Range(0, 2)], draws);
        }

        if (difficulty == Difficulty.Expert)
        {
            return NameAndDatePair(Facts[draws.Range(0, 3)], draws);
        }

        if (difficulty == Difficulty.Master)
        {
            var (whole, other) = TwoFacts(draws);
            var initial = new PasswordPart(other, 1);
            var c = draws.Range(0, 4);
            var (p, q) = TwoDateParts(draws);
            return Master(c, new(whole), initial, p, q);
        }

        if (difficulty == Difficulty.Grandmaster)
        {
            var (whole, other) = TwoFacts(draws);
            // a fact too short to cut is used whole; two or three letters always give two
            var length = facts.Value(other).Length;
            var prefix = length < 2 ? new PasswordPart(other) : new PasswordPart(other, draws.Range(2, length - 1));
            var c = draws.Range(0, 6);
            var (p, q) = TwoDateParts(draws);
            return Grandmaster(c, new(whole), prefix, p, q);
        }

        return [];
    }

    /// <summary>Every set of pieces the rule of <paramref name="difficulty"/> can make for <paramref name="facts"/>.</summary>
    public static IEnumerable<ImmutableArray<PasswordPart>> Shapes(Difficulty? difficulty, PersonFacts facts)
    {
        ArgumentNullException.ThrowIfNull(facts);
        if (difficulty == Difficulty.Basic)
        {
            return from who in Names
                   from part in FullDate
                   from shape in EitherSide([new(who)], [new(part)])
                   select shape;
        }

        if (difficulty == Difficulty.Intermediate || difficulty == Difficulty.Expert)
        {
            return from who in difficulty == Difficulty.Expert ? Facts : Names
                   from pair in DatePairs
                   from shape in EitherSide([new(who)], pair)
                   select shape;
        }

        if (difficulty == Difficulty.Master)
        {
            return from whole in Facts
                   from other in Facts
                   where other != whole
                   from p in ShortDate
                   from q in ShortDate
                   where q != p
                   from c in Enumerable.Range(0, 4)
                   select Master(c, new(whole), new(other, 1), p, q);
        }

        if (difficulty == Difficulty.Grandmaster)
        {
            return from whole in Facts
                   from other in Facts
                   where other != whole
                   from prefix in Prefixes(other, facts.Value(other).Length)
                   from p in ShortDate
                   from q in ShortDate
                   where q != p
                   from c in Enumerable.Range(0, 6)
                   select Grandmaster(c, new(whole), prefix, p, q);
        }

        return [];
    }

    private static readonly ImmutableArray<ImmutableArray<PasswordPart>> DatePairs =
    [
        [new(PasswordFact.Month), new(PasswordFact.Day)],
        [new(PasswordFact.Day), new(PasswordFact.Year)],
    ];

    private static IEnumerable<ImmutableArray<PasswordPart>> EitherSide(ImmutableArray<PasswordPart> a, ImmutableArray<PasswordPart> b) => [[.. a, .. b], [.. b, .. a]];

    private static ImmutableArray<PasswordPart> NameAndDatePair(PasswordFact who, RandomSource draws)
    {
        var nameFirst = draws.Range(0, 2) == 0;
        var pair = DatePairs[draws.Range(0, 2)];
        return nameFirst ? [new(who), .. pair] : [.. pair, new(who)];
    }

    private static (PasswordFact Whole, PasswordFact Other) TwoFacts(RandomSource draws)
    {
        var a = draws.Range(0, 3);
        return (Facts[a], Facts[Except(draws, a)]);
    }

    private static (PasswordFact P, PasswordFact Q) TwoDateParts(RandomSource draws)
    {
        var p = draws.Range(0, 3);
        return (ShortDate[p], ShortDate[Except(draws, p)]);
    }

    /// <summary>A draw from 0 to 3 that is not <paramref name="except"/>.</summary>
    private static int Except(RandomSource draws, int except)
    {
        int n;
        do
        {
            n = draws.Range(0, 3);
        }
        while (n == except);
        return n;
    }

    private static ImmutableArray<PasswordPart> Master(int c, PasswordPart f, PasswordPart i, PasswordFact p, PasswordFact q) => c switch
    {
        0 => [new(p), new(q), f, i],
        1 => [new(p), new(q), i, f],
        2 => [i, f, new(p), new(q)],
        _ => [f, i, new(p), new(q)],
    };

    private static ImmutableArray<PasswordPart> Grandmaster(int c, PasswordPart f, PasswordPart r, PasswordFact p, PasswordFact q) => c switch
    {
        0 => [r, new(p), f, new(q)],
        1 => [f, new(q), r, new(p)],
        2 => [new(q), r, new(p), f],
        3 => [f, r, new(p), new(q)],
        4 => [new(p), f, r, new(q)],
        _ => [new(p), r, f, new(q)],
    };

    /// <summary>The prefixes the grand master rule may cut: 2 to length − 2 letters, 2 of a short fact, all of a tiny one.</summary>
    private static IEnumerable<PasswordPart> Prefixes(PasswordFact fact, int length) => length switch
    {
        < 2 => [new(fact)],
        < 4 => [new(fact, 2)],
        _ => Enumerable.Range(2, length - 3).Select(l => new PasswordPart(fact, l)),
    };
}
