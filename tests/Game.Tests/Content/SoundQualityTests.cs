using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using PassBreaker.Engine;

namespace PassBreaker.Game.Tests.Content;

/// <summary>What a clip must be to play without a click; the sound tests and the sound note share it.</summary>
public static class ClipCheck
{
    /// <summary>Edges this far under the peak are silence to the ear.</summary>
    public const double EdgeDb = 30;

    /// <summary>
    /// The largest step between neighbours, as a share of the clip's peak. The clips' notes stay under 3 kHz,
    /// where a wave at full peak moves at most 0.39 of it per sample at 48 kHz; a cut mid-wave jumps further.
    /// </summary>
    public const float MaxStepOfPeak = 0.45f;

    /// <summary>
    /// The sharpest bend (the step's change from one sample to the next), as a share of the peak. A note cut
    /// where it has died down to a fraction still bends by that fraction at once; a smooth wave under 3 kHz
    /// bends by less than a seventh of its height.
    /// </summary>
    public const float MaxCurveOfPeak = 0.12f;

    public static List<string> Faults(float[] samples, int rate, bool loop)
    {
        var faults = new List<string>();
        var peak = SoundMeter.Peak(samples);
        if (peak >= 0.99f)
        {
            faults.Add("reaches full scale");
        }

        if (peak == 0)
        {
            faults.Add("is silent");
            return faults;
        }

        if (!loop)
        {
            var head = SoundMeter.EdgeUnderPeakDb(samples, rate, 0.001, atEnd: false);
            var tail = SoundMeter.EdgeUnderPeakDb(samples, rate, 0.001, atEnd: true);
            if (head < EdgeDb)
            {
                faults.Add($"starts only {head:0.0} dB under its peak");
            }

            if (tail < EdgeDb)
            {
                faults.Add($"ends only {tail:0.0} dB under its peak");
            }
        }

        var curve = BodyCurve(samples);
        if (curve > MaxCurveOfPeak * peak)
        {
            faults.Add($"bends {curve / peak:0.00} of its peak in one sample");
        }

        if (loop && Seam(samples) > curve)
        {
            faults.Add("bends harder at its seam than anywhere inside");
        }

        var step = SoundMeter.MaxStep(samples, wrap: loop);
        if (step > MaxStepOfPeak * peak)
        {
            faults.Add($"jumps {step / peak:0.00} of its peak between two samples");
        }

        return faults;
    }

    // a loop that joins smoothly bends at its seam no more than at any moment inside it
    private static float Curve(float before, float at, float after) => Math.Abs(before - (2 * at) + after);

    private static float Seam(float[] s) => Math.Max(Curve(s[^2], s[^1], s[0]), Curve(s[^1], s[0], s[1]));

    private static float BodyCurve(float[] s)
    {
        var max = 0f;
        for (var i = 1; i < s.Length - 1; i++)
        {
            max = Math.Max(max, Curve(s[i - 1], s[i], s[i + 1]));
        }

        return max;
    }

    /// <summary>How high a sound sits: the frequency of a sine with the same ratio of slope to level.</summary>
    public static double RmsFrequency(float[] samples, int rate)
    {
        double level = 0, slope = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            level += samples[i] * (double)samples[i];
            var d = samples[i] - (double)samples[i - 1];
            slope += d * d;
        }

        return rate / Math.PI * Math.Asin(Math.Min(1, Math.Sqrt(slope / level) / 2));
    }
}

public sealed class SoundQualityTests : GameTestBase
{
    private static readonly int Rate = ShellSounds.SampleRate;

    // the run's manager, with the channel volumes its template gives
    private AudioManager Manager() => AudioManager.GetSingleton() ?? World.CreateObject("Audio handler").Add<AudioManagerHandler>().audioManager!;

    private static SoundClip ClipNamed(string name) => ShellSounds.All().Single(c => c.Name == name);

