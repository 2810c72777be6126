/*
 * Supplies the sample data that storage tests save and load again. Profile mixes public fields, a
 * property, an enum, a nested record and collections; Sample gives its members values unlike their
 * initialisers, so that one lost on the way is noticed when AssertSame compares the two sides.
 * Defaults has initialisers that are not empty, for telling a member left alone from one that was
 * reset.
 */
namespace PassBreaker.Engine.Tests;

// Plain records shaped like the game's own data: public fields, a few properties, nesting.
public enum Rank
{
    Script,
    Hacker,
    Elite,
}

public sealed class Tool
{
    public string Name = "";
    public int Level;
}

public sealed class Profile
{
    public string Handle = "";
    public int Credits;
    public float Heat;
    public bool Banned;
    public Rank Rank;
    public Tool Main = new();
    public List<Tool> Kit = new();
    public int[] Ports = [];
    public Dictionary<string, int> Seen = new();

    public string Motto { get; set; } = "";

    /// <summary>
    /// The handle holds a quote, a line break and a character outside ASCII to exercise escaping,
    /// and the two keys of Seen differ in case alone, so folding case would lose one.
    /// </summary>
    public static Profile Sample() => new()
    {
        Handle = "z\"ero\ncool ✓",
        Credits = -42,
        Heat = 0.75f,
        Banned = true,
        Rank = Rank.Elite,
        Main = new Tool { Name = "brute", Level = 3 },
        Kit = [new Tool { Name = "sniff", Level = 1 }, new Tool { Name = "spoof", Level = 2 }],
        Ports = [22, 8080],
        Seen = new() { ["gibson"] = 2, ["Gibson"] = 5 },
        Motto = "hack the planet",
    };

    /// <summary>
    /// Compares member by member, because these classes define no equality of their own and two
    /// equal profiles would otherwise differ as references. A member added to Profile must be added
    /// here too, or its loss goes unnoticed.
    /// </summary>
    public static void AssertSame(Profile expected, Profile? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.Handle, actual.Handle);
        Assert.Equal(expected.Credits, actual.Credits);
        Assert.Equal(expected.Heat, actual.Heat);
        Assert.Equal(expected.Banned, actual.Banned);
        Assert.Equal(expected.Rank, actual.Rank);
        Assert.Equal((expected.Main.Name, expected.Main.Level), (actual.Main.Name, actual.Main.Level));
        Assert.Equal(expected.Kit.Select(t => (t.Name, t.Level)), actual.Kit.Select(t => (t.Name, t.Level)));
        Assert.Equal(expected.Ports, actual.Ports);
        // Both sides are sorted first, since a dictionary promises no order of its entries.
        Assert.Equal(expected.Seen.OrderBy(p => p.Key, StringComparer.Ordinal), actual.Seen.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal(expected.Motto, actual.Motto);
    }
}

/// <summary>Initialisers stand in for values a newer build added.</summary>
public sealed class Defaults
{
    public int Lives = 3;
    public List<string> Tags = ["starter"];

    public string Theme { get; set; } = "green";
}
