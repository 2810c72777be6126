/*
 * Boots the game in the test world and checks its shell: the frame-rate readout, the managers'
 * lifetimes, the save settings, the links and the random strings. Most tests set the display or a
 * manager's fields, call Boot, step the host by frames or seconds, and then read what the world
 * recorded, such as overlay commands, log lines or opened links. FPSManager.instance and
 * AppManager.instance are static, so they are read after Boot has filled them. The readout
 * measures over about half a second, which decides how long a test has to step before a change can
 * show.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Progress;

namespace PassBreaker.Game.Tests.Shell;

public sealed class ShellTests : ProgressTestBase
{
    /// <summary>
    /// The second row is the first one scaled by 1080 / 1920 = 0.5625. The canvas becomes 607.5
    /// high and is centred, so its foot is at 656.25 + 607.5 = 1263.75, and the 36-high strip
    /// starts at 1227.75. The expected fonts drop the fraction: 51 * 0.5625 is 28.7, yet 28 is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1, 1016, 320, 64, 51)]
    // a phone held upright: the canvas is a band across the middle, the strip at its foot
    [InlineData(1080, 1920, 0.5625f, 1227.75f, 180, 36, 28)]
    public void Readout_is_a_strip_at_the_bottom_left_of_the_canvas(int width, int height, float x, float y, float w, float h, int font)
    {
        // The size is set before Boot so that the first frame lays the readout out for it; a later
        // change may take half a second to show.
        World.Display.ScreenWidth = width;
        World.Display.ScreenHeight = height;
        Boot(showFPS: true);
        Host.StepFrame();

        var box = Assert.Single(World.Overlay.Commands, c => c.Kind == OverlayKind.Box);
        var label = Assert.Single(World.Overlay.Commands, c => c.Kind == OverlayKind.Label);
        Assert.Equal(new RectF(x, y, w, h), box.Rect);
        Assert.Equal(box.Rect, label.Rect);
        Assert.Equal(font, label.FontSize);
        Assert.Equal(Rgba.White, label.Color);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3840, 600)]
    [InlineData(7680, 1080)]
    [InlineData(600, 3000)]
    [InlineData(800, 800)]
    [InlineData(320, 200)]
    public void The_readout_stays_inside_the_canvas_in_every_window(int width, int height)
    {
        World.Display.ScreenWidth = width;
        World.Display.ScreenHeight = height;
        Boot(showFPS: true);
        Host.StepFrame();

        var canvas = World.Display.CanvasToScreen(new RectF(0, 0, DisplaySettings.ReferenceSize.X, DisplaySettings.ReferenceSize.Y));
        var box = Assert.Single(World.Overlay.Commands, c => c.Kind == OverlayKind.Box).Rect;
        // Scaling to odd window sizes leaves small float errors, so the edges are compared with a
        // hundredth of a pixel to spare.
        const float Slack = 0.01f;
        Assert.True(box.X >= canvas.X - Slack && box.XMax <= canvas.XMax + Slack && box.Y >= canvas.Y - Slack && box.YMax <= canvas.YMax + Slack, box + " lies outside the canvas " + canvas);
        // at the canvas's bottom-left corner, its text no taller than the strip
        Assert.Equal(canvas.YMax, box.YMax, 0.01f);
        Assert.InRange(box.X - canvas.X, 0, 2);
        var label = Assert.Single(World.Overlay.Commands, c => c.Kind == OverlayKind.Label);
        // The upper bound never drops below 8, so a font of 8 passes even when the strip is
        // shorter than that. At 320 x 200 the scale is 1/6 and the strip about 10.7 high, which
        // leaves little room above 8.
        Assert.InRange(label.FontSize, 8, Math.Max(8, box.Height));
    }

    [Fact]
    public void Readout_shows_rate_and_smoothed_frame_time()
    {
        Boot(showFPS: true);
        // Three seconds cover several measurements and let the smoothed time settle: a frame of
        // 1/60 s is 16.7 ms, shown as 17.
        Host.StepSeconds(3);

        var label = Assert.Single(World.Overlay.Commands, c => c.Kind == OverlayKind.Label);
        Assert.Equal(" 60fps 17m", label.Text);
    }

    [Fact]
    public void The_readout_changes_the_picture_only_when_a_measurement_ends_however_the_frame_time_wavers()
    {
        Boot(showFPS: true);
        var fps = FPSManager.instance!;
        var changedAt = new List<int>();
        var texts = new HashSet<string>();

        // drawn and skipped frames take very different times on a slow machine
        for (var i = 0; i < 240; i++)
        {
            // Frames of 8 and 41 ms alternate, so a readout that followed single frames would
            // change all the time.
            World.StepFrame(i % 2 == 0 ? 0.008 : 0.041);
            if (World.Overlay.Changed && i > 0)
            {
                // The counter is back at zero just when a measurement has ended, which ties the
                // change of picture to that moment. Frame 0 is left out because the readout is
                // drawn there for the first time.
                Assert.Equal(0, fps.frameCount);
                changedAt.Add(i);
            }

            texts.Add(World.Overlay.Commands.Single(c => c.Kind == OverlayKind.Label).Text!);
        }

        // 240 frames of 24.5 ms on average are about 5.9 s: eleven measurements, and no other change
        Assert.InRange(changedAt.Count, 2, 12);
        // One text more than the changes is allowed for: the one on screen before the first
        // counted change.
        Assert.True(texts.Count <= changedAt.Count + 1);
        // The average frame of 24.5 ms gives 1000 / 24.5 = 40.8 frames a second, and the time is
        // shown as 25.
        Assert.Contains(" 40.8fps 25m", texts);
    }

    [Fact]
    public void Turning_the_screen_moves_the_readout_within_half_a_second()
    {
        Boot(showFPS: true);
        // The screen turns after Boot, so the readout has to notice it by itself. The 0.55 s step
        // goes just past one measurement, and the expected strip is that of the upright phone in
        // the first test.
        World.Display.ScreenWidth = 1080;
        World.Display.ScreenHeight = 1920;
        Host.StepSeconds(0.55);

        Assert.Equal(new RectF(0.5625f, 1227.75f, 180, 36), FPSManager.instance!.boxRect);
    }

    [Fact]
    public void Without_readout_nothing_is_measured_but_the_frame_rate_is_still_pinned()
    {
        Boot(showFPS: false);
        // All three values are set after Boot, so the single frame that follows must write 0 and
        // 45 over the 1 and 30.
        FPSManager.instance!.targetFrameRate = 45;
        World.Display.VSyncCount = 1;
        World.Display.TargetFrameRate = 30;
        Host.StepFrame();

        Assert.Equal(0, World.Display.VSyncCount);
        Assert.Equal(45, World.Display.TargetFrameRate);
        Assert.Empty(World.Overlay.Commands);
        Assert.Equal(0, FPSManager.instance.frameCount);
    }

    [Fact]
    public void A_destroyed_manager_no_longer_answers_scene_changes()
    {
        Boot();
        FPSManager.instance!.Object.Destroy();
        Host.StepFrame();
        // 30 serves as a marker: a manager still listening for scene changes would write its own
        // rate over it.
        World.Display.TargetFrameRate = 30;
        ChangeScene();

        Assert.Equal(30, World.Display.TargetFrameRate);
        Assert.Null(FPSManager.GetSingleton());
        Assert.True(Host.LogSink.Contains("FPSManager doesn't exist"));
    }

    [Fact]
    public void App_wide_managers_survive_scene_loads_and_later_copies_remove_themselves()
    {
        Boot();
        // These references are taken before the reload, so Assert.Same can tell a survivor from a
        // copy that took its place.
        var fps = FPSManager.instance;
        var prefs = PrefsManager.instance;
        var achievements = AchievementManager.instance;
        var app = AppManager.instance;

        // The first scene is loaded again: its layout makes a second copy of every manager.
        ChangeScene(FirstScene);

        Assert.Same(fps, FPSManager.GetSingleton());
        Assert.Same(prefs, PrefsManager.GetSingleton());
        Assert.Same(achievements, AchievementManager.GetSingleton());
        Assert.Single(World.FindScripts<FPSManager>());
        Assert.Single(World.FindScripts<PrefsManager>());
        Assert.Single(World.FindScripts<AchievementManager>());

        // The app manager does not outlive its scene: the new scene's copy takes over.
        Assert.False(app!.IsAlive);
        Assert.NotNull(AppManager.GetInstance());
    }

    [Fact]
    public void A_second_app_manager_stays_but_the_first_keeps_the_instance()
    {
        Boot();
        var first = AppManager.instance;
        // The name is set while the script is being added, and the second manager builds its own
        // settings from it, although the instance stays with the first.
        var second = World.CreateObject("AppManager2").Add<AppManager>(a => a.saveFileName = "other");
        Host.StepFrame();

        Assert.True(second.IsAlive);
        Assert.Same(first, AppManager.instance);
        Assert.Equal("other.json", second.saveSettings!.FileName);
    }

    [Fact]
    public void Save_settings_keep_saves_in_the_preference_storage()
    {
        Boot();
        var settings = AppManager.instance!.saveSettings!;

        Assert.Equal(SaveEncryption.None, settings.Encryption);
        Assert.Equal(SaveLocation.Preferences, settings.Location);
        Assert.Equal(World.DataFolder, settings.Directory);
        Assert.Equal("defaultSave.json", settings.FileName);
        // The key is there right after Boot, so starting the game already writes a save, under the
        // file name as its key.
        Assert.True(World.Prefs.HasKey("defaultSave.json"));
    }

    [Fact]
    public void Links_open_the_configured_addresses()
    {
        Boot();
        AppManager.instance!.OpenRateAppLink();
        AppManager.instance.OpenPrivacyPolicyLink();

        Assert.Equal([AppManager.instance.appURL, AppManager.instance.policyURL], Host.OpenedLinks);
    }

    /// <summary>
    /// Length 0 must give an empty text, for which the check of the characters has nothing to look
    /// at.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(500)]
    public void RandomString_draws_upper_case_letters_and_digits(int length)
    {
        var text = AppUtils.RandomString(length);

        Assert.Equal(length, text.Length);
        Assert.All(text, c => Assert.True(c is >= 'A' and <= 'Z' or >= '0' and <= '9', "unexpected " + c));
    }

    [Fact]
    public void RandomString_uses_the_whole_alphabet()
    {
        // 26 letters and 10 digits make 36. With even draws each would come up about 139 times in
        // 5000, so a missing one points to the alphabet and not to chance.
        var text = AppUtils.RandomString(5000);

        Assert.Equal(36, text.Distinct().Count());
    }
}
