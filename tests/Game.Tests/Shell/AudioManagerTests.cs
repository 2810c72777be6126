/*
 * Tests how scene-bound audio handlers share one audio manager. A handler makes the manager when
 * none exists and otherwise finds the one that outlived the last scene; sounds asked for by name
 * then go to one of three channels: effects, a second effects channel for typing, and music. The
 * tests read the result from the channels' clips and mute flags, from World.Audio.Played for what
 * was started, and from the pending commands for the volume.
 */
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Shell;

public sealed class AudioManagerTests : GameTestBase
{
    /// <summary>
    /// The handler has its manager as soon as it is added; no frame has to be stepped first.
    /// </summary>
    private AudioManagerHandler MakeHandler() => World.CreateObject("Audio handler").Add<AudioManagerHandler>();

    private AudioManager Manager() => MakeHandler().audioManager!;

    [Fact]
    public void The_first_handler_makes_one_manager_and_a_later_scene_finds_it()
    {
        World.Scenes.Register("One", w => w.CreateObject("Audio handler").Add<AudioManagerHandler>());
        World.Scenes.Register("Two", w => w.CreateObject("Audio handler").Add<AudioManagerHandler>());
        World.Scenes.LoadNow("One");
        var manager = AudioManagerHandler.GetInstance()!.audioManager;
        Assert.NotNull(manager);
        Assert.Equal(AudioManagerHandler.ManagerPosition, manager.Object.LocalPosition);

        // Load takes effect in a later frame, unlike LoadNow, so two frames are stepped before the
        // second scene's handler is asked for.
        World.Scenes.Load("Two");
        Host.StepFrames(2);

        var second = AudioManagerHandler.GetInstance()!;
        Assert.Same(manager, second.audioManager);
        Assert.True(manager.IsAlive);
        // Inactive objects are counted too, so a duplicate that was merely switched off would be
        // found.
        Assert.Single(World.FindScripts<AudioManager>(includeInactive: true));
    }

    [Fact]
    public void The_template_brings_every_sound_the_game_asks_for()
    {
        var manager = Manager();
        // Nine fixed names and type1 to type7 make sixteen clips.
        var names = new[] { "key", "enter", "backspace", "end", "panel_change", "click1", "select1", "close1", "type" }
            .Concat(Enumerable.Range(1, 7).Select(i => "type" + i));
        Assert.All(names, name =>
        {
            Assert.True(manager.dictionaryAudioClips.TryGetValue(name, out var clip), name);
            // A usable clip lasts from 5 ms to 1 s, keeps its samples within -1 to 1, and rises
            // above 0.05 somewhere, so a silent clip fails.
            Assert.InRange(clip!.Length, 0.005, 1.0);
            Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.Contains(clip.Samples, s => Math.Abs(s) > 0.05f);
        });
    }

    [Fact]
    public void Sounds_play_by_name_on_their_own_channel()
    {
        var handler = MakeHandler();
        var m = handler.audioManager!;

        handler.PlaySound("key");
        handler.PlaySecondSound("type3");
        handler.PlayMusic("end");
        Assert.Equal("key", m.SoundsSource!.Clip?.Name);
        Assert.Equal("type3", m.SecondSoundSource!.Clip?.Name);
        Assert.Equal("end", m.MusicSource!.Clip?.Name);

        // a second effect cuts the first; the typing channel plays on
        handler.PlaySound("enter");
        Assert.Equal("enter", m.SoundsSource.Clip?.Name);
        Assert.True(m.SecondSoundSource.IsPlaying);
        Assert.Equal("type3", m.SecondSoundSource.Clip?.Name);

        handler.PlayDefaultButton();
        Assert.Equal("click1", m.SoundsSource.Clip?.Name);
        handler.PlayDefaultSelect();
        Assert.Equal("select1", m.SoundsSource.Clip?.Name);
        handler.PlayDefaultClose();
        Assert.Equal("close1", m.SoundsSource.Clip?.Name);

        handler.StopMusic();
        Assert.False(m.MusicSource.IsPlaying);
        // Clips are listed in the order they started, across all three channels. Stopping the
        // music adds no entry.
        Assert.Equal(new[] { "key", "type3", "end", "enter", "click1", "select1", "close1" }, World.Audio.Played);
    }

    [Fact]
    public void Muting_effects_spares_music_and_muting_music_spares_effects()
    {
        var handler = MakeHandler();
        var m = handler.audioManager!;
        // The order of this array is the order of the flags expected below: effects, typing,
        // music.
        var channels = new[] { m.SoundsSource!, m.SecondSoundSource!, m.MusicSource! };

        handler.MuteSounds();
        Assert.Equal(new[] { true, true, false }, channels.Select(c => c.Mute));
        handler.PlaySound("key");
        // A muted sound is still sent to the audio output, only at volume 0, so the newest pending
        // command is there to be read.
        Assert.Equal(0f, World.Audio.PendingCommands[^1].Volume);

        handler.UnMuteSounds();
        handler.MuteMusic();
        Assert.Equal(new[] { false, false, true }, channels.Select(c => c.Mute));
        handler.PlaySound("key");
        Assert.True(World.Audio.PendingCommands[^1].Volume > 0);

        handler.UnMuteMusic();
        Assert.All(channels, c => Assert.False(c.Mute));
    }

    [Fact]
    public void A_missing_clip_is_logged_and_nothing_changes_while_a_missing_default_stays_silent()
    {
        var handler = MakeHandler();
        var m = handler.audioManager!;
        // Gives the effects channel a known clip, so the test can see that the failed requests
        // leave it alone.
        handler.PlaySound("key");

        handler.PlaySound("beep");
        handler.PlaySecondSound("hum");
        handler.PlayMusic("theme");

        Assert.True(Host.LogSink.Contains("[beep] doesn't exist in AudioManager"));
        Assert.True(Host.LogSink.Contains("[hum] doesn't exist in AudioManager"));
        Assert.True(Host.LogSink.Contains("[theme] doesn't exist in AudioManager"));
        Assert.Equal("key", m.SoundsSource!.Clip?.Name);

        // A default sound with an unknown name takes the silent path: the number of log lines is
        // the same before and after, and nothing joins the played list.
        m.default_Click = "nothing";
        var lines = Host.LogSink.Messages.Count();
        handler.PlayDefaultButton();
        Assert.Equal(lines, Host.LogSink.Messages.Count());
        Assert.Equal(new[] { "key" }, World.Audio.Played);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_serving()
    {
        var handler = MakeHandler();
        var first = handler.audioManager!;

        // Instantiating the template directly goes round the handler, which would have found the
        // existing manager. The copy is gone one frame later, and the singleton still points to
        // the first.
        var copy = World.Templates.Instantiate(AudioManagerHandler.ManagerTemplate)!;
        Host.StepFrame();

        Assert.False(copy.IsAlive);
        Assert.Same(first, AudioManager.GetSingleton());
        handler.PlaySound("enter");
        Assert.Equal("enter", first.SoundsSource!.Clip?.Name);
    }

    [Fact]
    public void A_handler_without_a_manager_does_nothing()
    {
        var handler = MakeHandler();
        // The destroyed manager gets a frame to disappear. The calls after it must neither throw
        // nor start a sound.
        handler.audioManager!.Object.Destroy();
        Host.StepFrame();

        handler.PlaySound("key");
        handler.MuteSounds();
        handler.PlayDefaultButton();

        Assert.Empty(World.Audio.Played);
    }
}
