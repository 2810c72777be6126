using PassBreaker.Engine;

/// <summary>
/// App-wide links and the settings every save of generators and achievements goes through.
/// Lives in the first scene; the first live copy stays the instance, later copies are left alone.
/// </summary>
public class AppManager : SceneScript
{
    /// <summary>The game's store page: opened to rate the app, shared to recommend it.</summary>
    public string appURL = "https://kestrine.games/passbreaker";

    public string policyURL = "https://kestrine.games/passbreaker/privacy-policy";

    public string saveFileName = "defaultSave";

    /// <summary>Made when the manager is created; null before that.</summary>
    public SaveSettings? saveSettings;

    public string bundleVersion = "";

    public static AppManager? instance;

    /// <summary>The save store's own extension, added to <see cref="saveFileName"/>.</summary>
    public static string SaveFileExtension => Path.GetExtension(SaveStore.DefaultFileName);

    public static AppManager? GetInstance() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (GetInstance() == null)
        {
            instance = this;
        }

        saveSettings = new SaveSettings
        {
            Encryption = SaveEncryption.None,
            Location = SaveLocation.Preferences,
            Directory = World.DataFolder,
            FileName = saveFileName + SaveFileExtension,
        };
    }

    public void OpenPrivacyPolicyLink() => World.Links.Open(policyURL);

    public void OpenRateAppLink() => World.Links.Open(appURL);

    /// <summary>Recommends the game: its store page is shared, with no subject.</summary>
    public void ShareApp() => ShareKit.ShareUrl(World, appURL);

    public void DebugMessage(string inString) => Log.Info(inString);

    /// <summary>For the remote list's observers during development: logs the last name of "Zavrel".</summary>
    public void RecieverPHPGet()
    {
        var item = PHPManager.GetJsonItemByName("Zavrel");
        if (item != null)
        {
            Log.Info(item.Last ?? "");
        }
    }

    /// <summary>For layout events: writes the achievements if they changed.</summary>
    public void SaveAchievments()
    {
        var achievements = AchievementManager.GetSingleton();
        if (achievements == null)
        {
            Log.Info("AchievementManager doesn't exist");
            return;
        }

        achievements.SaveAchievments();
    }
}
