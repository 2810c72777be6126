namespace PassBreaker.Engine;

/// <summary>
/// Mixes every channel's clip into one mono stream at one rate. A clip replaced or stopped on its channel
/// fades out over a few milliseconds instead of being cut; a looping clip wraps on the exact sample; a
/// channel's level (volume, mute, master mute) glides to its new value over a few frames. The host calls
/// <see cref="Follow"/> and <see cref="Apply"/> from the game's thread and <see cref="Render"/> from the
/// device's; every call takes the same lock, and none of them allocates once each clip and channel was seen.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The rate sound devices usually run at.</summary>
    public const int DefaultRate = 48000;

    private const int FadersPerChannel = 4;

    private readonly Lock gate = new();
    private readonly Dictionary<SoundClip, float[]> prepared = new();
    private readonly Dictionary<AudioChannel, Slot> slotOf = new();
    private Slot[] slots = new Slot[4];
    private int slotCount;

    public AudioMixer(int sampleRate = DefaultRate, double fadeSeconds = 0.005, double rampSeconds = 0.05)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        FadeSamples = Math.Max(1, (int)(fadeSeconds * sampleRate));
        RampSamples = Math.Max(1, (int)(rampSeconds * sampleRate));
    }

    public int SampleRate { get; }

    /// <summary>How long a replaced or stopped clip takes to fade out, in samples.</summary>
    public int FadeSamples { get; }

    /// <summary>How long a channel's level takes to go from silence to full, in samples.</summary>
    public int RampSamples { get; }

    /// <summary>Called once per clip when its samples are first made ready for mixing (game thread).</summary>
    public Action<SoundClip>? ClipPrepared { get; set; }

    public int ClipsPrepared
    {
        get
        {
            lock (gate)
            {
                return prepared.Count;
            }
        }
    }

    /// <summary>The clip's samples at the mixing rate, made once; null for a clip with nothing to play.</summary>
    public float[]? Prepare(SoundClip clip)
    {
        lock (gate)
        {
            return PrepareLocked(clip);
        }
    }

    /// <summary>Carries out one of the engine's channel commands.</summary>
    public void Apply(in AudioCommand command)
    {
        lock (gate)
        {
            var slot = SlotFor(command.Channel);
            if (command.Kind == AudioCommandKind.Stop || command.Clip == null)
            {
                slot.FadeOutCurrent(FadeSamples);
                return;
            }

            var samples = PrepareLocked(command.Clip);
            slot.FadeOutCurrent(FadeSamples);
            if (samples == null)
            {
                return;
            }

            slot.Samples = samples;
            slot.Position = 0;
            slot.Loop = command.Channel.Loop;
            slot.Target = Math.Clamp(command.Volume, 0f, 1f);
            if (!slot.Heard)
            {
                // a channel's first clip starts at its level rather than gliding up to it
                slot.Gain = slot.Target;
                slot.Heard = true;
            }
        }
    }

    /// <summary>Takes each known channel's level and looping from the engine, once a frame.</summary>
    public void Follow(AudioSystem audio)
    {
        lock (gate)
        {
            for (var i = 0; i < slotCount; i++)
            {
                var slot = slots[i];
                var channel = slot.Channel;
                slot.Target = audio.MasterMute || channel.Mute ? 0f : Math.Clamp(channel.Volume, 0f, 1f);
                slot.Loop = channel.Loop && channel.Clip != null;
                if (channel.Clip == null && slot.Samples != null)
                {
                    slot.FadeOutCurrent(FadeSamples);
                }
            }
        }
    }

    /// <summary>Fills the span with the next samples of the mix, from -1 to 1.</summary>
    public void Render(Span<float> into)
    {
        into.Clear();
        lock (gate)
        {
            var step = 1f / RampSamples;
            for (var i = 0; i < slotCount; i++)
            {
                slots[i].MixInto(into, step, FadeSamples);
            }
        }

        for (var i = 0; i < into.Length; i++)
        {
            into[i] = Math.Clamp(into[i], -1f, 1f);
        }
    }

    private Slot SlotFor(AudioChannel channel)
    {
        if (slotOf.TryGetValue(channel, out var slot))
        {
            return slot;
        }

        slot = new Slot(channel);
        slotOf[channel] = slot;
        if (slotCount == slots.Length)
        {
            Array.Resize(ref slots, slots.Length * 2);
        }

        slots[slotCount++] = slot;
        return slot;
    }

    private float[]? PrepareLocked(SoundClip clip)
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

    private struct Fader
    {
        public float[]? Samples;
        public int Position;
        public bool Loop;
        public int Left;
    }

    private sealed class Slot(AudioChannel channel)
    {
        private readonly Fader[] faders = new Fader[FadersPerChannel];

        public AudioChannel Channel { get; } = channel;

        public float[]? Samples;
        public int Position;
        public bool Loop;
        public float Gain;
        public float Target;
        public bool Heard;

        /// <summary>Hands the clip that plays to a fader; a clip nothing of which was heard yet just goes.</summary>
        public void FadeOutCurrent(int fadeSamples)
        {
            if (Samples == null)
            {
                return;
            }

            if (Position > 0)
            {
                var free = 0;
                for (var i = 1; i < faders.Length; i++)
                {
                    if (faders[i].Left < faders[free].Left)
                    {
                        free = i;
                    }
                }

                faders[free] = new Fader { Samples = Samples, Position = Position, Loop = Loop, Left = fadeSamples };
            }

            Samples = null;
            Position = 0;
        }

        public void MixInto(Span<float> into, float step, int fadeSamples)
        {
            var gain = Gain;
            var target = Target;
            for (var i = 0; i < into.Length; i++)
            {
                var v = 0f;
                if (Samples != null)
                {
                    v = Samples[Position++];
                    if (Position == Samples.Length)
                    {
                        Position = 0;
                        if (!Loop)
                        {
                            Samples = null;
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

                if (gain != target)
                {
                    gain = gain < target ? Math.Min(target, gain + step) : Math.Max(target, gain - step);
                }

                into[i] += v * gain;
            }

            Gain = gain;
        }
    }
}
