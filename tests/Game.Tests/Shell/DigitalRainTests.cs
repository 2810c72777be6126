using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Shell;

public sealed class DigitalRainTests : GameTestBase
{
    public static readonly TheoryData<string> Scenes = new(DigiRainScenes.Looks.Select(l => l.Scene));

    public DigitalRainTests() => World.Scenes.Register(SceneNames.Main, w => w.CreateObject("Main stub"));

    private UiCanvas Controls => World.FindObject(DigitalRainSceneSelect.CanvasName)!.Get<UiCanvas>()!;

    private static int CountObjects(IEnumerable<SceneObject> objects) => objects.Sum(o => 1 + CountObjects(o.Children));

    [Fact]
    public void There_are_nine_scenes_each_with_its_own_look()
    {
        Assert.Equal(Enumerable.Range(1, 9).Select(i => "DigiRain0" + i), DigiRainScenes.Looks.Select(l => l.Scene));
        Assert.Equal(9, DigiRainScenes.Looks.Select(l => (l.Glyphs, l.Trail)).Distinct().Count());
        Assert.All(DigiRainScenes.Looks, l => Assert.InRange(l.CellCount, 1, 1500));
    }

    /// <summary>Bytes allocated on this thread by 200 frames after a warm-up.</summary>
    private long AllocatedBy200Frames()
    {
        Host.StepFrames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames(200);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_rain_scene_runs_its_frames_without_allocating_or_changing_its_objects(string scene)
    {
        // the engine's own frame costs a few bytes even with nothing in the scene; the rain may add none
        World.Scenes.LoadNow(SceneNames.Main);
        var engineOwn = AllocatedBy200Frames();
        Assert.InRange(engineOwn, 0, 200 * 64);

        World.Scenes.LoadNow(scene);
        Host.StepFrame();
        var objects = CountObjects(World.Roots);
        var cells = World.FindScripts<DigitalRainColumn>().Sum(c => c.cells.Length);
        Assert.InRange(cells, 500, 1500);

        Assert.Equal(engineOwn, AllocatedBy200Frames());
        Assert.Equal(objects, CountObjects(World.Roots));
    }

    [Fact]
    public void Columns_fall_and_start_again_above_the_top_with_a_new_speed()
    {
        World.Scenes.LoadNow(SceneNames.Rain05);
        Host.StepFrame();
        var column = World.FindScripts<DigitalRainColumn>()[0];
        var speeds = new HashSet<float> { column.speed };
        var restarts = 0;
        var lastY = column.Object.LocalPosition.Y;
        for (var i = 0; i < 1200; i++)
        {
            Host.StepFrame();
            var y = column.Object.LocalPosition.Y;
            if (y > lastY)
            {
                restarts++;
                Assert.True(y > column.top);
                speeds.Add(column.speed);
                Assert.All(column.cells.Skip(column.length), c => Assert.Equal(0f, c.Color.A));
            }

            lastY = y;
        }

        Assert.True(restarts >= 2);
        Assert.True(speeds.Count >= 2);
    }

    [Fact]
    public void Pressing_h_hides_the_controls_and_pressing_it_again_shows_them()
    {
        World.Scenes.LoadNow(SceneNames.Rain03);
        Host.StepFrame();
        var select = World.FindScript<DigitalRainSceneSelect>()!;
        Assert.True(Controls.Enabled);

        Host.PressKeys(InputKey.H);
        Assert.True(select.GUIHide);
        Assert.False(Controls.Enabled);
        Assert.Null(UiTree.HitTest(World, World.FindObject("btnMain")!.WorldRect.Center));

        Host.PressKeys(InputKey.H);
        Assert.False(select.GUIHide);
        Assert.True(Controls.Enabled);
    }

    [Fact]
    public void Escape_returns_to_main()
    {
        World.Scenes.LoadNow(SceneNames.Rain07);
        Host.StepFrame();

        Host.PressKeys(InputKey.Escape);

        // through the loading overlay
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == SceneNames.Main, 300));
    }

    [Theory]
    [InlineData("btnDigiRain01", SceneNames.Rain01)]
    [InlineData("btnDigiRain06", SceneNames.Rain06)]
    [InlineData("btnDigiRain09", SceneNames.Rain09)]
    [InlineData("btnMain", SceneNames.Main)]
    public void The_controls_load_the_scene_of_each_button(string button, string scene)
    {
        World.Scenes.LoadNow(SceneNames.Rain02);
        Host.StepFrame();

        Host.Press(button);

        // the way back goes through the loading overlay, the rain's own buttons straight
        Assert.True(Host.StepUntil(() => World.Scenes.ActiveScene == scene, scene == SceneNames.Main ? 300 : 1));
    }

    [Fact]
    public void The_selector_loads_each_scene_by_its_number()
    {
        World.Scenes.LoadNow(SceneNames.Rain01);
        var loads = new Action<DigitalRainSceneSelect>[]
        {
            s => s.LoadDigitalDemo01(), s => s.LoadDigitalDemo02(), s => s.LoadDigitalDemo03(),
            s => s.LoadDigitalDemo04(), s => s.LoadDigitalDemo05(), s => s.LoadDigitalDemo06(),
            s => s.LoadDigitalDemo07(), s => s.LoadDigitalDemo08(), s => s.LoadDigitalDemo09(),
        };
        for (var i = loads.Length - 1; i >= 0; i--)
        {
            loads[i](World.FindScript<DigitalRainSceneSelect>()!);
            Host.StepFrame();
            Assert.Equal("DigiRain0" + (i + 1), World.Scenes.ActiveScene);
        }
    }
}
