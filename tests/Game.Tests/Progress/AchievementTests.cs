/*
 * Follows achievements from the built-in table through progress, completion, notices and saving to
 * the next start. Achievements is static and holds the list, the queue of pending notices and
 * isChanged, which decides whether a save writes anything. Tests boot the game, advance
 * achievements by id, and then read the list, the event records or the stored save; a restart
 * shows what was really kept. Tests that plant their own save clear isChanged first, so that
 * closing the game does not write over it.
 */
using System.Text.Json;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Progress;

public sealed class AchievementTests : ProgressTestBase
{
    private const string Key = "achievementsKey";

    /// <summary>
    /// Ids in the order the events came; a second event for the same id would show as a second
    /// entry.
    /// </summary>
    private readonly List<string> completed = new();
    private readonly List<string> offered = new();

    /// <summary>
    /// Comes from the running app manager, so it can be used only after a boot.
    /// </summary>
    private static SaveSettings Settings => AppManager.instance!.saveSettings!;

    private List<Achievement>? Saved() => World.Saves.Load<Achievement>(Key, Settings);

    /// <summary>
    /// The handlers are attached after the boot, so the lists hold only what the test itself
    /// causes.
    /// </summary>
    private void BootListening()
    {
        Boot();
        Achievements.delegateAchievementCompleted += completed.Add;
        Achievements.delegateAchievementNotification += offered.Add;
    }

    [Fact]
    public void First_start_builds_the_table_and_saves_it_at_once()
    {
        Boot();

        // The order matters too: both the list in memory and the saved one are compared with it.
        string[] ids =
        [
            "basic_welcome", "basic_sniper", "basic_time", "basic_start", "basic_medium", "basic_pro",
            "intermediate_welcome", "intermediate_sniper", "intermediate_time", "intermediate_start",
            "intermediate_medium", "intermediate_pro", "expert_start", "expert_medium", "expert_pro",
            "master_start", "master_medium", "master_pro", "grand_start", "grand_medium", "grand_pro",
        ];
        Assert.Equal(ids, Achievements.listAchievements.Select(a => a.achievementID));
        Assert.All(Achievements.listAchievements, a => Assert.True(a.currentProgress == 0 && !a.isCompleted && a.maxProgress > 0));
        Assert.Equal(3, Achievements.GetAchievementByID("intermediate_welcome")!.maxProgress);
        Assert.Equal("Grand Master Start", Achievements.GetAchievementByID("grand_start")!.label);
        // No save was asked for, so finding the table in the store shows that the first start
        // wrote it.
        Assert.Equal(ids, Saved()!.Select(a => a.achievementID));
    }

