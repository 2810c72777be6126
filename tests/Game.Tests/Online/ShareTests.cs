/*
 * Checks how a screenshot or the store page is shared: file names, the saved picture, the
 * clipboard text, the overlay and the notice. ShareKit cleans names and builds paths, while
 * ShareScreen spreads one share over three frames, which the tests step one by one or all at once.
 * Files go to the screenshot folder under the test's data folder, and their names carry the time
 * of the world's clock.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Online;

public sealed partial class ShareTests : GameTestBase
{
    /// <summary>
    /// Dots are allowed here, so ".." needs a check of its own.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.-]+$")]
    private static partial Regex SafeName();

    private string Folder => Path.Combine(DataFolder, ShareKit.ScreenshotFolder);

    /// <summary>
    /// Stays null until something is copied, which a failed share relies on to show that nothing
    /// was.
    /// </summary>
    private string? Clipboard => ((MemoryClipboard)World.Clipboard).Text;

    /// <summary>When a picture taken now is said to be taken, as its name gives it.</summary>
    private string Stamp => World.Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Both slashes count as separators. Names with nothing usable left become "screenshot",
    /// Windows device names such as con and LPT1 get a leading underscore, and a given .png ending
    /// is removed so that it does not appear twice.
    /// </summary>
    [Theory]
    [InlineData("../x", "_x")]
    [InlineData("a/b", "a_b")]
    [InlineData("", "screenshot")]
    [InlineData("..", "screenshot")]
    [InlineData("/", "screenshot")]
    [InlineData("con", "_con")]
    [InlineData("LPT1.txt", "_LPT1.txt")]
    [InlineData("..\\..\\evil", "_._evil")]
    [InlineData("my shot.png", "my_shot")]
    [InlineData("achievement", "achievement")]
    public void Hostile_names_stay_in_the_screenshot_folder(string name, string expected)
    {
        var path = ShareKit.ScreenshotPath(World, name);

        Assert.Equal(Path.Combine(Folder, expected + ".png"), path);
        // Checks the expected value itself, so a row added with an unsuitable expectation fails
        // here.
        Assert.Matches(SafeName(), expected);
        Assert.DoesNotContain("..", expected, StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_name_is_cut_to_a_usable_length()
    {
        // 63 letters, a dot and 300 more letters: a cut after 64 characters ends on the dot, which
        // leaves 63.
        var name = ShareKit.SafeFileName(new string('a', 63) + "." + new string('b', 300));

        // the cut would end on the dot, which is dropped
        Assert.Equal(new string('a', 63), name);
        Assert.Equal(ShareKit.MaxFileNameLength, ShareKit.SafeFileName(new string('z', 500)).Length);
    }

    /// <summary>Markers at screen pixels (100, 200) and (500, 900), counted from the bottom-left; the headless screen is the canvas.</summary>
    private ShareScreen Screen(string name, SceneObject? overlay)
    {
        var root = World.CreateObject("Share");
        var bottomLeft = World.CreateObject("bottomLeft", root);
        bottomLeft.LocalPosition = new Vector2(100, 200);
        var topRight = World.CreateObject("topRight", root);
        topRight.LocalPosition = new Vector2(500, 900);
        // The marked rectangle is 500 - 100 = 400 wide and 900 - 200 = 700 high, the size the
        // saved pictures are checked against.
        return root.Add<ShareScreen>(s =>
        {
            s.screenshotName = name;
            s.bottomLeft = bottomLeft;
            s.topRight = topRight;
            s.ShareObject = overlay;
            s.shareMessage = "Look at this";
        });
    }

    [Fact]
    public void A_share_saves_the_marked_rectangle_copies_message_and_path_and_hides_the_overlay_three_frames_on()
    {
        var overlay = World.CreateObject("Caption");
        // Starts hidden, so that being active after the call can only come from the share.
        overlay.SetActive(false);
        var share = Screen("../../etc/passwd", overlay);

        share.ShareScreenshot();
        // Shown within the call itself, before any frame runs.
        Assert.True(overlay.ActiveSelf);
        Host.StepFrame();
        // The first frame logs the rectangle's corner and then its size; nothing is saved yet.
        Assert.Contains("100 200", Host.LogSink.Messages);
        Assert.Contains("400 700", Host.LogSink.Messages);
        Assert.Equal(new Vector3(400, 700, 0), share.difference);
        Assert.True(overlay.ActiveSelf);

        Host.StepFrame();
        // The second frame saves and copies. The expected path uses the cleaned name and the clock
        // as read now, so the clock must still be in the second of the save.
        var path = Path.Combine(Folder, "_._etc_passwd-" + Stamp + ".png");
        Assert.Equal(path, share.screenshotSavePath);
        Assert.Equal("Look at this\n" + path, Clipboard);
        Assert.True(overlay.ActiveSelf);
        Assert.True(World.FindScript<ShareNotice>()!.IsShown);

        // The overlay is hidden a frame after the save, and the log line gives the name as it was
        // set, not as it was cleaned.
        Host.StepFrame();
        Assert.False(overlay.ActiveSelf);
        Assert.Contains("../../etc/passwd screenshot saved", Host.LogSink.Messages);

        Assert.Equal((400, 700), Png.ReadSize(path));
        // The picture is the folder's one file, so no temporary file is left beside it.
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Without_an_overlay_the_share_still_runs_through()
    {
        var share = Screen("plain", null);
        share.ShareScreenshot();
        // Three frames cover a whole share: measure, save, hide.
        Host.StepFrames(3);

        Assert.True(File.Exists(Path.Combine(Folder, "plain-" + Stamp + ".png")));
        Assert.Contains("plain screenshot saved", Host.LogSink.Messages);
    }

    [Fact]
    public void A_share_never_overwrites_an_earlier_picture_even_within_the_same_second()
    {
        var share = Screen("achievement-basic_welcome", null);
        Directory.CreateDirectory(Folder);
        var earlier = Path.Combine(Folder, "achievement-basic_welcome-" + Stamp + ".png");
        // Takes the name that the next share would use, which pushes that share to the suffix -2.
        File.WriteAllText(earlier, "an earlier picture");

        share.ShareScreenshot();
        Host.StepFrames(3);
        // Kept now because the next share replaces screenshotSavePath.
        var first = share.screenshotSavePath;
        share.ShareScreenshot();
        Host.StepFrames(3);

        Assert.Equal("an earlier picture", File.ReadAllText(earlier));
        Assert.Equal(
            ["achievement-basic_welcome-" + Stamp + "-2.png", "achievement-basic_welcome-" + Stamp + "-3.png"],
            new[] { first, share.screenshotSavePath }.Select(Path.GetFileName));
        // The suffixed file is a complete picture, and the clipboard ends with the path that was
        // really used, not the one first tried.
        Assert.Equal((400, 700), Png.ReadSize(share.screenshotSavePath!));
        Assert.EndsWith("\n" + share.screenshotSavePath, Clipboard, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshots_folder_that_cannot_be_made_still_hides_the_overlay_and_logs_the_last_line()
    {
        // a file stands where the folder should be made
        File.WriteAllText(Folder, "in the way");
        var overlay = World.CreateObject("Caption");
        overlay.SetActive(false);
        var share = Screen("achievement", overlay);

        share.ShareScreenshot();
        Host.StepFrames(3);

        // A failed save must not leave the overlay on screen, so the steps after it still run,
        // including the usual last log line.
        Assert.False(overlay.ActiveSelf);
        Assert.Contains("achievement screenshot saved", Host.LogSink.Messages);
        Assert.Contains("Nothing to share: the screenshot was not saved", Host.LogSink.Messages);
        // With no picture there is no path to share, so the message is not copied either.
        Assert.Null(Clipboard);
        Assert.Equal("in the way", File.ReadAllText(Folder));
    }

    [Fact]
    public void Sharing_the_app_copies_its_store_page_and_tells_the_player()
    {
        var app = World.CreateObject("AppManager").Add<AppManager>();
        app.ShareApp();
        Host.StepFrame();

        // The clipboard holds the bare address, while the notice wraps it in words for the player.
        Assert.Equal(app.appURL, Clipboard);
        var notice = World.FindScript<ShareNotice>()!;
        Assert.Contains(app.appURL, notice.text, StringComparison.Ordinal);
        Assert.Contains(World.Overlay.Commands, c => c.Text == notice.text);

        // Once its time is up the notice is no longer drawn.
        Host.StepSeconds(ShareNotice.ShowSeconds);
        Assert.DoesNotContain(World.Overlay.Commands, c => c.Text == notice.text);
    }

    [Fact]
    public void The_notice_hides_what_is_under_its_words()
    {
        var notice = ShareKit.Notice(World, "Copied to the clipboard");
        Host.StepFrame();

        var label = Assert.Single(World.Overlay.Commands, c => c.Text == notice.text).Rect;
        // an opaque box drawn before the words covers them whole: an achievement's "0/3" below cannot show through
        var under = World.Overlay.Commands.TakeWhile(c => c.Text != notice.text).Where(c => c.Kind == OverlayKind.Box && c.Color.A >= 1f);
        Assert.Contains(under, b => b.Rect.X <= label.X && b.Rect.Y <= label.Y && b.Rect.XMax >= label.XMax && b.Rect.YMax >= label.YMax);
    }
}
