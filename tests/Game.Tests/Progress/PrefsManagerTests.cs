/*
 * Runs the stored statistics and settings through a booted game and compares three views of an
 * entry: the manager's memory (Prefs.GetPref), the storage behind it (World.Prefs) and the notices
 * observers hear. Tests plant stored values before Boot or change them after it, and call Listen
 * once the set-up is done, so the recorded notices belong to the step under test. Values are
 * strings throughout, which is why the counting and best-time tests also cover text that is no
 * number. The second class adds a PrefsManagerHandler with one rule on "gdpr" and counts how often
 * that rule fires.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Progress;

public sealed class PrefsManagerTests : ProgressTestBase
{
    /// <summary>
    /// Notices in the order they arrive, repeats included; empty until Listen has been called.
    /// </summary>
    private readonly List<(string Key, string Value)> heard = new();

    /// <summary>
    /// Call it after any ChangePref used as set-up: that change is announced too, and the tests
    /// compare the exact list or its length.
    /// </summary>
    private void Listen() => Prefs.delegateOnPrefChange += (k, v) => heard.Add((k, v));

    [Fact]
    public void First_load_stores_every_default_and_keeps_values_already_stored()
    {
        // Written before Boot, so the first load finds this key present and has to prefer it to
        // the default.
        World.Prefs.SetString("total_targets", "7");
        Boot();

        Assert.Equal("7", Prefs.GetPref("total_targets")!.prefValue);
        // Nothing stored these three keys beforehand, so the values read here were written by the
        // load itself.
        Assert.Equal("120", World.Prefs.GetString("grand_time"));
        Assert.Equal("0", World.Prefs.GetString("basic_targets"));
        Assert.Equal("0", World.Prefs.GetString("gdpr"));
    }

    [Fact]
    public void Every_scene_change_reloads_and_announces_every_entry_in_order()
    {
        Boot();
        Listen();
        // Makes storage and memory disagree in both directions: "basic_targets" is 5 only in
        // storage, while "expert_time" is 99 only in memory. Assigning prefValue directly raises
        // no notice, otherwise the key list compared below would hold "expert_time" twice.
        World.Prefs.SetString("basic_targets", "5");
        World.Prefs.DeleteKey("expert_time");
        Prefs.GetPref("expert_time")!.prefValue = "99";
        ChangeScene();

        // A comparison in sequence: one notice for each entry, in the order of PrefItems, whether
        // or not its value changed.
        Assert.Equal(ProgressContent.PrefItems().Select(p => p.prefKey), heard.Select(h => h.Key));
        Assert.Contains(("basic_targets", "5"), heard);
        Assert.Equal("5", Prefs.GetPref("basic_targets")!.prefValue);
        // an entry missing from the storage is written back from memory and still announced
        Assert.Equal("99", World.Prefs.GetString("expert_time"));
        Assert.Contains(("expert_time", "99"), heard);
    }

    [Fact]
    public void Unknown_keys_are_logged_and_change_nothing()
    {
        Boot();
        Listen();
        Prefs.ChangePref("lives", "3");
        Prefs.IncrementIntPref("lives");
        Prefs.UpdateIfSmaller("lives", "1");

        // Each of the three calls logs the same message, hence exactly 3.
        Assert.Equal(3, Host.LogSink.Messages.Count(m => m == "Pref lives not found in PrefsManager"));
        Assert.False(World.Prefs.HasKey("lives"));
        Assert.Null(Prefs.GetPref("lives"));
        Assert.Empty(heard);
    }

    [Fact]
    public void Increment_adds_one_writes_it_and_tells_observers()
    {
        Boot();
        Prefs.ChangePref("total_targets", "41");
        Listen();
        Prefs.IncrementIntPref("total_targets");

        Assert.Equal("42", Prefs.GetPref("total_targets")!.prefValue);
        Assert.Equal("42", World.Prefs.GetString("total_targets"));
        Assert.Equal([("total_targets", "42")], heard);
    }

    [Theory]
    [InlineData("2147483646", "2147483647", true)]
    [InlineData("2147483647", "2147483647", false)]
    public void Increment_stops_at_the_top_of_the_int_range(string stored, string expected, bool told)
    {
        Boot();
        Prefs.ChangePref("total_targets", stored);
        Listen();
        // Two increments show the stop: from 2147483646 the first reaches int.MaxValue and is
        // announced, the second changes nothing and stays silent. From 2147483647 both are silent,
        // so the list is empty and the check over its items passes trivially.
        Prefs.IncrementIntPref("total_targets");
        Prefs.IncrementIntPref("total_targets");

        Assert.Equal(expected, Prefs.GetPref("total_targets")!.prefValue);
        Assert.Equal(expected, World.Prefs.GetString("total_targets"));
        Assert.Equal(told ? 1 : 0, heard.Count);
        Assert.All(heard, h => Assert.Equal(("total_targets", expected), h));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("2147483648")]
    public void Increment_of_a_value_that_is_no_int_is_logged_and_leaves_it(string stored)
    {
        Boot();
        // ChangePref takes text without checking it, so a value that is no int can sit in an
        // entry; 2147483648 is one above int.MaxValue and fails to parse just like "abc".
        Prefs.ChangePref("basic_targets", stored);
        Listen();
        Prefs.IncrementIntPref("basic_targets");

        Assert.True(Host.LogSink.Contains("Unable to parse to int: '" + stored + "'"));
        Assert.Equal(stored, Prefs.GetPref("basic_targets")!.prefValue);
        Assert.Empty(heard);
    }

    [Fact]
    public void Best_time_only_goes_down()
    {
        Boot();
        Listen();

        Prefs.UpdateIfSmaller("basic_time", "35");
        Assert.Equal("35", World.Prefs.GetString("basic_time"));

        // The marker goes into storage only, while memory still holds 35. Any write by the next
        // two calls would replace it, so its survival proves that an equal time (35) and a slower
        // one (40) write nothing.
        World.Prefs.SetString("basic_time", "marker");
        Prefs.UpdateIfSmaller("basic_time", "35");
        Prefs.UpdateIfSmaller("basic_time", "40");
        Assert.Equal("marker", World.Prefs.GetString("basic_time"));

        // 12 is compared with the 35 in memory, not with the marker in storage, which could not be
        // parsed.
        Prefs.UpdateIfSmaller("basic_time", "12");
        Assert.Equal("12", Prefs.GetPref("basic_time")!.prefValue);
        Assert.Equal("12", World.Prefs.GetString("basic_time"));
        Assert.Equal([("basic_time", "35"), ("basic_time", "12")], heard);
    }

    [Theory]
    [InlineData("120", "soon", "120")]
    [InlineData("fast", "12", "fast")]
    public void Best_time_with_a_value_that_is_no_int_quotes_the_stored_value(string stored, string offered, string quoted)
    {
        Boot();
        Prefs.ChangePref("basic_time", stored);
        Prefs.UpdateIfSmaller("basic_time", offered);

        // In the first row the offered "soon" is what fails to parse, yet the message quotes the
        // stored 120; whoever searches the log finds the stored value in both cases.
        Assert.True(Host.LogSink.Contains("Unable to parse to int: '" + quoted + "'"));
        Assert.Equal(stored, Prefs.GetPref("basic_time")!.prefValue);
    }

    [Fact]
    public void Reset_forgets_the_storage_but_the_next_load_writes_memory_back()
    {
        Boot();
        Prefs.ChangePref("total_targets", "42");
        Prefs.ResetAllPrefsToDefault();
        Assert.False(World.Prefs.HasKey("total_targets"));
        // Reset clears the storage alone. Memory keeps 42, so the next load meets a missing key
        // and writes it back, the same path as for an entry deleted before a scene change.
        Assert.Equal("42", Prefs.GetPref("total_targets")!.prefValue);

        ChangeScene();
        Assert.Equal("42", World.Prefs.GetString("total_targets"));
    }

    [Fact]
    public void Statistics_survive_a_restart()
    {
        Boot();
        Prefs.IncrementIntPref("master_targets");
        Prefs.UpdateIfSmaller("master_time", "77");
        Host.StepFrame();

        RestartAndBoot();
        Assert.Equal("1", Prefs.GetPref("master_targets")!.prefValue);
        Assert.Equal("77", Prefs.GetPref("master_time")!.prefValue);
    }
}

/// <summary>
/// Covers the scene component that passes calls on to the manager and fires its rules when a notice
/// matches both key and value. A change made directly on the manager reaches the rules too, as long
/// as the handler's object is active.
/// </summary>
public sealed class PrefsManagerHandlerTests : ProgressTestBase
{
    private int fired;
    /// <summary>
    /// Assigned inside Boot's callback, so it is null until BootWithConsentRule has run.
    /// </summary>
    private PrefsManagerHandler handler = null!;

    private void BootWithConsentRule()
    {
        var rule = new PrefStateEvent { header = "consent on", prefItem = "gdpr", prefValueChanged = "1" };
        // The listener is attached before Boot, so a rule firing during the first load would be
        // counted; the first test relies on this when it expects 0 after loading "gdpr" as "0".
        rule.OnPrefChangedEvent.AddListener(() => fired++);
        Boot(extra: w => handler = ProgressManagers.AddPrefsHandler(w, null, rule));
    }

    [Fact]
    public void A_rule_fires_when_its_entry_is_set_or_loaded_with_its_value()
    {
        BootWithConsentRule();
        Assert.Equal(0, fired);

        handler.SetTrue("gdpr");
        Assert.Equal(1, fired);
        handler.SetFalse("gdpr");
        Assert.Equal(1, fired);
        handler.ChangePref("gdpr", "1");
        Assert.Equal(2, fired);

        // A reload announces each entry again, and "gdpr" still holds "1", so the rule fires a
        // third time without any change of value.
        handler.IntializeOrLoadAllPrefs();
        Assert.Equal(3, fired);
    }

    [Fact]
    public void A_disabled_handler_fires_nothing()
    {
        BootWithConsentRule();
        handler.Object.SetActive(false);
        // The manager still takes and stores the value; just the handler is deaf. The later count
        // of 1 therefore comes from the reload after reactivation, with nothing replayed for the
        // missed notices.
        PrefsManager.instance!.ChangePref("gdpr", "1");
        PrefsManager.instance.IntializeOrLoadAllPrefs();
        Assert.Equal(0, fired);

        handler.Object.SetActive(true);
        PrefsManager.instance.IntializeOrLoadAllPrefs();
        Assert.Equal(1, fired);
    }

    [Theory]
    [InlineData("0", "1")]
    [InlineData("1", "0")]
    [InlineData("", "0")]
    [InlineData("yes", "0")]
    public void Invert_turns_only_a_zero_on(string before, string after)
    {
        BootWithConsentRule();
        Prefs.ChangePref("gdpr", before);
        // Only the exact text "0" becomes "1"; anything else, even empty or unreadable text,
        // becomes "0", so a damaged switch ends up off.
        handler.SetInvert("gdpr");

        Assert.Equal(after, Prefs.GetPref("gdpr")!.prefValue);
        Assert.Equal(after, World.Prefs.GetString("gdpr"));
    }

    [Fact]
    public void Invert_of_an_unknown_key_is_logged()
    {
        BootWithConsentRule();
        handler.SetInvert("vibration");

        Assert.True(Host.LogSink.Contains("Pref vibration not found in PrefsManager"));
        Assert.False(World.Prefs.HasKey("vibration"));
    }

    [Fact]
    public void A_remembered_key_takes_the_value_of_a_second_event()
    {
        BootWithConsentRule();
        // The key is kept by the first call and used by the second, so two calls with one argument
        // each make a single change and fire the rule once.
        handler.SetPrefKey("gdpr");
        handler.ChangePrefValue("1");

        Assert.Equal("1", Prefs.GetPref("gdpr")!.prefValue);
        Assert.Equal(1, fired);
    }
}
