using System.Text.Json;

namespace PassBreaker.Engine;

/// <summary>
/// Small string settings by key, kept in memory and written to prefs.json in the data folder on <see cref="Save"/>.
/// </summary>
public sealed class PreferenceStorage
{
    public const string FileName = "prefs.json";

    private readonly SafeFile file;
    private readonly Dictionary<string, string> values;

    public PreferenceStorage(string folder, Log log, Func<DateTime> clock, WriteFailures? failures = null)
    {
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        file = new SafeFile(log, clock, failures);

        Dictionary<string, string>? loaded = null;
        (Dictionary<string, string> Kept, List<string> Dropped)? salvage = null;
        file.Read(FilePath, text =>
        {
            loaded = Parse(text);
            if (loaded is null && salvage is null)
            {
                salvage = Salvage(text);
            }

            return loaded is not null;
        });
        values = loaded ?? new Dictionary<string, string>(StringComparer.Ordinal);
        if (loaded is null && salvage is { Kept.Count: > 0 } s)
        {
            // no whole copy is left: one value that is not text must not cost the others (the save lives here too)
            values = s.Kept;
            IsDirty = true;
            log.Warning("Kept " + s.Kept.Count + " preferences of the damaged " + FilePath + "; not text, so left only in the copy set aside: '"
                + string.Join("', '", s.Dropped) + "'");
        }
    }

    public string FilePath { get; }

    /// <summary>True when memory holds changes the file does not.</summary>
    public bool IsDirty { get; private set; }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes the file if anything changed. False when the write failed or waits out an earlier failure;
    /// the changes stay pending.
    /// </summary>
    public bool Save()
    {
        if (!IsDirty)
        {
            return true;
        }

        if (!file.Write(FilePath, PlainJson.ToJson(values, indented: true)))
        {
            return false;
        }

        IsDirty = false;
        return true;
    }

    /// <summary>The text values of a file that is an object but not all text; null when it is no object at all.</summary>
    private static (Dictionary<string, string> Kept, List<string> Dropped)? Salvage(string text)
    {
        if (!PlainJson.TryFromJson<Dictionary<string, JsonElement>>(text, out var parsed, out _) || parsed is null)
        {
            return null;
        }

        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        var dropped = new List<string>();
        foreach (var (key, value) in parsed)
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                kept[key] = value.GetString()!;
            }
            else
            {
                dropped.Add(key);
            }
        }

        return (kept, dropped);
    }

    // Only an object of strings is a prefs file; a null anywhere would leak out of GetString.
    private static Dictionary<string, string>? Parse(string text) =>
        PlainJson.TryFromJson<Dictionary<string, string>>(text, out var parsed, out _)
        && parsed is not null
        && parsed.Values.All(v => v is not null)
            ? new Dictionary<string, string>(parsed, StringComparer.Ordinal)
            : null;
}
