namespace Korel.Platform;

/// <summary>Attack, decay, sustain level and release, in seconds; the note is held for its length minus the release.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.004f, 0.25f, 0f, 0.05f);
    public static readonly Envelope Soft = new(0.02f, 0.1f, 0.7f, 0.15f);
    public static readonly Envelope Pad = new(0.25f, 0.3f, 0.6f, 0.6f);

    /// <summary>Gain at time <paramref name="t"/> of a note lasting <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0 || t >= length) return 0f;
        float releaseStart = MathF.Max(0f, length - Release);
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        if (t >= releaseStart && Release > 0)
        {
            float held = releaseStart <= 0 ? 1f : At(releaseStart - 1e-6f, float.MaxValue);
            level = MathF.Min(level, held) * (1f - (t - releaseStart) / Release);
        }
        return MathF.Max(0f, level);
    }
}
