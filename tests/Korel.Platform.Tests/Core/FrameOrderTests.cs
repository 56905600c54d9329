/*
 * Pins the order in which the engine calls component hooks, and when creation, activation and
 * destruction take effect within a frame. Probe and the Ticking types write each hook call to the
 * shared Calls list, and the tests step the host and compare that list. Runner does the same for
 * routines with a log of its own. Calls is static, so the constructor empties it before each test;
 * xUnit runs the tests of one class one after another, which keeps their entries apart.
 */
using System.Collections;
using Korel.Platform;

namespace Korel.Platform.Tests.Core;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private static readonly List<string> Calls = new();

    private sealed class Probe : Component
    {
        public string Id = "";
        public Action? OnUpdate;
        public override void Awake() => Calls.Add($"{Id}.Awake");
        public override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        public override void Start() => Calls.Add($"{Id}.Start");
        /// <summary>
        /// The call is recorded before OnUpdate runs, so whatever the callback triggers comes later
        /// in the list.
        /// </summary>
        public override void Update() { Calls.Add($"{Id}.Update"); OnUpdate?.Invoke(); }
        public override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        public override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    // A hook overridden in an intermediate base class (not the component's own type) must still be called.
    private abstract class TickingBase : Component
    {
        public string Id = "";
        public override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
        public override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
    }

    private sealed class Ticking : TickingBase
    {
        public override void Update() => Calls.Add($"{Id}.Update");
    }

    /// <summary>
    /// Overrides nothing itself, so its hooks are found only if the engine looks at the whole chain
    /// of base classes.
    /// </summary>
    private sealed class Inherits : TickingBase { }

    public FrameOrderTests() => Calls.Clear();

    [Fact]
    public void HooksOverriddenAnywhereAboveTheTypeAreCalled()
    {
        SceneObject.Create("t").AddComponent<Ticking>(t => t.Id = "t");
        SceneObject.Create("i").AddComponent<Inherits>(t => t.Id = "i");
        _host.Step(3);
        // Only which hooks ran matters here, not how often, so repeats are dropped and the names
        // sorted. There is no i.Update because Inherits never overrides it.
        Assert.Equal(new[] { "i.FixedUpdate", "i.LateUpdate", "t.FixedUpdate", "t.LateUpdate", "t.Update" },
            Calls.Distinct().Order());
    }
    public void Dispose() => _host.Dispose();

    [Fact]
    public void HooksRunInOrderAndDestroyTakesEffectAtEndOfFrame()
    {
        var o = SceneObject.Create("a");
        o.AddComponent<Probe>(p => p.Id = "a");
        // Awake and OnEnable run inside AddComponent, after the callback has set Id, as the "a."
        // prefix shows. Start waits for the first step.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Calls);
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, Calls);

        Calls.Clear();
        var p2 = o.GetComponent<Probe>()!;
        // Destroy only marks the object: it still counts as alive for the rest of this Update, and
        // OnDisable and OnDestroy follow before the step returns.
        p2.OnUpdate = () => { SceneObject.Destroy(o); Assert.False(o.IsDestroyed); };
        _host.Step();
        Assert.True(o.IsDestroyed);
        Assert.Equal(new[] { "a.Update", "a.OnDisable", "a.OnDestroy" }, Calls);
    }

    [Fact]
    public void ObjectCreatedDuringFrameStartsUpdatingNextFrame()
    {
        var spawner = SceneObject.Create("spawner");
        bool spawned = false;
        spawner.AddComponent<Probe>(p =>
        {
            p.Id = "s";
            p.OnUpdate = () =>
            {
                // Without this guard the second step would spawn another child.
                if (spawned) return;
                spawned = true;
                SceneObject.Create("child").AddComponent<Probe>(c => c.Id = "c");
            };
        });
        _host.Step();
        // The child was added while the first frame's updates were running, so neither its Start
        // nor its Update may run in that frame.
        Assert.DoesNotContain("c.Update", Calls);
        Assert.DoesNotContain("c.Start", Calls);
        _host.Step();
        Assert.Contains("c.Start", Calls);
        Assert.Contains("c.Update", Calls);
    }

    [Fact]
    public void DeactivatingParentStopsChildren()
    {
        var parent = SceneObject.Create("p");
        var child = SceneObject.Create("c", parent);
        child.AddComponent<Probe>(p => p.Id = "c");
        _host.Step();
        parent.SetActive(false);
        Calls.Clear();
        _host.Step(3);
        // Only Update calls are looked for, so other hooks in the list don't matter.
        Assert.Equal(new string[0], Calls.Where(c => c == "c.Update"));
        parent.SetActive(true);
        _host.Step();
        // Only the parent was switched, yet the child's component gets OnEnable again.
        Assert.Contains("c.OnEnable", Calls);
        Assert.Contains("c.Update", Calls);
    }

    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator Body(float seconds)
        {
            Log.Add("first");
            yield return Wait.Seconds(seconds);
            Log.Add("after");
        }
    }

    [Fact]
    public void GameTimeWaitsFreezeAtTimeScaleZeroAndRoutinesDieWithOwner()
    {
        var o = SceneObject.Create("r");
        var r = o.AddComponent<Runner>();
        r.StartRoutine(r.Body(0.5f));
        // StartRoutine runs the body up to its first yield at once, before any step.
        Assert.Equal(new[] { "first" }, r.Log);
        GameClock.TimeScale = 0;
        _host.StepSeconds(2);
        Assert.Single(r.Log);
        GameClock.TimeScale = 1;
        // The 2 s at time scale zero counted for nothing, so the whole 0.5 s wait still has to
        // pass; 0.55 leaves a small margin.
        _host.StepSeconds(0.55f);
        Assert.Equal(new[] { "first", "after" }, r.Log);

        var routine = r.StartRoutine(r.Body(0.2f));
        SceneObject.Destroy(o);
        _host.Step(30);
        // A routine that ends because its owner was destroyed also reports IsDone, though its body
        // never finished.
        Assert.True(routine.IsDone);
        // "first" and "after" from the first run plus "first" from the second; a fourth entry
        // would mean the routine outlived its owner.
        Assert.Equal(3, r.Log.Count);
    }
}
