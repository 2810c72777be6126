/*
 * Drives the progress screens as a player would, pressing tabs and buttons and stepping frames,
 * and reads the resulting texts, colours, clipboard and saved picture. Completed achievements wait
 * in the manager's pendingNotificationList; the pop-up shows the first of them, and closing it
 * removes that entry and brings up the next after a fade and a pause. Tests of the list make
 * progress first and then load Main again before opening the tab. The second class uses frames of
 * 0.1 s, where a fade counted in frames outlasts the pause.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Progress;

/// <summary>The achievement list, its share, the pop-up and the statistics panel of "Main".</summary>
public sealed class ProgressScreensTests : HackTestBase
{
    private static AchievementManager Achievements => AchievementManager.instance!;

    /// <summary>
    /// Looked up on each read, so a test may use it after Main has been loaded again.
    /// </summary>
    private AchievementView List => World.FindScript<AchievementView>()!;

    /// <summary>
    /// Inactive objects are included because the pop-up is switched off between two notices.
    /// </summary>
    private CanvasGroupAnimation Popup => World.FindScript<CanvasGroupAnimation>(includeInactive: true)!;

    private string PopupTitle => World.FindScript<AchievementNotificationView>()!.txtAchievementHeader!.Text;

    private void OpenTab(string panel) => Host.Press("tab" + panel);

    private void ReloadMain()
    {
        World.Scenes.Load(SceneNames.Main);
        Host.StepFrames(2);
    }

    private static void Complete(string id, int by = 1)
    {
        Achievements.IncrementAchievement(id, by);
    }

    [Fact]
    public void Three_achievements_of_one_hack_pop_up_one_after_another_half_a_second_after_each_close()
    {
        EnterGame(Target("basic"));
        Submit("john1991");
        Host.StepSeconds(3);
        // One quick win at the first attempt completes three at once; the queue keeps this order,
        // and the pop-ups below follow it.
        Assert.Equal(["basic_sniper", "basic_welcome", "basic_time"], Achievements.pendingNotificationList);

        BackToMain();
        Assert.True(Popup.Object.ActiveInHierarchy);
        Assert.Equal("Basic Sniper", PopupTitle);
        Assert.Contains(World.Audio.Played, n => n == "panel_change");

        foreach (var next in new[] { "Basic Welcome", "Basic Time" })
        {
            Host.StepSeconds(0.5);
            Host.Press("btnCloseNotification");
            // the fade out (20 frames) is over and the pop-up off before the next is asked for
            Host.StepSeconds(0.45);
            Assert.False(Popup.Object.ActiveSelf);
            // Counted from the press, the pop-up is off at 0.45 s and on again at 0.55 s, so the
            // pause of half a second ends between the two checks.
            Host.StepSeconds(0.1);
            Assert.True(Popup.Object.ActiveSelf);
            Assert.Equal(next, PopupTitle);
        }

        Host.StepSeconds(0.5);
        Host.Press("btnCloseNotification");
        // Twice the usual pause, with the queue empty: nothing may come back.
        Host.StepSeconds(1);
        Assert.False(Popup.Object.ActiveSelf);
        Assert.Empty(Achievements.pendingNotificationList);
    }

    [Fact]
    public void Asking_again_while_one_shows_shows_the_same_and_a_double_close_skips_none()
    {
        StartAtMain();
        Complete("basic_welcome");
        Complete("basic_time");
        var view = World.FindScript<AchievementNotificationView>()!;
        view.CheckPendingNotifications();
        Host.StepSeconds(0.5);
        // The entry on show stays first in the queue until it is closed, so asking again finds the
        // same one.
        view.CheckPendingNotifications();
        Assert.Equal("Basic Welcome", PopupTitle);

        Host.Press("btnCloseNotification");
        // The second press comes while the first close is still under way. If it removed an entry
        // as well, "basic_time" would be lost unseen.
        Host.Press("btnCloseNotification");
        Host.StepSeconds(0.6);
        Assert.Equal("Basic Time", PopupTitle);
        Assert.Equal(["basic_time"], Achievements.pendingNotificationList);
    }

    [Fact]
    public void The_list_counts_the_completed_shows_their_share_buttons_colours_and_bars()
    {
        StartAtMain();
        foreach (var id in new[] { "basic_welcome", "basic_sniper", "basic_time" })
        {
            Complete(id);
        }

        // 30 steps reach 30/30 and make this the fourth completed one; 7 steps leave "basic_start"
        // at 7/10, so the header must read 4 of 21.
        Complete("basic_medium", 30);
        Complete("basic_start", 7);
        ReloadMain();
        OpenTab("AchievementsPanel");

        Assert.Equal("Achievements Unlocked   4/21", List.txtHeader!.Text);
        var cards = List.linksAchievements.Values.Select(l => l.gui).ToList();
        Assert.Equal(21, cards.Count);
        Assert.Equal(4, cards.Count(c => c.btnShare!.ActiveSelf));
        Assert.Equal(4, cards.Count(c => c.imgHeader!.Color == AchievementsTab.CompletedColor));
        // Equal counts alone could come from different cards; this ties button and colour to the
        // same ones.
        Assert.All(cards.Where(c => c.btnShare!.ActiveSelf), c => Assert.Equal(AchievementsTab.CompletedColor, c.imgHeader!.Color));

        var start = List.linksAchievements["basic_start"].gui;
        Assert.Equal(("7/10", 0.7f), (start.txtProgress!.Text, start.imgProgress!.FillAmount));
        var medium = List.linksAchievements["basic_medium"].gui;
        Assert.Equal(("30/30", 1f), (medium.txtProgress!.Text, medium.imgProgress!.FillAmount));
        Assert.Equal("Hack 30 basic targets.", medium.txtDescription!.Text);
        Assert.NotNull(medium.imgAchievement!.Sprite);
        Assert.DoesNotContain(Host.LogSink.Messages, m => m.Contains("NotFound", StringComparison.Ordinal));
    }

    [Fact]
    public void Sharing_a_completed_card_saves_the_share_card_and_copies_its_message_and_path()
    {
        StartAtMain();
        Complete("basic_welcome");
        // its notice would cover the first row
        Achievements.CloseNotification("basic_welcome");
        ReloadMain();
        OpenTab("AchievementsPanel");

        var card = List.linksAchievements["basic_welcome"].gui;
        // a drawn frame places the scroll area's content; headless, a walk of the tree does
        UiTree.HitTest(World, System.Numerics.Vector2.Zero);
        Host.Press(card.btnShare!);
        Host.StepFrames(3);

        // named by what it shows and when
        var stamp = World.Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(DataFolder, "screenshots", "achievement-basic_welcome-" + stamp + ".png");
        var rect = AchievementsTab.ShareCardRect;
        // The picture is cut to the card: its size is the card's rectangle in whole pixels, not
        // the full screen.
        Assert.Equal(((int)rect.Width, (int)rect.Height), Png.ReadSize(path));
        Assert.Equal(List.shareScreen!.shareMessage + "\n" + path, ((MemoryClipboard)World.Clipboard).Text);
        Assert.Equal("Basic Welcome", List.shareGUI!.txtHeader!.Text);
        Assert.Equal("1/1", List.shareGUI.txtProgress!.Text);
        // The share card is filled for the picture and must be off again afterwards, though its
        // texts can still be read.
        Assert.False(List.shareScreen.ShareObject!.ActiveSelf);
    }

    [Fact]
    public void Statistics_show_a_dash_for_no_best_time_and_repaint_without_piling_up()
    {
        StartAtMain();
        OpenTab("StatsPanel");
        var stats = World.FindScript<StatisticsView>()!;
        // The two spaces are intended: one follows the colon and one belongs to the " - " shown
        // while there is no best time.
        Assert.Equal("Basic:  - ", stats.txtBasicTime!.Text);
        Assert.Equal("Grand Master:  - ", stats.txtGrandTime!.Text);
        Assert.Equal("Total targets hacked: 0", stats.txtTotalTargets!.Text);

        // Sets a time without a hack, so the expert count stays 0 while the time changes.
        PrefsManager.instance!.UpdateIfSmaller("expert_time", "42");
        OpenTab("JobsPanel");
        OpenTab("StatsPanel");
        // Pressed once more with the panel already open; had a repaint appended its figure to the
        // old text, the exact comparison would fail.
        OpenTab("StatsPanel");
        Assert.Equal("Expert: 42 sec", stats.txtExpertTime!.Text);
        Assert.Equal("Expert: 0", stats.txtExpertTargets!.Text);
    }
}

/// <summary>Slow frames: whole hacks in few steps, and a fade out longer than the pause before the next pop-up.</summary>
public sealed class SlowFrameProgressTests : HackTestBase
{
    public SlowFrameProgressTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
    }

    [Fact]
    public void A_basic_hack_of_35_seconds_shows_on_the_statistics_panel()
    {
        EnterGame(Target("basic"));
        // 35 s take about 350 of the 500 steps allowed.
        Assert.True(Host.StepUntil(() => Game.passedTime == 35, 500));
        Submit("john1991");
        Host.StepSeconds(3);
        BackToMain();

        Host.Press("tabStatsPanel");
        var stats = World.FindScript<StatisticsView>()!;
        Assert.Equal("Basic: 35 sec", stats.txtBasicTime!.Text);
        Assert.Equal("Basic: 1", stats.txtBasicTargets!.Text);
        Assert.Equal("Total targets hacked: 1", stats.txtTotalTargets!.Text);
        // The win must show in its own difficulty and the total only, so another one keeps its
        // dash.
        Assert.Equal("Intermediate:  - ", stats.txtIntermediateTime!.Text);
    }

    [Fact]
    public void The_next_pop_up_waits_for_a_fade_out_slower_than_half_a_second()
    {
        StartAtMain();
        AchievementManager.instance!.IncrementAchievement("basic_welcome");
        AchievementManager.instance.IncrementAchievement("basic_sniper");
        var view = World.FindScript<AchievementNotificationView>()!;
        view.CheckPendingNotifications();
        // 21 frames, one more than the fade needs, so the close starts from a fully shown pop-up.
        Host.StepSeconds(2.1);

        Host.Press("btnCloseNotification");
        // 20 frames of 0.1 s: half a second later the fade out is still running
        Host.StepSeconds(0.6);
        // Only 6 of the 20 frames are over. A changed title here would mean that the next notice
        // had taken over a pop-up still fading out.
        Assert.Equal("Basic Welcome", view.txtAchievementHeader!.Text);
        // About 14 frames of the fade remain, so 30 leave room for the next notice to appear.
        Assert.True(Host.StepUntil(() => view.txtAchievementHeader.Text == "Basic Sniper", 30));
        Host.StepSeconds(2.1);
        var fade = view.achievementNotificationGroupAnimation!;
        // A finished show at full alpha proves that the earlier fade out neither hid the new
        // pop-up nor left it half transparent.
        Assert.True(fade.finishedShow);
        Assert.Equal(1, fade.refCanvasGroup!.Alpha);
    }
}
