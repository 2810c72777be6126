/*
 * Checks moving through a user interface by keyboard, with a ring drawn around the focused widget.
 * Screen builds a layout in a headless host and records presses by name; tests send keys or
 * pointer positions, let frames run, and compare the focused name, the recorded presses or the
 * highlights. What counts as reachable is what a click could press, so hidden, covered and
 * disabled widgets stand among the good ones as traps. Coordinates name a widget's lower left
 * corner and y grows upward, which makes the tabs at 900 the top row.
 */
using System.Numerics;

namespace PassBreaker.Engine.Tests;

public class FocusTests
{
    /// <summary>A list row that answers the pointer going down, as the game's rows do.</summary>
    private sealed class RowPress : SceneScript, IPointerDownReceiver, IFocusable
    {
        /// <summary>
        /// Filled in by the callback that adds the component; a press before that would fail,
        /// because the handler relies on it.
        /// </summary>
        public List<string>? Pressed;

        public void OnPointerDown(PointerEvent e) => Pressed!.Add(Object.Name + " down");
    }

    /// <summary>
    /// Three tabs on top, a row of three of mixed heights, one row at the bottom (a pointer-down row), made in
    /// shuffled order; beside them a hidden button, one that cannot be pressed, one under an image that takes
    /// its clicks and one in a group that ignores presses. A modal canvas (off) holds a backdrop and YES / NO.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host = Fixture.Host();
        public readonly List<string> Pressed = new();
        public readonly FocusNavigator Navigator;
        public readonly SceneObject Modal;
        public readonly UiImage Ring;

        public Screen()
        {
            var w = Host.World;
            var canvas = UiCanvas.Create(w, "screen");
            // The middle row spans different heights: "right" runs from 520 to 600, "left" from
            // 500 to 700 and "mid" from 560 to 640. They overlap, so they must be read as one row
            // from left to right and not sorted by y alone.
            Button(canvas, "right", 700, 520, 200, 80);
            Button(canvas, "tabB", 400, 900, 200, 80);
            Button(canvas, "left", 100, 500, 200, 200);
            Button(canvas, "tabC", 700, 900, 200, 80);
            Button(canvas, "mid", 400, 560, 200, 80);
            Button(canvas, "tabA", 100, 900, 200, 80);
            w.Image("foot", canvas, 700, 100, 200, 80).Add<RowPress>(r => r.Pressed = Pressed);
            Button(canvas, "hidden", 1000, 900, 200, 80).Object.SetActive(false);
            Button(canvas, "off", 1000, 500, 200, 80).Interactable = false;
            Button(canvas, "covered", 1000, 100, 200, 80);
            // Covers 1050 to 1150 by 120 to 160, the middle of "covered". The button's edges stay
            // free, yet it does not count as reachable.
            w.Image("cover", canvas, 1050, 120, 100, 40);
            var group = w.CreateObject("group", canvas);
            group.Add<UiGroup>(g => g.Interactable = false);
            Button(group, "grouped", 1300, 900, 200, 80);

            // The order of 10 puts the modal above the screen, and the focus canvas at 100 stays
            // above both, so the ring is drawn over a modal's buttons too.
            Modal = UiCanvas.Create(w, "modal", sortOrder: 10);
            w.Image("backdrop", Modal, 0, 0, 1920, 1080);
            Button(Modal, "yes", 800, 400, 150, 80);
            Button(Modal, "no", 1100, 400, 150, 80);
            Modal.SetActive(false);

            var top = UiCanvas.Create(w, "focus", sortOrder: 100);
            Ring = w.Image("ring", top, 0, 0, 10, 10).Get<UiImage>()!;
            // The ring lies on top of the focused widget, so if it took presses it would block the
            // very widget it marks.
            Ring.TakesPresses = false;
            Navigator = top.Add<FocusNavigator>(n => n.Ring = Ring);
            top.Add<KeyboardFocus>(k => k.Navigator = Navigator);
            Host.StepFrame();
        }

        /// <summary>
        /// Gives null while the ring is hidden, even though the navigator may still remember a
        /// widget, so tests see what a player would see.
        /// </summary>
        public string? Focused => Navigator.Shown ? Navigator.Focused?.Name : null;

