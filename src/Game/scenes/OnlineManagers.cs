using PassBreaker.Engine;

/// <summary>Where the ads are wired into the scenes.</summary>
public static class OnlineManagers
{
    /// <summary>The run-long ads manager and its pacing; later scenes' copies remove themselves.</summary>
    public static void AddManagers(World world)
    {
        world.Build(() =>
        {
            world.CreateObject("AdsManager").Add<AdsManager>();
            world.CreateObject("InterstitialSchedule").Add<InterstitialSchedule>();
        });
    }

    /// <summary>On the home screen: the kit starts when the scene does, and an ad may follow a return from a hack.</summary>
    public static AdsManagerHandler AddToHome(World world, SceneStarter starter)
    {
        ArgumentNullException.ThrowIfNull(starter);
        var ads = world.CreateObject("AdsManagerHandler").Add<AdsManagerHandler>();
        starter.OnStarted.AddListener(ads.InitializeAdsManager);
        starter.OnStarted.AddListener(() => InterstitialSchedule.GetSingleton()?.RecieverArrivedHome());
        return ads;
    }

    /// <summary>On the hacking screen: the next ad is loaded as soon as a hack ends.</summary>
    public static void AddToGame(World world, GameMechanic mechanic)
    {
        ArgumentNullException.ThrowIfNull(mechanic);
        var ads = world.CreateObject("AdsManagerHandler").Add<AdsManagerHandler>();
        mechanic.onHackEnd.AddListener(ads.LoadInterstitial);
        // a practice run is no hack for the pacing
        mechanic.onHackEnd.AddListener(() =>
        {
            if (!mechanic.isPractice)
            {
                InterstitialSchedule.GetSingleton()?.RecieverHackEnded();
            }
        });
    }
}
