using PassBreaker.Engine;

/// <summary>One named event of an <see cref="AdvancedEvents"/> table.</summary>
public class AdvancedEventGroup
{
    public sealed class AdvEvent : EditorEvent
    {
    }

    public string? groupName;
    public AdvEvent onAdvancedEvent = new();

    /// <summary>Kept for the editor's display only.</summary>
    public bool isToggled = true;
}

/// <summary>
/// A table of named events that code or the layout fires by name. Every fire is told to the observers,
/// then to the one code receiver of that name, then to the wired group of that name.
/// </summary>
public class AdvancedEvents : SceneScript
{
    public delegate void DelegateMethod(string in_state);

    public DelegateMethod? delegate_onEvent;

    // editor options, not read while the game runs
    public bool showOptions;
    public bool verbose;
    public bool allowReEntry;

    public List<string> listGroupEventNames = new();
    public List<AdvancedEventGroup>? listGroupEvents;
    public Dictionary<string, Action> dictEventCalls = new();
    public Dictionary<string, AdvancedEventGroup> dictionaryEvents = new();

    protected override void OnCreated()
    {
        dictionaryEvents.Clear();
        delegate_onEvent = null;
        fill_dictionary();
    }

    /// <summary>One code receiver per name: a later one replaces the earlier.</summary>
    public void AddReciever(string in_string, Action in_method) => dictEventCalls[in_string] = in_method;

    public void CallEvent(string in_string)
    {
        delegate_onEvent?.Invoke(in_string);
        if (dictEventCalls.TryGetValue(in_string, out var method))
        {
            method();
        }

        if (dictionaryEvents.TryGetValue(in_string, out var group))
        {
            group.onAdvancedEvent.Invoke();
        }
    }

    /// <summary>Fires later even if this object is switched off or gone by then.</summary>
    public void CallEventWithDelay(string in_string, float delay = 0) =>
        World.Delays.After(delay, () => CallEvent(in_string));

    public void reset_delegates() => delegate_onEvent = null;

    public AdvancedEventGroup? getEventByName(string? in_string)
    {
        if (listGroupEvents == null)
        {
            return null;
        }

        foreach (var group in listGroupEvents)
        {
            if (string.Equals(group.groupName, in_string, StringComparison.Ordinal))
            {
                return group;
            }
        }

        return null;
    }

    /// <summary>
    /// Rebuilds the name map from the groups. A repeated (or missing) name throws at that group, so the
    /// groups from it on are not reachable by name.
    /// </summary>
    public void fill_dictionary()
    {
        dictionaryEvents.Clear();
        if (listGroupEvents == null)
        {
            return;
        }

        foreach (var group in listGroupEvents)
        {
            dictionaryEvents.Add(group.groupName!, group);
        }
    }

    /// <summary>Starts the groups over, one per name; calls wired to the old groups are dropped.</summary>
    public void editor_CreateAdvancedEvent()
    {
        listGroupEvents = new List<AdvancedEventGroup>();
        foreach (var name in listGroupEventNames)
        {
            listGroupEvents.Add(new AdvancedEventGroup { groupName = name });
        }

        fill_dictionary();
    }

    public void editor_ClearAdvancedEvents()
    {
        dictionaryEvents.Clear();
        listGroupEvents?.Clear();
        listGroupEvents = null;
    }

    /// <summary>
    /// Brings the groups in line with the names, keeping the calls wired to the groups that stay.
    /// The name map is left as it was.
    /// </summary>
    public void eidtor_UpdateAdvancedEvents()
    {
        listGroupEvents ??= new List<AdvancedEventGroup>();
        var names = listGroupEventNames;
        if (listGroupEvents.Count < names.Count)
        {
            for (var i = listGroupEvents.Count; i < names.Count; i++)
            {
                listGroupEvents.Add(new AdvancedEventGroup { groupName = names[i] });
            }
        }
        else if (listGroupEvents.Count > names.Count)
        {
            var unlisted = new List<string?>();
            for (var i = listGroupEvents.Count - 1; i >= 0; i--)
            {
                var name = listGroupEvents[i].groupName;
                if (name == null || !names.Contains(name))
                {
                    unlisted.Add(name);
                }
            }

            foreach (var name in unlisted)
            {
                var group = getEventByName(name);
                if (group != null)
                {
                    listGroupEvents.Remove(group);
                }
            }
        }

        for (var i = 0; i < listGroupEvents.Count && i < names.Count; i++)
        {
            listGroupEvents[i].groupName = names[i];
        }
    }

    /// <summary>Orders the groups as the names are; unlisted groups go, a name listed twice brings its group twice.</summary>
    public void editor_ReorderEvents()
    {
        if (listGroupEvents == null)
        {
            return;
        }

        var ordered = new List<AdvancedEventGroup>();
        foreach (var name in listGroupEventNames)
        {
            var group = getEventByName(name);
            if (group != null)
            {
                ordered.Add(group);
            }
        }

        listGroupEvents.Clear();
        listGroupEvents.AddRange(ordered);
    }
}