        public UiButton Button(SceneObject parent, string name, float x, float y, float width, float height)
        {
            var b = Host.World.Image(name, parent, x, y, width, height).Add<UiButton>();
            b.Pressed.AddListener(() => Pressed.Add(name));
            return b;
        }

        /// <summary>
        /// Several keys count as held together, as Shift with Tab, and the answer is the focus
        /// after the press.
        /// </summary>
        public string? Key(params InputKey[] keys)
        {
            Host.PressKeys(keys);
            return Focused;
        }

        public void FocusOn(string name)
        {
            // Seven widgets can be reached, so 20 presses go round more than twice; a name that is
            // out of reach ends in a failed assertion and not in an endless loop. If the focus is
            // already there, no key is sent.
            for (var i = 0; i < 20 && Focused != name; i++)
            {
                Key(InputKey.Tab);
            }

            Assert.Equal(name, Focused);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Tab_walks_what_a_click_could_reach_in_reading_order_and_wraps_both_ways()
    {
        using var s = new Screen();
        Assert.False(s.Ring.Object.ActiveSelf);

        // Seven widgets and eight presses: the last press wraps round to "tabA". The hidden,
        // disabled, covered and grouped buttons are missing from the list.
        var forward = Enumerable.Range(0, 8).Select(_ => s.Key(InputKey.Tab)).ToArray();
        Assert.Equal(new[] { "tabA", "tabB", "tabC", "left", "mid", "right", "foot", "tabA" }, forward);

        var back = Enumerable.Range(0, 2).Select(_ => s.Key(InputKey.LeftShift, InputKey.Tab)).ToArray();
        Assert.Equal(new[] { "foot", "right" }, back);
    }

    [Fact]
    public void Shift_tab_first_goes_to_the_last_and_the_ring_surrounds_the_focused_widget()
    {
        using var s = new Screen();
        // With no focus yet, going backwards begins at the end. The four Tabs that follow wrap to
        // "tabA" and pass "tabB" and "tabC" to reach "left".
        Assert.Equal("foot", s.Key(InputKey.RightShift, InputKey.Tab));
        s.Key(InputKey.Tab);
        s.Key(InputKey.Tab);
        s.Key(InputKey.Tab);
        s.Key(InputKey.Tab);
        Assert.Equal("left", s.Focused);

        var ring = s.Ring.Object.WorldRect;
        var left = s.Navigator.Focused!.WorldRect;
        Assert.True(s.Ring.Object.ActiveInHierarchy);
        Assert.True(ring.X < left.X && ring.Y < left.Y && ring.XMax > left.XMax && ring.YMax > left.YMax, ring + " around " + left);
    }

    [Theory]
    [InlineData("tabA", InputKey.Right, "tabB")]
    [InlineData("tabC", InputKey.Right, "tabC")]
    [InlineData("tabA", InputKey.Left, "tabA")]
    [InlineData("tabB", InputKey.Down, "mid")]
    [InlineData("left", InputKey.Up, "tabA")]
    [InlineData("left", InputKey.Right, "mid")]
    [InlineData("mid", InputKey.Right, "right")]
    [InlineData("mid", InputKey.Down, "foot")]
    [InlineData("foot", InputKey.Up, "right")]
    [InlineData("foot", InputKey.Down, "foot")]
    public void An_arrow_goes_to_the_nearest_widget_that_way_and_stays_where_there_is_none(string from, InputKey arrow, string to)
    {
        using var s = new Screen();
        s.FocusOn(from);
        // "tabC" stays put on Right although two buttons lie further along at its height, because
        // one is hidden and the other is in a group that ignores presses.
        Assert.Equal(to, s.Key(arrow));
    }

    [Fact]
    public void A_row_just_below_beats_a_level_button_far_below_and_the_way_back_returns_to_where_the_move_began()
    {
        using var s = new Screen();
        var w = s.Host.World;
        var page = UiCanvas.Create(w, "page", sortOrder: 20);
        // The full-size backdrop hides the screen below, which leaves the five buttons of this
        // page as the targets.
        w.Image("backdrop", page, 0, 0, 1920, 1080);
        s.Button(page, "tab1", 900, 960, 200, 60);
        s.Button(page, "tab2", 1200, 960, 200, 60);
        // the panel's first row stands off to the left of the tabs, its last row nearly under them; the footer lies under them
        s.Button(page, "row1", 100, 820, 500, 60);
        s.Button(page, "row2", 700, 300, 200, 60);
        s.Button(page, "footer", 1000, 20, 500, 60);
        s.Host.StepFrame();

        s.FocusOn("tab2");
        // "row1" tops out at 880, 80 below the tabs, while the footer's top at 80 is 880 below.
        // The footer overlaps "tab2" sideways and "row1" does not, but nearness downward decides.
        Assert.Equal("row1", s.Key(InputKey.Down));
        // Going straight back returns to "tab2", where the move began, although "tab1" is nearer
        // to "row1", as the Up further below shows.
        Assert.Equal("tab2", s.Key(InputKey.Up));
        Assert.Equal("tab2", s.Key(InputKey.Right));

        // arrived another way, Up is the nearest that way again
        s.FocusOn("row1");
        Assert.Equal("tab1", s.Key(InputKey.Up));
        Assert.Equal("row1", s.Key(InputKey.Down));
        Assert.Equal("row2", s.Key(InputKey.Down));
        Assert.Equal("footer", s.Key(InputKey.Down));
    }

    [Fact]
    public void The_first_arrow_shows_the_ring_on_the_first_widget()
    {
        using var s = new Screen();
        // The first arrow is spent on showing the ring, so Down gives the first widget and not the
        // one below it.
        Assert.Equal("tabA", s.Key(InputKey.Down));
    }

    [Fact]
    public void A_modal_keeps_the_focus_among_its_own_buttons_until_it_closes()
    {
        using var s = new Screen();
        s.FocusOn("tabB");
        s.Modal.SetActive(true);
        s.Host.StepFrame();

        Assert.Equal(new[] { "yes", "no" }, s.Navigator.Targets.Select(t => t.Name));
        // The modal hides "tabB" from clicks, so the focus moves on by itself to the modal's first
        // button without a key.
        Assert.Equal("yes", s.Focused);
        Assert.Equal(new[] { "no", "yes" }, new[] { s.Key(InputKey.Tab), s.Key(InputKey.Tab) });
        // Both buttons stand at the same height, so nothing lies below; the focus must stay and
        // not slip through to the screen behind.
        s.Key(InputKey.Down);
        Assert.Equal("yes", s.Focused);

        s.Modal.SetActive(false);
        s.Host.StepFrame();
        // Closing the modal does not bring back "tabB": its focused button is gone, and the first
        // widget of the screen is taken.
        Assert.Equal("tabA", s.Focused);
    }

    [Fact]
    public void Enter_and_space_press_only_while_the_ring_shows_and_a_click_puts_the_ring_away()
    {
        using var s = new Screen();
        s.Key(InputKey.Enter);
        s.Key(InputKey.Space);
        Assert.Empty(s.Pressed);

        s.FocusOn("tabB");
        s.Key(InputKey.Enter);
        s.Key(InputKey.Space);
        Assert.Equal(new[] { "tabB", "tabB" }, s.Pressed);

        // a click on nothing: the ring goes, Enter is the screen's again
        s.Host.PressAt(new Vector2(1700, 300));
        // No widget lies at the clicked point, so it is the click itself that hides the ring.
        Assert.Null(s.Focused);
        s.Key(InputKey.Enter);
        Assert.Equal(2, s.Pressed.Count);

        // the next key brings the ring back where it was, or to the button clicked since
        Assert.Equal("tabB", s.Key(InputKey.Tab));
        s.Host.Press(s.Host.World.FindObject("tabC")!);
        Assert.Equal(new[] { "tabB", "tabB", "tabC" }, s.Pressed);
        // The key only shows the ring again, on the button last clicked; moving on would have
        // given "left".
        Assert.Equal("tabC", s.Key(InputKey.Tab));
        Assert.Equal("right", s.Key(InputKey.Down));
    }

    [Fact]
    public void A_press_reaches_a_row_that_answers_the_pointer_going_down()
    {
        using var s = new Screen();
        s.FocusOn("foot");
        // This row has no UiButton and answers the pointer going down, so Enter has to send that
        // event and not just press a button.
        s.Key(InputKey.Enter);
        Assert.Equal(new[] { "foot down" }, s.Pressed);
    }

    [Fact]
    public void A_button_lights_up_under_the_pointer_only_while_a_press_would_reach_it()
    {
        using var s = new Screen();
        var w = s.Host.World;
        bool Lit(string name) => w.FindObject(name)!.Get<UiImage>()!.Highlighted;

        w.Input.SetPointerPosition(new Vector2(200, 940));
        s.Host.StepFrame();
        Assert.True(Lit("tabA"));
        Assert.Same(w.FindObject("tabA")!.Get<UiButton>(), w.Input.HoveredButton);

        // One move must both darken the button left behind and light the new one, which is why the
        // two are compared as a pair.
        w.Input.SetPointerPosition(new Vector2(500, 940));
        s.Host.StepFrame();
        Assert.Equal((false, true), (Lit("tabA"), Lit("tabB")));

        // a button that cannot be pressed, and one under a modal's backdrop, stay dark
        w.Input.SetPointerPosition(new Vector2(1100, 540));
        s.Host.StepFrame();
        Assert.False(Lit("off"));
        // The same point lit "tabB" before. The pointer does not move when the modal opens, so the
        // highlight has to be worked out anew from what now lies on top.
        w.Input.SetPointerPosition(new Vector2(500, 940));
        s.Modal.SetActive(true);
        s.Host.StepFrame();
        Assert.False(Lit("tabB"));
    }

    [Fact]
    public void The_focus_slides_a_scroll_area_to_show_a_row_scrolled_out_of_sight()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var canvas = UiCanvas.Create(w, "screen");
        var view = w.Image("view", canvas, 100, 100, 400, 300);
        var area = view.Add<ScrollArea>();
        var content = w.CreateObject("content", view);
        content.Size = new Vector2(400, 600);
        area.Content = content;
        var pressed = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            var name = "row" + i;
            var row = w.CreateObject(name, content);
            row.Size = new Vector2(380, 90);
            // Rows are 90 high in steps of 100, from 250 for "row0" down to -250 for "row5". The
            // content is 600 high and the view 300, so about half of them show at a time.
            row.LocalPosition = new Vector2(0, 250 - (100 * i));
            row.Add<UiImage>();
            // The listener captures name, which is new on each pass; capturing i would make them
            // all report its final value.
            row.Add<UiButton>().Pressed.AddListener(() => pressed.Add(name));
        }

