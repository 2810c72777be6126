using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Shell;

public sealed class DigitalRainTests : GameTestBase
{
    /// <summary>
    /// One theory row for each entry of the looks table, so a look added there is covered without a
    /// change here.
    /// </summary>
    public static readonly TheoryData<string> Scenes = new(DigiRainScenes.Looks.Select(l => l.Scene));

    /// <summary>
    /// A single object is enough for a scene that only has to be reached, and it keeps the baseline
    /// frame close to the engine's own cost.
    /// </summary>
    public DigitalRainTests() => World.Scenes.Register(SceneNames.Main, w => w.CreateObject("Main stub"));

    private UiCanvas Controls => World.FindObject(DigitalRainSceneSelect.CanvasName)!.Get<UiCanvas>()!;

    /// <summary>
    /// Counts each object and its whole subtree: a root with two childless children gives 3.
    /// </summary>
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
        // The counter belongs to the current thread, so the result covers only work that the host
        // does on the thread calling StepFrames.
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
        // At most 12,800 bytes over the 200 frames, or 64 a frame on average, so a costly baseline
        // cannot hide what the rain allocates.
        Assert.InRange(engineOwn, 0, 200 * 64);

        World.Scenes.LoadNow(scene);
        Host.StepFrame();
        var objects = CountObjects(World.Roots);
        var cells = World.FindScripts<DigitalRainColumn>().Sum(c => c.Cells);
        Assert.InRange(cells, 500, 1500);

        // one object a column, not one a glyph: the frame walks tens of columns, not a thousand cells
        Assert.True(objects < cells / 2, objects + " objects for " + cells + " glyphs");
        Assert.All(World.FindScripts<DigitalRainColumn>(), c => Assert.Empty(c.Object.Children));

        // Exact equality, not a limit: one small allocation in any of the 200 frames breaks it.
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
            // A falling column only loses height, so a Y greater than in the frame before means
            // that it has started again.
            if (y > lastY)
            {
                restarts++;
                Assert.True(y > column.top);
                speeds.Add(column.speed);
                // A column can have more cells than its current length uses. With 30 cells and a
                // length of 20, cells 20 to 29 must be fully transparent, or glyphs would trail
                // past the end.
                Assert.All(Enumerable.Range(column.length, column.Cells - column.length), i => Assert.Equal(0f, column.glyphs!.ColorAt(i).A));
            }

            lastY = y;
        }

        Assert.True(restarts >= 2);
        // The set began with the first speed, so a second entry means that at least one restart
        // picked a different one.
        Assert.True(speeds.Count >= 2);
    }

    [Fact]
    public void Every_cell_flips_through_its_own_pages_from_the_look_and_nothing_else()
    {
        var look = DigiRainScenes.Looks[0];
        World.Scenes.LoadNow(look.Scene);
        Host.StepFrame();
        var columns = World.FindScripts<DigitalRainColumn>();
        // Indexed by column, then by cell; each set gathers the characters that one cell has
        // shown.
        var shown = columns.Select(c => Enumerable.Range(0, c.Cells).Select(_ => new HashSet<char>()).ToArray()).ToArray();

        // long enough for the slowest cell to show each of its pages
        var frames = (int)(((DigiRainScenes.FramesPerCell + 1) * look.MaxFlip * 60) + 10);
        for (var f = 0; f < frames; f++)
        {
            Host.StepFrame();
            for (var c = 0; c < columns.Count; c++)
            {
                for (var i = 0; i < columns[c].Cells; i++)
                {
                    shown[c][i].Add(columns[c].glyphs!.GlyphAt(i));
                }
            }
        }

        for (var c = 0; c < columns.Count; c++)
        {
            var column = columns[c];
            for (var i = 0; i < column.Cells; i++)
            {
                // The pages of all cells lie in one flat array. With 4 pages a cell, cell 2 owns
                // entries 8 to 11.
                var pages = column.pages.AsSpan(i * column.pagesPerCell, column.pagesPerCell).ToArray();
                Assert.Subset(look.Glyphs.ToHashSet(), pages.ToHashSet());
                // Compared as sets, so a glyph that occurs twice among a cell's pages counts once
                // and the order of the flips is not checked.
                Assert.Equal(pages.ToHashSet(), shown[c][i]);
            }
        }
    }

    [Theory]
    [InlineData(SceneNames.Rain05, true)]
    [InlineData(SceneNames.Rain09, true)]
    [InlineData(SceneNames.Rain01, false)]
    public void Heads_spin_in_the_looks_that_spin_them_and_no_other_cell_turns(string scene, bool spins)
    {
        World.Scenes.LoadNow(scene);
        Host.StepFrames(30);

        foreach (var column in World.FindScripts<DigitalRainColumn>())
        {
            var head = column.glyphs!.TurnAt(0);
            if (spins)
            {
                // Cell 0 is the head. The range leaves out 0, so a head that never started turning
                // fails, and 360, so the angle has to wrap.
                Assert.InRange(head, 1f, 359.99f);
            }
            else
            {
                Assert.Equal(0f, head);
            }

            Assert.All(Enumerable.Range(1, column.Cells - 1), i => Assert.Equal(0f, column.glyphs.TurnAt(i)));
        }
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
        // Hidden controls must also stop taking clicks; a button that cannot be seen but still
        // answers would fail here.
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
        // Counts down so that each call changes the scene: the test starts in the first scene, and
        // counting up would begin by loading the one already active.
        for (var i = loads.Length - 1; i >= 0; i--)
        {
            // Looked up again for each call, so that the call goes to the selector of the scene
            // that is active now.
            loads[i](World.FindScript<DigitalRainSceneSelect>()!);
            Host.StepFrame();
            Assert.Equal("DigiRain0" + (i + 1), World.Scenes.ActiveScene);
        }
    }
}
