/*
 * Plays hacks to each of their ends and checks what the board shows and sounds as time gets short.
 * Every frame is 0.1 s, so the 120-second countdown takes about 1200 frames, which the step limits
 * rest on. One test compares the end header and its colour for a win, spent attempts and lost
 * time. The other steps a whole countdown frame by frame, recording the timer colour and the tick
 * commands for each second.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Core;

public sealed class HackUrgencyTests : HackTestBase
{
    public HackUrgencyTests()
        : base(new HeadlessOptions { FrameSeconds = 0.1 })
    {
    }

    [Theory]
    [InlineData("success", "CONGRATULATIONS", true)]
    [InlineData("attempts", "GAME OVER", false)]
    [InlineData("time", "TIME IS OVER", false)]
    public void A_loss_reads_red_and_a_win_green(string end, string header, bool won)
    {
        EnterGame(Target("expert"));
        switch (end)
        {
            case "success":
                Submit("john1991");
                break;
            case "attempts":
                // Five wrong rows use up every attempt.
                for (var i = 0; i < 5; i++)
                {
                    Submit("aaaaaaaa");
                }

                break;
            default:
                Assert.True(Host.StepUntil(() => Game.isGameOver, 1300));
                break;
        }

        Host.StepSeconds(3.1);
        Assert.Equal(header, Game.txtHeader!.Text);
        Assert.Equal(won ? Theme.Accent : Theme.Warning, Game.txtHeader.Color);
    }

    [Fact]
    public void The_timer_turns_amber_under_30_and_red_under_10_and_ticks_each_last_second_on_the_muted_channel()
    {
        EnterGame(Target("expert"));
        var calm = Game.txtTimer!.Color;
        var second = AudioManager.GetSingleton()!.SecondSoundSource!;
        var colours = new Dictionary<int, Rgba>();
        var ticks = new List<(int Timer, float Volume)>();
        var commands = new List<AudioCommand>();
        // Empties the queue of commands issued before the loop, so that only sounds of the
        // countdown are collected.
        World.Audio.DrainCommands(commands);
        while (!Game.isGameOver)
        {
            Host.StepFrame();

            // sounds off after the tick of the fifth second: the rest play silent
            if (Game.timer == 5)
            {
                AudioManager.GetSingleton()!.MuteSounds();
            }

            commands.Clear();
            World.Audio.DrainCommands(commands);
            ticks.AddRange(commands.Where(c => c.Kind == AudioCommandKind.Play && c.Clip?.Name == ShellSounds.CountdownTick)
                .Select(c => (Game.timer, c.Channel == second ? c.Volume : -1)));
            // Later frames of the same second overwrite earlier ones, so the last colour seen for
            // each timer value is kept.
            colours[Game.timer] = Game.txtTimer.Color;
            Assert.True(Host.Frame < 1400, "the hack did not end");
        }

        Assert.Equal(
            [calm, calm, HackUrgency.Hurry, HackUrgency.Hurry, HackUrgency.Urgent, HackUrgency.Urgent, HackUrgency.Urgent],
            new[] { 120, 30, 29, 10, 9, 1, 0 }.Select(t => colours[t]));
        Assert.NotEqual(calm, HackUrgency.Hurry);
        Assert.NotEqual(HackUrgency.Hurry, HackUrgency.Urgent);

        // one tick as the timer shows each of 10 … 1, on the second channel at its level, then silent once muted
        Assert.Equal([10, 9, 8, 7, 6, 5, 4, 3, 2, 1], ticks.Select(t => t.Timer));
        // The ticks of 10 to 5 are the first six; those of 4 to 1 come after the mute.
        Assert.All(ticks.Take(6), t => Assert.Equal(second.Volume, t.Volume));
        Assert.All(ticks.Skip(6), t => Assert.Equal(0, t.Volume));
    }
}
