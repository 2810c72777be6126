using PassBreaker.Engine;

/// <summary>
/// The five word lists generation draws from, read from the content folder when an engine starts.
/// A missing or damaged file is logged and leaves its list empty; the rest of the game goes on.
/// </summary>
public sealed class WordLists
{
    public const string MaleNamesFile = "male_names.json";
    public const string FemaleNamesFile = "female_names.json";
    public const string LastNamesFile = "last_names.json";
    public const string OccupationsFile = "occupations.json";
    public const string JokersFile = "jokers.json";

    /// <summary>The lists of the running engine.</summary>
    public static WordLists? instance;

    public StringContainer MaleNames { get; init; } = new();

    public StringContainer FemaleNames { get; init; } = new();

    public StringContainer LastNames { get; init; } = new();

    public StringContainer Occupations { get; init; } = new();

    public StringContainer Jokers { get; init; } = new();

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "words");

    public static void Register(World world) => instance = Load(world.Log, DefaultFolder);

    public static WordLists Load(Log log, string folder) => new()
    {
        MaleNames = KeepTypeable(ReadFile(log, Path.Combine(folder, MaleNamesFile)), log, MaleNamesFile),
        FemaleNames = KeepTypeable(ReadFile(log, Path.Combine(folder, FemaleNamesFile)), log, FemaleNamesFile),
        LastNames = KeepTypeable(ReadFile(log, Path.Combine(folder, LastNamesFile)), log, LastNamesFile),
        Occupations = ReadFile(log, Path.Combine(folder, OccupationsFile)),
        Jokers = KeepTypeableValues(ReadFile(log, Path.Combine(folder, JokersFile)), log),
    };

    /// <summary>One list as the file holds it; empty (and logged) when the file is missing or damaged.</summary>
    public static StringContainer ReadFile(Log log, string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Word list not loaded: " + path + " (" + e.Message + ")");
            return new StringContainer();
        }

        if (!PlainJson.TryFromJson<StringContainer>(text, out var list, out var error) || list is null)
        {
            log.Warning("Word list damaged: " + path + " (" + (error ?? "empty") + ")");
            return new StringContainer();
        }

        // a null inside the file would break every draw later on
        list.list_allNames ??= new();
        list.list_allNames.RemoveAll(l => l is null);
        foreach (var link in list.list_allNames)
        {
            link.name ??= "";
            link.list_tag ??= new();
            link.list_tag.RemoveAll(t => t is null);
        }

        return list;
    }

    // Names go into passwords as they are: one without a key for each letter could never be broken.
    private static StringContainer KeepTypeable(StringContainer list, Log log, string file)
    {
        list.list_allNames.RemoveAll(l =>
        {
            var bad = !KeyboardAlphabet.CanType(l.name);
            if (bad)
            {
                log.Warning("Word list " + file + ": skipped \"" + l.name + "\", not every letter has a key");
            }

            return bad;
        });
        return list;
    }

    // Joker values go into passwords; a label left without values would put "no tags", blank included, there.
    private static StringContainer KeepTypeableValues(StringContainer list, Log log)
    {
        foreach (var link in list.list_allNames)
        {
            link.list_tag.RemoveAll(v =>
            {
                var bad = !KeyboardAlphabet.CanType(v);
                if (bad)
                {
                    log.Warning("Word list " + JokersFile + ": skipped value \"" + v + "\" of " + link.name + ", not every letter has a key");
                }

                return bad;
            });
        }

        list.list_allNames.RemoveAll(l =>
        {
            var empty = l.list_tag.Count == 0;
            if (empty)
            {
                log.Warning("Word list " + JokersFile + ": skipped \"" + l.name + "\", it has no values");
            }

            return empty;
        });
        return list;
    }
}
