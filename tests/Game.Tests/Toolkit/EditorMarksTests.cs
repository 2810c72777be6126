/*
 * Checks by reflection that certain fields and attributes of the game's components keep the names
 * and types looked up here, then runs one screenshot share from start to finish. The reflection
 * tests need no scene objects, since they read only type metadata. The share test builds markers
 * in the test world, presses through the component's own method and steps a frame before reading
 * the result.
 */
using System.Numerics;
using System.Reflection;

namespace PassBreaker.Game.Tests.Toolkit;

/// <summary>The names a layout and the editor's tools find on the game's components.</summary>
public sealed class EditorMarksTests : GameTestBase
{
    [Theory]
    [InlineData(typeof(CoroutineActivator), "onFinishedActivator", typeof(CoroutineActivator.CoroutineEvent))]
    [InlineData(typeof(PrefStateEvent), "prefChangedEvent", typeof(PrefStateEvent.PrefChangedEvent))]
    [InlineData(typeof(ShareScreen), "cameraRef", typeof(PassBreaker.Engine.DisplaySettings))]
    public void Fields_have_the_types_their_layouts_expect(Type owner, string field, Type expected) =>
        Assert.Equal(expected, owner.GetField(field)?.FieldType);

    [Theory]
    [InlineData(typeof(ConsoleText), "RePrint", typeof(ShowButtonAttribute))]
    [InlineData(typeof(JobGeneratorsManager), "DeleteSaveFile", typeof(ShowButtonAttribute))]
    [InlineData(typeof(GUIButton), "refImage", typeof(AutoRefAttribute))]
    [InlineData(typeof(GUIButton), "refText", typeof(AutoRefAttribute))]
    public void The_editor_marks_stand_on_their_members(Type owner, string member, Type mark)
    {
        // Single makes this fail when the member is renamed, stops being a public instance member,
        // or gains an overload of the same name.
        var found = Assert.Single(owner.GetMember(member, BindingFlags.Public | BindingFlags.Instance));
        Assert.NotNull(found.GetCustomAttribute(mark));
    }

    [Fact]
    public void A_share_maps_its_markers_through_its_own_canvas_to_window_mapping()
    {
        var root = World.CreateObject("Share");
        var bottomLeft = World.CreateObject("bottomLeft", root);
        // The two markers are children of the share object, which itself stays at its default
        // position.
        bottomLeft.LocalPosition = new Vector2(100, 200);
        var topRight = World.CreateObject("topRight", root);
        topRight.LocalPosition = new Vector2(500, 900);
        // a window of half the canvas: every canvas unit is half a pixel
        var half = new PassBreaker.Engine.DisplaySettings { ScreenWidth = 960, ScreenHeight = 540 };
        var share = root.Add<ShareScreen>(s =>
        {
            s.screenshotName = "half";
            s.bottomLeft = bottomLeft;
            s.topRight = topRight;
            s.cameraRef = half;
        });

        share.ShareScreenshot();
        Host.StepFrame();

        // Canvas units are halved: the corner (100, 200) becomes (50, 100), and the span (500 -
        // 100, 900 - 200) = (400, 700) becomes (200, 350).
        Assert.Equal(new Vector3(50, 100, 0), share.bottomLeftConvert);
        Assert.Equal(new Vector3(200, 350, 0), share.difference);
    }
}
