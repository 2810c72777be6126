using PassBreaker.Engine;

/// <summary>
/// Where the internet date and the remote list are asked for. Read from settings.json in the data folder
/// (once per run); a command line can override either address for one run.
/// </summary>
public sealed class EndpointSettings
{
    public const string FileName = "settings.json";
    public const string DefaultTimeUrl = "http://127.0.0.1:8787/getdate.php";
    public const string DefaultListUrl = "http://127.0.0.1:8787/manager4/json.php";

    public string timeUrl = DefaultTimeUrl;
    public string listUrl = DefaultListUrl;

    /// <summary>Addresses given on the command line; they win over the file.</summary>
    public static EndpointOverrides Overrides { get; } = new();

    /// <summary>The file's addresses with the overrides applied; anything unreadable falls back to the defaults.</summary>
    public static EndpointSettings Load(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var settings = ReadFile(world);
        settings.timeUrl = Pick("timeUrl", Overrides.TimeUrl, settings.timeUrl, DefaultTimeUrl, world.Log);
        settings.listUrl = Pick("listUrl", Overrides.ListUrl, settings.listUrl, DefaultListUrl, world.Log);
        return settings;
    }

    /// <summary>A plain http(s) address with a host; the game asks nothing else.</summary>
    public static bool IsUsableUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    private static EndpointSettings ReadFile(World world)
    {
        var text = SettingsFile.Text(world);
        if (text == null)
        {
            return new EndpointSettings();
        }

        if (!PlainJson.TryFromJson<EndpointSettings>(text, out var read, out var error) || read is null)
        {
            world.Log.Warning("Damaged " + FileName + ", using the default endpoints: " + (error ?? "no settings object"));
            return new EndpointSettings();
        }

        return read;
    }

    private static string Pick(string name, string? overridden, string? fromFile, string fallback, Log log)
    {
        if (overridden is not null)
        {
            if (IsUsableUrl(overridden))
            {
                return overridden;
            }

            log.Warning("Ignoring " + name + " from the command line, not an http address: " + overridden);
        }

        if (fromFile is null || IsUsableUrl(fromFile))
        {
            return fromFile ?? fallback;
        }

        log.Warning("Ignoring " + name + " in " + FileName + ", not an http address: " + fromFile);
        return fallback;
    }
}

/// <summary>Endpoint addresses given to one run of the game; none means "as the settings file says".</summary>
public sealed class EndpointOverrides
{
    public string? TimeUrl { get; set; }

    public string? ListUrl { get; set; }

    /// <summary>Takes "--time-url URL" and "--list-url URL" (or "--time-url=URL") and leaves every other argument alone.</summary>
    public void ReadCommandLine(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            foreach (var (option, set) in new (string, Action<string>)[] { ("--time-url", v => TimeUrl = v), ("--list-url", v => ListUrl = v) })
            {
                if (arg == option && i + 1 < args.Count)
                {
                    set(args[++i]);
                }
                else if (arg.StartsWith(option + "=", StringComparison.Ordinal))
                {
                    set(arg[(option.Length + 1)..]);
                }
            }
        }
    }

    public void Clear()
    {
        TimeUrl = null;
        ListUrl = null;
    }
}
