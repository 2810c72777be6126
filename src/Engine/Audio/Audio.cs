namespace PassBreaker.Engine;

/// <summary>Named mono PCM data, samples from -1 to 1.</summary>
public sealed class SoundClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public double Length => Samples.Length / (double)SampleRate;
}

public enum AudioCommandKind
{
    Play,
    Stop,
}

/// <summary>What the host must do with a channel this frame.</summary>
public readonly record struct AudioCommand(AudioCommandKind Kind, AudioChannel Channel, SoundClip? Clip, float Volume);

/// <summary>A channel plays one clip at a time; a new clip replaces the old one.</summary>
public sealed class AudioChannel
{
    private readonly AudioSystem system;
    private double startedAt;

    internal AudioChannel(AudioSystem system, string name)
    {
        this.system = system;
        Name = name;
    }

    public string Name { get; }

    public SoundClip? Clip { get; private set; }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool Loop { get; set; }

    /// <summary>What the channel sounds at: its volume within 0 to 1, nothing while it or every channel is muted.</summary>
    public float Level => LevelWith(system.MasterMute);

    internal float LevelWith(bool masterMute) => Mute || masterMute ? 0f : Math.Clamp(Volume, 0f, 1f);

    public bool IsPlaying => Clip != null && (Loop || system.Now - startedAt < Clip.Length);

    public void Play(SoundClip clip)
    {
        Clip = clip;
        startedAt = system.Now;
        system.Queue(new AudioCommand(AudioCommandKind.Play, this, clip, Level));
    }

    public void Stop()
    {
        if (Clip == null)
        {
            return;
        }

        Clip = null;
        system.Queue(new AudioCommand(AudioCommandKind.Stop, this, null, 0));
    }
}

/// <summary>Clips by name and the channels that play them; the host drains the commands each frame.</summary>
public sealed class AudioSystem
{
    private readonly World world;
    private readonly Dictionary<string, SoundClip> clips = new();
    private readonly List<AudioCommand> commands = new();
    private readonly List<string> played = new();

    internal AudioSystem(World world) => this.world = world;

    public bool MasterMute { get; set; }

    /// <summary>Clip names played so far, in order; tests read it.</summary>
    public IReadOnlyList<string> Played => played;

    public IReadOnlyList<AudioCommand> PendingCommands => commands;

    internal double Now => world.Time.RealTimeSinceStartup;

    public void Register(SoundClip clip) => clips[clip.Name] = clip;

    public SoundClip? Get(string name) => clips.GetValueOrDefault(name);

    public IEnumerable<SoundClip> Clips => clips.Values;

    public AudioChannel CreateChannel(string name) => new(this, name);

    internal void Queue(AudioCommand c)
    {
        commands.Add(c);
        if (c.Kind == AudioCommandKind.Play && c.Clip != null)
        {
            played.Add(c.Clip.Name);
            if (played.Count > 4096)
            {
                played.RemoveRange(0, 2048);
            }
        }
    }

    /// <summary>The host takes this frame's commands.</summary>
    public void DrainCommands(List<AudioCommand> into)
    {
        into.AddRange(commands);
        commands.Clear();
    }

    internal void EndFrame()
    {
        // with no host draining them, keep the queue bounded
        if (commands.Count > 256)
        {
            commands.Clear();
        }
    }
}
