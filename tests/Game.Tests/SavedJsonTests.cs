/*
 * Checks that the game's stored types are known to its generated JSON serializer and that
 * PlainJson writes the same text as reflection-based System.Text.Json. The theory takes a type
 * from StoredTypes, has Filled build a sample of it by recursion, and compares both writers and
 * both readers on that sample. The fact plays through scenes and then looks in
 * PlainJson.ReadByReflection for types of the game's own assembly, which catches a type that
 * StoredTypes does not list.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kestrine.Observer;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests;

/// <summary>The game's stored types go through the generated serializer and come out as reflection wrote them.</summary>
public sealed class SavedJsonTests : GameTestBase
{
    /// <summary>
    /// Filled must be able to build a type listed here, so a class needs a public parameterless
    /// constructor. A list and its element type are separate entries because IsGenerated is asked
    /// about exactly the type given.
    /// </summary>
    public static TheoryData<Type> StoredTypes() => new(
        typeof(List<JobGenerator>), typeof(List<Achievement>), typeof(List<MessageData>), typeof(List<ScheduledMessageData>),
        typeof(JobGenerator), typeof(Achievement), typeof(MessageData), typeof(ScheduledMessageData),
        typeof(CampaignSender), typeof(CampaignRank), typeof(CampaignMessage), typeof(CampaignContinue),
        typeof(StringContainer), typeof(AppLinks), typeof(EndpointSettings), typeof(PHPManager.JSONPackage),
        typeof(ServicesKit.KitState), typeof(ObserverSettings),
        typeof(List<HackRecord>), typeof(HackRecord), typeof(List<HackTotals>), typeof(HackTotals));

    [Theory]
    [MemberData(nameof(StoredTypes))]
    public void A_stored_type_is_generated_and_reads_and_writes_every_member_as_reflection_does(Type type)
    {
        Assert.True(PlainJson.IsGenerated(type), type.Name + " is not in the game's serializer context");

        var reflection = ByReflection(indented: false);
        // The sample avoids default values because a member lost in reading would otherwise come
        // back as the same default and the round trip would still match.
        var value = Filled(type, 0);
        var written = PlainJson.ToJson(value);
        Assert.Equal(JsonSerializer.Serialize(value, type, reflection), written);
        Assert.Equal(JsonSerializer.Serialize(value, type, ByReflection(indented: true)), PlainJson.ToJson(value, indented: true));

        // read back by the generated code, every member comes back (what reflection reads from the same text)
        Assert.Equal(written, PlainJson.ToJson(PlainJson.FromJson(written, type)));
        Assert.Equal(written, JsonSerializer.Serialize(JsonSerializer.Deserialize(written, type, reflection), type, reflection));
    }

    [Fact]
    public void A_played_start_reads_and_writes_none_of_the_games_types_by_reflection()
    {
        // the word lists, settings and campaign are read at registering; the saves on the home screen and the hack
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepSeconds(3);
        World.Scenes.LoadNow(SceneNames.Game);
        Host.StepSeconds(3);
        Restart();
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepSeconds(3);

        var game = typeof(GameSetup).Assembly;
        // Unwraps generics and arrays, because List<Achievement> itself belongs to the core
        // library and only its argument shows a game type. Dictionary<string, HackRecord[]> yields
        // the dictionary, string and HackRecord.
        static IEnumerable<Type> Parts(Type t) => t.IsGenericType ? t.GetGenericArguments().SelectMany(Parts).Prepend(t) : t.IsArray ? Parts(t.GetElementType()!) : [t];
        var reflected = PlainJson.ReadByReflection.Where(t => Parts(t).Any(p => p.Assembly == game)).ToList();
        Assert.True(reflected.Count == 0, "read by reflection, missing from the game's serializer context: " + string.Join(", ", reflected));
    }

    /// <summary>
    /// Copies PlainJson's options and replaces only the resolver, so a difference in text comes
    /// from the type metadata and not from formatting settings.
    /// </summary>
    private static JsonSerializerOptions ByReflection(bool indented) =>
        new(PlainJson.Options(indented)) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>An instance whose every stored member holds a value other than its default, nested records included.</summary>
    private static object? Filled(Type type, int depth)
    {
        if (type == typeof(string))
        {
            return "s" + depth.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            // GetValues sorts by unsigned value, so the last entry is the largest and differs from
            // the default 0 whenever the enum has another value.
            return values.GetValue(values.Length - 1);
        }

        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            return Filled(nullable, depth);
        }

        if (type.IsPrimitive)
        {
            // Numbers vary with nesting: an int at depth 0 is 3, a double at depth 2 is 5.
            return type == typeof(bool) ? true : Convert.ChangeType(3 + depth, type, System.Globalization.CultureInfo.InvariantCulture);
        }

        // Stops types that contain themselves from recursing for ever. Strings, enums and
        // primitives are handled above, so they are still filled at depth 5, where other
        // references become null.
        if (depth > 4)
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }

        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 1);
            array.SetValue(Filled(type.GetElementType()!, depth + 1), 0);
            return array;
        }

        var instance = Activator.CreateInstance(type)!;
        // Dictionaries and lists get one entry and return here; falling through would set their
        // own public properties, such as a list's Capacity.
        if (instance is IDictionary dictionary)
        {
            var args = type.GetGenericArguments();
            dictionary[Filled(args[0], depth + 1)!] = Filled(args[1], depth + 1);
            return instance;
        }

        if (instance is IList list)
        {
            list.Add(Filled(type.GetGenericArguments()[0], depth + 1));
            return instance;
        }

        // The instance is held as object, so a struct stays boxed and SetValue changes the same
        // box that is returned.
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly && f.GetCustomAttribute<JsonIgnoreAttribute>() == null))
        {
            f.SetValue(instance, Filled(f.FieldType, depth + 1));
        }

        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod?.IsPublic == true && p.GetIndexParameters().Length == 0 && p.GetCustomAttribute<JsonIgnoreAttribute>() == null))
        {
            p.SetValue(instance, Filled(p.PropertyType, depth + 1));
        }

        return instance;
    }
}
