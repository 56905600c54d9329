/*
 * Offers the sound and vibration calls the games use: PlayEffect only logs the clip's name and
 * volume, while the music, stop, click and vibrate methods do nothing.
 */
using Korel.Platform;

namespace Korel;

// Temporary stand-ins with the hub's announced shapes, removed when the hub's audio and vibration land.

public sealed class AudioManager : Singleton<AudioManager>
{
    public void PlayEffect(AudioClip clip, float volume) => Log.Info($"effect {clip.Name} {volume}");
    public void PlayMusic(AudioClip clip, float volume) { }
    public void StopEffect(AudioClip clip) { }
}

public sealed class AudioClipManager : Component
{
    public AudioClip? clip01, clip02, clip03, clip04;
    public AudioClip[] clipList = Array.Empty<AudioClip>();

    /// <summary>
    /// The array must hold at least one clip, since an empty one has no index to return.
    /// </summary>
    public AudioClip getRandomOne(AudioClip[] clips) => clips[GameRandom.Range(0, clips.Length)];
    public void ClickBtnClip01() { }
    public void ClickBtnClip02() { }
}

public static class VibrateManager
{
    public static void Vibrate(long ms) { }
    public static void ShortVibrate() { }
    public static void LongVibrate() { }
}
