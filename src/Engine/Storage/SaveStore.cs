using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PassBreaker.Engine;

/// <summary>
/// Lists of plain records stored by key. All keys of one location form one JSON object, so a save is written
/// (or kept) as a whole. A key's value is only parsed when it is loaded: a value that no longer fits its record
/// type is reported and left as it was, so saving other keys never wipes it.
/// </summary>
public sealed class SaveStore
{
    public const string DefaultFileName = "save.json";

    private readonly PreferenceStorage prefs;
    private readonly string dataFolder;
    private readonly Log log;
    private readonly Func<DateTime> clock;
    private readonly SafeFile safeFile;

    // Documents already read, by location; this store is their only writer while it lives.
    private readonly Dictionary<string, Dictionary<string, JsonElement>> documents = new(StringComparer.Ordinal);

    public SaveStore(PreferenceStorage prefs, string dataFolder, Log log, Func<DateTime> clock)
    {
        this.prefs = prefs;
        this.dataFolder = Path.GetFullPath(dataFolder);
        this.log = log;
        this.clock = clock;
        safeFile = new SafeFile(log, clock);
        Defaults = new SaveSettings { Directory = this.dataFolder };
    }

    /// <summary>Used whenever a call passes no settings.</summary>
    public SaveSettings Defaults { get; }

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

    /// <summary>Forgets the save at <see cref="Defaults"/>, backup included, so it cannot come back on the next load.</summary>
    public void DeleteDefaultFile()
    {
        var target = Target.Of(Defaults, dataFolder);
        documents.Remove(target.Id);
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

    private Dictionary<string, JsonElement> Document(Target target)
    {
        if (!documents.TryGetValue(target.Id, out var document))
        {
            document = target.Location == SaveLocation.File ? ReadFile(target) : ReadPrefs(target);
            documents[target.Id] = document;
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
        var stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = target.Name + ".corrupt-" + stamp;
        for (var n = 1; prefs.HasKey(aside); n++)
        {
            aside = target.Name + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        prefs.SetString(aside, text);
        prefs.DeleteKey(target.Name);
        prefs.Save();
        log.Warning("Damaged save preference '" + target.Name + "' set aside as '" + aside + "'");
        return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
    }

    private void Write(Target target, Dictionary<string, JsonElement> document)
    {
        var json = Serialize(document);
        if (target.Location == SaveLocation.File)
        {
            safeFile.Write(target.Name, json);
        }
        else
        {
            prefs.SetString(target.Name, json);
            prefs.Save();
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
