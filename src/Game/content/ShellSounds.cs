using System.Collections.Immutable;
using PassBreaker.Engine;

/// <summary>
/// The shell's sound effects and its music, made here as mono PCM at the device's usual rate: key clicks,
/// beeps, typing ticks and a calm loop. Every note rises and falls on a raised cosine and a clip starts and
/// ends in silence, so nothing clicks; notes that follow each other overlap by a few milliseconds.
/// </summary>
public static class ShellSounds
{
    public const int SampleRate = AudioMixer.DefaultRate;

    /// <summary>Base name of the console's typing tick; the console appends 1 to 7.</summary>
    public const string TypeSound = "type";

    public const int TypeVariations = 7;

    /// <summary>Each of a hack's last ten seconds, on the second channel.</summary>
    public const string CountdownTick = "tick";

    /// <summary>The calm loop under every screen, on the music channel.</summary>
    public const string MusicTheme = "music_theme";

    /// <summary>The failure figure, falling through an A minor chord: E, C, A.</summary>
    public static readonly ImmutableArray<double> EndFigure = [659.26, 523.25, 440.00];

    /// <summary>What each sound is for and where it stands in the loudness order, loudest first.</summary>
    public static readonly ImmutableArray<(string Name, SoundRole Role, string Use)> Table =
    [
        ("panel_change", SoundRole.Success, "a hack won; an achievement shown"),
        ("end", SoundRole.Failure, "GAME OVER and TIME IS OVER"),
        ("enter", SoundRole.Row, "a row of the password submitted"),
        ("click1", SoundRole.Button, "the default button press"),
        ("select1", SoundRole.Button, "the default selection"),
        ("close1", SoundRole.Button, "the default close"),
        ("key", SoundRole.Key, "a character key on the hacking screen"),
        ("backspace", SoundRole.Key, "the backspace key"),
        (CountdownTick, SoundRole.Key, "each of a hack's last ten seconds"),
        (TypeSound, SoundRole.Typing, "the console's typing tick"),
        .. Enumerable.Range(1, TypeVariations).Select(i => (TypeSound + i, SoundRole.Typing, "a variation of the typing tick")),
        (MusicTheme, SoundRole.Music, "the loop under every screen"),
    ];

    // silence at each end of a clip: a device may start it anywhere in a buffer, and it starts from nothing
    private const double Edge = 0.0008;

    // the PCM is the same for every engine of the process, and nothing writes to it: made once
    internal static readonly Lazy<SoundClip[]> Clips = new(() => Make(parallel: true));

    private static readonly ImmutableArray<double> Pure = [1];
    private static readonly ImmutableArray<double> Warm = [1, 0.35, 0.12];
    private static readonly ImmutableArray<double> Round = [1, 0.5, 0.25, 0.1];
    private static readonly ImmutableArray<double> Bass = [0.7, 0.8, 0.6, 0.45, 0.3, 0.18];

    /// <summary>Every clip the manager's template brings, by name.</summary>
    public static IEnumerable<SoundClip> All() => Clips.Value;

    /// <summary>Starts the synthesis on the thread pool, so it is under way while the rest of a start goes on.</summary>
    public static void StartMaking() => ThreadPool.UnsafeQueueUserWorkItem(_ => _ = Clips.Value, null);

    /// <summary>
    /// Every clip, the same in the same order either way. In parallel, each clip and each sixteenth of the music
    /// is made on a core of its own, each part summing the notes in their written order, so the samples are the
    /// same to the bit: the whole synthesis then fits inside the window's opening.
    /// </summary>
    public static SoundClip[] Make(bool parallel)
    {
        var recipes = Recipes(parallel).ToArray();
        var clips = new SoundClip[recipes.Length];
        if (parallel)
        {
            Parallel.For(0, recipes.Length, i => clips[i] = recipes[i]());
        }
        else
        {
            for (var i = 0; i < recipes.Length; i++)
            {
                clips[i] = recipes[i]();
            }
        }

        return clips;
    }

