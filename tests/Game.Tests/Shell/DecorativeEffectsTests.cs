/*
 * Tests the small visual effects: flip-book sprites, scrolling textures and rotation. The expected
 * values are worked out from the fixed frame time, 1/60 s in the first class and 0.02 s in the
 * second, so a change of that step changes the numbers below.
 */
using System.Numerics;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Shell;

public sealed class DecorativeEffectsTests : GameTestBase
{
    private static readonly SpriteDef Own = new() { Name = "own" };

    /// <summary>
    /// The delay and sprites are set inside the callback of Add, so they are in place before the
    /// book runs its first frame. The image starts with a sprite outside the list, which makes the
    /// first change visible.
    /// </summary>
    private AnimatedSprites FlipBook(int sprites, float delay)
    {
        var o = World.CreateObject("Book");
        o.Add<UiImage>(i => i.Sprite = Own);
        return o.Add<AnimatedSprites>(a =>
        {
            a.delay = delay;
            for (var i = 0; i < sprites; i++)
            {
                a.listSprites.Add(new SpriteDef { Name = "f" + i });
            }
        });
    }

    [Fact]
    public void A_flip_book_shows_each_frame_in_turn_exactly_on_its_delay()
    {
        var book = FlipBook(3, 0.5f);
        var image = book.Object.Get<UiImage>()!;
        // The book begins its first wait in this frame, so the frame numbers below are counted
        // from here.
        Host.StepFrame();
        var first = Host.Frame;

        var shown = new List<(long Frame, string Sprite)>();
        for (var i = 0; i < 125; i++)
        {
            var before = image.Sprite;
            Host.StepFrame();
            if (image.Sprite != before)
            {
                shown.Add((Host.Frame - first, image.Sprite!.Name));
            }
        }

        // A delay of 0.5 s is 30 frames. The first wait ends with f0, and after f2 the book wraps
        // round at frame 120, which the 125 steps just cover.
        Assert.Equal(new[] { (30L, "f0"), (60L, "f1"), (90L, "f2"), (120L, "f0") }, shown);
    }

    [Fact]
    public void A_flip_book_keeps_its_image_until_the_first_wait_and_an_empty_one_never_changes_it()
    {
        var book = FlipBook(3, 0.5f);
        var empty = FlipBook(0, 0.1f);
        Host.StepSeconds(0.45);
        Assert.Same(Own, book.imageRef!.Sprite);

        Host.StepSeconds(2);
        Assert.Same(empty.Object.Get<UiImage>(), empty.imageRef);
        Assert.Same(Own, empty.imageRef!.Sprite);
    }

    [Fact]
    public void A_flip_book_switched_off_stops_for_good_keeping_its_counter()
    {
        var book = FlipBook(3, 0.5f);
        Host.StepSeconds(1.1);
        // Changes at 0.5 s and 1.0 s have shown f0 and f1, so the counter stands at 2, the next
        // sprite to show.
        Assert.Equal(2, book.counter);

        book.Object.SetActive(false);
        book.Object.SetActive(true);
        Host.StepSeconds(2);

        Assert.Equal(2, book.counter);
        Assert.Equal("f1", book.imageRef!.Sprite!.Name);
    }

    [Fact]
    public void A_texture_scroll_is_worked_out_from_the_time_since_its_first_frame()
    {
        var o = World.CreateObject("Scroll");
        var image = o.Add<UiImage>();
        var scroll = o.Add<ImageScroll>();

        Host.StepFrames(120);
        Assert.Equal(5f, image.TextureOffset.X);
        Assert.Equal(10f, image.TextureOffset.Y, 3);

        scroll.speedMod = 2;
        Host.StepFrame();
        // The offset is computed anew from the whole time: 121 frames are 2.0167 s, times 5 a
        // second, times 2, which is 20.166. Adding only the last frame's share to 10 would give
        // about 10.17.
        Assert.Equal(20.166f, image.TextureOffset.Y, 2);
    }

    [Fact]
    public void A_texture_scroll_without_an_image_says_so_once_and_scrolls_nothing()
    {
        World.CreateObject("Bare").Add<ImageScroll>();
        Host.StepFrames(3);

        Assert.Single(Host.LogSink.Messages, m => m == "Renderer is missing");
    }
}

public sealed class RotateUpdateTests : GameTestBase
{
    public RotateUpdateTests()
        : base(new HeadlessOptions { FrameSeconds = 0.02 })
    {
    }

    [Fact]
    public void A_rotation_about_z_turns_the_drawn_angle_by_speed_times_frame_time()
    {
        var o = World.CreateObject("Spinner");
        var r = o.Add<RotateUpdate>(x => x.isZ = true);

        Host.StepFrame();
        // Four degrees in a 0.02 s frame means a default speed of 200 degrees a second. With
        // speedMod at -0.5 the last step is -2, which leaves 2.
        Assert.Equal(4f, o.Rotation, 4);
        Assert.Equal(Vector2.One, o.LocalScale);

        r.isPaused = true;
        Host.StepFrames(5);
        Assert.Equal(4f, o.Rotation, 4);

        r.isPaused = false;
        r.speedMod = -0.5f;
        Host.StepFrame();
        Assert.Equal(2f, o.Rotation, 4);
    }

    [Fact]
    public void A_rotation_about_x_or_y_narrows_the_object_as_seen_edge_on_and_stays_within_a_turn()
    {
        var o = World.CreateObject("Flipper");
        o.LocalScale = new Vector2(2, 3);
        var r = o.Add<RotateUpdate>(x =>
        {
            x.isX = true;
            // 4500 degrees a second is 90 a frame. Turned 90 degrees about x, the object is seen
            // edge-on: its height shrinks to 0 while its width stays 2.
            x.rotateSpeed = 4500;
        });

        Host.StepFrame();
        Assert.Equal(90f, r.AngleX, 3);
        Assert.Equal(2f, o.LocalScale.X, 4);
        Assert.Equal(0f, o.LocalScale.Y, 3);

        // Four more frames bring the sum to 450 degrees, which is kept as 90. The drawn rotation
        // stays 0, as only z turns it.
        Host.StepFrames(4);
        Assert.Equal(90f, r.AngleX, 3);
        Assert.Equal(0f, o.Rotation);
    }
}
