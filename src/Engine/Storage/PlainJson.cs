using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace PassBreaker.Engine;

/// <summary>
/// JSON for the game's plain data records: public fields and properties by their exact names, enums as numbers.
/// Members missing from the text keep the values the type's initialisers gave them; unknown members are skipped,
/// so old saves load into newer records and the other way round. Types of a source-generated context handed to
/// <see cref="AddTypes"/> are read and written without reflection (a start spends no time compiling the
/// reflection path); any other type still goes through reflection, with the same result.
/// </summary>
public static class PlainJson
{
    private static readonly Lock Gate = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Reflected = new();
    private static IJsonTypeInfoResolver[] resolvers = [EngineJson.Default];
    private static volatile JsonSerializerOptions compact = Create(indented: false);
    private static volatile JsonSerializerOptions indented = Create(indented: true);

    internal static JsonSerializerOptions Compact => compact;

    internal static JsonSerializerOptions Indented => indented;

    /// <summary>
    /// The record types of a layer above the engine, from its source-generated context (made with
    /// <c>IncludeFields = true</c>, as these options read and write fields). Adding the same one again does nothing.
    /// </summary>
    public static void AddTypes(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (Gate)
        {
            if (Array.IndexOf(resolvers, resolver) >= 0)
            {
                return;
            }

            resolvers = [.. resolvers, resolver];
            compact = Create(indented: false);
            indented = Create(indented: true);
        }
    }

    /// <summary>The types read or written by reflection so far in this process: those no context handed over knows.</summary>
    public static IReadOnlyCollection<Type> ReadByReflection => Reflected.Keys.ToArray();

    /// <summary>True when <paramref name="type"/> is read and written by a generated context, not by reflection.</summary>
    public static bool IsGenerated(Type type) => Compact.GetTypeInfo(type).OriginatingResolver is JsonSerializerContext;

    private static JsonSerializerOptions Create(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = JsonTypeInfoResolver.Combine([.. resolvers, new ByReflection()]),
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            // A NaN that slipped into game state must not make the whole save fail.
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = indented,
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The last resort for a type no context knows; notes each type it is asked for.</summary>
    private sealed class ByReflection : DefaultJsonTypeInfoResolver
    {
        public override JsonTypeInfo GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            Reflected.TryAdd(type, true);
            return base.GetTypeInfo(type, options);
        }
    }

    /// <summary>Whatever the game reads and writes through these options.</summary>
    public static JsonSerializerOptions Options(bool indented = false) => indented ? Indented : Compact;

    public static string ToJson(object? value, bool indented = false) =>
        JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options(indented));

    /// <summary>Throws <see cref="JsonException"/> when the text is not JSON or does not fit the type.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Compact);

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, Compact);

    public static bool TryFromJson<T>(string json, out T? value, out string? error)
    {
        try
        {
            value = FromJson<T>(json);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            value = default;
            error = e.Message;
            return false;
        }
    }
}

/// <summary>The engine's own stored shapes: the preferences and a save's lists of raw entries.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(List<JsonElement>))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class EngineJson : JsonSerializerContext
{
}
