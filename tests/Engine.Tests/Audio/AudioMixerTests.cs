/*
 * Drives a mixer with the commands of a headless world's audio system and checks the samples it
 * renders into plain arrays. A test plays clips or changes settings on channels, Pass carries the
 * queued commands and the present levels over to the mixer, and Render pulls the next samples. The
 * order matters: until a Pass, a Play made on a channel is only queued and the mixer knows nothing
 * of it. World and mixer are instance fields, and xUnit builds a new instance for each test case,
 * so no sound carries over from one case to the next.
 */
namespace PassBreaker.Engine.Tests;

public sealed class AudioMixerTests : IDisposable
{
    private const int Rate = AudioMixer.DefaultRate;
    /// <summary>
    /// One sixtieth of a second in samples: 800 at a rate of 48,000.
    /// </summary>
    private const int Frame = Rate / 60;

    private readonly HeadlessHost host = Fixture.Host();
    private readonly AudioMixer mixer = new();

    private AudioSystem Audio => host.World.Audio;

    public void Dispose() => host.World.Shutdown();

    private static SoundClip Sine(string name, double hz, int length, float gain)
    {
        var s = new float[length];
        for (var i = 0; i < length; i++)
        {
            // The gain climbs from 0 to full over the first 480 samples, with half of it at sample
            // 240, so the clip brings no jump of its own and a large step in the output must come
            // from the mixing.
            var rise = Math.Min(1, i / 480.0);
            s[i] = (float)(gain * rise * Math.Sin(2 * Math.PI * hz * i / Rate));
        }

        return new SoundClip(name, s, Rate);
    }

    /// <summary>
    /// With a constant clip an output sample reads directly as a level: 0.25 heard from a clip of
    /// 0.5 means it was mixed at half volume.
    /// </summary>
    private static SoundClip Level(string name, float value, int length = 4800) => new(name, Enumerable.Repeat(value, length).ToArray(), Rate);

    /// <summary>Hands the engine's queued commands to the mixer, as the window does each frame.</summary>
    private void Pass()
    {
        var commands = new List<AudioCommand>();
        Audio.DrainCommands(commands);
        foreach (var c in commands)
        {
            mixer.Apply(c);
        }

        // Follow is given the audio system itself, after the commands, so levels changed since a
        // clip's Play command can still reach the mixer.
        mixer.Follow(Audio);
    }

    /// <summary>
    /// Successive calls carry on the same stream, so the buffers of one test can be joined and read
    /// as unbroken sound.
    /// </summary>
    private float[] Render(int n)
    {
        var into = new float[n];
        mixer.Render(into);
        return into;
    }

    [Theory]
    [InlineData("replaced")]
    [InlineData("stopped")]
    public void A_clip_cut_off_mid_wave_fades_out_instead_of_stopping_dead(string how)
    {
        var channel = Audio.CreateChannel("effects");
        var other = Audio.CreateChannel("typing");
        // At 48,000 samples a second a 1 kHz wave is 48 samples long, so the 1,212 samples
        // rendered below are 25 whole waves and 12 samples more, a quarter wave. The gain reached
        // its full 0.5 long before that.
        channel.Play(Sine("tone", 1000, Rate, 0.5f));
        other.Play(Level("under", 0.1f, Rate));
        Pass();
        // stop a quarter cycle after a zero crossing: the top of the wave
        var before = Render(1212);
        if (how == "replaced")
        {
            channel.Play(Level("silence", 0f));
        }
        else
        {
            channel.Stop();
        }

        Pass();
        // Two fade lengths: the old clip dies away in the first, and the second must hold nothing
        // but the steady 0.1 of the other channel.
        var after = Render(2 * mixer.FadeSamples);
        // Joined so that the step across the seam of the two buffers, where a cut would show, is
        // measured too.
        var heard = before.Concat(after).ToArray();

        // a 1 kHz wave of 0.5 moves 0.07 a sample at most; a cut would drop by up to 0.5 at once
        Assert.InRange(SoundMeter.MaxStep(heard), 0, 0.08f);
        Assert.True(Math.Abs(after[0] - 0.1f) > 0.3f, "the old clip was already gone on the first sample");
        // once faded, only the other channel is heard
        Assert.All(after[mixer.FadeSamples..], v => Assert.Equal(0.1f, v, 5));
    }

    [Fact]
    public void A_looping_clip_wraps_on_the_exact_sample_whatever_the_buffer_sizes()
    {
        var clip = Sine("loop", 437.3, 1234, 0.4f);
        var music = Audio.CreateChannel("music");
        music.Loop = true;
        music.Play(clip);
        Pass();

        var heard = new List<float>();
        // The sizes put the wrap at odd places: 500 and 777 make 1,277, so the second buffer
        // passes the clip's end at 1,234. The fourth and sixth buffers pass it again, at 2,468 and
        // 3,702.
        foreach (var n in new[] { 500, 777, 1, 1233, 64, 2000 })
        {
            heard.AddRange(Render(n));
        }

        // Compared without a tolerance, so one sample lost or repeated at a wrap, or any fade at
        // the start, would fail.
        Assert.Equal(Enumerable.Range(0, heard.Count).Select(i => clip.Samples[i % clip.Samples.Length]), heard);
    }

