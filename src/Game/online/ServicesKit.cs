using PassBreaker.Engine;

/// <summary>The player's data-privacy consent as the services kit keeps it.</summary>
public enum ConsentStatus
{
    Unknown,
    Granted,
    Revoked,
}

/// <summary>
/// The desktop's stand-in for a phone's services kit: consent, initialisation and interstitial ads. The kit
/// keeps its consent in a small file of its own in the data folder, as a phone's kit keeps its own storage;
/// an interstitial is an in-game overlay with a close button, made from a stored template, with no network.
/// </summary>
public sealed class ServicesKit
{
    public const string FileName = "serviceskit.json";

    /// <summary>The stored template an interstitial is made from; it must hold a button named <see cref="CloseButton"/>.</summary>
    public const string InterstitialTemplate = "Interstitial";

    public const string CloseButton = "btnCloseAd";

    /// <summary>A text of the template told whether the ad may be personalised.</summary>
    public const string ConsentNote = "AdConsentNote";

    /// <summary>The kit of the current engine; cleared with the game's other statics for each new engine.</summary>
    public static ServicesKit? instance;

    private readonly World world;
    private readonly SafeFile file;
    private bool loaded;

    private ServicesKit(World world)
    {
        this.world = world;
        file = world.Files;
        Consent = ReadConsent();
    }

    public ConsentStatus Consent { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsInterstitialLoaded => loaded;

    /// <summary>The interstitial on screen, or none.</summary>
    public SceneObject? ShownInterstitial { get; private set; }

    public static ServicesKit For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (instance == null || instance.world != world)
        {
            instance = new ServicesKit(world);
        }

        return instance;
    }

    public void GrantConsent() => SetConsent(ConsentStatus.Granted);

    public void RevokeConsent() => SetConsent(ConsentStatus.Revoked);

    public void Initialize() => IsInitialized = true;

    public void LoadInterstitial()
    {
        if (!IsInitialized)
        {
            world.Log.Info("ServicesKit: interstitial not loaded, the kit is not initialised");
            return;
        }

        loaded = true;
        world.Log.Info("ServicesKit: interstitial loaded");
    }

    public void ShowInterstitial()
    {
        if (!IsInitialized || !loaded)
        {
            world.Log.Info("ServicesKit: no interstitial loaded to show");
            return;
        }

        if (ShownInterstitial is { IsAlive: true })
        {
            world.Log.Info("ServicesKit: an interstitial is already shown");
            return;
        }

        var ad = world.Templates.Instantiate(InterstitialTemplate);
        var close = ad?.FindDeep(CloseButton)?.Get<UiButton>();
        if (ad == null || close == null)
        {
            world.Log.Info("ServicesKit: the interstitial template '" + InterstitialTemplate + "' has no " + CloseButton);
            ad?.Destroy();
            return;
        }

        // one load is one showing
        loaded = false;
        if (ad.FindDeep(ConsentNote)?.Get<UiText>() is { } note)
        {
            note.Text = Consent == ConsentStatus.Granted ? "Picked for you" : "Not personalised";
        }

        close.Pressed.AddListener(CloseInterstitial);
        ad.Add<InterstitialEscape>();
        ShownInterstitial = ad;
        world.Log.Info("ServicesKit: interstitial shown");
    }

    public void CloseInterstitial()
    {
        if (ShownInterstitial is not { IsAlive: true } ad)
        {
            return;
        }

        ShownInterstitial = null;
        ad.Destroy();
        world.Log.Info("ServicesKit: interstitial closed");
    }

    private string FilePath => Path.Combine(world.DataFolder, FileName);

    private void SetConsent(ConsentStatus status)
    {
        if (Consent == status)
        {
            return;
        }

        Consent = status;
        file.Write(FilePath, PlainJson.ToJson(new KitState { consent = status.ToString() }));
    }

    private ConsentStatus ReadConsent()
    {
        if (!PlainFiles.Exists(FilePath) && !PlainFiles.Exists(SafeFile.BackupPath(FilePath)))
        {
            return ConsentStatus.Unknown;
        }

        var text = file.Read(FilePath, t => PlainJson.TryFromJson<KitState>(t, out var s, out _) && s != null);
        if (text != null && PlainJson.TryFromJson<KitState>(text, out var state, out _)
            && Enum.TryParse<ConsentStatus>(state?.consent, out var status) && Enum.IsDefined(status))
        {
            return status;
        }

        return ConsentStatus.Unknown;
    }

    /// <summary>What the kit writes to its file.</summary>
    public sealed class KitState
    {
        public string consent = nameof(ConsentStatus.Unknown);
    }
}

/// <summary>Escape closes the interstitial on screen, as its close button does.</summary>
public class InterstitialEscape : SceneScript
{
    protected override void OnFrame()
    {
        if (World.Input.WentDown(InputKey.Escape) && ServicesKit.For(World).ShownInterstitial == Object)
        {
            ServicesKit.For(World).CloseInterstitial();
        }
    }
}
