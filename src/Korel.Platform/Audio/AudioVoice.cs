namespace Korel.Platform;

/// <summary>One clip sounding on a channel: the channel's main clip or one of its one-shots.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, float volumeScale, bool loop)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        Loop = loop;
    }

    public AudioClip Clip { get; }
    public float VolumeScale { get; }
    public bool Loop { get; internal set; }
    public bool Paused { get; internal set; }
    public bool Finished { get; internal set; }

    /// <summary>Read position in clip samples (fractional when pitched).</summary>
    public double Position { get; internal set; }

    public float Time => (float)(Position / Clip.SampleRate);

    /// <summary>Moves the read position on by <paramref name="clipSamples"/>; wraps when looping, else finishes.</summary>
    internal void Skip(double clipSamples)
    {
        if (Finished || Paused) return;
        int length = Clip.SampleCount;
        Position += clipSamples;
        if (Position < length) return;
        if (Loop && length > 0) Position %= length;
        else { Position = length; Finished = true; }
    }
}
