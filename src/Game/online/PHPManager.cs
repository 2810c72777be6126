using PassBreaker.Engine;

/// <summary>
/// The remote list of person records: fetched as JSON from the list endpoint, kept in one table by first name
/// for the whole app, and announced to the observers once the table is filled.
/// </summary>
public static class PHPManager
{
    public const string DefaultAppName = "Aplikacija";
    public const string DefaultCategoryName = "Prva";

    public delegate void DelegateMethod();

    internal static string? listUrl;

    public static string appName = DefaultAppName;

    public static string categoryName = DefaultCategoryName;

    public static string searchScope = BuildSearchScope();

    public static Dictionary<string, ItemJSON> dictJson = new();

    public static string? phpText;

    internal static DelegateMethod? onPHPGet;

    // a later fetch makes every earlier answer stale
    internal static long fetchesStarted;

    public static event DelegateMethod? OnPHPGet
    {
        add => onPHPGet += value;
        remove => onPHPGet -= value;
    }

    /// <summary>The query of the two names; escaped, so a name can never add keys of its own.</summary>
    public static string BuildSearchScope() =>
        "?appname=" + Uri.EscapeDataString(appName ?? "") + "&category=" + Uri.EscapeDataString(categoryName ?? "");

    /// <summary>The list endpoint; taken from the engine's endpoint settings when first asked for after a reset.</summary>
    public static string phpURL
    {
        get => listUrl ??= GameStatics.World is { } world ? EndpointSettings.Load(world).listUrl : EndpointSettings.DefaultListUrl;
        set => listUrl = value;
    }

    /// <summary>A routine: a component must start it. Fills <see cref="dictJson"/> and raises <see cref="OnPHPGet"/>.</summary>
    public static IEnumerator<Wait> getPHP()
    {
        dictJson.Clear();
        var world = GameStatics.World;
        if (world == null)
        {
            yield break;
        }

        var ticket = ++fetchesStarted;
        var request = world.Web.Get(phpURL + searchScope);
        yield return Wait.Done(request);

        if (ticket != fetchesStarted)
        {
            world.Log.Info("PHPManager: an answer for an older fetch was dropped");
            yield break;
        }

        phpText = request.Succeeded ? request.Text : null;
        if (!request.Succeeded)
        {
            world.Log.Info("PHPManager: no answer from " + phpURL + ": " + request.Error);
            yield break;
        }

        if (!PlainJson.TryFromJson<JSONPackage>(phpText ?? "", out var package, out var error) || package?.array == null)
        {
            world.Log.Info("PHPManager: the answer is not a list of records: " + (error ?? "no \"array\""));
            yield break;
        }

        foreach (var item in package.array)
        {
            if (item?.Name == null)
            {
                world.Log.Info("PHPManager: a record has no Name");
                yield break;
            }

            if (!dictJson.TryAdd(item.Name, item))
            {
                world.Log.Info("PHPManager: the record " + item.Name + " comes twice");
                yield break;
            }
        }

        onPHPGet?.Invoke();
    }

    public static ItemJSON? GetJsonItemByName(string inString)
    {
        if (inString != null && dictJson.TryGetValue(inString, out var item))
        {
            return item;
        }

        GameStatics.World?.Log.Info(inString + " not found");
        return null;
    }

    /// <summary>One person of the list.</summary>
    [Serializable]
    public class ItemJSON
    {
        public string? Name;
        public string? Last;
        public string? Birthdate;
        public string? Joker;
        public string? JokerLabel;
    }

    /// <summary>The whole answer.</summary>
    [Serializable]
    public class JSONPackage
    {
        public ItemJSON?[]? array;
    }
}
