using System.Globalization;
using PassBreaker.Engine;

/// <summary>
/// The consent choice and the statistics: a fixed, configured set of string entries mirrored into the
/// preference storage. Every value set or loaded is announced to the observers. One lives for the whole run.
/// </summary>
public class PrefsManager : SceneScript
{
    public delegate void ChangedPrefDelegate(string inPrefKey, string inPrefValue);

    public static PrefsManager? instance;

    /// <summary>Every entry in configured order, each holding its default until the first load.</summary>
    public List<PrefItem> listAllPrefStates = new();

    public Dictionary<string, PrefItem> dictionaryPrefItems = new();

    public ChangedPrefDelegate? delegateOnPrefChange;

    private bool subscribed;

    public static PrefsManager? GetSingleton() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (GetSingleton() != null && instance != this)
        {
            Object.Destroy();
            return;
        }

        instance = this;
        Object.KeepAcrossScenes();

        dictionaryPrefItems.Clear();
        foreach (var item in listAllPrefStates)
        {
            if (!dictionaryPrefItems.TryAdd(item.prefKey, item))
            {
                Log.Warning("Pref " + item.prefKey + " is configured twice in PrefsManager; the first one is used");
            }
        }

        World.Scenes.ActiveSceneChanged += OnSceneChanged;
        subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (subscribed)
        {
            World.Scenes.ActiveSceneChanged -= OnSceneChanged;
            subscribed = false;
        }
    }

    public void ResetDelegates() => delegateOnPrefChange = null;

    public PrefItem? GetPref(string inKey) => dictionaryPrefItems.GetValueOrDefault(inKey);

    public void ChangePref(string inKey, string inValue)
    {
        var item = Find(inKey);
        if (item == null)
        {
            return;
        }

        Store(item, inValue);
    }

    public void IncrementIntPref(string inKey)
    {
        var item = Find(inKey);
        if (item == null || !TryParse(item.prefValue, out var number, item.prefValue))
        {
            return;
        }

        // a counter at the top of its range stays there rather than turning negative
        if (number == int.MaxValue)
        {
            return;
        }

        Store(item, (number + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Keeps the smaller number: best times only ever go down.</summary>
    public void UpdateIfSmaller(string inKey, string inValue)
    {
        var item = Find(inKey);
        if (item == null
            || !TryParse(item.prefValue, out var stored, item.prefValue)
            || !TryParse(inValue, out var candidate, item.prefValue))
        {
            return;
        }

        if (candidate >= stored)
        {
            return;
        }

        Store(item, candidate.ToString(CultureInfo.InvariantCulture));
    }

    public void IntializeOrLoadAllPrefs()
    {
        foreach (var item in listAllPrefStates)
        {
            if (World.Prefs.HasKey(item.prefKey))
            {
                item.prefValue = World.Prefs.GetString(item.prefKey);
            }
            else
            {
                World.Prefs.SetString(item.prefKey, item.prefValue);
            }

            delegateOnPrefChange?.Invoke(item.prefKey, item.prefValue);
        }
    }

    /// <summary>Forgets the stored values only; memory keeps its values until the next start.</summary>
    public void ResetAllPrefsToDefault()
    {
        foreach (var item in listAllPrefStates)
        {
            World.Prefs.DeleteKey(item.prefKey);
        }
    }

    public void OnSceneChanged(string current, string next) => IntializeOrLoadAllPrefs();

    private PrefItem? Find(string inKey)
    {
        var item = GetPref(inKey);
        if (item == null)
        {
            Log.Info("Pref " + inKey + " not found in PrefsManager");
        }

        return item;
    }

    // The log line always quotes the stored value, whichever of the two failed.
    private bool TryParse(string text, out int number, string storedValue)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
        {
            return true;
        }

        Log.Info("Unable to parse to int: '" + storedValue + "'");
        return false;
    }

    private void Store(PrefItem item, string value)
    {
        item.prefValue = value;
        World.Prefs.SetString(item.prefKey, value);
        delegateOnPrefChange?.Invoke(item.prefKey, value);
    }
}
