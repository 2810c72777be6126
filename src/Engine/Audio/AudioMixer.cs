namespace PassBreaker.Engine;

/// <summary>
/// Mixes every channel's clip into one mono stream at one rate. A clip replaced or stopped on its channel
/// fades out over a few milliseconds instead of being cut; a looping clip wraps on the exact sample; a
/// channel's level (volume, mute, master mute) glides to its new value over a few frames. The host calls
/// <see cref="Follow"/> and <see cref="Apply"/> from the game's thread and <see cref="Render"/> from the
/// device's. The two threads share only a short queue of plays and stops, swapped under a lock, and each
/// channel's level; neither waits on the other's mixing, and nothing allocates once each clip was seen.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The rate sound devices usually run at.</summary>
    public const int DefaultRate = 48000;

    private const int FadersPerChannel = 4;

    // plays and stops waiting for the device; a device that stopped asking does not make it grow
    private const int MaxPending = 1024;

    private readonly Lock gate = new();

    // the game's thread: clips made ready and the channels seen
    private readonly Dictionary<SoundClip, float[]> prepared = new();
    private readonly Dictionary<AudioChannel, int> slotOf = new();
    private readonly AudioChannel[] channels;

    // handed from the game's thread to the device's
    private readonly Slot[] slots;
    private int slotCount;
    private List<Op> pending = new(64);
    private List<Op> working = new(64);

    public AudioMixer(int sampleRate = DefaultRate, double fadeSeconds = 0.005, double rampSeconds = 0.05, int maxChannels = 16)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxChannels);
        SampleRate = sampleRate;
        FadeSamples = Math.Max(1, (int)(fadeSeconds * sampleRate));
        RampSamples = Math.Max(1, (int)(rampSeconds * sampleRate));
        slots = new Slot[maxChannels];
        channels = new AudioChannel[maxChannels];
    }

    public int SampleRate { get; }

    /// <summary>How long a replaced or stopped clip takes to fade out, in samples.</summary>
    public int FadeSamples { get; }

    /// <summary>How long a channel's level takes to go from silence to full, in samples.</summary>
    public int RampSamples { get; }

    /// <summary>Called once per clip when its samples are first made ready for mixing (game thread).</summary>
    public Action<SoundClip>? ClipPrepared { get; set; }

    public int ClipsPrepared => prepared.Count;

    /// <summary>The clip's samples at the mixing rate, made once; null for a clip with nothing to play (game thread).</summary>
    public float[]? Prepare(SoundClip clip)
    {
        if (prepared.TryGetValue(clip, out var samples))
        {
            return samples.Length == 0 ? null : samples;
        }

        samples = clip.Samples.Length == 0 || clip.SampleRate <= 0 ? [] : Resample(clip.Samples, clip.SampleRate, SampleRate);
        prepared[clip] = samples;
        if (samples.Length > 0)
        {
            ClipPrepared?.Invoke(clip);
        }

        return samples.Length == 0 ? null : samples;
    }

    /// <summary>Carries out one of the engine's channel commands (game thread).</summary>
    public void Apply(in AudioCommand command)
    {
        var slot = SlotFor(command.Channel);
        if (slot < 0)
        {
            return;
        }

        var play = command.Kind == AudioCommandKind.Play && command.Clip != null;
        var op = new Op
        {
            Slot = slot,
            Samples = play ? Prepare(command.Clip!) : null,
            Volume = Math.Clamp(command.Volume, 0f, 1f),
            Loop = command.Channel.Loop,
        };
        lock (gate)
        {
            if (pending.Count < MaxPending)
            {
                pending.Add(op);
            }
        }
    }

    /// <summary>Takes each known channel's level and looping from the engine, once a frame (game thread).</summary>
    public void Follow(AudioSystem audio)
    {
        var count = Volatile.Read(ref slotCount);
        for (var i = 0; i < count; i++)
        {
            var channel = channels[i];
            var slot = slots[i];
            Volatile.Write(ref slot.Target, channel.LevelWith(audio.MasterMute));
            Volatile.Write(ref slot.Loop, channel.Loop && channel.Clip != null);
        }
    }

    /// <summary>Fills the span with the next samples of the mix, from -1 to 1 (device thread).</summary>
    public void Render(Span<float> into)
    {
        lock (gate)
        {
            (pending, working) = (working, pending);
        }

        var count = Volatile.Read(ref slotCount);
        foreach (var op in working)
        {
            slots[op.Slot].Take(op, FadeSamples);
        }

        working.Clear();
        into.Clear();
        var step = 1f / RampSamples;
        for (var i = 0; i < count; i++)
        {
            slots[i].MixInto(into, step, FadeSamples);
        }

        for (var i = 0; i < into.Length; i++)
        {
            into[i] = Math.Clamp(into[i], -1f, 1f);
        }
    }

    private int SlotFor(AudioChannel channel)
    {
        if (slotOf.TryGetValue(channel, out var index))
        {
            return index;
        }

        index = slotCount;
        if (index == slots.Length)
        {
            // past the mixer's channels: this one stays silent
            slotOf[channel] = -1;
            return -1;
        }

        channels[index] = channel;
        slots[index] = new Slot { Target = channel.Level, Loop = channel.Loop };
        slotOf[channel] = index;
        Volatile.Write(ref slotCount, index + 1);
        return index;
    }

    /// <summary>Linear interpolation to another rate; the game's own clips are made at the mixing rate already.</summary>
    public static float[] Resample(float[] source, int fromRate, int toRate)
    {
        if (fromRate == toRate)
        {
            return source;
        }

        var n = (int)Math.Max(1, Math.Round(source.Length * (double)toRate / fromRate));
        var result = new float[n];
        var ratio = fromRate / (double)toRate;
        for (var i = 0; i < n; i++)
        {
            var at = i * ratio;
            var k = (int)at;
            var frac = (float)(at - k);
            var a = k < source.Length ? source[k] : 0f;
            var b = k + 1 < source.Length ? source[k + 1] : 0f;
            result[i] = a + ((b - a) * frac);
        }

        return result;
    }

    /// <summary>A play (with samples) or a stop (without), on its way to the device's thread.</summary>
    private struct Op
    {
        public int Slot;
        public float[]? Samples;
        public float Volume;
        public bool Loop;
    }

    private struct Fader
    {
        public float[]? Samples;
        public int Position;
        public bool Loop;
        public int Left;
    }

    /// <summary>One channel as the device's thread mixes it; only the level and looping come from the game's thread.</summary>
    private sealed class Slot
    {
        private readonly Fader[] faders = new Fader[FadersPerChannel];
        private float[]? samples;
        private int position;
        private float gain;
        private bool heard;

        public float Target;
        public bool Loop;

        public void Take(in Op op, int fadeSamples)
        {
            FadeOutCurrent(fadeSamples);
            if (op.Samples == null)
            {
                return;
            }

            samples = op.Samples;
            position = 0;
            // the level and looping the channel had when it was played; the next frame's follow keeps them up
            Volatile.Write(ref Target, op.Volume);
            Volatile.Write(ref Loop, op.Loop);
            if (!heard)
            {
                // a channel's first clip starts at its level rather than gliding up to it
                gain = op.Volume;
                heard = true;
            }
        }

        /// <summary>Hands the clip that plays to a fader; a clip nothing of which was heard yet just goes.</summary>
        private void FadeOutCurrent(int fadeSamples)
        {
            if (samples == null)
            {
                return;
            }

            if (position > 0)
            {
                var free = 0;
                for (var i = 1; i < faders.Length; i++)
                {
                    if (faders[i].Left < faders[free].Left)
                    {
                        free = i;
                    }
                }

                faders[free] = new Fader { Samples = samples, Position = position, Loop = Volatile.Read(ref Loop), Left = fadeSamples };
            }

            samples = null;
            position = 0;
        }

        public void MixInto(Span<float> into, float step, int fadeSamples)
        {
            var target = Volatile.Read(ref Target);
            var loop = Volatile.Read(ref Loop);
            var g = gain;
            for (var i = 0; i < into.Length; i++)
            {
                var v = 0f;
                if (samples != null)
                {
                    v = samples[position++];
                    if (position == samples.Length)
                    {
                        position = 0;
                        if (!loop)
                        {
                            samples = null;
                        }
                    }
                }

                for (var f = 0; f < faders.Length; f++)
                {
                    ref var fader = ref faders[f];
                    if (fader.Left <= 0 || fader.Samples == null)
                    {
                        continue;
                    }

                    // a raised cosine from full to nothing
                    var shape = 0.5f * (1f + MathF.Cos(MathF.PI * (fadeSamples - fader.Left) / fadeSamples));
                    v += fader.Samples[fader.Position++] * shape;
                    fader.Left--;
                    if (fader.Position == fader.Samples.Length)
                    {
                        fader.Position = 0;
                        if (!fader.Loop)
                        {
                            fader.Left = 0;
                        }
                    }

                    if (fader.Left == 0)
                    {
                        fader.Samples = null;
                    }
                }

                if (g != target)
                {
                    g = g < target ? Math.Min(target, g + step) : Math.Max(target, g - step);
                }

                into[i] += v * g;
            }

            gain = g;
        }
    }
}