    private static IEnumerable<Func<SoundClip>> Recipes(bool parallel)
    {
        yield return () => Clip("key", 0.036, s =>
        {
            Noise(s, 0, 0.008, seed: 11, gain: 0.35, cutoffHz: 2500);
            Tone(s, 0, 0.034, 1200, 1150, 0.42, decay: 80, Warm, attack: 0.002, release: 0.008);
        });
        yield return () => Clip("backspace", 0.075, s => Tone(s, 0, 0.075, 520, 330, 0.26, decay: 30, Warm));
        yield return () => Clip("enter", 0.16, s =>
        {
            // the second note comes in while the first dies away
            Tone(s, 0, 0.07, 660, 660, 0.3, decay: 22, Warm, release: 0.012);
            Tone(s, 0.06, 0.1, 990, 990, 0.3, decay: 18, Warm);
        });
        yield return () => Clip("end", 0.62, s =>
        {
            Tone(s, 0, 0.16, EndFigure[0], EndFigure[0], 0.27, decay: 4, Round, release: 0.02);
            Tone(s, 0.14, 0.16, EndFigure[1], EndFigure[1], 0.27, decay: 4, Round, release: 0.02);
            Tone(s, 0.28, 0.34, EndFigure[2], EndFigure[2], 0.28, decay: 4.5, Round, release: 0.08);
        });
        yield return () => Clip("panel_change", 0.5, s =>
        {
            Tone(s, 0, 0.16, 300, 900, 0.41, decay: 6, Warm, release: 0.02);
            Tone(s, 0.14, 0.36, 880, 880, 0.36, decay: 6, Warm, release: 0.1);
            Tone(s, 0.14, 0.36, 1318.5, 1318.5, 0.19, decay: 7, Pure, release: 0.1);
        });
        yield return () => Clip(CountdownTick, 0.03, s =>
        {
            // a dry wooden tick: a short burst of noise over a high note that dies at once
            Noise(s, 0, 0.006, seed: 17, gain: 0.3, cutoffHz: 3500);
            Tone(s, 0, 0.028, 1760, 1700, 0.4, decay: 90, Pure, attack: 0.002, release: 0.008);
        });
        yield return () => Clip("click1", 0.042, s =>
        {
            Noise(s, 0, 0.01, seed: 3, gain: 0.35, cutoffHz: 3000);
            Tone(s, 0, 0.04, 600, 520, 0.5, decay: 50, Warm, attack: 0.002, release: 0.008);
        });
        yield return () => Clip("select1", 0.065, s => Tone(s, 0, 0.065, 880, 880, 0.39, decay: 40, Warm));
        yield return () => Clip("close1", 0.095, s => Tone(s, 0, 0.095, 700, 400, 0.31, decay: 30, Warm));

        yield return () => new SoundClip(MusicTheme, Theme(parallel), SampleRate);

        yield return () => Clip(TypeSound, 0.011, s => TypeTick(s, 0));
        for (var i = 1; i <= TypeVariations; i++)
        {
            var variant = i;
            yield return () => Clip(TypeSound + variant, 0.009 + (variant * 0.0003), s => TypeTick(s, variant));
        }
    }

    /// <summary>A clip of the given length whose writer works inside the silent edges.</summary>
    private static SoundClip Clip(string name, double seconds, Action<Span<float>> write)
    {
        var samples = new float[(int)(seconds * SampleRate)];
        var edge = (int)(Edge * SampleRate);
        write(samples.AsSpan(edge, samples.Length - (2 * edge)));
        return new SoundClip(name, samples, SampleRate);
    }

    // each variant a slightly different, dull tick so a long line does not drone
    private static void TypeTick(Span<float> into, int variant)
    {
        var seconds = into.Length / (double)SampleRate;
        Noise(into, 0, seconds, seed: 100 + variant, gain: 0.2, cutoffHz: 1400 + (variant * 60));
        Tone(into, 0, seconds, 700 + (variant * 40), 650 + (variant * 40), 0.065, decay: 200, Pure, attack: 0.002, release: 0.004);
    }

