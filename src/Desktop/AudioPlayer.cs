using System.Runtime.InteropServices;
using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>
/// Plays the engine's channel commands through Raylib: one sound per clip, made once from its
/// samples, and one alias of it per channel so channels overlap. Without a device it stays silent.
/// </summary>
internal sealed unsafe class AudioPlayer(Log log) : IDisposable
{
    private readonly Dictionary<SoundClip, Sound> sounds = new();
    private readonly Dictionary<(AudioChannel, SoundClip), Sound> aliases = new();
    private readonly Dictionary<AudioChannel, Sound> playing = new();
    private readonly List<AudioCommand> commands = new();
    private readonly HashSet<SoundClip> failed = new();
    private bool? lastMute;

    private readonly Dictionary<AudioChannel, float> volumes = new();

    public bool Ready { get; private set; }

    public int SoundsMade => sounds.Count;

    public long Plays { get; private set; }

    public void Open()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        log.Info(Ready ? "Audio device ready" : "No audio device; the game runs silently");
    }

    public void Update(AudioSystem audio)
    {
        commands.Clear();
        audio.DrainCommands(commands);
        if (!Ready)
        {
            return;
        }

        if (lastMute != audio.MasterMute)
        {
            lastMute = audio.MasterMute;
            Raylib.SetMasterVolume(audio.MasterMute ? 0 : 1);
        }

        foreach (var c in commands)
        {
            if (c.Kind == AudioCommandKind.Stop || c.Clip == null)
            {
                StopChannel(c.Channel);
                continue;
            }

            StopChannel(c.Channel);
            if (AliasFor(c.Channel, c.Clip) is Sound s)
            {
                Raylib.SetSoundVolume(s, Math.Clamp(c.Volume, 0, 1));
                volumes[c.Channel] = Math.Clamp(c.Volume, 0, 1);
                Raylib.PlaySound(s);
                playing[c.Channel] = s;
                Plays++;
            }
        }

        // looping channels start their clip again when it ends; a channel muted while it plays goes quiet at once
        foreach (var (channel, s) in playing)
        {
            var volume = channel.Mute ? 0f : Math.Clamp(channel.Volume, 0, 1);
            if (!volumes.TryGetValue(channel, out var was) || was != volume)
            {
                volumes[channel] = volume;
                Raylib.SetSoundVolume(s, volume);
            }

            if (channel.Loop && channel.Clip != null && !Raylib.IsSoundPlaying(s))
            {
                Raylib.PlaySound(s);
            }
        }
    }

    private void StopChannel(AudioChannel channel)
    {
        if (playing.Remove(channel, out var s))
        {
            Raylib.StopSound(s);
        }
    }

    private Sound? AliasFor(AudioChannel channel, SoundClip clip)
    {
        if (aliases.TryGetValue((channel, clip), out var a))
        {
            return a;
        }

        if (SoundFor(clip) is not Sound source)
        {
            return null;
        }

        a = Raylib.LoadSoundAlias(source);
        aliases[(channel, clip)] = a;
        return a;
    }

    private Sound? SoundFor(SoundClip clip)
    {
        if (sounds.TryGetValue(clip, out var s))
        {
            return s;
        }

        if (failed.Contains(clip) || clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return null;
        }

        var bytes = clip.Samples.Length * sizeof(float);
        var data = NativeMemory.Alloc((nuint)bytes);
        try
        {
            new ReadOnlySpan<float>(clip.Samples).CopyTo(new Span<float>(data, clip.Samples.Length));
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // the sound copies the samples into the device's format
            s = Raylib.LoadSoundFromWave(wave);
        }
        finally
        {
            NativeMemory.Free(data);
        }

        // an alias of a sound that did not load takes the process down: check before keeping it
        if (!Raylib.IsSoundValid(s))
        {
            log.Warning("Sound clip could not be loaded: " + clip.Name);
            failed.Add(clip);
            return null;
        }

        sounds[clip] = s;
        log.Info("Sound ready: " + clip.Name + " (" + clip.Samples.Length + " samples at " + clip.SampleRate + " Hz)");
        return s;
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        foreach (var a in aliases.Values)
        {
            Raylib.UnloadSoundAlias(a);
        }

        foreach (var s in sounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        aliases.Clear();
        sounds.Clear();
        Raylib.CloseAudioDevice();
        Ready = false;
    }
}
