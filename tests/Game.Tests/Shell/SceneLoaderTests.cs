/*
 * Checks how SceneLoader and SceneLoaderHandler change scenes behind an overlay that shows the
 * progress. Each scene has its own handler, which passes requests to a single loader that outlives
 * the scenes; when a load is done, the handler of the new scene raises OnLoadEvent. The
 * constructor registers two small scenes, One and Two, whose events are counted in loadEvents, and
 * starts in One. A load needs frames to run, so the tests request it and then step the host until
 * the count or the loader's state changes.
 */
using System.Numerics;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Shell;

public sealed class SceneLoaderTests : GameTestBase
{
    /// <summary>
    /// Announcements per scene name. A name is missing until its first announcement, which is why
    /// the tests wait with ContainsKey.
    /// </summary>
    private readonly Dictionary<string, int> loadEvents = new();

    public SceneLoaderTests()
    {
        // each scene holds its own handler; its load event is counted, and hides the overlay as a layout would
        foreach (var name in new[] { "One", "Two" })
        {
            // Register is given a builder that runs at each load, so every visit makes a new
            // handler with both listeners. The loop variable is separate for each pass, so each
            // scene counts under its own name.
            World.Scenes.Register(name, w => w.CreateObject("Loader handler").Add<SceneLoaderHandler>(h =>
            {
                h.OnLoadEvent.AddListener(() => loadEvents[name] = loadEvents.GetValueOrDefault(name) + 1);
                h.OnLoadEvent.AddListener(h.HideSceneLoader);
            }));
        }

        // LoadNow does not go through the loader and raises no load event, so loadEvents is still
        // empty when a test begins.
        World.Scenes.LoadNow("One");
    }

    /// <summary>
    /// Looked up at each use because a scene change replaces the handler; one kept in a variable
    /// would belong to the old scene.
    /// </summary>
    private static SceneLoaderHandler Handler => SceneLoaderHandler.GetInstance()!;

    private static SceneLoader Loader => SceneLoader.GetSingleton()!;

