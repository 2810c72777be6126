using System.Collections.Immutable;
using Kestrine.Observer;
using Kestrine.SpriteDict;
using Kestrine.Utils;
using PassBreaker.Engine;

/// <summary>
/// Every static field of the game that holds state, named once. A new engine (a new window or a new
/// test host) must not see what the previous one left, so <see cref="ResetAll"/> puts each cleared
/// field back to its first-use value; the few kept from one engine to the next say why.
/// </summary>
public static class GameStatics
{
    private static readonly ImmutableArray<StaticField> Cleared =
    [
        // the managers' live copies
        Clear(typeof(AppManager), nameof(AppManager.instance), () => AppManager.instance = null),
        Clear(typeof(AudioManager), nameof(AudioManager.instance), () => AudioManager.instance = null),
        Clear(typeof(AudioManagerHandler), nameof(AudioManagerHandler.instance), () => AudioManagerHandler.instance = null),
        Clear(typeof(FPSManager), nameof(FPSManager.instance), () => FPSManager.instance = null),
        Clear(typeof(SceneDistributer), nameof(SceneDistributer.instance), () => SceneDistributer.instance = null),
        Clear(typeof(SceneLoader), nameof(SceneLoader.instance), () => SceneLoader.instance = null),
        Clear(typeof(SceneLoaderHandler), nameof(SceneLoaderHandler.instance), () => SceneLoaderHandler.instance = null),
        Clear(typeof(PrefsManager), nameof(PrefsManager.instance), () => PrefsManager.instance = null),
        Clear(typeof(AchievementManager), nameof(AchievementManager.instance), () => AchievementManager.instance = null),
        Clear(typeof(JobGeneratorsManager), nameof(JobGeneratorsManager.instance), () => JobGeneratorsManager.instance = null),
        Clear(typeof(WordLists), nameof(WordLists.instance), () => WordLists.instance = null),
        Clear(typeof(MessengerManager), nameof(MessengerManager.instance), () => MessengerManager.instance = null),
        Clear(typeof(QuestCampaign), nameof(QuestCampaign.instance), () => QuestCampaign.instance = null),
        Clear(typeof(AdsManager), nameof(AdsManager.instance), () => AdsManager.instance = null),
        Clear(typeof(InterstitialSchedule), nameof(InterstitialSchedule.instance), () => InterstitialSchedule.instance = null),
        Clear(typeof(ServicesKit), nameof(ServicesKit.instance), () => ServicesKit.instance = null),
        Clear(typeof(InternetTime), nameof(InternetTime.instance), () => InternetTime.instance = null),

        // the clock check's last answer
        Clear(typeof(InternetTime), nameof(InternetTime.url), () => InternetTime.url = EndpointSettings.DefaultTimeUrl),
        Clear(typeof(InternetTime), nameof(InternetTime.php), () => InternetTime.php = null),
        Clear(typeof(InternetTime), nameof(InternetTime.internetDateAndTime), () => InternetTime.internetDateAndTime = null),
        Clear(typeof(InternetTime), nameof(InternetTime.UnderWay), InternetTime.UnderWay.Clear),
        Clear(typeof(SettingsFile), nameof(SettingsFile.Texts), SettingsFile.Texts.Clear),

        // the remote list of persons; its address is read from the new engine's settings at the first fetch
        Clear(typeof(PHPManager), nameof(PHPManager.listUrl), () => PHPManager.listUrl = null),
        Clear(typeof(PHPManager), nameof(PHPManager.appName), () => PHPManager.appName = PHPManager.DefaultAppName),
        Clear(typeof(PHPManager), nameof(PHPManager.categoryName), () => PHPManager.categoryName = PHPManager.DefaultCategoryName),
        Clear(typeof(PHPManager), nameof(PHPManager.searchScope), () => PHPManager.searchScope = PHPManager.BuildSearchScope()),
        Clear(typeof(PHPManager), nameof(PHPManager.dictJson), () => PHPManager.dictJson = new()),
        Clear(typeof(PHPManager), nameof(PHPManager.phpText), () => PHPManager.phpText = null),
        Clear(typeof(PHPManager), nameof(PHPManager.onPHPGet), () => PHPManager.onPHPGet = null),

        // counts up, never back: a fetch of an earlier engine answers stale
        Clear(typeof(PHPManager), nameof(PHPManager.fetchesStarted), () => PHPManager.fetchesStarted++),

        Clear(typeof(AutomationAid), nameof(AutomationAid.reported), () => AutomationAid.reported = 0),
        Clear(typeof(RandomUtils), nameof(RandomUtils.lastNumber), () => RandomUtils.lastNumber = -1),
        Clear(typeof(SpriteDict), nameof(SpriteDict.dictSprites), SpriteDict.dictSprites.Clear),
        Clear(typeof(ObserverAsset), nameof(ObserverAsset.loaded), ObserverAsset.loaded.Clear),
        Clear(typeof(GameStatics), nameof(World), () => World = null),
        Clear(typeof(Theme), nameof(Theme.Palette), Theme.Reset),
    ];

    private static readonly ImmutableArray<StaticField> Kept =
    [
        Keep(typeof(EndpointSettings), nameof(EndpointSettings.Overrides), "the command line's, read before any engine is made"),
        Keep(typeof(DeveloperPanel), nameof(DeveloperPanel.Available), "the command line's, read before any engine is made"),
        Keep(typeof(ShellSounds), nameof(ShellSounds.Clips), "synthesised once for the process, begun before the engine"),
        Keep(typeof(AppUtils), nameof(AppUtils.random), "unseeded; nothing depends on its sequence"),
    ];

    /// <summary>The world the game runs in; set by <see cref="GameSetup.Register"/>.</summary>
    public static World? World { get; internal set; }

    /// <summary>"Type.field" of every listed field, cleared or kept; a static property is named by itself.</summary>
    public static IEnumerable<string> Listed => Cleared.Concat(Kept).Select(f => f.Name);

    /// <summary>"Type.field" of the fields <see cref="ResetAll"/> puts back.</summary>
    public static IEnumerable<string> ClearedNames => Cleared.Select(f => f.Name);

    public static void ResetAll()
    {
        foreach (var f in Cleared)
        {
            f.Reset!();
        }
    }

    private static StaticField Clear(Type owner, string member, Action reset) => new(owner, member, reset, null);

    private static StaticField Keep(Type owner, string member, string why) => new(owner, member, null, why);

    private sealed record StaticField(Type Owner, string Member, Action? Reset, string? KeptBecause)
    {
        public string Name => Owner.FullName!.Replace('+', '.') + "." + Member;
    }
}
