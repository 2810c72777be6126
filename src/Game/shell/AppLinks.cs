using PassBreaker.Engine;

/// <summary>
/// The app's link addresses as the data folder's settings.json may give them ("appURL", "policyURL",
/// "tutorialURL"); an address that is missing or not plain http(s) leaves the built-in one in place.
/// </summary>
public sealed class AppLinks
{
    public string? appURL;
    public string? policyURL;
    public string? tutorialURL;

    public static AppLinks Load(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // a damaged file is reported by the endpoint settings, which read the same text
        var text = SettingsFile.Text(world);
        if (text == null || !PlainJson.TryFromJson(text, out AppLinks? read, out _) || read == null)
        {
            return new AppLinks();
        }

        read.appURL = Usable(world, "appURL", read.appURL);
        read.policyURL = Usable(world, "policyURL", read.policyURL);
        read.tutorialURL = Usable(world, "tutorialURL", read.tutorialURL);
        return read;
    }

    /// <summary>
    /// A link no browser could open: the player is told so and finds the address on the clipboard, to be
    /// pasted by hand. Every link the engine fails to open comes here.
    /// </summary>
    public static void OfferByHand(World world, string address)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Clipboard.SetText(address);
        ShareKit.Notice(world, "No browser could be opened. The link is on the clipboard:\n" + address);
    }

    public void ApplyTo(AppManager app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.appURL = appURL ?? app.appURL;
        app.policyURL = policyURL ?? app.policyURL;
    }

    public void ApplyTo(SceneDistributer carrier)
    {
        ArgumentNullException.ThrowIfNull(carrier);
        carrier.tutorialURL = tutorialURL ?? carrier.tutorialURL;
    }

    private static string? Usable(World world, string name, string? url)
    {
        if (url == null || EndpointSettings.IsUsableUrl(url))
        {
            return url;
        }

        world.Log.Warning("Ignoring " + name + " in " + EndpointSettings.FileName + ", not an http address: " + url);
        return null;
    }
}
