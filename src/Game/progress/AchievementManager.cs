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
        var saved = settings != null ? LoadSaved(settings) : null;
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
    /// The saved records; one that cannot be used is kept aside by the store and costs only itself, and a damaged
    /// one whose ID the table knows is made again from the table. Null when there is no saved list to go on.
    /// </summary>
    private List<Achievement>? LoadSaved(SaveSettings settings)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var saved = World.Saves.LoadRecords<Achievement>(listAchievementsKey, a => WhyUnusable(a, seen), settings);
        if (!saved.Found)
        {
            return null;
        }

        var list = saved.Records;
        foreach (var achievement in list)
        {
            achievement.label ??= "";
            achievement.description ??= "";
        }

        if (RemakeDamaged(list, saved.SetAside))
        {
            // what was set aside is gone from the save, so the remade records are written at once
            World.Saves.Save(listAchievementsKey, list, settings);
        }

        return list;
    }

    private static string? WhyUnusable(Achievement achievement, HashSet<string> seen)
    {
        if (string.IsNullOrEmpty(achievement.achievementID))
        {
            return "it has no ID";
        }

        return seen.Add(achievement.achievementID) ? null : "achievement " + achievement.achievementID + " appears before";
    }

    /// <summary>Puts back, fresh from the table and in table order, each damaged record that still names its achievement.</summary>
    private bool RemakeDamaged(List<Achievement> list, IReadOnlyList<JsonElement> damaged)
    {
        var table = AchievementTable.Create();
        var order = table.Select(a => a.achievementID).ToList();
        var remade = false;
        foreach (var entry in damaged)
        {
            var id = entry.ValueKind == JsonValueKind.Object
                && entry.TryGetProperty("achievementID", out var named)
                && named.ValueKind == JsonValueKind.String
                    ? named.GetString()
                    : null;
            var k = id == null ? -1 : order.IndexOf(id);
            if (k < 0 || list.Exists(a => a.achievementID == id))
            {
                continue;
            }

            // in front of the first record that comes after it in the table
            var at = list.FindIndex(a => order.IndexOf(a.achievementID) > k);
            list.Insert(at < 0 ? list.Count : at, table[k]);
            Log.Warning("Saved achievement " + id + " could not be read and is made anew from the table");
            remade = true;
        }

        return remade;
    }
}
