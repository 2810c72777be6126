using PassBreaker.Engine;

/// <summary>One rule of a <see cref="PrefsManagerHandler"/>: fire an event when an entry takes a value.</summary>
[Serializable]
public class PrefStateEvent
{
    public sealed class PrefChangedEvent : EditorEvent
    {
    }

    public string? header;

    public string? prefItem;

    public string? prefValueChanged;

    public PrefChangedEvent prefChangedEvent = new();

    public PrefChangedEvent OnPrefChangedEvent
    {
        get => prefChangedEvent;
        set => prefChangedEvent = value;
    }

    public string CombinedKey => prefItem + "#" + prefValueChanged;
}

/// <summary>
/// Sits in a scene so its controls can reach the preference store, and fires its rules when an entry is set
/// to (or loaded with) a watched value, which keeps on/off controls in line after every scene change.
/// </summary>
public class PrefsManagerHandler : SceneScript
{
    public List<PrefStateEvent> listPrefStateEvents = new();

    public Dictionary<string, PrefStateEvent> dictionaryPrefStateEvents = new();

    public string? tempPrefKey;

    // The store we observe, so we leave the same one we joined.
    private PrefsManager? observed;

    protected override void OnCreated()
    {
        dictionaryPrefStateEvents.Clear();
        foreach (var rule in listPrefStateEvents)
        {
            if (!dictionaryPrefStateEvents.TryAdd(rule.CombinedKey, rule))
            {
                Log.Warning("PrefsManagerHandler rule " + rule.CombinedKey + " is configured twice; the first one is used");
            }
        }
    }

    protected override void OnEnabled()
    {
        observed = PrefsManager.GetSingleton();
        if (observed != null)
        {
            observed.delegateOnPrefChange += OnPrefItemChanged;
        }
    }

    protected override void OnDisabled()
    {
        if (observed != null)
        {
            observed.delegateOnPrefChange -= OnPrefItemChanged;
            observed = null;
        }
    }

    public void IntializeOrLoadAllPrefs() => Store()?.IntializeOrLoadAllPrefs();

    public void ChangePref(string inKey, string inValue) => Store()?.ChangePref(inKey, inValue);

    public void IncrementIntPref(string inKey) => Store()?.IncrementIntPref(inKey);

    public void SetPrefKey(string inKey) => tempPrefKey = inKey;

    public void ChangePrefValue(string inValue)
    {
        if (tempPrefKey == null)
        {
            Log.Info("PrefsManagerHandler has no pref key set");
            return;
        }

        ChangePref(tempPrefKey, inValue);
    }

    public void SetTrue(string inKey) => ChangePref(inKey, "1");

    public void SetFalse(string inKey) => ChangePref(inKey, "0");

    public void SetInvert(string inKey)
    {
        var store = Store();
        if (store == null)
        {
            return;
        }

        var item = store.GetPref(inKey);
        store.ChangePref(inKey, item?.prefValue == "0" ? "1" : "0");
    }

    public void OnPrefItemChanged(string inPrefKey, string inPrefValue)
    {
        if (dictionaryPrefStateEvents.TryGetValue(inPrefKey + "#" + inPrefValue, out var rule))
        {
            rule.prefChangedEvent.Invoke();
        }
    }

    private PrefsManager? Store()
    {
        var store = PrefsManager.GetSingleton();
        if (store == null)
        {
            Log.Info("PrefsManager doesn't exist");
        }

        return store;
    }
}
