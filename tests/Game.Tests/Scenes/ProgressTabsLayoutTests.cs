/*
 * Checks the achievements and statistics tabs, the achievement pop-up and the share card for
 * overlapping, cut or hidden elements. Tests complete achievements through the manager, open a tab
 * by pressing it, and pass the screen to AssertReadable. Completed achievements also queue
 * notifications, so a test either clears that queue or asks the view to show the pop-up. For the
 * pop-up's position, Buttons walks the UI tree and collects the visible rectangle of each enabled
 * button, to be compared with the pop-up's own.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Scenes;

public class ProgressTabsLayoutTests : HackTestBase
{
    /// <summary>Texts of one canvas stay apart, on the canvas, readable, and each fits its box in one go.</summary>
    private List<LayoutCheck.Placed> AssertReadable(int expectedAtLeast)
    {
        var texts = LayoutCheck.VisibleTexts(World);
        Assert.True(texts.Count >= expectedAtLeast, "only " + texts.Count + " texts are visible: " + string.Join(", ", texts.Select(t => t.Name)));
        LayoutCheck.AssertReadable(texts);

        // no text is cut: wrapped lines fit the height of their box
        foreach (var text in World.FindScripts<UiText>().Where(t => t.Object.ActiveInHierarchy && t.Text.Length > 0))
        {
            // Goes through active scripts and not the visible list, so text scrolled out of view
            // is measured too. One unit of slack allows for rounding.
            Assert.True(text.PreferredHeight <= text.Object.Size.Y + 1, text.Object.Name + " '" + text.Text + "' needs " + text.PreferredHeight + " of " + text.Object.Size.Y);
        }

        return texts;
    }

    private static void Complete(params string[] ids)
    {
        foreach (var id in ids)
        {
            // Adds 100 to the progress, which the tests count on to complete the achievements they
            // name.
            AchievementManager.instance!.IncrementAchievement(id, 100);
        }
    }

    [Fact]
    public void The_achievement_list_keeps_its_texts_apart_at_the_top_and_scrolled_to_the_bottom()
    {
        StartAtMain();
        Complete("basic_welcome", "intermediate_sniper", "grand_pro");
        // Cleared before the scene loads again, so that no pop-up comes up over the list. The
        // reload then builds the home screen with the three achievements already complete.
        AchievementManager.instance!.pendingNotificationList.Clear();
        World.Scenes.Load(SceneNames.Main);
        Host.StepFrame();
        Host.Press("tabAchievementsPanel");

        var top = AssertReadable(20);
        Assert.Contains(top, t => t.Name == "imgHeader/txtHeader");
        // The last card must be out of sight at first; otherwise the scrolling below would prove
        // nothing.
        Assert.DoesNotContain(top, t => t.Name.StartsWith("grand_pro", StringComparison.Ordinal));

        var view = World.FindObject("AchievementsView")!;
        // Thirty notches are meant to reach the end of the list. If the list outgrows them, the
        // check on the last card fails, and this count has to rise.
        for (var i = 0; i < 30; i++)
        {
            Host.Wheel(view.WorldRect.Center, -1);
        }

        var bottom = AssertReadable(20);
        var last = World.FindObject("grand_pro")!.WorldRect;
        Assert.True(last.Y >= view.WorldRect.Y - 0.01f && last.YMax <= view.WorldRect.YMax + 0.01f, "the last card is not fully shown: " + last);
        // Had the wheel moved nothing, the text rectangles would be the same in both readings.
        Assert.NotEqual(top.Select(t => t.Rect), bottom.Select(t => t.Rect));
    }

    [Fact]
    public void The_statistics_panel_keeps_its_texts_apart()
    {
        StartAtMain();
        Host.Press("tabStatsPanel");
        var texts = AssertReadable(14);
        // An exact count, so adding or removing a text on the statistics board means changing this
        // number.
        Assert.Equal(11, texts.Count(t => t.Name.StartsWith("StatisticsBoard/txt", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_pop_up_and_the_share_card_keep_their_texts_apart()
    {
        StartAtMain();
        Complete("intermediate_sniper");
        // Shows the queued notification at once, without waiting for the view to check by itself.
        World.FindScript<AchievementNotificationView>()!.CheckPendingNotifications();
        Host.Press("tabAchievementsPanel");
        World.FindObject("AchievementShareCanvas")!.Find("ShareCard")!.SetActive(true);
        Host.StepSeconds(0.5);

        var texts = AssertReadable(20);
        Assert.Contains(texts, t => t.Canvas == "AchievementNotificationCanvas" && t.Name.EndsWith("txtNotificationHeader", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Canvas == "AchievementShareCanvas" && t.Name.EndsWith("ShareCaption", StringComparison.Ordinal));

        // the pop-up's close button lies inside the pop-up
        var popup = World.FindObject("AchievementNotification")!.WorldRect;
        var close = World.FindObject("btnCloseNotification")!.WorldRect;
        // The intersection equals the button only when no part sticks out: a button spanning 0 to
        // 10 against a pop-up starting at 5 would leave 5 to 10 and fail.
        Assert.Equal(close, close.Intersect(popup));
    }

    [Fact]
    public void A_locked_badge_differs_from_an_unlocked_one_by_its_shape_and_corner_mark_not_only_its_colour()
    {
        StartAtMain();
        Complete("basic_welcome");
        AchievementManager.instance!.pendingNotificationList.Clear();
        Host.Press("tabAchievementsPanel");
        Host.StepFrame();

        var cards = World.FindScript<AchievementView>()!.linksAchievements;
        // Reads the card's sprite at the moment of the call, so it has to be called again after a
        // repaint to see the new badge.
        SpriteDef Badge(string id) => cards[id].gui.imgAchievement!.Sprite!;
        var unlocked = Badge("basic_welcome");
        var locked = Badge("basic_sniper");
        // checked and filled against a padlock on a hollow ring; the glyph says which achievement either way
        Assert.Equal(("✓", "lock"), (unlocked.CornerMark, locked.CornerMark));
        Assert.True(unlocked.Fill.A > 0 && locked.Fill.A == 0, "the locked badge is not hollow");
        Assert.Equal("1st", locked.Glyph);

        // completing it later swaps the badge on the card
        Complete("basic_sniper");
        World.FindScript<AchievementView>()!.RepaintGUI();
        Assert.Equal("✓", Badge("basic_sniper").CornerMark);
    }

    private struct ButtonVisitor : IUiVisitor
    {
        /// <summary>
        /// Must be set before the walk, since a default struct leaves it null and the first Add
        /// would throw.
        /// </summary>
        public List<(string Name, RectF Rect)> Found;
        public SceneObject? Except;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            // Alpha and interactable are not consulted, so a faded or blocked button counts as
            // long as it is enabled. Its rectangle is cut to the clip, which keeps scrolled-out
            // parts from counting as covered.
            if (o.Get<UiButton>() is { Enabled: true } && (Except == null || !o.IsDescendantOf(Except)))
            {
                Found.Add((o.Name, o.WorldRect.Intersect(clip)));
            }
        }
    }

    private List<(string Name, RectF Rect)> Buttons(SceneObject? except = null)
    {
        var v = new ButtonVisitor { Found = new(), Except = except };
        UiTree.Walk(World, ref v);
        return v.Found;
    }

    [Fact]
    public void The_pop_up_covers_no_button_of_any_tab_nor_of_the_hacking_screen()
    {
        StartAtMain();
        Complete("intermediate_sniper");
        World.FindScript<AchievementNotificationView>()!.CheckPendingNotifications();
        Host.StepSeconds(0.5);
        var popupObject = World.FindObject("AchievementNotification")!;
        Assert.True(popupObject.ActiveInHierarchy);
        // Kept for the later checks too: on the hacking screen buttons are compared with this
        // rectangle, whether or not a pop-up is shown there.
        var popup = popupObject.WorldRect;
        // nor lies under the frame-rate strip, drawn over everything when it is on
        Assert.False(LayoutCheck.Overlap(popup, FPSManager.CanvasStrip), "the pop-up lies under the frame-rate strip");

        // A new tab has to be added to this list, or its buttons go unchecked.
        foreach (var tab in new[] { "tabJobsPanel", "tabMessagesPanel", "tabAchievementsPanel", "tabStatsPanel", "tabSettingsPanel" })
        {
            Host.Press(tab);
            Host.StepSeconds(0.5);
            var buttons = Buttons(except: popupObject);
            // Proves that the walk found buttons on this tab, as the check below would pass on an
            // empty list.
            Assert.Contains(buttons, b => b.Name == "btnQuit");
            Assert.All(buttons, b => Assert.False(LayoutCheck.Overlap(b.Rect, popup), b.Name + " " + b.Rect + " lies under the pop-up on " + tab));
        }

        // the hacking screen, with its end panel up, has no button where the pop-up would stand
        EnterGame(Target("expert"));
        Submit("john1991");
        Host.StepSeconds(3.5);
        var inGame = Buttons();
        // The share button stands for the end panel being up; without it the check below would
        // cover the board alone.
        Assert.Contains(inGame, b => b.Name == "btnShareHack");
        Assert.All(inGame, b => Assert.False(LayoutCheck.Overlap(b.Rect, popup), b.Name + " " + b.Rect + " lies under the pop-up on the hacking screen"));
    }
}
