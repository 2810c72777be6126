using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PassBreaker.Engine;

/// <summary>
/// Lists of plain records stored by key. All keys of one location form one JSON object, so a save is written
/// (or kept) as a whole. A key's value is only parsed when it is loaded: a value that no longer fits its record
/// type is reported and left as it was, so saving other keys never wipes it. A save that would write what the
/// location already holds is skipped, so a copy of the game that changed nothing never overwrites another's.
/// </summary>
public sealed class SaveStore
{
    public const string DefaultFileName = "save.json";

    /// <summary>Entries <see cref="LoadRecords"/> could not use are kept under their key plus this.</summary>
    public const string DamagedSuffix = ".damaged";

    private readonly PreferenceStorage prefs;
    private readonly string dataFolder;
    private readonly Log log;
    private readonly Func<DateTime> clock;
    private readonly SafeFile safeFile;

    // Documents already read, by location; this store is their only writer while it lives.
    private readonly Dictionary<string, Dictionary<string, JsonElement>> documents = new(StringComparer.Ordinal);

    // What each location held when last read or written, as this store would write it.
    private readonly Dictionary<string, string> onDisk = new(StringComparer.Ordinal);

    // Files whose last write failed; their documents are still whole in memory and are written again later.
    private readonly HashSet<Target> unwritten = new();

    public SaveStore(PreferenceStorage prefs, string dataFolder, Log log, Func<DateTime> clock, WriteFailures? failures = null)
    {
        this.prefs = prefs;
        this.dataFolder = Path.GetFullPath(dataFolder);
        this.log = log;
        this.clock = clock;
        safeFile = new SafeFile(log, clock, failures);
        Defaults = new SaveSettings { Directory = this.dataFolder };
    }

    /// <summary>Used whenever a call passes no settings.</summary>
    public SaveSettings Defaults { get; }

    /// <summary>Where the entries of <paramref name="key"/> that could not be used are kept.</summary>
    public static string DamagedKey(string key) => key + DamagedSuffix;

    public bool KeyExists(string key, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Document(Target.Of(settings ?? Defaults, dataFolder)).ContainsKey(key);
    }

    public void Save<T>(string key, List<T> list, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(list);
        var target = Target.Of(settings ?? Defaults, dataFolder);
        var document = Document(target);
        document[key] = JsonSerializer.SerializeToElement(list, PlainJson.Compact);
        Write(target, document);
    }

    /// <summary>Saves several lists of one location in one write, so a crash cannot leave them out of step.</summary>
    public void SaveLists(SaveSettings? settings, params (string Key, System.Collections.IList List)[] lists)
    {
        ArgumentNullException.ThrowIfNull(lists);
        var target = Target.Of(settings ?? Defaults, dataFolder);
        var document = Document(target);
        foreach (var (key, list) in lists)
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(list);
            document[key] = JsonSerializer.SerializeToElement(list, list.GetType(), PlainJson.Compact);
        }

