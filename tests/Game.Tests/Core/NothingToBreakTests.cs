/*
 * Plays all five rows against a target without a password and checks that the hack ends as a loss.
 */
namespace PassBreaker.Game.Tests.Core;

public sealed class NothingToBreakTests : HackTestBase
{
    [Fact]
    public void A_target_without_a_password_is_never_reported_as_broken()
    {
        EnterGame(Target("basic", password: ""));
        Assert.Empty(Game.listGUIPass);

        for (var row = 0; row < 5; row++)
        {
            Tap("a");
            TapKey("enter");
        }

        Assert.False(Carrier.PACKAGE.isSuccessfulHacking);
        Assert.True(Game.isGameOver);
        Assert.Equal("attempts:0", Game.txtAttempts!.Text);
        // Neither the overall count nor that of the target's difficulty may rise, as either would
        // record a win.
        Assert.Equal("0", PrefsManager.instance!.GetPref("total_targets")!.prefValue);
        Assert.Equal("0", PrefsManager.instance.GetPref("basic_targets")!.prefValue);
    }
}
