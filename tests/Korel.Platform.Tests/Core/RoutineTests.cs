/*
 * Checks how routines wait: on real time, on conditions, on other routines and on nested
 * enumerators, plus delayed and repeating calls. The constructor makes one owner component, and
 * routines started on it advance as the host is stepped. Steps writes a start and an end entry
 * around a single wait, so the order of entries in the shared log shows when each wait finished.
 */
using System.Collections;
using Korel.Platform;

namespace Korel.Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Owner _owner;

    private sealed class Owner : Component { }

    public RoutineTests() => _owner = SceneObject.Create("owner").AddComponent<Owner>();
    public void Dispose() => _host.Dispose();

    private static IEnumerator Steps(List<string> log, object wait, string name)
    {
        log.Add(name + ":start");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void RealtimeWaitsIgnoreTheTimeScaleAndConditionsAreCheckedEachFrame()
    {
        var log = new List<string>();
        bool go = false;
        GameClock.TimeScale = 0;
        _owner.StartRoutine(Steps(log, Wait.Realtime(0.2f), "real"));
        _owner.StartRoutine(Steps(log, Wait.Until(() => go), "until"));
        _host.StepSeconds(0.25f);
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("until:end", log);
        // Set between frames: the condition is looked at again in the next step, not at the moment
        // it becomes true.
        go = true;
        _host.Step();
        Assert.Contains("until:end", log);
    }

    [Fact]
    public void ARoutineCanWaitForAnotherAndForNestedOnes()
    {
        var log = new List<string>();
        var inner = _owner.StartRoutine(Steps(log, Wait.Seconds(0.1f), "inner"));
        _owner.StartRoutine(Steps(log, inner, "outer"));
        // Yielding null waits only for a later frame, so nested and parent both end well before
        // inner's 0.1 s is over.
        _owner.StartRoutine(Steps(log, Steps(log, null!, "nested"), "parent"));
        _host.StepSeconds(0.2f);
        // outer comes last because it waits for inner, and parent ends only after the enumerator
        // it yielded.
        Assert.Equal(new[] { "inner:start", "outer:start", "parent:start", "nested:start", "nested:end", "parent:end", "inner:end", "outer:end" },
            log);
    }

    [Fact]
    public void DelayedAndRepeatingCallsRunOnGameTimeAndStopWithTheirComponent()
    {
        int once = 0, repeated = 0;
        _owner.Invoke(() => once++, 0.5f);
        _owner.InvokeRepeating(() => repeated++, 0.1f, 0.25f);
        _host.StepSeconds(0.45f);
        Assert.Equal(0, once);
        _host.StepSeconds(0.1f);
        Assert.Equal(1, once);
        // The first call is due at 0.1 s and then every 0.25 s, so 0.1 and 0.35 have passed by
        // 0.55 s. A third is allowed because 0.6 is near.
        Assert.InRange(repeated, 2, 3);
        SceneObject.Destroy(_owner.SceneObject);
        _host.Step();
        int after = repeated;
        // A further second would bring several more calls if the repeat outlived its component.
        _host.StepSeconds(1);
        Assert.Equal(after, repeated);
        Assert.Equal(1, once);
    }
}
