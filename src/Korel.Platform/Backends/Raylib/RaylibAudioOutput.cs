using Raylib_cs;

namespace Korel.Platform;

/// <summary>
/// Sound through raylib: the engine's mixer fills one mono 16-bit stream from the main thread each frame.
/// Without a working device it behaves exactly like <see cref="SilentAudioOutput"/>.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    // Raylib keeps two buffers of this many frames queued: 1024 is ~23 ms each, so a tapped key sounds within
    // ~50 ms, and a frame may run a little past 20 ms before the music gaps.
    private const int BufferFrames = 1024;

    private readonly float[] _mix = new float[BufferFrames];
    private readonly short[] _pcm = new short[BufferFrames];
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _disposed;

    public bool IsAvailable { get; private set; }

    private RaylibAudioOutput() { }

    /// <summary>Opens the default device; on any failure the output stays silent and says so once in the log.</summary>
    public static RaylibAudioOutput Open(int sampleRate = AudioClip.DefaultSampleRate)
    {
        var output = new RaylibAudioOutput();
        try
        {
            Raylib.InitAudioDevice();
            output._deviceOpen = Raylib.IsAudioDeviceReady();
            if (!output._deviceOpen)
            {
                Log.Warning("No audio device; sound is off");
                return output;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            output._stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(output._stream))
            {
                output.Close();
                Log.Warning("Audio stream could not be opened; sound is off");
                return output;
            }
            Raylib.PlayAudioStream(output._stream);
            output.IsAvailable = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            output.IsAvailable = false;
            Log.Warning($"Audio library unavailable; sound is off: {e.Message}");
        }
        return output;
    }

    public void Pump(AudioMixer mixer, float realDeltaSeconds)
    {
        if (!IsAvailable)
        {
            mixer.Advance(realDeltaSeconds);
            return;
        }
        // Each processed buffer is refilled at once; raylib double-buffers, so at most two per frame.
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            mixer.Mix(_mix);
            for (int i = 0; i < _mix.Length; i++) _pcm[i] = (short)(Math.Clamp(_mix[i], -1f, 1f) * short.MaxValue);
            fixed (short* data = _pcm) Raylib.UpdateAudioStream(_stream, data, _pcm.Length);
        }
    }

    private void Close()
    {
        IsAvailable = false;
        if (Raylib.IsAudioStreamValid(_stream)) Raylib.UnloadAudioStream(_stream);
        _stream = default;
        if (_deviceOpen) Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Close(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
