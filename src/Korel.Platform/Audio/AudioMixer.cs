namespace Korel.Platform;

/// <summary>Sums every live channel into mono float samples; all on the main thread.</summary>
public sealed class AudioMixer
{
    private readonly List<AudioChannel> _channels = new();

    public int SampleRate { get; }

    public AudioMixer(int sampleRate = AudioClip.DefaultSampleRate) => SampleRate = sampleRate;

    public IReadOnlyList<AudioChannel> Channels => _channels;

    internal void Add(AudioChannel channel)
    {
        if (!_channels.Contains(channel)) _channels.Add(channel);
    }

    internal void Remove(AudioChannel channel) => _channels.Remove(channel);

    /// <summary>Advances every voice by real time without producing sound (no device).</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0) return;
        for (int i = 0; i < _channels.Count; i++) _channels[i].Advance(seconds);
    }

    /// <summary>Fills <paramref name="output"/> with the next samples, limited to [-1, 1].</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (int i = 0; i < _channels.Count; i++) _channels[i].MixInto(output, SampleRate);
        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i];
            // Soft knee above 0.8 keeps many overlapping effects from clipping harshly.
            float a = MathF.Abs(s);
            if (a > 0.8f) s = MathF.Sign(s) * (0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f));
            output[i] = s;
        }
    }
}