        // No ring is given here, so focus and scrolling have to work without one.
        var navigator = canvas.Add<FocusNavigator>();
        canvas.Add<KeyboardFocus>(k => k.Navigator = navigator);
        host.StepFrame();

        // the area starts at its bottom: the first three rows are out of sight
        Assert.False(FocusNavigator.CanPress(w.FindObject("row0")!));
        var seen = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            // The order is read from top to bottom although the area shows its lower end, so the
            // first Tab has to scroll up to "row0" before it can be pressed.
            host.PressKeys(InputKey.Tab);
            var focused = navigator.Focused!;
            Assert.True(FocusNavigator.CanPress(focused), focused.Name + " is not in sight");
            seen.Add(focused.Name);
        }

        Assert.Equal(Enumerable.Range(0, 6).Select(i => "row" + i), seen);
        // Five steps back from "row5" end at "row0", which the walk down had scrolled out of
        // sight. The press by Enter can reach it only if the area has slid back up.
        host.PressKeys(InputKey.LeftShift, InputKey.Tab);
        host.PressKeys(InputKey.LeftShift, InputKey.Tab);
        host.PressKeys(InputKey.LeftShift, InputKey.Tab);
        host.PressKeys(InputKey.LeftShift, InputKey.Tab);
        host.PressKeys(InputKey.LeftShift, InputKey.Tab);
        host.PressKeys(InputKey.Enter);
        Assert.Equal(new[] { "row0" }, pressed);
    }
}
