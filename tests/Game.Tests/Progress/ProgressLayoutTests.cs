/*
 * Measures the texts of the achievement list, the statistics panel, the pop-up and the share card
 * as they are laid out. TextVisitor walks the UI tree and collects each visible text with its
 * clipped rectangle and shown size; AssertReadable checks that list for bounds, size, overlap and
 * cut lines, then returns it for checks particular to one screen. A test first brings its screen
 * into the wanted state, because the walk sees only the layout of that moment.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Hack;

namespace PassBreaker.Game.Tests.Progress;

public sealed class ProgressLayoutTests : HackTestBase
{
    /// <summary>
    /// Name is "parent/own name", which the tests match by prefix or ending; Canvas is the name of
    /// the topmost ancestor; FontSize already includes the world scale.
    /// </summary>
    private sealed record Placed(string Name, string Canvas, RectF Rect, float FontSize);

    /// <summary>Every visible text with its rectangle clipped by the scroll areas above it.</summary>
    private struct TextVisitor : IUiVisitor
    {
        /// <summary>
        /// Set it before the walk, as a struct leaves it null by default.
        /// </summary>
        public List<Placed> Found;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            var text = o.Get<UiText>();
            if (text == null || !text.Enabled || text.Text.Length == 0)
            {
                return;
            }

            var root = o;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            // A text scrolled wholly out of view has an empty intersection and is dropped; one cut
            // by the edge counts with its visible part only.
            var rect = o.WorldRect.Intersect(clip);
            if (rect.Width > 0 && rect.Height > 0)
            {
                Found.Add(new Placed(o.Parent?.Name + "/" + o.Name, root.Name, rect, text.FontSize * o.WorldScale.Y));
            }
        }
    }

    /// <summary>
    /// Boxes must share more than 0.01 on both axes to overlap. One ending at x = 100 and another
    /// starting there merely touch: 100 &lt; 99.99 is false.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;

    /// <summary>Texts of one canvas stay apart, on the canvas, readable, and each fits its box in one go.</summary>
    private List<Placed> AssertReadable(int expectedAtLeast)
    {
        var v = new TextVisitor { Found = new List<Placed>() };
        UiTree.Walk(World, ref v);
        var texts = v.Found;
        // Without a minimum count an empty screen would pass, since the loops below would have
        // nothing to check.
        Assert.True(texts.Count >= expectedAtLeast, "only " + texts.Count + " texts are visible: " + string.Join(", ", texts.Select(t => t.Name)));
        foreach (var t in texts)
        {
            Assert.True(t.Rect.X >= 0 && t.Rect.Y >= 0 && t.Rect.XMax <= 1920 && t.Rect.YMax <= 1080, t.Name + " leaves the canvas: " + t.Rect);
            Assert.True(t.FontSize >= 26, t.Name + " is too small: " + t.FontSize);
        }

        // Compared within one canvas only, because another canvas may lie on top, as the pop-up
        // does over the list.
        foreach (var group in texts.GroupBy(t => t.Canvas))
        {
            var list = group.ToList();
            for (var i = 0; i < list.Count; i++)
            {
                // Starting at i + 1 visits each pair once and never compares a text with itself.
                for (var j = i + 1; j < list.Count; j++)
                {
                    Assert.False(Overlap(list[i].Rect, list[j].Rect), list[i].Name + " " + list[i].Rect + " overlaps " + list[j].Name + " " + list[j].Rect);
                }
            }
        }

        // no text is cut: wrapped lines fit the height of their box
        foreach (var text in World.FindScripts<UiText>().Where(t => t.Object.ActiveInHierarchy && t.Text.Length > 0))
        {
            // Takes the texts from the world rather than from the walk, so cards scrolled out of
            // view are checked too, against their full box; one unit of slack is allowed.
            Assert.True(text.PreferredHeight <= text.Object.Size.Y + 1, text.Object.Name + " '" + text.Text + "' needs " + text.PreferredHeight + " of " + text.Object.Size.Y);
        }

        return texts;
    }

    private void Complete(params string[] ids)
    {
        foreach (var id in ids)
        {
            AchievementManager.instance!.IncrementAchievement(id, 100);
        }
    }

    [Fact]
    public void The_achievement_list_keeps_its_texts_apart_at_the_top_and_scrolled_to_the_bottom()
    {
        StartAtMain();
        Complete("basic_welcome", "intermediate_sniper", "grand_pro");
        // Notices left in the queue would open the pop-up when Main loads, and its texts would
        // join those measured.
        AchievementManager.instance!.pendingNotificationList.Clear();
        World.Scenes.Load("Main");
        Host.StepFrame();
        Host.Press("tabAchievementsPanel");

        var top = AssertReadable(20);
        Assert.Contains(top, t => t.Name == "imgHeader/txtHeader");
        // The last card must be out of sight here, otherwise scrolling down would prove nothing.
        Assert.DoesNotContain(top, t => t.Name.StartsWith("grand_pro", StringComparison.Ordinal));

        var view = World.FindObject("AchievementsView")!;
        for (var i = 0; i < 30; i++)
        {
            Host.Wheel(view.WorldRect.Center, -1);
        }

        var bottom = AssertReadable(20);
        var last = World.FindObject("grand_pro")!.WorldRect;
        // Tells whether the 30 wheel steps reached the end: the last card has to lie wholly inside
        // the view.
        Assert.True(last.Y >= view.WorldRect.Y - 0.01f && last.YMax <= view.WorldRect.YMax + 0.01f, "the last card is not fully shown: " + last);
        Assert.NotEqual(top.Select(t => t.Rect), bottom.Select(t => t.Rect));
    }

    [Fact]
    public void The_statistics_panel_keeps_its_texts_apart()
    {
        StartAtMain();
        Host.Press("tabStatsPanel");
        var texts = AssertReadable(14);
        // Eleven agrees with two figures, targets and best time, for each of the five
        // difficulties, plus the total.
        Assert.Equal(11, texts.Count(t => t.Name.StartsWith("StatisticsBoard/txt", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_pop_up_and_the_share_card_keep_their_texts_apart()
    {
        StartAtMain();
        Complete("intermediate_sniper");
        // A completion while Main is open only queues its notice; this call makes the pop-up show
        // it.
        World.FindScript<AchievementNotificationView>()!.CheckPendingNotifications();
        Host.Press("tabAchievementsPanel");
        // Switched on directly, without a share, so that its texts are measured together with the
        // list and the pop-up.
        World.FindObject("AchievementShareCanvas")!.Find("ShareCard")!.SetActive(true);
        Host.StepSeconds(0.5);

        var texts = AssertReadable(20);
        Assert.Contains(texts, t => t.Canvas == "AchievementNotificationCanvas" && t.Name.EndsWith("txtNotificationHeader", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Canvas == "AchievementShareCanvas" && t.Name.EndsWith("ShareCaption", StringComparison.Ordinal));

        // the pop-up's close button lies inside the pop-up
        var popup = World.FindObject("AchievementNotification")!.WorldRect;
        var close = World.FindObject("btnCloseNotification")!.WorldRect;
        // A rectangle equals its intersection with another only when it lies wholly inside it.
        Assert.Equal(close, close.Intersect(popup));
    }
}
