using PassBreaker.Engine;

/// <summary>
/// Starts the music loop on the app's music channel when a scene starts, unless it is already playing
/// from the scene before: the manager outlives scene changes, so the music runs on without a break.
/// The settings' music switch mutes the channel, not this.
/// </summary>
public class BackgroundMusic : SceneScript
{
    /// <summary>Name of the loop in the manager's clip list; layout.</summary>
    public string musicName = ShellSounds.MusicTheme;

    protected override void OnStart()
    {
        var manager = AudioManager.GetSingleton();
        var channel = manager?.MusicSource;
        if (manager == null || channel == null || (channel.IsPlaying && channel.Clip?.Name == musicName))
        {
            return;
        }

        channel.Loop = true;
        manager.PlayMusic(musicName);
    }
}
