using System.Runtime.CompilerServices;
using PassBreaker.Engine;

namespace Kestrine.Observer;

public enum ObserveFilter
{
    Default = 0,
    Debug = 1,
    Event = 2,
    Reciever = 3,
    State = 4,
    Delay = 5,
}

/// <summary>One observed call.</summary>
public class ObserveMethod
{
    public string? fileLocation;
    public int line;
    public string? methodName;
    public int order;
    public string? className;
    public string filterPrefix = "";
    public ObserveFilter filter = ObserveFilter.Default;
    public Rgba? color;
}

public static class ObserveColors
{
    public static readonly Rgba blue = Rgba.FromBytes(66, 110, 220);
    public static readonly Rgba orange = Rgba.FromBytes(242, 200, 50);
}

/// <summary>
/// Follows which methods run: a call at the top of a method hands its call site to the recorder. The
/// recorder lives in the editor; while the game runs it keeps nothing.
/// </summary>
public static class Observer
{
    public static readonly Rgba yellow = Rgba.FromBytes(255, 243, 40);
    public static readonly Rgba rose_dark = Rgba.FromBytes(160, 50, 80);
    public static readonly Rgba purple = Rgba.FromBytes(159, 134, 246);
    public static readonly Rgba red = Rgba.FromBytes(250, 50, 60);
    public static readonly Rgba green = Rgba.FromBytes(70, 255, 80);

    public static void Watch([CallerMemberName] string memberName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int lineNumber = 0) =>
        Hand(null, ObserveFilter.Default, null, memberName, callerPath, lineNumber);

    public static void Watch(SceneScript inGO, [CallerMemberName] string memberName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int lineNumber = 0) =>
        Hand(inGO, ObserveFilter.Default, null, memberName, callerPath, lineNumber);

    public static void Watch(ObserveFilter inFilter, [CallerMemberName] string memberName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int lineNumber = 0) =>
        Hand(null, inFilter, null, memberName, callerPath, lineNumber);

    public static void Watch(Rgba inColor, [CallerMemberName] string memberName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int lineNumber = 0) =>
        Hand(null, ObserveFilter.Default, inColor, memberName, callerPath, lineNumber);

    public static void Watch(SceneScript inGO, ObserveFilter inFilter, [CallerMemberName] string memberName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int lineNumber = 0) =>
        Hand(inGO, inFilter, null, memberName, callerPath, lineNumber);

    public static void Watch(SceneScript inGO, Rgba inColor, [CallerMemberName] string memberName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int lineNumber = 0) =>
        Hand(inGO, ObserveFilter.Default, inColor, memberName, callerPath, lineNumber);

    public static void Watch(ObserveFilter inFilter, Rgba inColor, [CallerMemberName] string memberName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int lineNumber = 0) =>
        Hand(null, inFilter, inColor, memberName, callerPath, lineNumber);

    public static void Watch(SceneScript inGO, ObserveFilter inFilter, Rgba inColor, [CallerMemberName] string memberName = "", [CallerFilePath] string callerPath = "", [CallerLineNumber] int lineNumber = 0) =>
        Hand(inGO, inFilter, inColor, memberName, callerPath, lineNumber);

    /// <summary>The recorder's entry point; it records in the editor only.</summary>
    public static void addToWatch(string inClassName, string inMemberName, string inPath, int inLineNum, string inGameObject = "", ObserveFilter inFilter = ObserveFilter.Default, Rgba? inColor = null)
    {
    }

    /// <summary>Forward slashes, from the last "Assets" folder on; a path without one is kept whole.</summary>
    public static string FormatCallerPath(string inPath)
    {
        var path = inPath.Replace('\\', '/');
        var at = path.LastIndexOf("Assets", StringComparison.Ordinal);
        return at < 0 ? path : path[at..];
    }

    /// <summary>The file name less its three-character extension ".cs"; the path splits at backslashes only.</summary>
    public static string FormatClassName(string inPath)
    {
        var pieces = inPath.Split('\\');
        var last = pieces[^1];
        return last.Length < 3 ? "" : last[..^3];
    }

