using System.Text.Json;
using PassBreaker.Engine;

/// <summary>
/// Owns the achievements for the whole run: builds the table on the first start, saves and restores it,
/// advances counters after successful hacks and queues the completed ones until their notice is closed.
/// </summary>
public class AchievementManager : SceneScript
{
    public delegate void AchievementEvents(string achievementID);

    public static AchievementManager? instance;

    public AchievementEvents? delegateAchievementCompleted;

    public AchievementEvents? delegateAchievementNotification;

    public string listAchievementsKey = "achievementsKey";

    public List<Achievement> listAchievements = new();

    public Dictionary<string, Achievement> dictionaryAchievements = new();

    /// <summary>Completed achievements whose notice is still open, oldest first; kept in memory only.</summary>
    public List<string> pendingNotificationList = new();

    public bool isChanged = true;

    public static AchievementManager? GetSingleton() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (GetSingleton() != null && instance != this)
        {
            Object.Destroy();
            return;
        }

        instance = this;
        Object.KeepAcrossScenes();

        var settings = SaveSettingsOrLog();
        var saved = settings != null && World.Saves.KeyExists(listAchievementsKey, settings)
            ? LoadSaved(settings)
            : null;
        if (saved != null)
        {
            listAchievements = saved;
        }
        else
        {
            InitializeAchievementSettings();
            if (settings != null)
            {
                World.Saves.Save(listAchievementsKey, listAchievements, settings);
            }
        }

        FillDictionaryAchievements();
    }

    /// <summary>Closing the game keeps what was earned since the last save.</summary>
    protected override void OnQuit()
    {
        if (instance == this)
        {
            SaveAchievments();
        }
    }

    public void ResetDelegates()
    {
        delegateAchievementCompleted = null;
        delegateAchievementNotification = null;
    }

    public Achievement? GetAchievementByID(string achievementID) => dictionaryAchievements.GetValueOrDefault(achievementID);

    public void IncrementAchievement(string achievementID, int value = 1)
    {
        var achievement = GetAchievementByID(achievementID);
        if (achievement == null)
        {
            return;
        }

        isChanged = true;
        if (achievement.isCompleted)
        {
            return;
        }

        achievement.currentProgress += value;
        if (achievement.currentProgress < achievement.maxProgress)
        {
            return;
        }

        achievement.isCompleted = true;
        achievement.currentProgress = achievement.maxProgress;
        pendingNotificationList.Add(achievementID);
        delegateAchievementCompleted?.Invoke(achievementID);
    }

    /// <summary>Offers the oldest open notice; it stays queued until closed.</summary>
    public void CheckPendingNotifications()
    {
        if (pendingNotificationList.Count > 0)
        {
            delegateAchievementNotification?.Invoke(pendingNotificationList[0]);
        }
    }

    public void CloseNotification(string achievementID)
    {
        var achievement = GetAchievementByID(achievementID);
        if (achievement != null)
        {
            pendingNotificationList.Remove(achievement.achievementID);
        }
    }

    public void SaveAchievments()
    {
        if (!isChanged)
        {
            return;
        }

        var settings = SaveSettingsOrLog();
        if (settings == null)
        {
            return;
        }

        isChanged = false;
        World.Saves.Save(listAchievementsKey, listAchievements, settings);
    }

    public void InitializeAchievementSettings()
    {
        listAchievements.Clear();
        listAchievements.AddRange(AchievementTable.Create());
    }

    public void FillDictionaryAchievements()
    {
        dictionaryAchievements.Clear();
        foreach (var achievement in listAchievements)
        {
            dictionaryAchievements.TryAdd(achievement.achievementID, achievement);
        }
    }

    private SaveSettings? SaveSettingsOrLog()
    {
        var settings = AppManager.GetInstance()?.saveSettings;
        if (settings == null)
        {
            Log.Info("AppManager doesn't exist, achievements are not saved");
        }

        return settings;
    }

    /// <summary>
    /// Reads the saved records one by one, so a damaged or hand-edited record costs only itself.
    /// Null when nothing at all can be read; the caller then starts from the table.
    /// </summary>
    private List<Achievement>? LoadSaved(SaveSettings settings)
    {
        var elements = World.Saves.Load<JsonElement>(listAchievementsKey, settings);
        if (elements == null)
        {
            Log.Warning("Saved achievements could not be read, starting from the table");
            return null;
        }

        var list = new List<Achievement>();
        var skipped = new List<JsonElement>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < elements.Count; i++)
        {
            Achievement? achievement = null;
            try
            {
                achievement = PlainJson.FromJson<Achievement>(elements[i].GetRawText());
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                Log.Warning("Saved achievement " + i + " could not be read and is skipped: " + e.Message);
                skipped.Add(elements[i]);
                continue;
            }

            if (achievement == null || string.IsNullOrEmpty(achievement.achievementID))
            {
                Log.Warning("Saved achievement " + i + " has no ID and is skipped");
                skipped.Add(elements[i]);
                continue;
            }

            if (!seen.Add(achievement.achievementID))
            {
                Log.Warning("Saved achievement " + achievement.achievementID + " appears twice; the first one is used");
                skipped.Add(elements[i]);
                continue;
            }

            achievement.label ??= "";
            achievement.description ??= "";
            list.Add(achievement);
        }

        // The next save rewrites the list without them, so they are kept aside for whoever edited them.
        if (skipped.Count > 0)
        {
            World.Saves.Save(listAchievementsKey + ".skipped", skipped, settings);
        }

        return list;
    }
}
