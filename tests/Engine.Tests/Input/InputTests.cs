/*
 * Tests how queued keys, text and pointer events reach scripts and UI objects. Each test builds a
 * small scene on a headless host, sends input through it and compares a journal whose lines begin
 * with the frame number. PressAt, Press, PressKeys and Type each run one frame themselves, so that
 * number also tells which call caused a line, and a gap in the numbers marks a press that reached
 * nobody.
 */
using System.Numerics;

namespace PassBreaker.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Writes one line per frame with the whole key state, so a key that shows a frame too long or
    /// too short changes the text. Journal must be set when the script is added, as OnFrame uses it
    /// without a null check.
    /// </summary>
    private sealed class KeyWatch : SceneScript
    {
        public Journal? Journal;

        protected internal override void OnFrame()
        {
            var input = World.Input;
            Journal!.Add("down=" + string.Join(",", input.KeysDown) + " typed=" + new string(input.Typed.ToArray()) + " heldA=" + input.IsHeld(InputKey.A));
        }
    }

    [Fact]
    public void Keys_that_went_down_and_typed_characters_show_in_their_frame_only_and_released_keys_are_not_held()
    {
        using var host = Fixture.Host();
        var j = new Journal(host.World);
        host.World.CreateObject("keys").Add<KeyWatch>(k => k.Journal = j);
        host.PressKeys(InputKey.A, InputKey.Enter);
        host.StepFrame();
        host.Type("b a1\n");
        // Queued without a matching key up, unlike PressKeys, so A goes down in frame 4 and is
        // merely held in frame 5, until the key up below reaches frame 6.
        host.World.Input.QueueKeyDown(InputKey.A);
        host.StepFrames(2);
        host.World.Input.QueueKeyUp(InputKey.A);
        host.StepFrame();

        Assert.Equal(new[]
        {
            "1 down=A,Enter typed= heldA=True",
            "2 down= typed= heldA=False",
            "3 down=B,Space,A,Digit1,Enter typed=b a1\n heldA=True",
            "4 down=A typed= heldA=True",
            "5 down= typed= heldA=True",
            "6 down= typed= heldA=False",
        }, j.Lines);
    }

    /// <summary>
    /// Hands the host over to the caller, who must dispose it; the journal reads its frame numbers
    /// from the same world.
    /// </summary>
    private static (HeadlessHost Host, Journal Journal, SceneObject Canvas) Ui()
    {
        var host = Fixture.Host();
        var canvas = UiCanvas.Create(host.World, "canvas");
        return (host, new Journal(host.World), canvas);
    }

    [Fact]
    public void Press_lands_on_the_later_of_two_overlapping_images_and_passes_through_one_that_takes_no_presses()
    {
        var (host, j, canvas) = Ui();
        using var _ = host;
        var w = host.World;
        w.Image("back", canvas, 0, 0, 200, 200).Pressable(j);
        var front = w.Image("front", canvas, 100, 100, 200, 200);
        front.Pressable(j);
        var glass = w.Image("glass", canvas, 150, 150, 20, 20);
        glass.Pressable(j);
        glass.Get<UiImage>()!.TakesPresses = false;

        host.PressAt(new Vector2(50, 50));
        host.PressAt(new Vector2(150, 150));
        // This point lies on glass, front and back together: glass is topmost but takes no
        // presses, so front gets it. The last point, 400, hits no image and leaves no line.
        host.PressAt(new Vector2(160, 160));
        host.PressAt(new Vector2(250, 250));
        host.PressAt(new Vector2(400, 400));

        Assert.Equal(new[] { "1 back.press", "2 front.press", "3 front.press", "4 front.press" }, j.Lines);
    }

    [Theory]
    [InlineData(0, 0, "second")]
    [InlineData(5, 0, "first")]
    [InlineData(0, 5, "second")]
    [InlineData(-1, -2, "first")]
    public void Press_lands_on_the_canvas_with_the_higher_sort_order_and_on_the_later_one_when_equal(int firstOrder, int secondOrder, string winner)
    {
        using var host = Fixture.Host();
        var w = host.World;
        var j = new Journal(w);
        foreach (var (name, order) in new[] { ("first", firstOrder), ("second", secondOrder) })
        {
            var canvas = UiCanvas.Create(w, name + "-canvas", order);
            // Both images cover the same square, so only the canvas order can decide: -1 beats -2,
            // and at 0 and 0 the canvas created second wins.
            w.Image(name, canvas, 0, 0, 100, 100).Pressable(j);
        }

        host.PressAt(new Vector2(50, 50));

        Assert.Equal(new[] { "1 " + winner + ".press" }, j.Lines);
    }

    [Fact]
    public void Each_kind_of_receiver_bubbles_up_on_its_own_and_a_press_needs_down_and_up_on_the_same_target()
    {
        var (host, j, canvas) = Ui();
        using var _ = host;
        var w = host.World;
        var panel = w.Image("panel", canvas, 0, 0, 400, 400);
        panel.Pressable(j);
        // The row has no image and cannot be hit itself; it hears the pointer only because events
        // climb from the icon through its parents.
        var row = w.CreateObject("row", panel);
        row.Add<UpLog>(u => { u.Journal = j; u.Label = "row"; });
        var icon = w.Image("icon", row, 10, 10, 50, 50);
        icon.Add<DownLog>(d => { d.Journal = j; d.Label = "icon"; });
        var other = w.Image("other", canvas, 500, 0, 50, 50);
        other.Pressable(j);

        host.PressAt(new Vector2(20, 20));
        w.Input.QueuePointer(true, new Vector2(20, 20));
        // Released over other, in the same frame as the down. The up still goes to the row, above
        // the icon where the pointer went down, and neither panel nor other gets a press.
        w.Input.QueuePointer(false, new Vector2(520, 20));
        host.StepFrame();

        Assert.Equal(new[]
        {
            "1 icon.down", "1 row.up", "1 panel.press",
            "2 icon.down", "2 row.up",
        }, j.Lines);
    }

    [Fact]
    public void Group_that_is_not_interactable_keeps_presses_from_its_subtree()
    {
        var (host, j, canvas) = Ui();
        using var _ = host;
        var w = host.World;
        var dialog = w.CreateObject("dialog", canvas);
        var group = dialog.Add<UiGroup>();
        w.Image("ok", dialog, 0, 0, 100, 100).Pressable(j);

        group.Interactable = false;
        // Runs frame 1 without a line, which is why the one expected press carries the number 2.
        host.PressAt(new Vector2(50, 50));
        group.Interactable = true;
        host.PressAt(new Vector2(50, 50));

        Assert.Equal(new[] { "2 ok.press" }, j.Lines);
    }

    [Fact]
    public void Press_outside_a_scroll_area_does_not_reach_its_hidden_content()
    {
        var (host, j, canvas) = Ui();
        using var _ = host;
        var w = host.World;
        var area = w.Image("area", canvas, 0, 0, 100, 100);
        area.Get<UiImage>()!.TakesPresses = false;
        var content = w.CreateObject("content", area);
        content.Size = new Vector2(100, 300);
        area.Add<ScrollArea>(s => s.Content = content);
        var top = w.CreateObject("top", content);
        top.Size = new Vector2(100, 50);
        top.LocalPosition = new Vector2(0, 125);
        top.Add<UiImage>();
        top.Pressable(j);

        // value 0 shows the bottom of the content: its top row sits at 250..300, above the area
        host.PressAt(new Vector2(50, 275));
        // The content is 300 high in an area of 100, so value 1 moves it down by 200 and the top
        // row comes to 50..100, where the press at 75 finds it.
        area.Get<ScrollArea>()!.Value = 1;
        host.PressAt(new Vector2(50, 75));

        Assert.Equal(new[] { "2 top.press" }, j.Lines);
    }

    [Fact]
    public void Press_by_name_goes_through_hit_testing_and_an_unknown_name_throws()
    {
        var (host, j, canvas) = Ui();
        using var _ = host;
        var w = host.World;
        var button = w.Image("Button", canvas, 0, 0, 100, 40);
        button.Add<UiButton>().Pressed.AddListener(() => j.Add("pressed"));
        host.Press("Button");
        // Created later on the same canvas, so it lies over the button and takes the second press:
        // the name only picks the place to press, and the listener is not called again.
        w.Image("cover", canvas, 0, 0, 100, 40);
        host.Press("Button");

        Assert.Equal(new[] { "1 pressed" }, j.Lines);
        Assert.Throws<InvalidOperationException>(() => host.Press("Nothing"));
    }
}
