using PassBreaker.Engine;

/// <summary>
/// The one place that talks to the services kit about ads: applies the player's consent from the preference
/// "gdpr", initialises the kit once, and loads and shows interstitials. One lives for the whole run.
/// </summary>
public class AdsManager : SceneScript
{
    public const string ConsentPref = "gdpr";

    public static AdsManager? instance;

    public static AdsManager? GetSingleton()
    {
        if (LiveInstance.Of(instance) is { } live)
        {
            return live;
        }

        GameStatics.World?.Log.Info("AdsManager doesn't exist");
        return null;
    }

    protected override void OnCreated()
    {
        if (!LiveInstance.Claim(ref instance, this))
        {
            return;
        }

        Object.KeepAcrossScenes();
    }

    protected override void OnDestroyed()
    {
        LiveInstance.Release(ref instance, this);
    }

    /// <summary>Consent first, so the kit never starts before it knows the player's choice.</summary>
    public void Initialize()
    {
        var kit = ServicesKit.For(World);
        var pref = PrefsManager.GetSingleton()?.GetPref(ConsentPref);
        if (pref == null)
        {
            Log.Info("No GDPR settings in PrefManager");
        }
        else if (pref.prefValue == "1")
        {
            kit.GrantConsent();
        }
        else
        {
            kit.RevokeConsent();
        }

        if (kit.IsInitialized)
        {
            return;
        }

        kit.Initialize();
        Log.Info("AdsManager initialized , with GDPR:" + kit.Consent);
    }

    public void LoadInterstitial() => ServicesKit.For(World).LoadInterstitial();

    public void ShowInterstitial() => ServicesKit.For(World).ShowInterstitial();
}

/// <summary>Sits in a scene so its layout events can reach the run's ads manager.</summary>
public class AdsManagerHandler : SceneScript
{
    public void InitializeAdsManager() => AdsManager.GetSingleton()?.Initialize();

    public void LoadInterstitial() => AdsManager.GetSingleton()?.LoadInterstitial();

    public void ShowInterstitial() => AdsManager.GetSingleton()?.ShowInterstitial();
}

/// <summary>
/// Paces interstitials: an ad is due on every few returns to the home screen that follow a hack, never
/// in the middle of one. Lives for the whole run so the count goes on across scene loads.
/// </summary>
public class InterstitialSchedule : SceneScript
{
    public static InterstitialSchedule? instance;

    /// <summary>An ad on every this many returns after a hack.</summary>
    public int returnsPerAd = 3;

    public int returnsAfterHack;

    /// <summary>A hack ended since the last arrival at the home screen.</summary>
    public bool hackEnded;

    public static InterstitialSchedule? GetSingleton() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (GetSingleton() is { } live && live != this)
        {
            Object.Destroy();
            return;
        }

        instance = this;
        Object.KeepAcrossScenes();
    }

    protected override void OnDestroyed()
    {
        LiveInstance.Release(ref instance, this);
    }

    public void RecieverHackEnded() => hackEnded = true;

    /// <summary>An arrival at the home screen: counts it when a hack came before, and shows the ad that is due.</summary>
    public void RecieverArrivedHome()
    {
        if (!hackEnded)
        {
            return;
        }

        hackEnded = false;
        returnsAfterHack++;
        if (returnsPerAd > 0 && returnsAfterHack % returnsPerAd == 0)
        {
            AdsManager.GetSingleton()?.ShowInterstitial();
        }
    }
}
