namespace Korel.Platform;

/// <summary>Chainable settings; each returns the tween (or sequence) it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.Started || tween.Parent != null) Log.Warning("A tween's delay is set before it starts or joins a sequence");
        else tween.DelaySeconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: endless).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.LoopCount = count < 0 ? -1 : Math.Max(1, count);
        tween.Loop = type;
        return tween;
    }

    /// <summary>With true the tween runs on real time, ignoring the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween.UnscaledTime = unscaledTime;
        return tween;
    }

    /// <summary>The end value (or the waypoints) count from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.IsRelative = relative;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.StartAction = action;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdateAction = action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.CompleteAction = action;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.KillAction = action;
        return tween;
    }
}
