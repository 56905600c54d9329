namespace Korel.Platform;

/// <summary>The audio device. Without one, <see cref="SilentAudioOutput"/> accepts everything and plays nothing.</summary>
public interface IAudioOutput : IDisposable
{
    bool IsAvailable { get; }
}

public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;
    public void Dispose() { }
}