    [Theory]
    [InlineData(0.5f, false, false, 0.5f)]
    [InlineData(1.5f, false, false, 1f)]
    [InlineData(-0.5f, false, false, 0f)]
    [InlineData(0.5f, true, false, 0f)]
    [InlineData(0.5f, false, true, 0f)]
    public void A_channel_is_played_and_mixed_at_its_level(float volume, bool mute, bool master, float level)
    {
        var music = Audio.CreateChannel("music");
        music.Loop = true;
        music.Volume = volume;
        music.Mute = mute;
        Audio.MasterMute = master;
        music.Play(Level("hum", 0.5f));

        // The clamped level must show on the channel and in the queued Play command before the
        // mixer is involved: a volume of 1.5 gives 1 in both.
        Assert.Equal(level, music.Level);
        Assert.Equal(level, Audio.PendingCommands[^1].Volume);
        // A level may glide to its target, so eight frames pass before the last sample is judged.
        // A volume of 0.5 on a clip of 0.5 must then give 0.25.
        for (var f = 0; f < 8; f++)
        {
            Pass();
            Render(Frame);
        }

        Pass();
        Assert.Equal(0.5f * level, Render(Frame)[^1], 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mute_and_unmute_glide_over_a_few_frames(bool master)
    {
        var music = Audio.CreateChannel("music");
        music.Loop = true;
        music.Play(Level("hum", 0.5f));
        Pass();
        Render(Frame);

        void SetMute(bool on)
        {
            if (master)
            {
                Audio.MasterMute = on;
            }
            else
            {
                music.Mute = on;
            }
        }

        // the level at the end of each frame after the switch
        float[] Glide()
        {
            var ends = new float[6];
            for (var f = 0; f < ends.Length; f++)
            {
                Pass();
                ends[f] = Render(Frame)[^1];
            }

            return ends;
        }

        SetMute(true);
        var down = Glide();
        // The bounds leave out both an instant cut to 0 and a frame with no change from 0.5.
        Assert.InRange(down[0], 0.1f, 0.45f);
        Assert.True(down[1] < down[0], "still falling in the second frame");
        Assert.Equal(0f, down[^1]);

        SetMute(false);
        var up = Glide();
        Assert.InRange(up[0], 0.05f, 0.4f);
        Assert.Equal(0.5f, up[^1], 5);
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_once_and_a_clip_with_nothing_in_it_plays_nothing()
    {
        var made = new List<string>();
        mixer.ClipPrepared = c => made.Add(c.Name);
        var channel = Audio.CreateChannel("effects");
        var old = new SoundClip("old", Enumerable.Repeat(0.25f, 2205).ToArray(), 22050);
        channel.Play(old);
        channel.Play(new SoundClip("empty", [], Rate));
        // The three plays go over in one Pass with no rendering between them, so only the last is
        // heard, from its start.
        channel.Play(old);
        Pass();

        var heard = Render(Rate / 5);
        // Two plays of the same clip prepare it once, and the empty clip is not prepared at all.
        Assert.Equal(["old"], made);
        // a tenth of a second at 22,050 Hz is a tenth of a second here
        Assert.InRange(heard.Count(v => v != 0), 4790, 4810);
        Assert.Equal(0.25f, heard[2000], 5);
    }

    [Fact]
    public void Two_channels_add_up_and_a_channel_past_the_mixer_s_count_stays_silent()
    {
        var small = new AudioMixer(maxChannels: 2);
        var a = Audio.CreateChannel("a");
        var b = Audio.CreateChannel("b");
        var c = Audio.CreateChannel("c");
        // The commands are built by hand because this mixer is separate from the field. Were the
        // third channel heard, the sum would be 0.85 and not 0.75.
        small.Apply(new AudioCommand(AudioCommandKind.Play, a, Level("quarter", 0.25f), 1));
        small.Apply(new AudioCommand(AudioCommandKind.Play, b, Level("half", 0.5f), 1));
        small.Apply(new AudioCommand(AudioCommandKind.Play, c, Level("tenth", 0.1f), 1));
        var heard = new float[100];
        small.Render(heard);
        Assert.All(heard, v => Assert.Equal(0.75f, v, 5));
    }

    [Fact]
    public void Playing_following_and_mixing_allocate_nothing_once_every_clip_and_channel_was_seen()
    {
        var effects = Audio.CreateChannel("effects");
        var typing = Audio.CreateChannel("typing");
        var music = Audio.CreateChannel("music");
        music.Loop = true;
        var clips = new[] { Sine("a", 800, 2000, 0.3f), Sine("b", 600, 900, 0.3f) };
        var commands = new List<AudioCommand>();
        var buffer = new float[Frame];

        void Frame1(int i)
        {
            // Both clips are longer than a frame of 800 samples and swap channels each time, so
            // each Play cuts off one still sounding and the fade is exercised as well.
            effects.Play(clips[i % 2]);
            typing.Play(clips[(i + 1) % 2]);
            if (i % 50 == 0)
            {
                music.Play(clips[0]);
                music.Mute = !music.Mute;
            }

            commands.Clear();
            Audio.DrainCommands(commands);
            foreach (var c in commands)
            {
                mixer.Apply(c);
            }

            mixer.Follow(Audio);
            mixer.Render(buffer);
        }

        // The warm-up runs the same code as the measured rounds, so lists, caches and prepared
        // clips reach their final size before counting starts.
        for (var i = 0; i < 3000; i++)
        {
            Frame1(i);
        }

        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            Frame1(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
