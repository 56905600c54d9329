/*
 * Filters one sample at a time with coefficients set by BandPass, LowPass or SetBandPass. The
 * struct also holds the last two inputs and outputs, so a copy continues with its own history.
 */
namespace Korel.Platform;

/// <summary>A second-order filter (the usual cookbook forms), used to shape noise and partials.</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad BandPass(float centreHz, float q, int sampleRate)
    {
        var f = new Biquad();
        f.SetBandPass(centreHz, q, sampleRate);
        return f;
    }

    public static Biquad LowPass(float cutoffHz, float q, int sampleRate)
    {
        // The clamp tops out at 0.45 of the rate, 19845 Hz at 44100, which keeps w below pi and
        // its sine positive.
        float w = 2f * MathF.PI * Math.Clamp(cutoffHz, 10f, sampleRate * 0.45f) / sampleRate;
        float alpha = MathF.Sin(w) / (2f * q), cos = MathF.Cos(w), a0 = 1f + alpha;
        return new Biquad
        {
            _b0 = (1f - cos) / 2f / a0, _b1 = (1f - cos) / a0, _b2 = (1f - cos) / 2f / a0,
            _a1 = -2f * cos / a0, _a2 = (1f - alpha) / a0,
        };
    }

    /// <summary>Retunes a band-pass without losing its state, for sweeps.</summary>
    public void SetBandPass(float centreHz, float q, int sampleRate)
    {
        float w = 2f * MathF.PI * Math.Clamp(centreHz, 10f, sampleRate * 0.45f) / sampleRate;
        float alpha = MathF.Sin(w) / (2f * q), cos = MathF.Cos(w), a0 = 1f + alpha;
        _b0 = alpha / a0; _b1 = 0f; _b2 = -alpha / a0;
        _a1 = -2f * cos / a0; _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older slot is filled first; in reverse order both would hold the newest value.
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
