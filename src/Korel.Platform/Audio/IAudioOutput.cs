namespace Korel.Platform;

/// <summary>
/// The audio device. Once per frame the <see cref="AudioSystem"/> hands it the mixer: a device pulls as many
/// samples as it needs; <see cref="SilentAudioOutput"/> only advances the voices by the frame's real time, so
/// channel states stay the same with or without a sound card.
/// </summary>
public interface IAudioOutput : IDisposable
{
    bool IsAvailable { get; }

    void Pump(AudioMixer mixer, float realDeltaSeconds);
}

internal sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;
    public void Pump(AudioMixer mixer, float realDeltaSeconds) => mixer.Advance(realDeltaSeconds);
    public void Dispose() { }
}