    /// <summary>
    /// The cases cover rounding and the upper limit: 1/3 is 33.333 percent and becomes "33.33%",
    /// 0.99999 is 99.999 and rounds up to "100%", and 1.4 is held at "100%".
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.075f, "7.5%")]
    [InlineData(0.4556f, "45.56%")]
    [InlineData(1f / 3, "33.33%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.99999f, "100%")]
    [InlineData(1f, "100%")]
    [InlineData(1.4f, "100%")]
    public void Progress_is_written_to_two_decimals_without_trailing_zeros(float p, string text) =>
        Assert.Equal(text, SceneLoader.ProgressText(p));

    [Fact]
    public void The_first_handler_makes_the_loader_and_a_later_scene_finds_the_same_one()
    {
        var loader = Handler.sceneLoader;
        Assert.NotNull(loader);
        Assert.Equal(SceneLoaderHandler.ManagerPosition, loader.Object.LocalPosition);
        // The loader's object being active and its overlay being shown are separate states: here
        // the first is true and the second is not.
        Assert.True(loader.Object.ActiveSelf);
        Assert.False(loader.IsOverlayShown);

        Handler.LoadScene("Two");
        Assert.True(Host.StepUntil(() => loadEvents.ContainsKey("Two"), 60));

        Assert.Same(loader, Handler.sceneLoader);
        // Inactive objects are included because a hidden loader is switched off and would
        // otherwise escape the count.
        Assert.Single(World.FindScripts<SceneLoader>(includeInactive: true));
    }

    [Fact]
    public void The_overlay_covers_the_whole_canvas_above_the_game()
    {
        // A button over the whole canvas competes for each point. It is hit before the load
        // starts, so the later hits on Backdrop show that the overlay lies above it.
        var game = UiCanvas.Create(World, "Game canvas", sortOrder: 10);
        var button = World.CreateObject("Game button", game);
        button.Size = DisplaySettings.ReferenceSize;
        button.Add<UiImage>();
        Assert.Equal("Game button", UiTree.HitTest(World, new Vector2(960, 540))?.Name);

        Handler.LoadScene("One");

        var root = Loader.Object;
        Assert.Equal(new RectF(0, 0, 1920, 1080), root.WorldRect);
        Assert.Equal(new RectF(0, 0, 1920, 1080), root.FindDeep("Backdrop")!.WorldRect);
        // Two opposite corners, one unit inside the edge, and the middle.
        foreach (var point in new[] { new Vector2(1, 1), new Vector2(960, 540), new Vector2(1919, 1079) })
        {
            Assert.Equal("Backdrop", UiTree.HitTest(World, point)?.Name);
        }

        var bar = root.FindDeep("Bar")!.Get<UiImage>()!;
        Assert.Equal(FillStyle.Horizontal, bar.FillMethod);
        Assert.Same(bar, Loader.loadingBarImage);
    }

    [Fact]
    public void LoadScene_shows_the_overlay_climbs_to_100_percent_and_the_new_scene_hears_it_once()
    {
        var oldHandler = Handler;
        Handler.LoadScene("Two");
        Assert.True(Loader.IsOverlayShown);
        Assert.False(Loader.isLoaded);
        Assert.Equal("Two", Loader.levelToLoad);

        // The first sample is taken before any frame, so it holds what LoadScene itself wrote.
        var texts = new List<string> { Loader.loadingText!.Text };
        var fills = new List<float> { Loader.loadingBarImage!.FillAmount };
        while (!loadEvents.ContainsKey("Two"))
        {
            // The overlay may not vanish before the announcement, since the event is what hides
            // it.
            Assert.True(Loader.IsOverlayShown);
            Host.StepFrame();
            texts.Add(Loader.loadingText.Text);
            fills.Add(Loader.loadingBarImage.FillAmount);
            // Ends the loop with a message when the announcement does not come, where it would
            // otherwise run forever.
            Assert.True(texts.Count < 30, "the load never finished");
        }

        Assert.Equal("0%", texts[0]);
        Assert.Equal("100%", texts[^1]);
        var numbers = texts.Select(t => double.Parse(t.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // A list equal to its sorted self never goes down; equal neighbours are allowed, so
        // progress may pause but not fall back.
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(1f, fills[^1]);
        Assert.Equal("Two", World.Scenes.ActiveScene);
        Assert.True(Loader.isLoaded);
        Assert.NotSame(oldHandler, Handler);

        // Ten more frames give a second announcement the chance to show itself before the count is
        // checked.
        Host.StepFrames(10);
        Assert.Equal(1, loadEvents["Two"]);
        Assert.False(loadEvents.ContainsKey("One"));
        // the scene's layout wired the event to hide the overlay
        Assert.False(Loader.Object.ActiveSelf);
    }

    [Fact]
    public void With_a_wait_the_announcement_comes_one_second_after_the_scene_is_in_place()
    {
        Loader.addWaitTime = true;
        Loader.waitTime = 1;
        double? inPlaceAt = null;
        // Notes the game time at which the new scene becomes active, the moment from which the
        // wait is measured.
        World.Scenes.ActiveSceneChanged += (_, _) => inPlaceAt = World.Time.GameTime;

        Handler.LoadScene("Two");
        Assert.True(Host.StepUntil(() => inPlaceAt != null, 30));
        while (!loadEvents.ContainsKey("Two"))
        {
            // With a wait set, the loader counts as busy until the announcement, even though the
            // scene is already in place.
            Assert.False(Loader.isLoaded);
            Host.StepFrame();
            Assert.True(World.Time.GameTime - inPlaceAt!.Value < 1.2, "no announcement within the wait");
        }

        Assert.True(Loader.isLoaded);
        // The lower bound forgives rounding in the summed frame times; the upper one allows two
        // frames of 1/60 second, about 1.033 in all.
        Assert.InRange(World.Time.GameTime - inPlaceAt!.Value, 1.0 - 1e-6, 1.0 + (2.0 / 60));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadScene_Delay_starts_after_the_delay_and_leaves_the_overlay_as_it_was(bool loaderSwitchedOff)
    {
        // The loader is tried both as it stands and switched off by its handler, because a delayed
        // load has to run from either state.
        if (loaderSwitchedOff)
        {
            Handler.HideSceneLoader();
        }

        Assert.Equal(0.2f, Handler.delay);
        Handler.LoadScene_Delay("Two");

        // 0.15 seconds is short of the delay of 0.2, so nothing has begun; the further 0.06 brings
        // it to 0.21 and past the delay.
        Host.StepSeconds(0.15);
        Assert.True(Loader.isLoaded);
        Assert.Null(Loader.levelToLoad);

        Host.StepSeconds(0.06);
        Assert.False(Loader.isLoaded);
        Assert.Equal("Two", Loader.levelToLoad);
        // LoadScene shows the overlay, the delayed form does not.
        Assert.False(Loader.IsOverlayShown);

        // a hidden overlay must not swallow the load
        Assert.True(Host.StepUntil(() => loadEvents.ContainsKey("Two"), 30));
        Assert.Equal("Two", World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_load_asked_for_while_one_runs_is_ignored_and_the_first_one_completes()
    {
        // No frame passes between the three requests, so the first is still running when the other
        // two arrive, one direct and one delayed.
        Handler.LoadScene("Two");
        Handler.LoadScene("One");
        Handler.LoadScene_Delay("One");
        Assert.True(Host.StepUntil(() => Loader.isLoaded, 60));

        Assert.Equal("Two", World.Scenes.ActiveScene);
        Assert.Equal(1, loadEvents.GetValueOrDefault("Two"));
        Assert.True(Host.LogSink.Contains("Load of 'One' ignored: 'Two' is still loading"));

        // and the loader is free again for the next one
        Handler.LoadScene("One");
        // The refused requests never loaded One, so its key can appear only through this new load.
        Assert.True(Host.StepUntil(() => loadEvents.ContainsKey("One"), 60));
        Assert.Equal("One", World.Scenes.ActiveScene);
    }

    [Fact]
    public void A_layout_that_hides_the_overlay_in_its_first_frame_leaves_the_loader_free()
    {
        // this scene hides the overlay itself as soon as it starts, before the load has told anyone
        World.Scenes.Register("Quick", w =>
        {
            // This handler gets no listener, so hiding comes from the starter alone and loadEvents
            // has no entry for Quick; the test therefore waits for ActiveScene.
            var handler = w.CreateObject("Loader handler").Add<SceneLoaderHandler>();
            w.CreateObject("Starter").Add<SceneStarter>(s => s.OnStarted.AddListener(handler.HideSceneLoader));
        });

        Handler.LoadScene("Quick");
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == "Quick", 60));
        Host.StepSeconds(1);
        Assert.False(Loader.Object.ActiveSelf);
        // The overlay went away in the middle of the load, and the load still has to finish; a
        // loader left busy would refuse the next request.
        Assert.False(Loader.IsLoading);

        Handler.LoadScene("Two");
        Assert.True(Host.StepUntil(() => loadEvents.ContainsKey("Two"), 120));
        Assert.Equal("Two", World.Scenes.ActiveScene);
        Assert.False(Host.LogSink.ContainsPart("ignored"));
    }

    [Fact]
    public void A_second_loader_from_the_template_destroys_itself()
    {
        var first = Loader;
        var copy = World.Templates.Instantiate(SceneLoaderHandler.ManagerTemplate)!;
        Host.StepFrame();

        Assert.False(copy.IsAlive);
        Assert.Same(first, SceneLoader.GetSingleton());
        // A full load afterwards shows that the surplus copy took nothing with it that the first
        // loader needs.
        Handler.LoadScene("Two");
        Assert.True(Host.StepUntil(() => loadEvents.ContainsKey("Two"), 30));
    }

    [Fact]
    public void A_second_handler_in_a_scene_destroys_itself_and_does_not_hear_loads()
    {
        var heard = 0;
        // The scene already has a handler, so this one is the surplus; its listener would count if
        // it were told of the load.
        var extra = World.CreateObject("Extra handler").Add<SceneLoaderHandler>(h => h.OnLoadEvent.AddListener(() => heard++));
        Host.StepFrame();

        Assert.False(extra.IsAlive);
        // Loading the scene that is already active is a normal load and is announced like any
        // other.
        Handler.LoadScene("One");
        Assert.True(Host.StepUntil(() => loadEvents.ContainsKey("One"), 30));
        Assert.Equal(0, heard);
    }
}
