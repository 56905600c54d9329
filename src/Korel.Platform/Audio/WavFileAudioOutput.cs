using System.Buffers.Binary;

namespace Korel.Platform;

/// <summary>
/// Writes what the mixer plays to a WAV file (mono, 16-bit PCM) instead of a sound card: each frame adds as many
/// samples as the frame lasted in real time, so the file runs in step with the game. Works without any device.
/// The header's lengths are brought up to date about once a second and on close, so even a file of a run that
/// was killed can be read.
/// </summary>
public sealed class WavFileAudioOutput : IAudioOutput
{
    private const int HeaderBytes = 44;
    private const int ChunkFrames = 1024;

    private readonly FileStream _file;
    private readonly float[] _mix = new float[ChunkFrames];
    private readonly byte[] _pcm = new byte[ChunkFrames * 2];
    private readonly int _sampleRate;
    private double _owed;
    private long _sinceHeader;
    private bool _disposed;

    public bool IsAvailable => true;

    /// <summary>Samples written so far.</summary>
    public long FramesWritten { get; private set; }

    public string Path { get; }

    public WavFileAudioOutput(string path, int sampleRate = AudioClip.DefaultSampleRate)
    {
        Path = path;
        _sampleRate = sampleRate;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public void Pump(AudioMixer mixer, float realDeltaSeconds)
    {
        if (_disposed || !(realDeltaSeconds > 0)) return;
        _owed += realDeltaSeconds * (double)_sampleRate;
        int frames = (int)_owed;
        _owed -= frames;
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            var mix = _mix.AsSpan(0, n);
            mixer.Mix(mix);
            for (int i = 0; i < n; i++)
                BinaryPrimitives.WriteInt16LittleEndian(_pcm.AsSpan(i * 2), (short)(Math.Clamp(mix[i], -1f, 1f) * short.MaxValue));
            _file.Write(_pcm, 0, n * 2);
            FramesWritten += n;
            _sinceHeader += n;
            frames -= n;
        }
        if (_sinceHeader >= _sampleRate)
        {
            _sinceHeader = 0;
            WriteHeader();
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        long data = FramesWritten * 2;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, 36 + data));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);       // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 1);       // mono
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)_sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)_sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue, data));
        long end = _file.Position;
        _file.Position = 0;
        _file.Write(h);
        _file.Position = Math.Max(end, HeaderBytes);
        _file.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        WriteHeader();
        _file.Dispose();
    }

    /// <summary>The samples of a mono 16-bit PCM file as this output writes it, in [-1, 1].</summary>
    public static float[] ReadSamples(string path, out int sampleRate)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path} is not a WAV file");
        sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24));
        int count = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)), (uint)(bytes.Length - HeaderBytes)) / 2;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(HeaderBytes + i * 2)) / (float)short.MaxValue;
        return samples;
    }
}
