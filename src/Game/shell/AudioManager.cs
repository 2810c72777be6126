using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// The one sound player of the run: three channels and the clips by name. Code asks for a sound by name;
/// a name without a clip is logged and skipped.
/// </summary>
public class AudioManager : SceneScript
{
    /// <summary>Effects, one at a time.</summary>
    public AudioChannel? SoundsSource;

    /// <summary>A second stream of effects (the console's typing) that does not cut the first.</summary>
    public AudioChannel? SecondSoundSource;

    public AudioChannel? MusicSource;

    public static AudioManager? instance;

    public string default_Click = "click1";
    public string default_Select = "select1";
    public string default_Close = "close1";

    public Dictionary<string, SoundClip> dictionaryAudioClips = new();

    /// <summary>The clips the manager's template brings; names are unique.</summary>
    public List<SoundClip> listAudioClips = new();

    public static AudioManager? GetSingleton() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (!LiveInstance.Claim(ref instance, this))
        {
            // the first manager's clips stay in use
            return;
        }

        Object.KeepAcrossScenes();
        InitializeAudioClips();
    }

    protected override void OnDestroyed()
    {
        LiveInstance.Release(ref instance, this);
    }

    public void InitializeAudioClips()
    {
        dictionaryAudioClips.Clear();
        foreach (var clip in listAudioClips)
        {
            if (!dictionaryAudioClips.TryAdd(clip.Name, clip))
            {
                Log.Warning("AudioManager: clip [" + clip.Name + "] is listed twice; the first one is kept");
            }
        }
    }

    public void PlaySound(string in_name) => PlayOn(SoundsSource, in_name);

    public void PlaySecondSound(string in_name) => PlayOn(SecondSoundSource, in_name);

    public void PlayMusic(string in_name) => PlayOn(MusicSource, in_name);

    public void PlayDefaultButton() => PlayQuietly(default_Click);

    public void PlayDefaultSelect() => PlayQuietly(default_Select);

    public void PlayDefaultClose() => PlayQuietly(default_Close);

    public void StopMusic() => MusicSource?.Stop();

    public void MuteSounds() => SetEffectsMute(true);

    public void UnMuteSounds() => SetEffectsMute(false);

    public void MuteMusic() => SetMute(MusicSource, true);

    public void UnMuteMusic() => SetMute(MusicSource, false);

    private void PlayOn(AudioChannel? channel, string in_name)
    {
        if (!dictionaryAudioClips.TryGetValue(in_name, out var clip))
        {
            Log.Info("[" + in_name + "] doesn't exist in AudioManager");
            return;
        }

        channel?.Play(clip);
    }

    // a default sound is a nicety: a missing one stays silent without a word
    private void PlayQuietly(string in_name)
    {
        if (dictionaryAudioClips.TryGetValue(in_name, out var clip))
        {
            SoundsSource?.Play(clip);
        }
    }

    private void SetEffectsMute(bool mute)
    {
        SetMute(SoundsSource, mute);
        SetMute(SecondSoundSource, mute);
    }

    private static void SetMute(AudioChannel? channel, bool mute)
    {
        if (channel != null)
        {
            channel.Mute = mute;
        }
    }
}

/// <summary>
/// The front a scene carries for sound: finds the run's manager, makes it from its template when the run has
/// none yet, and forwards every call so that screens need not care whether a manager exists.
/// </summary>
public class AudioManagerHandler : SceneScript
{
    public const string ManagerTemplate = "AudioManager";

    public static readonly Vector2 ManagerPosition = new(-400, 0);

    public static AudioManagerHandler? instance;

    public AudioManager? audioManager;

    public static AudioManagerHandler? GetInstance() => LiveInstance.Of(instance);

    protected override void OnCreated()
    {
        if (!LiveInstance.Claim(ref instance, this))
        {
            return;
        }

        audioManager = AudioManager.GetSingleton();
        if (audioManager == null)
        {
            InstatiateManager();
            audioManager = AudioManager.GetSingleton();
        }
    }

    protected override void OnDestroyed()
    {
        LiveInstance.Release(ref instance, this);
    }

    public void InstatiateManager()
    {
        var made = World.Templates.Instantiate(ManagerTemplate);
        if (made != null)
        {
            made.LocalPosition = ManagerPosition;
            made.Rotation = 0;
            made.SetActive(true);
        }
    }

    public void PlaySound(string in_name) => Live()?.PlaySound(in_name);

    public void PlaySecondSound(string in_name) => Live()?.PlaySecondSound(in_name);

    public void PlayMusic(string in_name) => Live()?.PlayMusic(in_name);

    public void StopMusic() => Live()?.StopMusic();

    public void PlayDefaultButton() => Live()?.PlayDefaultButton();

    public void PlayDefaultSelect() => Live()?.PlayDefaultSelect();

    public void PlayDefaultClose() => Live()?.PlayDefaultClose();

    public void MuteSounds() => Live()?.MuteSounds();

    public void UnMuteSounds() => Live()?.UnMuteSounds();

    public void MuteMusic() => Live()?.MuteMusic();

    public void UnMuteMusic() => Live()?.UnMuteMusic();

    private AudioManager? Live() => audioManager != null && audioManager.IsAlive ? audioManager : null;
}