    /// <summary>Each clip's loudest 100 ms, at the volume of the channel it plays on.</summary>
    private Dictionary<string, double> LoudnessAsPlayed()
    {
        var m = Manager();
        return ShellSounds.Table.ToDictionary(
            row => row.Name,
            row =>
            {
                var channel = row.Role switch
                {
                    SoundRole.Typing => m.SecondSoundSource!,
                    _ when row.Name == ShellSounds.CountdownTick => m.SecondSoundSource!,
                    SoundRole.Music => m.MusicSource!,
                    _ => m.SoundsSource!,
                };
                return SoundMeter.LoudestShortTerm(ClipNamed(row.Name).Samples, Rate, loop: row.Role == SoundRole.Music) + SoundMeter.Db(channel.Volume);
            });
    }

    private static float[] Sine(double hz, double seconds, float gain)
    {
        var s = new float[(int)(seconds * Rate)];
        for (var i = 0; i < s.Length; i++)
        {
            // a soft start, so only the planted fault is to blame
            var rise = Math.Min(1, i / (0.01 * Rate));
            s[i] = (float)(gain * rise * rise * Math.Sin(2 * Math.PI * hz * i / Rate));
        }

        return s;
    }

    [Fact]
    public void Every_clip_is_made_at_the_mixing_rate_and_starts_and_ends_in_silence_without_a_jump()
    {
        Assert.Equal(ShellSounds.Table.Select(r => r.Name).Order(), ShellSounds.All().Select(c => c.Name).Order());
        Assert.All(ShellSounds.All(), clip =>
        {
            Assert.Equal(AudioMixer.DefaultRate, clip.SampleRate);
            var faults = ClipCheck.Faults(clip.Samples, clip.SampleRate, loop: clip.Name == ShellSounds.MusicTheme);
            Assert.True(faults.Count == 0, clip.Name + " " + string.Join(", ", faults));
        });
    }

    [Fact]
    public void Made_in_parallel_every_clip_is_the_same_to_the_sample_as_made_one_note_after_another()
    {
        var alone = ShellSounds.Make(parallel: false);
        var together = ShellSounds.Make(parallel: true);

        Assert.Equal(alone.Select(c => c.Name), together.Select(c => c.Name));
        Assert.All(alone.Zip(together), pair => Assert.True(pair.First.Samples.AsSpan().SequenceEqual(pair.Second.Samples), pair.First.Name + " differs"));
        // the process's own clips are the parallel ones
        Assert.Equal(together.Select(c => c.Samples.Length), ShellSounds.All().Select(c => c.Samples.Length));
    }

    public static TheoryData<string, float[], bool, string> Planted()
    {
        var tone = Sine(1000, 0.05, 0.5f);
        // cut a quarter cycle after a zero crossing: at the top of the wave
        var cut = tone[..((int)(0.04 * Rate) + 12)];
        var joined = cut.Concat(Sine(1500, 0.05, 0.5f).Reverse()).ToArray();
        var loop = ClipNamed(ShellSounds.MusicTheme).Samples;
        // a note left to die away to a third and cut at the top of its wave, the next one starting from zero
        var faded = Sine(440, 0.09602, 0.4f).Select((v, i) => v * (float)Math.Exp(-12.0 * i / Rate)).ToArray();
        var followed = faded.Concat(Sine(554, 0.05, 0.4f)).ToArray();
        return new()
        {
            { "a note that stops dead", cut, false, "ends only" },
            { "two notes joined mid-wave", joined, false, "jumps" },
            { "a note cut where it had died down", followed, false, "bends" },
            { "a note that starts at full strength", Enumerable.Reverse(cut).ToArray(), false, "starts only" },
            { "a clip that reaches full scale", cut.Select(v => v * 2).ToArray(), false, "full scale" },
            { "a loop cut short mid-note", loop[..(loop.Length - 1210)], true, "seam" },
        };
    }

    [Theory]
    [MemberData(nameof(Planted))]
    public void The_check_rejects_a_planted_fault(string what, float[] samples, bool loop, string fault)
    {
        var faults = ClipCheck.Faults(samples, Rate, loop);
        Assert.True(faults.Any(f => f.Contains(fault, StringComparison.Ordinal)), what + ": " + string.Join(", ", faults));
    }

