using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// Shakes <see cref="Screen.DrawOffset"/> a few pixels side to side, fading out, on real time (a paused game
/// still feels it), then puts the offset back to exactly zero.
/// </summary>
internal sealed class ScreenNudgeSystem : EngineSystem, IDisposable
{
    public const float MinSeconds = 0.08f;
    public const float MaxSeconds = 0.45f;
    public const float MaxPixels = 8f;
    private const float Frequency = 28f;

    private float _elapsed;
    private float _length;
    private float _amplitude;

    public bool IsNudging => _length > 0;

    /// <summary>Starts (or lengthens) a nudge; a longer vibration nudges longer and a little harder.</summary>
    public void Nudge(float vibrationSeconds)
    {
        if (!float.IsFinite(vibrationSeconds) || vibrationSeconds <= 0) return;
        float length = Math.Clamp(vibrationSeconds, MinSeconds, MaxSeconds);
        float amplitude = MaxPixels * (0.4f + 0.6f * (length - MinSeconds) / (MaxSeconds - MinSeconds));
        float remaining = _length - _elapsed;
        if (!IsNudging || length > remaining) { _elapsed = 0; _length = length; }
        _amplitude = MathF.Max(IsNudging ? _amplitude : 0, amplitude);
    }

    public override void FrameStart()
    {
        if (!IsNudging) return;
        _elapsed += Engine.Clock.UnscaledDeltaTime;
        if (_elapsed >= _length)
        {
            Reset();
            return;
        }
        float fade = 1f - _elapsed / _length;
        float x = MathF.Sin(2f * MathF.PI * Frequency * _elapsed) * _amplitude * fade;
        float y = MathF.Sin(2f * MathF.PI * Frequency * 0.7f * _elapsed + 1f) * _amplitude * 0.35f * fade;
        Screen.DrawOffset = new Vector2(MathF.Round(x), MathF.Round(y));
    }

    private void Reset()
    {
        _elapsed = _length = _amplitude = 0;
        Screen.DrawOffset = Vector2.Zero;
    }

    public void Dispose()
    {
        if (IsNudging) Reset();
    }
}
