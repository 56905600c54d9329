namespace Korel.Platform;

/// <summary>
/// A running change of a value over time. The handle stays valid after the tween ends (it is never reused
/// for another tween); it then reports <see cref="IsActive"/> false and ignores further calls.
/// Settings (<c>SetEase</c>, <c>SetDelay</c>, <c>SetLoops</c>, callbacks) are chainable extension methods
/// in <see cref="TweenSettings"/> and take effect when made before the tween starts.
/// </summary>
public abstract class Tween : IYield
{
    internal const float Eps = 1e-5f;

    internal TweenSystem? System;
    internal SceneObject? Owner;
    internal object? Target;
    internal Component? TargetComponent;
    internal Scene? HomeScene;
    internal Sequence? Parent;
    internal long CreatedFrame;

    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType Loop;
    internal Ease EaseKind = Tweens.DefaultEase;
    internal bool UnscaledTime;
    internal bool IsRelative;
    internal Action? StartAction, UpdateAction, CompleteAction, KillAction;

    private float _delayLeft = -1f;
    private double _position;
    private bool _paused;
    internal bool Started;
    internal bool Ended;

    /// <summary>Length of one loop in seconds (without the delay).</summary>
    public float Duration { get; internal set; }

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Alive: neither finished nor killed. Nested tweens are alive while their sequence is.</summary>
    public bool IsActive => !Ended && !TargetGone;

    public bool IsPlaying => IsActive && !_paused && (Parent == null || Parent.IsPlaying);

    /// <summary>Reached its end (by playing through, or by <c>Kill(complete: true)</c>).</summary>
    public bool IsComplete { get; private set; }

    bool IYield.IsDone => !IsActive || IsComplete;

    /// <summary>Something a routine can <c>yield return</c>: done when the tween completes or is killed.</summary>
    public IYield Wait() => this;

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    internal float FullDuration =>
        Duration <= Eps ? 0f : LoopCount < 0 ? float.PositiveInfinity : Duration * LoopCount;

    /// <summary>The target (or its object) is gone: the tween must not touch it again.</summary>
    internal bool TargetGone => Owner is { IsDestroyed: true } || TargetComponent is { IsDestroyed: true };

    internal Scene? CallbackScene => Owner?.Scene ?? HomeScene;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value (after all loops, or
    /// the end of the current loop when endless) and runs OnComplete. OnKill runs in both cases.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Ended) return;
        if (TargetGone) { Finish(callbacks: false); return; }
        if (complete && !IsComplete) CompleteNow();
        if (!Ended) Finish(callbacks: true);
    }

    private void CompleteNow()
    {
        double end;
        if (LoopCount >= 0 || Duration <= Eps) end = FullDuration;
        else end = (Math.Floor(_position / Duration + Eps) + 1) * Duration;
        Goto(end, forceDone: true);
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Tick(float dt)
    {
        if (Ended || _paused) return;
        if (TargetGone) { Finish(callbacks: false); return; }
        if (_delayLeft < 0) _delayLeft = DelaySeconds;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > Eps) return;
            dt = MathF.Max(0f, -_delayLeft);
            _delayLeft = 0;
        }
        Goto(_position + dt, forceDone: false);
    }

    /// <summary>Shows the tween at a play position (seconds after its delay). Used by the frame loop and by sequences.</summary>
    internal void Goto(double position, bool forceDone)
    {
        if (Ended) return;
        if (!Started)
        {
            Started = true;
            Startup();
            StartAction?.Invoke();
            if (Ended) return;
        }
        double full = FullDuration;
        bool done = forceDone || position >= full - Eps;
        if (done && !forceDone) position = full;
        if (position < 0) position = 0;
        _position = position;

        int loop;
        float u;
        if (done)
        {
            u = 1f;
            loop = LoopCount > 0 ? LoopCount - 1
                : Duration <= Eps ? 0 : Math.Max(0, (int)Math.Round(position / Duration) - 1);
        }
        else
        {
            double q = position / Duration;
            loop = (int)q;
            u = (float)(q - loop);
        }
        Render(loop, u);
        if (Ended) return;
        UpdateAction?.Invoke();
        if (Ended) return;

        if (!done) { IsComplete = false; return; }
        if (IsComplete) return;
        IsComplete = true;
        CompleteAction?.Invoke();
        if (Parent == null && !Ended) Finish(callbacks: true);
    }

    /// <summary>Progress through the ease for loop <paramref name="loop"/> at fraction <paramref name="u"/>.</summary>
    internal virtual void Render(int loop, float u)
    {
        bool backwards = Loop == LoopType.Yoyo && (loop & 1) == 1;
        float eased = Easing.Evaluate(EaseKind, backwards ? 1f - u : u);
        Apply(eased, Loop == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Captures start values; runs once, when the tween first plays (after its delay).</summary>
    protected virtual void Startup() { }

    /// <summary>Writes the value at eased progress <paramref name="eased"/>; <paramref name="loop"/> counts completed incremental loops.</summary>
    protected abstract void Apply(float eased, int loop);

    /// <summary>Ends the tween's life; with callbacks false nothing of the game is called (its target is gone).</summary>
    internal virtual void Finish(bool callbacks)
    {
        if (Ended) return;
        Ended = true;
        System?.Released(this);
        if (callbacks)
        {
            try { KillAction?.Invoke(); }
            catch (Exception e) { Log.Error($"OnKill of a tween on '{Owner?.Name}' failed: {e}"); }
        }
    }
}
