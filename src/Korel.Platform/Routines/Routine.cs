using System.Collections;

namespace Korel.Platform;

/// <summary>Anything a routine can wait for.</summary>
public interface IYield
{
    bool IsDone { get; }
}

/// <summary>A running routine. It ends when its enumerator ends, when stopped, or with its owner.</summary>
public sealed class Routine : IYield
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float Elapsed;
    internal long StartFrame;

    public bool IsDone { get; private set; }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public void Stop() => IsDone = true;

    internal void Finish() => IsDone = true;
}

/// <summary>Waits a routine can yield. <c>yield return null</c> also waits one frame.</summary>
public static class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly object Frame = new WaitFrame();

    /// <summary>Resume after this much game time; frozen while the time scale is 0.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Resume after this much real time, whatever the time scale.</summary>
    public static WaitSeconds Realtime(float seconds) => new(seconds, scaled: false);

    /// <summary>Resume on the first frame the condition holds (checked once per frame).</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    internal sealed class WaitFrame { }
}

public sealed class WaitSeconds
{
    public float Seconds { get; }
    public bool Scaled { get; }
    internal WaitSeconds(float seconds, bool scaled) { Seconds = seconds; Scaled = scaled; }
}

public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    internal WaitUntil(Func<bool> condition) => Condition = condition;
}

/// <summary>Small ready-made routines.</summary>
internal static class Routines
{
    public static IEnumerator Delayed(Action action, float delaySeconds)
    {
        if (delaySeconds > 0) yield return Wait.Seconds(delaySeconds);
        else yield return null;
        action();
    }

    public static IEnumerator Repeating(Action action, float delaySeconds, float intervalSeconds)
    {
        if (delaySeconds > 0) yield return Wait.Seconds(delaySeconds);
        else yield return null;
        var wait = Wait.Seconds(intervalSeconds);
        while (true)
        {
            action();
            if (intervalSeconds > 0) yield return wait;
            else yield return null;
        }
    }
}

/// <summary>Advances every routine once per frame after the components' Update.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private readonly Engine _engine;

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    /// <summary>Running routines whose owner belongs to the scene named <paramref name="sceneName"/>.</summary>
    public int CountInScene(string sceneName)
    {
        int n = 0;
        foreach (var r in _routines)
            if (!r.IsDone && r.Owner.SceneObject?.Scene?.Name == sceneName) n++;
        return n;
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { StartFrame = _engine.Clock.FrameCount };
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is inactive or destroyed");
            r.Finish();
            return r;
        }
        // The first step runs at once, as part of the caller's frame.
        Step(r, firstStep: true);
        if (!r.IsDone) _routines.Add(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stop();
    }

    internal void Advance()
    {
        long frame = _engine.Clock.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.Stop(); continue; }
            if (r.StartFrame == frame) continue;
            if (!Ready(r)) continue;
            Step(r, firstStep: false);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null:
            case Wait.WaitFrame:
                return true;
            case WaitSeconds w:
                r.Elapsed += w.Scaled ? _engine.Clock.DeltaTime : _engine.Clock.UnscaledDeltaTime;
                return r.Elapsed >= w.Seconds - 1e-6f;
            case WaitUntil u:
                return SafeCondition(r, u.Condition);
            case IYield y:
                return y.IsDone;
            default:
                return true;
        }
    }

    private static bool SafeCondition(Routine r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            Engine.ReportHookException(r.Owner, "routine condition", e);
            r.Stop();
            return false;
        }
    }

    private void Step(Routine r, bool firstStep)
    {
        var previous = _engine.EnterScene(r.Owner.SceneObject.Scene);
        try
        {
            while (r.Stack.Count > 0 && !r.IsDone)
            {
                var top = r.Stack.Peek();
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    Engine.ReportHookException(r.Owner, "routine", e);
                    r.Stop();
                    return;
                }
                if (!moved)
                {
                    r.Stack.Pop();
                    r.Waiting = null;
                    if (r.Stack.Count == 0) { r.Finish(); return; }
                    continue; // the parent resumes in the same frame, as after a finished wait
                }
                var y = top.Current;
                if (y is IEnumerator nested)
                {
                    r.Stack.Push(nested);
                    continue;
                }
                r.Waiting = y;
                r.Elapsed = 0;
                // A wait that is already satisfied (a finished routine, a zero-second wait) still costs a frame.
                return;
            }
            if (r.Stack.Count == 0) r.Finish();
        }
        finally
        {
            _engine.LeaveScene(previous);
            _ = firstStep;
        }
    }
}
