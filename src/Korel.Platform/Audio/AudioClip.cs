/*
 * Pairs mono samples with their rate; a voice steps through them by the clip's rate over the
 * mixer's, so a clip keeps its pitch at other output rates.
 */
namespace Korel.Platform;

/// <summary>Mono PCM made in code; samples lie in [-1, 1].</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        Name = name;
        // Held by reference, so later writes to the caller's array change the clip.
        Samples = samples;
        SampleRate = sampleRate;
    }

    public int SampleCount => Samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
