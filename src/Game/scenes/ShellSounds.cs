using PassBreaker.Engine;

/// <summary>The shell's sound effects, made here as short mono PCM: key clicks, beeps and typing ticks.</summary>
public static class ShellSounds
{
    public const int SampleRate = 22050;

    /// <summary>Base name of the console's typing tick; the console appends 1 to 7.</summary>
    public const string TypeSound = "type";

    public const int TypeVariations = 7;

    /// <summary>The calm loop under every screen, on the music channel.</summary>
    public const string MusicTheme = "music_theme";

    // the PCM is the same for every engine of the process, and nothing writes to it: made once
    private static readonly Lazy<SoundClip[]> Clips = new(() => Make().ToArray());

    /// <summary>Every clip the manager's template brings, by name.</summary>
    public static IEnumerable<SoundClip> All() => Clips.Value;

    private static IEnumerable<SoundClip> Make()
    {
        yield return new SoundClip("key", Mix(Click(0.03, seed: 11, gain: 0.5f), Tone(1800, 1800, 0.03, 0.25f, decay: 120)), SampleRate);
        yield return new SoundClip("enter", Concat(Tone(660, 660, 0.06, 0.4f, decay: 25), Tone(990, 990, 0.09, 0.4f, decay: 20)), SampleRate);
        yield return new SoundClip("backspace", Tone(520, 330, 0.07, 0.4f, decay: 35), SampleRate);
        yield return new SoundClip("end", Concat(Tone(440, 440, 0.12, 0.4f, decay: 10), Tone(554, 554, 0.12, 0.4f, decay: 10), Tone(659, 659, 0.25, 0.4f, decay: 6)), SampleRate);
        yield return new SoundClip("panel_change", Tone(300, 900, 0.15, 0.35f, decay: 12), SampleRate);
        yield return new SoundClip("click1", Click(0.015, seed: 3, gain: 0.6f), SampleRate);
        yield return new SoundClip("select1", Tone(880, 880, 0.06, 0.35f, decay: 40), SampleRate);
        yield return new SoundClip("close1", Tone(700, 400, 0.09, 0.35f, decay: 30), SampleRate);

        yield return new SoundClip(MusicTheme, Theme(), SampleRate);

        yield return new SoundClip(TypeSound, TypeTick(0), SampleRate);
        for (var i = 1; i <= TypeVariations; i++)
        {
            yield return new SoundClip(TypeSound + i, TypeTick(i), SampleRate);
        }
    }

    /// <summary>
    /// Eight seconds that loop: a low note every two seconds (A, F, C, G) under a soft arpeggio of its
    /// chord in eighths. Every note has died away before the loop starts again, so the seam is silent.
    /// </summary>
    private static float[] Theme()
    {
        const double beat = 0.25;
        double[][] chords =
        {
            new[] { 110.00, 220.00, 261.63, 329.63 },
            new[] { 87.31, 174.61, 220.00, 261.63 },
            new[] { 130.81, 196.00, 261.63, 329.63 },
            new[] { 98.00, 196.00, 246.94, 293.66 },
        };
        var samples = new float[(int)(8 * SampleRate)];
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            AddNote(samples, bar * 2.0, chord[0], 1.9, 0.16f, decay: 1.6);
            for (var step = 0; step < 8; step++)
            {
                var note = chord[1 + (step % 3 == 2 ? 1 : step % 3 == 1 ? 2 : 0)] * (step >= 4 ? 2 : 1);
                AddNote(samples, (bar * 2.0) + (step * beat), note, 0.24, 0.05f, decay: 14);
            }
        }

        return samples;
    }

    private static void AddNote(float[] into, double start, double hz, double seconds, float gain, double decay)
    {
        var first = (int)(start * SampleRate);
        var n = Math.Min((int)(seconds * SampleRate), into.Length - first);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            // a gentle fade at the very end keeps the note from clicking off
            var tail = Math.Min(1.0, (n - i) / (0.02 * SampleRate));
            into[first + i] += (float)(gain * Envelope(t, decay) * tail * Math.Sin(2 * Math.PI * hz * t));
        }
    }

    // each variant a slightly different tick so a long line does not drone
    private static float[] TypeTick(int variant) =>
        Mix(Click(0.018 + (variant * 0.002), seed: 100 + variant, gain: 0.35f), Tone(2400 + (variant * 150), 2400 + (variant * 150), 0.012, 0.12f, decay: 250));

    /// <summary>A sine sweep from one pitch to another with a fast attack and an exponential fall.</summary>
    private static float[] Tone(double fromHz, double toHz, double seconds, float gain, double decay)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var hz = fromHz + ((toHz - fromHz) * i / n);
            phase += 2 * Math.PI * hz / SampleRate;
            samples[i] = (float)(gain * Envelope(t, decay) * Math.Sin(phase));
        }

        return samples;
    }

    /// <summary>A burst of noise: the mechanical part of a key press.</summary>
    private static float[] Click(double seconds, int seed, float gain)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var random = new Random(seed);
        var last = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            // a touch of smoothing takes the hiss off the top
            var noise = (random.NextDouble() * 2) - 1;
            last = (last * 0.4) + (noise * 0.6);
            samples[i] = (float)(gain * Envelope(t, 1.0 / seconds * 5) * last);
        }

        return samples;
    }

    private static double Envelope(double t, double decay)
    {
        const double attack = 0.002;
        var rise = t < attack ? t / attack : 1;
        return rise * Math.Exp(-decay * t);
    }

    private static float[] Mix(float[] a, float[] b)
    {
        var mixed = new float[Math.Max(a.Length, b.Length)];
        for (var i = 0; i < mixed.Length; i++)
        {
            var v = (i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0);
            mixed[i] = Math.Clamp(v, -1f, 1f);
        }

        return mixed;
    }

    private static float[] Concat(params float[][] parts)
    {
        var all = new float[parts.Sum(p => p.Length)];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(all, at);
            at += p.Length;
        }

        return all;
    }
}
