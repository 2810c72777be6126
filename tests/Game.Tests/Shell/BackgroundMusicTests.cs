/*
 * Tests that the background loop starts once, keeps running on one channel across scene changes,
 * and repeats without an audible seam. The first two tests load real scenes and watch the
 * manager's music source; the last examines the generated samples alone.
 */
using PassBreaker.Engine;
using PassBreaker.Game.Tests.Content;

namespace PassBreaker.Game.Tests.Shell;

public sealed class BackgroundMusicTests : GameTestBase
{
    /// <summary>
    /// Counts starts, not whether the loop is sounding, so a restart after a scene change would
    /// show as 2.
    /// </summary>
    private int TimesStarted => World.Audio.Played.Count(n => n == ShellSounds.MusicTheme);

    [Fact]
    public void The_loop_starts_with_the_first_scene_and_runs_on_across_scene_changes()
    {
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepFrames(2);
        var music = AudioManager.GetSingleton()!.MusicSource!;
        Assert.Equal(1, TimesStarted);
        Assert.True(music.Loop);
        Assert.Equal(ShellSounds.MusicTheme, music.Clip!.Name);

        World.Scenes.Load(SceneNames.Game);
        Host.StepFrames(3);
        World.Scenes.Load(SceneNames.Main);
        Host.StepFrames(3);

        Assert.Equal(1, TimesStarted);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void With_music_switched_off_in_the_settings_the_loop_plays_on_a_muted_channel()
    {
        // Set before the scene loads, because the loop starts with it. Muted music still plays;
        // only the channel's Mute flag differs.
        World.Prefs.SetString("music", "0");
        World.Scenes.LoadNow(SceneNames.Main);
        Host.StepFrames(2);

        var music = AudioManager.GetSingleton()!.MusicSource!;
        Assert.True(music.IsPlaying);
        Assert.True(music.Mute);
    }

    [Fact]
    public void The_loop_joins_its_end_to_its_start_as_smoothly_as_it_runs_inside()
    {
        var clip = ShellSounds.All().Single(c => c.Name == ShellSounds.MusicTheme);
        Assert.Equal(8.0, clip.Length, 3);
        // The peak must be audible yet stay below full scale, where samples would clip.
        Assert.True(clip.Samples.Max(Math.Abs) is > 0.05f and < 1f);
        // notes ring on across the end into the start, so the seam is neither a cut nor a gap of silence
        Assert.Empty(ClipCheck.Faults(clip.Samples, clip.SampleRate, loop: true));
        Assert.Contains(clip.Samples[^480..], v => Math.Abs(v) > 0.005f);
    }
}
