using Korel.Platform;

namespace Korel;

/// <summary>
/// Music and sound effects that honour the player's settings: each start of music and each effect reads its
/// key at that moment. The hub's instance has both channels; one created on demand has none and stays quiet.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectVolumeKey = "effectVolume";

    public AudioChannel? musicSource;
    public AudioChannel? effectsSource;

    private bool _warned;

    public void PlayMusic(AudioClip clip, float volume)
    {
        if (!Ready(musicSource)) return;
        musicSource!.Clip = clip;
        musicSource.Volume = DataBaseManager.GetKeyDataInt(MusicVolumeKey) * volume;
        musicSource.Loop = true;
        musicSource.Play();
    }

    public void PlayEffect(AudioClip clip, float volume)
    {
        if (!Ready(effectsSource)) return;
        effectsSource!.PlayOneShot(clip, DataBaseManager.GetKeyDataInt(EffectVolumeKey) * volume);
    }

    /// <summary>Silences every effect still sounding; the clip does not narrow it.</summary>
    public void StopEffect(AudioClip clip)
    {
        if (!Ready(effectsSource)) return;
        effectsSource!.Stop();
    }

    /// <summary>Plays at the channel's own volume with the given pitch, which stays set for later effects.</summary>
    public void PlayEffectSpeed(AudioClip clip, float speed)
    {
        if (!Ready(effectsSource)) return;
        effectsSource!.Pitch = speed;
        effectsSource.PlayOneShot(clip);
    }

    public void PauseMusic()
    {
        if (Ready(musicSource)) musicSource!.Pause();
    }

    public void ResumeMusic()
    {
        if (Ready(musicSource)) musicSource!.Resume();
    }

    public void StopMusic()
    {
        if (Ready(musicSource)) musicSource!.Stop();
    }

    private bool Ready(AudioChannel? channel)
    {
        if (channel != null && !channel.IsDestroyed) return true;
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"AudioManager on '{Name}' has no audio channel configured; its sounds are skipped");
        }
        return false;
    }
}