    /// <summary>
    /// Eight seconds that loop: a low note every two seconds (A, F, C, G) under a soft arpeggio of its chord
    /// in eighths. Notes carry overtones so a small speaker plays the bass line too, and a note that rings past
    /// the end carries on at the start, so the seam is as smooth as any other moment.
    /// </summary>
    private static float[] Theme(bool parallel)
    {
        const double beat = 0.25;
        double[][] chords =
        [
            [110.00, 220.00, 261.63, 329.63],
            [87.31, 174.61, 220.00, 261.63],
            [130.81, 196.00, 261.63, 329.63],
            [98.00, 196.00, 246.94, 293.66],
        ];
        var notes = new List<Note>();
        for (var bar = 0; bar < chords.Length; bar++)
        {
            var chord = chords[bar];
            notes.Add(new Note(bar * 2.0, 2.1, chord[0], 0.062, 1.1, Bass, 0.01, 0.15));
            for (var step = 0; step < 8; step++)
            {
                var note = chord[1 + (step % 3 == 2 ? 1 : step % 3 == 1 ? 2 : 0)] * (step >= 4 ? 2 : 1);
                notes.Add(new Note((bar * 2.0) + (step * beat), 0.3, note, 0.028, 9, Warm, 0.006, 0.05));
            }
        }

        var samples = new float[8 * SampleRate];
        // every note in its written order over one part of the loop: a float sum in another order would differ
        void Write(int from, int to)
        {
            foreach (var n in notes)
            {
                Tone(samples, n.Start, n.Seconds, n.Hz, n.Hz, n.Gain, n.Decay, n.Partials, n.Attack, n.Release, wrap: true, from, to);
            }
        }

        if (parallel)
        {
            const int parts = 16;
            Parallel.For(0, parts, p => Write(samples.Length * p / parts, samples.Length * (p + 1) / parts));
        }
        else
        {
            Write(0, samples.Length);
        }

        return samples;
    }

    private readonly record struct Note(double Start, double Seconds, double Hz, double Gain, double Decay, ImmutableArray<double> Partials, double Attack, double Release);

    /// <summary>
    /// A note swept from one pitch to another with overtones, a raised-cosine rise and fall and an exponential
    /// decay between. Overtones above 10 kHz are left out. With <paramref name="wrap"/> a note running past
    /// the end goes on at the start.
    /// </summary>
    private static void Tone(Span<float> into, double start, double seconds, double fromHz, double toHz, double gain, double decay, ImmutableArray<double> partials, double attack = 0.004, double release = 0.008, bool wrap = false, int from = 0, int to = int.MaxValue)
    {
        var first = (int)(start * SampleRate);
        var n = (int)(seconds * SampleRate);
        if (!wrap)
        {
            n = Math.Min(n, into.Length - first);
        }

        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var hz = fromHz + ((toHz - fromHz) * i / n);
            phase += 2 * Math.PI * hz / SampleRate;
            var at = (first + i) % into.Length;
            if (at < from || at >= to)
            {
                // outside the part being written: only the phase runs on, so the samples inside are the same
                continue;
            }

            var t = i / (double)SampleRate;
            var v = 0.0;
            for (var h = 0; h < partials.Length; h++)
            {
                if (hz * (h + 1) < 10000)
                {
                    v += partials[h] * Math.Sin(phase * (h + 1));
                }
            }

            var env = Rise(t, attack) * Rise((n - i) / (double)SampleRate, release) * Math.Exp(-decay * t);
            into[at] += (float)(gain * env * v);
        }
    }

    /// <summary>A burst of noise, low-passed four times over: the mechanical part of a key press.</summary>
    private static void Noise(Span<float> into, double start, double seconds, int seed, double gain, double cutoffHz)
    {
        var first = (int)(start * SampleRate);
        var n = Math.Min((int)(seconds * SampleRate), into.Length - first);
        var random = new Random(seed);
        var pole = Math.Exp(-2 * Math.PI * cutoffHz / SampleRate);
        double a = 0, b = 0, c = 0, d = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var noise = (random.NextDouble() * 2) - 1;
            a = (a * pole) + (noise * (1 - pole));
            b = (b * pole) + (a * (1 - pole));
            c = (c * pole) + (b * (1 - pole));
            d = (d * pole) + (c * (1 - pole));
            var env = Rise(t, 0.002) * Rise((n - i) / (double)SampleRate, seconds * 0.6) * Math.Exp(-3 / seconds * t);
            into[first + i] += (float)(gain * 6 * env * d);
        }
    }

    /// <summary>A raised cosine from 0 to 1 over the given time, then 1.</summary>
    private static double Rise(double t, double over)
    {
        if (t >= over)
        {
            return 1;
        }

        var s = Math.Sin(Math.PI * 0.5 * t / over);
        return s * s;
    }
}

/// <summary>Where a sound stands in the loudness order; the first is the loudest.</summary>
public enum SoundRole
{
    Success,
    Failure,
    Row,
    Button,
    Key,
    Typing,
    Music,
}
