using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>
/// Plays the engine's channels through one Raylib audio stream that the game's own mixer fills when the
/// device asks: replaced clips fade out, the music loops on the exact sample and mute glides. The game's
/// thread hands over each frame's commands; the device's thread renders. Without a device it stays silent.
/// </summary>
internal sealed unsafe class AudioPlayer : IDisposable
{
    // the device calls a static function, so the mixer it fills from is found here; one device per process
    private static AudioMixer? live;

    // samples the device took from the mixer, for the run's closing line
    private static long mixed;

    private readonly Log log;
    private readonly AudioMixer mixer = new();
    private readonly List<AudioCommand> commands = new();
    private AudioStream stream;

    public AudioPlayer(Log log)
    {
        this.log = log;
        mixer.ClipPrepared = clip => log.Info("Sound ready: " + clip.Name + " (" + clip.Samples.Length + " samples at " + clip.SampleRate + " Hz)");
    }

    public bool Ready { get; private set; }

    public int SoundsMade => mixer.ClipsPrepared;

    public long Plays { get; private set; }

    public void Open()
    {
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (Ready)
        {
            stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 1);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                log.Warning("The audio stream could not be opened; the game runs silently");
                Raylib.CloseAudioDevice();
                Ready = false;
                return;
            }

            live = mixer;
            Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib.PlayAudioStream(stream);
        }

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

        foreach (var c in commands)
        {
            mixer.Apply(c);
            if (c.Kind == AudioCommandKind.Play)
            {
                Plays++;
            }
        }

        mixer.Follow(audio);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var into = new Span<float>(buffer, (int)frames);
        try
        {
            if (live is { } m)
            {
                m.Render(into);
                Interlocked.Add(ref mixed, frames);
            }
            else
            {
                into.Clear();
            }
        }
        catch (Exception)
        {
            // nothing may leave the device's thread; a failed buffer is silence
            into.Clear();
        }
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        // unloading takes the device's lock, so no fill runs after it
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        live = null;
        Raylib.CloseAudioDevice();
        log.Info("Audio: " + Plays + " clips played, " + Interlocked.Read(ref mixed) + " samples mixed");
        Ready = false;
    }
}
