using System.Text.Json;

namespace PassBreaker.Endpoints;

/// <summary>One person in the records file, with the app and category it is listed under.</summary>
public sealed record RecordEntry(string appname, string category, string Name, string Last, string Birthdate, string Joker, string JokerLabel)
{
    /// <summary>Enough for any list the game could want; a larger file is a mistake, not data.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <exception cref="IOException">The file is missing or too large.</exception>
    /// <exception cref="JsonException">The file is not a JSON array of records.</exception>
    public static List<RecordEntry> ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException("no records file at " + path);
        }

        if (info.Length > MaxFileBytes)
        {
            throw new IOException("records file " + path + " is larger than " + MaxFileBytes + " bytes");
        }

        var list = JsonSerializer.Deserialize<List<RecordEntry>>(File.ReadAllText(path))
            ?? throw new JsonException("records file " + path + " holds no list");
        if (list.Exists(r => r is null || r.Name is null || r.appname is null || r.category is null))
        {
            throw new JsonException("records file " + path + " has a record without Name, appname or category");
        }

        return list;
    }
}

/// <summary>One person as the list endpoint sends it.</summary>
public sealed record ListItem(string Name, string Last, string Birthdate, string Joker, string JokerLabel);

/// <summary>The whole answer: the game reads its member "array".</summary>
public sealed record ListPackage(ListItem[] array);