    [Fact]
    public void Loudness_as_played_runs_from_success_down_to_typing_and_the_music_sits_about_ten_db_under_the_effects()
    {
        var loudness = LoudnessAsPlayed();
        var byRole = ShellSounds.Table.GroupBy(r => r.Role).ToDictionary(g => g.Key, g => g.Select(r => loudness[r.Name]).ToArray());
        var order = new[] { SoundRole.Success, SoundRole.Failure, SoundRole.Row, SoundRole.Button, SoundRole.Key, SoundRole.Typing };
        for (var i = 1; i < order.Length; i++)
        {
            Assert.True(byRole[order[i - 1]].Min() >= byRole[order[i]].Max(), $"{order[i - 1]} ({byRole[order[i - 1]].Min():0.0}) under {order[i]} ({byRole[order[i]].Max():0.0})");
        }

        var effects = order[..^1].SelectMany(r => byRole[r]).Order().ToArray();
        var median = effects[effects.Length / 2];
        var music = byRole[SoundRole.Music].Single();
        Assert.InRange(median - music, 7, 13);
    }

    private static SoundClip[] Ticks => Enumerable.Range(1, ShellSounds.TypeVariations).Select(i => ClipNamed(ShellSounds.TypeSound + i)).Append(ClipNamed(ShellSounds.TypeSound)).ToArray();

    /// <summary>A second of typing with a tick every frame at 60 frames a second, through the mixer as the window plays it.</summary>
    private static float[] TypedEveryFrame(AudioManager m)
    {
        var ticks = Ticks;
        var mixer = new AudioMixer();
        var channel = m.SecondSoundSource!;
        var frame = Rate / 60;
        var heard = new float[Rate];
        for (var at = 0; at + frame <= heard.Length; at += frame)
        {
            mixer.Apply(new AudioCommand(AudioCommandKind.Play, channel, ticks[(at / frame) % ticks.Length], channel.Volume));
            mixer.Render(heard.AsSpan(at, frame));
        }

        return heard;
    }

    [Fact]
    public void Typing_ticks_end_within_a_frame_sound_dull_and_typed_every_frame_stay_under_the_music()
    {
        var m = Manager();
        Assert.All(Ticks, t =>
        {
            Assert.True(t.Length <= 0.012, t.Name + " lasts " + t.Length);
            Assert.InRange(ClipCheck.RmsFrequency(t.Samples, Rate), 0, 2000);
        });

        var typing = SoundMeter.LoudestShortTerm(TypedEveryFrame(m), Rate);
        var music = SoundMeter.LoudestShortTerm(ClipNamed(ShellSounds.MusicTheme).Samples, Rate, loop: true) + SoundMeter.Db(m.MusicSource!.Volume);
        Assert.True(typing < music, $"typing {typing:0.0} LUFS, music {music:0.0}");
    }

    [Fact]
    public void Keys_typed_fast_over_the_console_and_the_music_mix_without_a_click()
    {
        var handler = World.CreateObject("Audio handler").Add<AudioManagerHandler>();
        handler.PlayMusic(ShellSounds.MusicTheme);
        var mixer = new AudioMixer();
        var commands = new List<AudioCommand>();
        var frame = Rate / 60;
        var heard = new float[2 * Rate];
        var keys = new[] { "enter", "key", "backspace", "key", "end", "key", "panel_change", "click1" };
        for (var f = 0; f * frame < heard.Length; f++)
        {
            // twelve keys a second, each cutting the sound before it mid-note, and a typing tick every frame
            if (f % 5 == 0)
            {
                handler.PlaySound(keys[(f / 5) % keys.Length]);
            }

            handler.PlaySecondSound(ShellSounds.TypeSound + (1 + (f % ShellSounds.TypeVariations)));
            commands.Clear();
            World.Audio.DrainCommands(commands);
            foreach (var c in commands)
            {
                mixer.Apply(c);
            }

            mixer.Follow(World.Audio);
            mixer.Render(heard.AsSpan(f * frame, frame));
        }

        var faults = ClipCheck.Faults(heard, Rate, loop: false).Where(f => !f.Contains("under its peak", StringComparison.Ordinal));
        Assert.Empty(faults);
    }