        Write(target, document);
    }

    /// <summary>
    /// The key's list, read entry by entry so one bad record costs only itself. An entry that does not read as
    /// <typeparamref name="T"/>, is null, or for which <paramref name="whyUnusable"/> gives a reason is moved to
    /// <see cref="DamagedKey"/> (appended, never overwritten) with one log line; the others come back in their
    /// order. A value that is no list at all is moved there whole and the key is dropped, as if never saved.
    /// Whatever is moved is written at once, in one write with what stays.
    /// </summary>
    /// <param name="whyUnusable">Called in order for each entry that reads; null keeps it.</param>
    public RecordList<T> LoadRecords<T>(string key, Func<T, string?> whyUnusable, SaveSettings? settings = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(whyUnusable);
        var target = Target.Of(settings ?? Defaults, dataFolder);
        var document = Document(target);
        if (!document.TryGetValue(key, out var value))
        {
            return new RecordList<T>(found: false, [], []);
        }

        var damagedKey = DamagedKey(key);
        if (value.ValueKind != JsonValueKind.Array)
        {
            log.Warning("Saved " + key + " in " + target.Name + " is not a list and is set aside in " + damagedKey);
            document.Remove(key);
            SetAside(target, document, damagedKey, [value]);
            return new RecordList<T>(found: false, [], [value]);
        }

        var kept = new List<T>();
        var keptEntries = new List<JsonElement>();
        var aside = new List<JsonElement>();
        var i = 0;
        foreach (var entry in value.EnumerateArray())
        {
            var problem = Problem(entry, whyUnusable, out var record);
            if (problem is null)
            {
                kept.Add(record!);
                keptEntries.Add(entry);
            }
            else
            {
                log.Warning("Saved " + key + " entry " + i.ToString(CultureInfo.InvariantCulture) + " set aside in " + damagedKey + ": " + problem);
                aside.Add(entry);
            }

            i++;
        }

        if (aside.Count > 0)
        {
            document[key] = JsonSerializer.SerializeToElement(keptEntries, PlainJson.Compact);
            SetAside(target, document, damagedKey, aside);
        }

        return new RecordList<T>(found: true, kept, aside);
    }

    /// <summary>The key's list, or null when the key is absent or its value cannot be read as a list of T.</summary>
    public List<T>? Load<T>(string key, SaveSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var target = Target.Of(settings ?? Defaults, dataFolder);
        if (!Document(target).TryGetValue(key, out var element))
        {
            return null;
        }

        try
        {
            var list = element.Deserialize<List<T>>(PlainJson.Compact);
            if (list is null)
            {
                log.Warning("Save key '" + key + "' in " + target.Name + " holds no list");
            }

            return list;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            log.Warning("Save key '" + key + "' in " + target.Name + " does not fit " + typeof(T).Name + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Writes again the files whose last write failed, as far as their back-off allows.</summary>
    public void RetryFailedWrites()
    {
        if (unwritten.Count == 0)
        {
            return;
        }

        foreach (var target in unwritten.ToArray())
        {
            if (documents.TryGetValue(target.Id, out var document))
            {
                Write(target, document);
            }
            else
            {
                unwritten.Remove(target);
            }
        }
    }

    /// <summary>Forgets the save at <see cref="Defaults"/>, backup included, so it cannot come back on the next load.</summary>
    public void DeleteDefaultFile()
    {
        var target = Target.Of(Defaults, dataFolder);
        documents.Remove(target.Id);
        onDisk.Remove(target.Id);
        unwritten.Remove(target);
        if (target.Location == SaveLocation.Preferences)
        {
            prefs.DeleteKey(target.Name);
            prefs.Save();
            return;
        }

        foreach (var path in new[] { target.Name, SafeFile.BackupPath(target.Name), SafeFile.TempPath(target.Name) })
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error("Could not delete " + path + ": " + e.Message);
            }
        }
    }

    private static string? Problem<T>(JsonElement entry, Func<T, string?> whyUnusable, out T? record)
        where T : class
    {
        try
        {
            record = entry.Deserialize<T>(PlainJson.Compact);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            record = null;
            return "it cannot be read (" + e.Message + ")";
        }

        return record is null ? "it is empty" : whyUnusable(record);
    }

    // Earlier rejects stay: a damaged list that is itself no list is kept as its first entry.
    private void SetAside(Target target, Dictionary<string, JsonElement> document, string damagedKey, List<JsonElement> entries)
    {
        var all = new List<JsonElement>();
        if (document.TryGetValue(damagedKey, out var earlier))
        {
            if (earlier.ValueKind == JsonValueKind.Array)
            {
                all.AddRange(earlier.EnumerateArray());
            }
            else
            {
                all.Add(earlier);
            }
        }

        all.AddRange(entries);
        document[damagedKey] = JsonSerializer.SerializeToElement(all, PlainJson.Compact);
        Write(target, document);
    }

    private Dictionary<string, JsonElement> Document(Target target)
    {
        if (!documents.TryGetValue(target.Id, out var document))
        {
            document = target.Location == SaveLocation.File ? ReadFile(target) : ReadPrefs(target);
            documents[target.Id] = document;
            onDisk[target.Id] = Serialize(document);
        }

        return document;
    }

    private Dictionary<string, JsonElement> ReadFile(Target target)
    {
        Dictionary<string, JsonElement>? parsed = null;
        safeFile.Read(target.Name, text => (parsed = Parse(text)) is not null);
        return parsed ?? new Dictionary<string, JsonElement>(StringComparer.Ordinal);
    }

    private Dictionary<string, JsonElement> ReadPrefs(Target target)
    {
        if (!prefs.HasKey(target.Name))
        {
            return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        }

        var text = prefs.GetString(target.Name);
        var parsed = Parse(text);
        if (parsed is not null)
        {
            return parsed;
        }

        // Same rule as for files: keep the damaged value under another name rather than lose it.
        var aside = PlainFiles.AsideName(target.Name, clock(), prefs.HasKey);

        prefs.SetString(aside, text);
        prefs.DeleteKey(target.Name);
        prefs.Save();
        log.Warning("Damaged save preference '" + target.Name + "' set aside as '" + aside + "'");
        return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
    }

    private void Write(Target target, Dictionary<string, JsonElement> document)
    {
        var json = Serialize(document);
        if (onDisk.TryGetValue(target.Id, out var held) && held == json)
        {
            return;
        }

        bool written;
        if (target.Location == SaveLocation.File)
        {
            written = safeFile.Write(target.Name, json);
            if (written)
            {
                unwritten.Remove(target);
            }
            else
            {
                unwritten.Add(target);
            }
        }
        else
        {
            prefs.SetString(target.Name, json);
            written = prefs.Save();
        }

        // a failed write is tried again by the next save, even of the same content
        if (written)
        {
            onDisk[target.Id] = json;
        }
    }

    private static Dictionary<string, JsonElement>? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                result[property.Name] = property.Value.Clone();
            }

            return result;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Serialize(Dictionary<string, JsonElement> document)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in document)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A resolved location: a full file path, or a preferences key.</summary>
    private readonly record struct Target(SaveLocation Location, string Name)
    {
        public string Id => Location + ":" + Name;

        public static Target Of(SaveSettings settings, string dataFolder)
        {
            if (settings.Encryption != SaveEncryption.None)
            {
                throw new NotSupportedException("Save encryption " + settings.Encryption + " is not supported");
            }

            if (string.IsNullOrEmpty(settings.FileName))
            {
                throw new ArgumentException("Save settings need a file name", nameof(settings));
            }

            return settings.Location switch
            {
                SaveLocation.File => new Target(
                    SaveLocation.File,
                    Path.GetFullPath(Path.Combine(dataFolder, settings.Directory ?? "", settings.FileName))),
                SaveLocation.Preferences => new Target(SaveLocation.Preferences, settings.FileName),
                _ => throw new ArgumentOutOfRangeException(nameof(settings), settings.Location, "Unknown save location"),
            };
        }
    }
}

/// <summary>What <see cref="SaveStore.LoadRecords"/> found under a key.</summary>
public sealed class RecordList<T>
{
    internal RecordList(bool found, List<T> records, List<JsonElement> setAside)
    {
        Found = found;
        Records = records;
        SetAside = setAside;
    }

    /// <summary>False when the key was absent, or held no list and was set aside whole: start as on a first run.</summary>
    public bool Found { get; }

    /// <summary>The usable records, in their saved order.</summary>
    public List<T> Records { get; }

    /// <summary>The entries this load moved to the damaged key, as they were saved.</summary>
    public IReadOnlyList<JsonElement> SetAside { get; }
}
