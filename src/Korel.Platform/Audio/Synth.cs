namespace Korel.Platform;

public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>
/// Clips made from code: building blocks (tones with an envelope, noise bursts, pitch sweeps, mixing) and the
/// ready-made game sounds in <c>Synth.Sounds.cs</c>. Every result is deterministic and peak-normalised.
/// </summary>
public static partial class Synth
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    public static int SamplesFor(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate));

    public static float MidiToHz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A tone of <paramref name="seconds"/> shaped by <paramref name="envelope"/>.</summary>
    public static AudioClip Tone(float frequency, float seconds, Envelope envelope, Wave wave = Wave.Sine,
        float volume = 0.7f, string name = "tone")
    {
        var buf = new float[SamplesFor(seconds)];
        double phase = 0, step = frequency / (double)SampleRate;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            buf[i] = Oscillator(wave, phase) * envelope.At(t, seconds);
            phase += step;
        }
        return Finish(name, buf, volume);
    }

    /// <summary>A tone gliding exponentially from one frequency to another.</summary>
    public static AudioClip Sweep(float fromHz, float toHz, float seconds, Envelope envelope, Wave wave = Wave.Sine,
        float volume = 0.7f, string name = "sweep")
    {
        var buf = new float[SamplesFor(seconds)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = fromHz * MathF.Pow(toHz / fromHz, t / seconds);
            buf[i] = Oscillator(wave, phase) * envelope.At(t, seconds);
            phase += f / SampleRate;
        }
        return Finish(name, buf, volume);
    }

    /// <summary>Band-limited noise decaying with time constant <paramref name="decaySeconds"/>.</summary>
    public static AudioClip NoiseBurst(float seconds, float decaySeconds, float centreHz = 2000f, float q = 0.8f,
        float volume = 0.6f, int seed = 1, string name = "noise")
    {
        var buf = new float[SamplesFor(seconds)];
        AddNoise(buf, 0, seconds, decaySeconds, centreHz, q, 1f, seed);
        return Finish(name, buf, volume);
    }

    /// <summary>Lays clips over one another, each at its start time and gain.</summary>
    public static AudioClip Mix(string name, float volume, params (AudioClip Clip, float At, float Gain)[] parts)
    {
        int length = 1;
        foreach (var p in parts) length = Math.Max(length, (int)(p.At * SampleRate) + p.Clip.SampleCount);
        var buf = new float[length];
        foreach (var (clip, at, gain) in parts)
        {
            int start = (int)(at * SampleRate);
            var src = clip.Samples;
            for (int i = 0; i < src.Length; i++) buf[start + i] += src[i] * gain;
        }
        return Finish(name, buf, volume);
    }

    public static AudioClip Mix(string name, params AudioClip[] clips) =>
        Mix(name, 0.7f, clips.Select(c => (c, 0f, 1f)).ToArray());

    // Low-level helpers: they add into a buffer so the sounds below can layer freely.

    internal static float Oscillator(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Square => p < 0.5 ? 0.6f : -0.6f,
            Wave.Saw => (float)(2 * p - 1) * 0.6f,
            _ => MathF.Sin((float)(2 * Math.PI * p)),
        };
    }

    /// <summary>Adds a sine partial with a linear attack and exponential decay; wraps around when <paramref name="wrap"/>.</summary>
    internal static void AddPartial(float[] buf, float startSeconds, float frequency, float amplitude, float decaySeconds,
        float attackSeconds = 0.002f, float maxSeconds = float.MaxValue, bool wrap = false)
    {
        if (frequency <= 0 || frequency >= SampleRate * 0.45f) return;
        int start = (int)(startSeconds * SampleRate);
        int count = (int)Math.Min(Math.Min(maxSeconds, decaySeconds * 7f) * SampleRate, wrap ? buf.Length : buf.Length - start);
        double w = 2 * Math.PI * frequency / SampleRate;
        // Rotating phasor: cheaper than one sine per sample and exact enough for a few seconds.
        double c = Math.Cos(w), s = Math.Sin(w), re = 1, im = 0;
        float decay = MathF.Exp(-1f / (decaySeconds * SampleRate)), gain = amplitude;
        int attack = Math.Max(1, (int)(attackSeconds * SampleRate));
        int fadeStart = count - Math.Min(count / 4, SampleRate / 50);
        for (int i = 0; i < count; i++)
        {
            float a = gain * (i < attack ? i / (float)attack : 1f);
            if (i > fadeStart) a *= (count - i) / (float)(count - fadeStart);
            int at = start + i;
            if (at >= buf.Length) { if (!wrap) break; at %= buf.Length; }
            buf[at] += (float)im * a;
            double nre = re * c - im * s;
            im = re * s + im * c;
            re = nre;
            gain *= decay;
        }
    }

    /// <summary>Adds band-passed noise with a short attack and exponential decay.</summary>
    internal static void AddNoise(float[] buf, float startSeconds, float seconds, float decaySeconds, float centreHz, float q,
        float amplitude, int seed)
    {
        var rng = new Random(seed);
        var filter = Biquad.BandPass(centreHz, q, SampleRate);
        int start = (int)(startSeconds * SampleRate);
        int count = Math.Min((int)(seconds * SampleRate), buf.Length - start);
        float decay = MathF.Exp(-1f / (decaySeconds * SampleRate)), gain = amplitude;
        int attack = Math.Max(1, SampleRate / 2000);
        for (int i = 0; i < count; i++)
        {
            float n = (float)(rng.NextDouble() * 2 - 1);
            float a = gain * (i < attack ? i / (float)attack : 1f);
            buf[start + i] += filter.Process(n) * a;
            gain *= decay;
        }
    }

    /// <summary>Drops non-finite samples and scales the peak to <paramref name="peak"/>.</summary>
    internal static AudioClip Finish(string name, float[] buf, float peak)
    {
        float max = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            if (!float.IsFinite(buf[i])) buf[i] = 0;
            max = MathF.Max(max, MathF.Abs(buf[i]));
        }
        float scale = max > 1e-9f ? Math.Clamp(peak, 0f, 1f) / max : 0f;
        for (int i = 0; i < buf.Length; i++) buf[i] *= scale;
        return new AudioClip(name, buf);
    }
}