    [Fact]
    public void The_music_keeps_most_of_its_energy_where_a_small_speaker_still_plays()
    {
        var music = ClipNamed(ShellSounds.MusicTheme).Samples;
        // a second-order high-pass at 200 Hz: about where laptop and phone speakers give out
        var w = 2 * Math.PI * 200 / Rate;
        var alpha = Math.Sin(w) / Math.Sqrt(2);
        var a0 = 1 + alpha;
        double b0 = (1 + Math.Cos(w)) / 2 / a0, b1 = -(1 + Math.Cos(w)) / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, all = 0, high = 0;
        foreach (var x in music)
        {
            var y = (b0 * x) + (b1 * x1) + (b0 * x2) - (a1 * y1) - (a2 * y2);
            (x2, x1, y2, y1) = (x1, x, y1, y);
            all += x * x;
            high += y * y;
        }

        Assert.True(high / all > 0.5, $"only {high / all:P0} of the music's energy is above 200 Hz");
    }

    [Fact]
    public void The_failure_sound_falls_through_a_minor_chord()
    {
        var figure = ShellSounds.EndFigure;
        var semitones = figure.Select(hz => 12 * Math.Log2(hz / figure[^1])).Select(s => Math.Round(s)).ToArray();
        // E, C, A above the last note: a fifth, a minor third and the root, each lower than the one before
        Assert.Equal(new double[] { 7, 3, 0 }, semitones);

        // and the clip itself is heard falling: its start is higher than its end
        var clip = ClipNamed("end").Samples;
        var start = ClipCheck.RmsFrequency(clip[..(int)(0.1 * Rate)], Rate);
        var end = ClipCheck.RmsFrequency(clip[(int)(0.35 * Rate)..(int)(0.5 * Rate)], Rate);
        Assert.True(start > end * 1.3, $"starts at {start:0} Hz, ends at {end:0} Hz");
    }

    /// <summary>The note's table as the code measures it; set SOUND_NOTE_OUT to a path to have it written there.</summary>
    private string FiguresTable()
    {
        var loudness = LoudnessAsPlayed();
        var text = new StringBuilder();
        text.AppendLine("| clip | for | length (ms) | peak (dBFS) | loudest 100 ms as played (LUFS) |");
        text.AppendLine("| --- | --- | ---: | ---: | ---: |");
        foreach (var (name, _, use) in ShellSounds.Table)
        {
            var clip = ClipNamed(name);
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {use} | {clip.Length * 1000:0.0} | {SoundMeter.Db(SoundMeter.Peak(clip.Samples)):0.0} | {loudness[name]:0.0} |"));
        }

        var typed = TypedEveryFrame(Manager());
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| typing | the ticks one a frame, as the console types (not a clip) | {typed.Length * 1000 / Rate:0.0} | {SoundMeter.Db(SoundMeter.Peak(typed)):0.0} | {SoundMeter.LoudestShortTerm(typed, Rate):0.0} |"));

        return text.ToString();
    }

    [Fact]
    public void The_sound_note_gives_the_figures_the_clips_measure()
    {
        var table = FiguresTable();
        if (Environment.GetEnvironmentVariable("SOUND_NOTE_OUT") is { Length: > 0 } path)
        {
            File.WriteAllText(path, table);
        }

        var note = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "sound.md"));
        foreach (var row in table.Split('\n').Skip(2).Where(l => l.StartsWith('|')))
        {
            var cells = row.Split('|', StringSplitOptions.TrimEntries);
            var written = Regex.Match(note, @"^\| " + Regex.Escape(cells[1]) + @" \|.*$", RegexOptions.Multiline);
            Assert.True(written.Success, cells[1] + " is missing from docs/sound.md");
            var shown = written.Value.Split('|', StringSplitOptions.TrimEntries);
            for (var c = 3; c <= 5; c++)
            {
                // a tenth either way: the last digit may round differently on another machine
                var expected = double.Parse(cells[c], CultureInfo.InvariantCulture);
                var actual = double.Parse(shown[c], CultureInfo.InvariantCulture);
                Assert.True(Math.Abs(expected - actual) <= 0.11, $"{cells[1]}: the note says {actual}, the clip measures {expected}");
            }
        }
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PassBreaker.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new DirectoryNotFoundException("PassBreaker.slnx not found above " + AppContext.BaseDirectory);
    }
}
