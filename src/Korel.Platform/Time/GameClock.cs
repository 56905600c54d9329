namespace Korel.Platform;

/// <summary>
/// The frame clocks. Game time is scaled by <see cref="TimeScale"/>; real time is not.
/// A frame's delta is clamped to a third of a second so a stalled window never jumps the game.
/// </summary>
public sealed class Clock
{
    public const float MaxDelta = 1f / 3f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDelta);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
        RealTime += UnscaledDeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the running engine's clock.</summary>
public static class GameClock
{
    private static Clock C => Engine.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static double Time => C.Time;
    public static double RealTime => C.RealTime;
    public static long FrameCount => C.FrameCount;
    public static float FixedDeltaTime => C.FixedDeltaTime;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }
}
