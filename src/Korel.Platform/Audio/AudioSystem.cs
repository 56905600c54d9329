/*
 * Owns the mixer that channels join in Awake and leave in OnDestroy, and passes it to the current
 * output at the end of each frame.
 */
namespace Korel.Platform;

/// <summary>Feeds the engine's audio output from every channel once per frame, on real time.</summary>
internal sealed class AudioSystem : EngineSystem
{
    public AudioMixer Mixer { get; } = new();

    public override int Order => 100;

    internal void Register(AudioChannel channel) => Mixer.Add(channel);

    internal void Unregister(AudioChannel channel) => Mixer.Remove(channel);

    public override void EndFrame()
    {
        try
        {
            Engine.Audio.Pump(Mixer, Engine.Clock.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            Log.Error($"Audio output failed, sound is off from now on: {e.Message}");
            var failed = Engine.Audio;
            // Installed before the old output is disposed; it still advances voices, so one-shots
            // run out on time.
            Engine.Audio = new SilentAudioOutput();
            try { failed.Dispose(); } catch (Exception) { }
        }
    }
}