    [Fact]
    public void Reaching_the_maximum_completes_once_and_queues_a_notice()
    {
        BootListening();
        var start = Achievements.GetAchievementByID("basic_start")!;
        var progress = new List<int>();
        // Two steps more than the maximum of 10, to show that progress stops there and completion
        // is reported once.
        for (var i = 0; i < 12; i++)
        {
            Achievements.IncrementAchievement("basic_start");
            // Reads the object fetched before the loop, so progress must be changed in place and
            // not on a replacement.
            progress.Add(start.currentProgress);
        }

        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10], progress);
        Assert.True(start.isCompleted);
        Assert.Equal(["basic_start"], completed);
        Assert.Equal(["basic_start"], Achievements.pendingNotificationList);
    }

    [Fact]
    public void An_overshoot_is_clipped_to_the_maximum()
    {
        BootListening();
        // 28 + 5 would be 33; the maximum is 30, and the step that crosses it completes the
        // achievement.
        Achievements.IncrementAchievement("basic_medium", 28);
        Achievements.IncrementAchievement("basic_medium", 5);

        var medium = Achievements.GetAchievementByID("basic_medium")!;
        Assert.Equal(30, medium.currentProgress);
        Assert.True(medium.isCompleted);
        Assert.Equal(["basic_medium"], completed);
    }

    [Fact]
    public void Advancing_a_completed_achievement_changes_nothing_but_still_asks_for_a_save()
    {
        BootListening();
        Achievements.IncrementAchievement("basic_welcome");
        // Saving clears isChanged, so when the flag is seen again it can only come from the next
        // increment.
        Achievements.SaveAchievments();
        Assert.False(Achievements.isChanged);

        Achievements.IncrementAchievement("basic_welcome");
        // The flag is raised although progress stays at 1, so the next save writes the list again.
        Assert.True(Achievements.isChanged);
        Assert.Equal(1, Achievements.GetAchievementByID("basic_welcome")!.currentProgress);
        Assert.Equal(["basic_welcome"], completed);
        Assert.Equal(["basic_welcome"], Achievements.pendingNotificationList);
    }

    [Fact]
    public void An_unknown_id_changes_nothing()
    {
        BootListening();
        // Clears the flag first, so that it is still false at the end only if neither call with
        // the unknown id set it.
        Achievements.SaveAchievments();
        Achievements.IncrementAchievement("sky_walker", 5);
        Achievements.CloseNotification("sky_walker");

        Assert.False(Achievements.isChanged);
        Assert.Null(Achievements.GetAchievementByID("sky_walker"));
        Assert.Empty(completed);
    }

    [Fact]
    public void Notices_are_offered_oldest_first_until_each_is_closed()
    {
        BootListening();
        Achievements.CheckPendingNotifications();
        Assert.Empty(offered);

        Achievements.IncrementAchievement("basic_welcome");
        Achievements.IncrementAchievement("basic_time");
        Achievements.CheckPendingNotifications();
        // A check offers the head of the queue without removing it, so a second check offers the
        // same id again.
        Achievements.CheckPendingNotifications();
        Assert.Equal(["basic_welcome", "basic_welcome"], offered);

        // Closing is what removes a notice; only then does the next check reach basic_time.
        Achievements.CloseNotification("basic_welcome");
        Achievements.CheckPendingNotifications();
        Achievements.CloseNotification("basic_time");
        // The queue is empty by now, so this check must add nothing to offered.
        Achievements.CheckPendingNotifications();
        Assert.Equal(["basic_welcome", "basic_welcome", "basic_time"], offered);
        Assert.Empty(Achievements.pendingNotificationList);
    }

    [Fact]
    public void Without_a_notice_observer_the_queue_is_kept()
    {
        Boot();
        Achievements.IncrementAchievement("basic_welcome");
        // With nobody to take the offer, the notice has to stay queued for a later check.
        Achievements.CheckPendingNotifications();

        Assert.Equal(["basic_welcome"], Achievements.pendingNotificationList);
    }

    [Fact]
    public void Saving_twice_without_a_change_writes_once()
    {
        Boot();
        Achievements.IncrementAchievement("expert_pro", 4);
        AppManager.instance!.SaveAchievments();
        Assert.Equal(4, Saved()!.Single(a => a.achievementID == "expert_pro").currentProgress);

        // Puts an empty list in the store behind the game's back. If the second save wrote
        // anything, the list would be filled again.
        World.Saves.Save(Key, new List<Achievement>(), Settings);
        AppManager.instance.SaveAchievments();
        Assert.Empty(Saved()!);
    }

    [Fact]
    public void Saved_progress_comes_back_after_a_restart_without_its_notices()
    {
        Boot();
        Achievements.IncrementAchievement("basic_start", 3);
        Achievements.IncrementAchievement("basic_welcome");
        AppManager.instance!.SaveAchievments();

        RestartAndBoot();
        Assert.Equal(3, Achievements.GetAchievementByID("basic_start")!.currentProgress);
        Assert.True(Achievements.GetAchievementByID("basic_welcome")!.isCompleted);
        // The queue is not part of the save: a completed achievement comes back completed, but its
        // notice is not shown again.
        Assert.Empty(Achievements.pendingNotificationList);
    }

    [Fact]
    public void Closing_the_game_keeps_progress_made_since_the_last_save()
    {
        Boot();
        // No save follows, so the 2 found after the restart must have been written as the game
        // closed.
        Achievements.IncrementAchievement("master_start", 2);

        RestartAndBoot();
        Assert.Equal(2, Achievements.GetAchievementByID("master_start")!.currentProgress);
    }

    [Fact]
    public void A_saved_list_is_used_as_saved_even_when_it_differs_from_the_table()
    {
        Boot();
        // Label and maximum both differ from the table, which makes a record taken from the save
        // easy to tell from one built anew.
        var old = new Achievement("basic_welcome", "Welcome", "Hack anything.", 2) { currentProgress = 1 };
        World.Saves.Save(Key, new List<Achievement> { old }, Settings);
        // With the flag set, closing would write the list in memory over the planted one.
        Achievements.isChanged = false;

        RestartAndBoot();
        // The other table entries are not added to a saved list that lacks them.
        var only = Assert.Single(Achievements.listAchievements);
        Assert.Equal(("Welcome", 1, 2), (only.label, only.currentProgress, only.maxProgress));
        // Lookup and list must share one object, or progress made through the lookup would not be
        // saved.
        Assert.Same(only, Achievements.GetAchievementByID("basic_welcome"));
    }

    /// <summary>
    /// Read as raw JSON because rejected entries can have any shape: an object, a number, a string
    /// or null.
    /// </summary>
    private List<JsonElement>? Damaged() => World.Saves.Load<JsonElement>(Key + ".damaged", Settings);

    [Fact]
    public void Damaged_saved_records_are_set_aside_a_named_one_is_made_anew_and_the_rest_is_loaded()
    {
        Boot();
        Achievements.isChanged = false;
        // Of the seven entries, those at 1 and 6 load. Entry 0 has text for its progress, 2 has no
        // id, 3 is null, 4 is a number and 5 repeats an id, so five are set aside. Entry 0 still
        // names a known achievement and is therefore made anew.
        const string damaged = """
            { "achievementsKey": [
                { "achievementID": "basic_welcome", "currentProgress": "lots", "maxProgress": 1 },
                { "achievementID": "basic_start", "label": "Basic Start", "currentProgress": 4, "maxProgress": 10 },
                { "label": "no id", "maxProgress": 3 },
                null,
                7,
                { "achievementID": "basic_start", "currentProgress": 9, "maxProgress": 10 },
                { "achievementID": "basic_pro", "currentProgress": 1, "maxProgress": 100, "label": null }
              ],
              "achievementsKey.damaged": [ "an earlier reject" ] }
            """;
        // Written as raw text, since the normal save path could not produce entries this broken.
        World.Prefs.SetString("defaultSave.json", damaged);
        World.Prefs.Save();

        RestartAndBoot();
        // The remade record keeps its place at the front of the list.
        Assert.Equal(["basic_welcome", "basic_start", "basic_pro"], Achievements.listAchievements.Select(a => a.achievementID));
        var welcome = Achievements.GetAchievementByID("basic_welcome")!;
        Assert.Equal(("Basic Welcome", 0, 1, false), (welcome.label, welcome.currentProgress, welcome.maxProgress, welcome.isCompleted));
        // The first record with an id wins: 4 stays and the later 9 is set aside.
        Assert.Equal(4, Achievements.GetAchievementByID("basic_start")!.currentProgress);
        // A null label alone does not get a record rejected.
        Assert.Equal("", Achievements.GetAchievementByID("basic_pro")!.label);
        Assert.True(Host.LogSink.ContainsPart("Saved achievementsKey entry 0 set aside in achievementsKey.damaged: it cannot be read"));
        Assert.True(Host.LogSink.ContainsPart("Saved achievement basic_welcome could not be read and is made anew from the table"));
        Assert.Equal(5, Host.LogSink.Messages.Count(m => m.Contains("set aside in achievementsKey.damaged", StringComparison.Ordinal)));

        // earlier rejects stay in front of the new ones, and the remade record is in the save at once
        var aside = Damaged()!;
        Assert.Equal(6, aside.Count);
        Assert.Equal("an earlier reject", aside[0].GetString());
        // The rejected entry keeps its unreadable value, so nothing the player had is lost by the
        // repair.
        Assert.Equal("lots", aside[1].GetProperty("currentProgress").GetString());
        Assert.Equal(["basic_welcome", "basic_start", "basic_pro"], Saved()!.Select(a => a.achievementID));

        // A loaded record goes on from its saved 4, and the 5 survives a change of scene.
        Achievements.IncrementAchievement("basic_start");
        ChangeScene();
        Assert.Equal(5, Achievements.GetAchievementByID("basic_start")!.currentProgress);

        // the next start finds a clean save: nothing more is set aside
        RestartAndBoot();
        Assert.Equal(3, Achievements.listAchievements.Count);
        Assert.False(Host.LogSink.ContainsPart("set aside"));
        // Still the one earlier reject and the five new ones, so a further start does not add them
        // again.
        Assert.Equal(6, Damaged()!.Count);
    }

    [Fact]
    public void A_saved_entry_that_is_no_list_is_kept_aside_and_gives_a_fresh_table()
    {
        Boot();
        Achievements.isChanged = false;
        // An object stands where the list should be, so there are no entries to judge one by one.
        World.Prefs.SetString("defaultSave.json", """{ "achievementsKey": { "basic_welcome": 1 } }""");
        World.Prefs.Save();

        RestartAndBoot();
        Assert.Equal(21, Achievements.listAchievements.Count);
        Assert.True(Host.LogSink.ContainsPart("Saved achievementsKey in defaultSave.json is not a list and is set aside in achievementsKey.damaged"));
        // The whole object is kept as a single entry, and the full table is built and saved in its
        // place.
        Assert.Equal(1, Assert.Single(Damaged()!).GetProperty("basic_welcome").GetInt32());
        Assert.Equal(21, Saved()!.Count);
    }

    [Fact]
    public void Without_the_app_manager_achievements_still_work_but_are_not_saved()
    {
        // Only the achievement manager is created, without a boot, so there is no app manager to
        // supply save settings.
        World.CreateObject("AchievementManager").Add<AchievementManager>();
        Achievements.IncrementAchievement("basic_welcome");
        Achievements.SaveAchievments();

        Assert.True(Achievements.GetAchievementByID("basic_welcome")!.isCompleted);
        // The flag stays up because nothing was written, so the progress still counts as unsaved.
        Assert.True(Achievements.isChanged);
        Assert.True(Host.LogSink.Contains("AppManager doesn't exist, achievements are not saved"));
        Assert.False(World.Prefs.HasKey("defaultSave.json"));
    }
}
