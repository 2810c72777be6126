using PassBreaker.Engine;
using PassBreaker.Game.Tests.Core;

namespace PassBreaker.Game.Tests.Scenes;

/// <summary>The home screen at rest: the window draws again only when its picture changes.</summary>
public sealed class IdleMainTests : HackTestBase
{
    [Fact]
    public void An_idle_home_screen_changes_its_picture_once_a_second_for_the_rows_clocks()
    {
        StartAtMain();
        var view = World.FindScript<GenView>() ?? throw new InvalidOperationException("no generators screen");
        Assert.True(Host.StepUntil(() => !view.descriptionConsole!.isPrinting, 2000));

        // nothing pressed: what moves is the waiting rows' countdown, one new text a second
        const int Seconds = 20;
        var frames = (int)Math.Round(Seconds / Host.Options.FrameSeconds);
        var changed = 0;
        var version = World.VisualVersion;
        for (var i = 0; i < frames; i++)
        {
            Host.Clock.Advance(TimeSpan.FromSeconds(Host.Options.FrameSeconds));
            Host.StepFrame();
            if (World.VisualVersion != version)
            {
                changed++;
                version = World.VisualVersion;
            }
        }

        Assert.InRange(changed, Seconds - 1, Seconds + 1);
    }
}
