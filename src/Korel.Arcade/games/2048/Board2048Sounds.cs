using Korel;
using Korel.Platform;

/// <summary>The board's clips (move, merge, new largest value), played on its own channel.</summary>
public sealed class Board2048Sounds : Component
{
    public AudioClip? clip01;
    public AudioClip? clip02;
    public AudioClip? clip03;

    /// <summary>Clips played so far, in order (read by tests).</summary>
    internal readonly List<AudioClip> Played = new();
    private AudioChannel? _channel;

    public override void Awake() => _channel = GetComponent<AudioChannel>() ?? AddComponent<AudioChannel>();

    public void PlayEffect(AudioClip? clip, float volume)
    {
        if (clip == null || DataBaseManager.GetKeyDataInt(MainSceneController.EffectVolumeKey) != 1) return;
        Played.Add(clip);
        _channel?.PlayOneShot(clip, volume);
    }
}