    public static T GetOrCreate<T>()
        where T : ObserverAsset, new() => TryGetWindow<T>() ?? ObserverAsset.Create<T>();

    public static T? TryGetWindow<T>()
        where T : ObserverAsset
    {
        foreach (var asset in ObserverAsset.Loaded)
        {
            if (asset is T t)
            {
                return t;
            }
        }

        return null;
    }

    private static void Hand(SceneScript? inGO, ObserveFilter inFilter, Rgba? inColor, string memberName, string callerPath, int lineNumber)
    {
        var className = FormatClassName(callerPath);
        var path = FormatCallerPath(callerPath);
        var objectName = inGO?.Object.Name ?? "";
        addToWatch(className, memberName, path, lineNumber, objectName, inFilter, inColor);
    }
}

/// <summary>
/// A settings asset: one shared object, enabled when it is made or loaded, with hooks around saving.
/// </summary>
public abstract class ObserverAsset
{
    internal static readonly List<ObserverAsset> loaded = new();

    public static IReadOnlyList<ObserverAsset> Loaded => loaded;

    public static T Create<T>()
        where T : ObserverAsset, new()
    {
        var asset = new T();
        loaded.Add(asset);
        asset.OnEnable();
        return asset;
    }

    /// <summary>Forgets every loaded asset (a new engine starts without them).</summary>
    public static void UnloadAll() => loaded.Clear();

    public virtual void OnEnable()
    {
    }

    public virtual void OnBeforeSerialize()
    {
    }

    public virtual void OnAfterDeserialize()
    {
    }

    internal static void AddLoaded(ObserverAsset asset)
    {
        loaded.Add(asset);
        asset.OnEnable();
    }
}

/// <summary>The recorder's settings and its per-class filter, kept as a JSON file in the data folder.</summary>
public class ObserverSettings : ObserverAsset
{
    public const string FileName = "ObserverSettings.json";

    public class KeyFilter
    {
        public string filter = "";
        public bool isEnabled;
    }

    public string? workspacesListKey;
    public string? preferencesKey;
    public int counter;
    public int maxStack = 200;
    public List<ObserveMethod> listAllMethods = new();
    public Dictionary<string, bool> dictClassFilter = new();
    public List<KeyFilter> listKeyFilters = new();

    /// <summary>Rebuilds the class filter from its saved form; a class listed twice throws at that entry.</summary>
    public override void OnEnable()
    {
        dictClassFilter.Clear();
        foreach (var key in listKeyFilters)
        {
            dictClassFilter.Add(key.filter, key.isEnabled);
        }
    }

    /// <summary>A class never filtered is shown.</summary>
    public bool IsEnabledClassFilter(string inString) =>
        !dictClassFilter.TryGetValue(inString, out var enabled) || enabled;

    public void AddNewKeyFilter(string inString)
    {
        if (dictClassFilter.ContainsKey(inString))
        {
            return;
        }

        dictClassFilter[inString] = true;
        listKeyFilters.Add(new KeyFilter { filter = inString, isEnabled = true });
    }

    /// <summary>The recorder's entry point; it records in the editor only.</summary>
    public void ADD(string in_string, string inClassName, string in_location, int inLine, Rgba? inColor = null, ObserveFilter inFilter = ObserveFilter.Default)
    {
    }

    public void Save(World world)
    {
        OnBeforeSerialize();
        world.Files.Write(Path.Combine(world.DataFolder, FileName), PlainJson.ToJson(this, indented: true));
    }

    /// <summary>The saved settings, loaded and enabled; none when there is no readable file.</summary>
    public static ObserverSettings? Load(World world)
    {
        var text = world.Files.Read(Path.Combine(world.DataFolder, FileName), t => PlainJson.TryFromJson<ObserverSettings>(t, out _, out _));
        if (text == null || PlainJson.FromJson<ObserverSettings>(text) is not { } settings)
        {
            return null;
        }

        settings.OnAfterDeserialize();
        AddLoaded(settings);
        return settings;
    }
}
