/*
 * Brings up the game's screens headlessly and checks where their texts end up. Each test drives
 * the UI to one screen, then AssertReadable takes the texts from VisibleTexts, which walks the UI
 * tree with TextVisitor, and checks bounds, font size and overlap. The minimum count each test
 * passes matters because an empty list would pass all the other checks. Rectangles are compared in
 * the 1920 by 1080 space of Canvas.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Hack;

public sealed class LayoutTests : HackTestBase
{
    private static readonly RectF Canvas = new(0, 0, 1920, 1080);

    private sealed record Placed(string Name, string Canvas, RectF Rect, float FontSize);

    /// <summary>Collects every visible text with its rectangle clipped by any scroll area above it.</summary>
    private struct TextVisitor : IUiVisitor
    {
        /// <summary>
        /// Must be set before the walk, since a default struct leaves it null; as the list is a
        /// reference, what Visit adds reaches the caller.
        /// </summary>
        public List<Placed> Found;

        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            var text = o.Get<UiText>();
            if (text == null || !text.Enabled)
            {
                return;
            }

            // The topmost ancestor names the canvas, which AssertReadable later groups by.
            var root = o;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            var rect = o.WorldRect.Intersect(clip);
            // A text clipped away entirely is not recorded, so it neither counts toward the
            // minimum nor overlaps anything.
            if (rect.Width > 0 && rect.Height > 0)
            {
                Found.Add(new Placed(o.Parent?.Name + "/" + o.Name, root.Name, rect, text.FontSize * o.WorldScale.Y));
            }
        }
    }

    private List<Placed> VisibleTexts()
    {
        var v = new TextVisitor { Found = new List<Placed>() };
        UiTree.Walk(World, ref v);
        return v.Found;
    }

    /// <summary>
    /// The 0.01 slack lets edges touch: a box ending at 100 and one starting at 100 are apart, as
    /// 100 is not below 99.99.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax - 0.01f && b.X < a.XMax - 0.01f && a.Y < b.YMax - 0.01f && b.Y < a.YMax - 0.01f;

    /// <summary>Texts of one canvas never overlap; every text lies on the canvas and is readable.</summary>
    private void AssertReadable(int expectedAtLeast)
    {
        var texts = VisibleTexts();
        Assert.True(texts.Count >= expectedAtLeast, "only " + texts.Count + " texts are visible");
        foreach (var t in texts)
        {
            Assert.True(t.Rect.X >= 0 && t.Rect.Y >= 0 && t.Rect.XMax <= Canvas.XMax && t.Rect.YMax <= Canvas.YMax, t.Name + " leaves the canvas: " + t.Rect);
            // Names are "parent/object", so the larger minimum of 34 applies to objects named
            // exactly Label.
            var minimum = t.Name.EndsWith("/Label", StringComparison.Ordinal) ? 34 : 26;
            Assert.True(t.FontSize >= minimum, t.Name + " is too small: " + t.FontSize);
        }

        foreach (var group in texts.GroupBy(t => t.Canvas))
        {
            var list = group.ToList();
            for (var i = 0; i < list.Count; i++)
            {
                for (var j = i + 1; j < list.Count; j++)
                {
                    Assert.False(Overlap(list[i].Rect, list[j].Rect), list[i].Name + " " + list[i].Rect + " overlaps " + list[j].Name + " " + list[j].Rect);
                }
            }
        }
    }

    [Fact]
    public void Main_keeps_its_texts_apart_and_on_the_canvas()
    {
        StartAtMain();
        AssertReadable(4);
    }

    [Theory]
    [InlineData(false, "1991john")]
    [InlineData(true, "smithjohnpizza0511")]
    [InlineData(true, "abcdefghijklmnopqrstuvwxyz0123")]
    public void The_board_keeps_its_texts_apart_with_or_without_a_joker_and_for_long_passwords(bool hasJoker, string password)
    {
        // A password of up to 8 characters without a joker, such as the first row's, passes no
        // target and leaves the board to EnterGame's default.
        EnterGame(hasJoker || password.Length > 8 ? Target("expert", password, hasJoker) : null);
        Host.StepSeconds(1);

        // 38 key labels, the slots, the target panel, the timer, the attempts and the console
        AssertReadable(38 + password.Length + 8);
        Assert.Equal(hasJoker, Game.joker!.ActiveInHierarchy);

        // the slot row is centred in its area and fits it
        var slots = Game.listGUIPass.Select(s => s.Object.WorldRect).ToList();
        var area = World.FindObject("SlotRow")!.WorldRect;
        Assert.Equal(area.Center.X, (slots[0].X + slots[^1].XMax) / 2, 1);
        Assert.True(slots[0].X >= area.X - 0.01f && slots[^1].XMax <= area.XMax + 0.01f);
        // Pairs each slot with its right neighbour, so touching slots fail too.
        Assert.All(slots.Zip(slots.Skip(1)), p => Assert.True(p.First.XMax < p.Second.X));
    }

    [Fact]
    public void A_whole_hack_of_narration_fits_the_console_without_scrolling()
    {
        EnterGame(Target("expert"));
        for (var i = 0; i < 5; i++)
        {
            // Each guess waits for the console to finish printing, so every line of narration is
            // complete before the next starts.
            StepUntilConsoleIdle();
            Submit("aaaaaaaa");
        }

        StepUntilConsoleIdle();
        var area = World.FindScript<ScrollArea>()!;
        // Five guesses leave six console lines of 45 each, 270 in all.
        Assert.Equal(6 * 45, area.ContentHeight);
        Assert.Equal(0, area.Overflow);
        Assert.Equal(6, Game.consoleText!.textComponent!.Lines.Count);
        AssertReadable(40);
    }

    [Fact]
    public void The_end_panel_keeps_its_texts_apart_over_the_board()
    {
        EnterGame(Target("basic"));
        for (var i = 0; i < 5; i++)
        {
            Submit("aaaaaaaa");
        }

        Host.StepSeconds(3.1);
        Assert.True(Game.completePanel!.ActiveInHierarchy);
        AssertReadable(40);

        // the backdrop takes a press meant for a key below
        TapKey("a");
        // Had the press gone through the backdrop, the key would now show its selected face.
        Assert.NotEqual("keySelected", KeyFace("a"));
    }

    [Fact]
    public void The_settings_panel_keeps_its_texts_apart_and_on_the_canvas()
    {
        StartAtMain();
        Host.Press("tabSettingsPanel");

        // title, two tabs, headers, captions, switches, the note, links and the footer
        AssertReadable(20);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    public void The_tutorial_console_holds_its_longest_steps_beside_the_board(int step)
    {
        StartAtMain();
        Host.Press("btnTutorial");
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == "Game" && !SceneLoader.GetSingleton()!.IsOverlayShown, 60));
        Host.StepFrame();
        // Adds to the enum value of Digit1, so step 2 presses Digit2 and step 8 presses Digit8.
        Host.PressKeys(Key.Digit1 + (step - 1));
        var console = World.FindObject("TutorialPanel")!.Get<KeyboardTutorial>()!.consoleText!;
        Assert.True(Host.StepUntil(() => !console.isPrinting, 3000));

        var text = console.textComponent!;
        var view = World.FindObject("TutorialView")!.WorldRect;
        // Compares the wrapped height with the view itself, because AssertReadable sees only the
        // clipped rectangle and would miss lines cut off below.
        Assert.True(text.PreferredHeight <= view.Height, "step " + step + " needs " + text.PreferredHeight + " of " + view.Height);
        AssertReadable(40);
    }

    [Fact]
    public void The_interstitial_keeps_its_texts_apart_over_the_home_screen()
    {
        StartAtMain();
        var kit = ServicesKit.instance!;
        kit.LoadInterstitial();
        kit.ShowInterstitial();

        Assert.NotNull(kit.ShownInterstitial);
        AssertReadable(10);
    }
}
