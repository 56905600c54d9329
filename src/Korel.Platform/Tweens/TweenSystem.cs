/*
 * Keeps a flat list of registered tweens and ticks the top-level ones each frame in AfterUpdate.
 * Add puts a tween in the list and counts it for its owner; Tween.Finish calls Released, which
 * lowers that count and flags the list for cleaning. Ended tweens, and those that have joined a
 * sequence, stay listed until Compact runs after the pass, so every loop here must skip them.
 * Nothing else removes entries, which keeps indices valid while callbacks add or kill tweens.
 */
namespace Korel.Platform;

/// <summary>
/// Plays the running tweens once per frame after Update and routines, on game time (or real time for tweens
/// set to unscaled). A tween created during a frame first plays on the next one, as a routine does. Tweens
/// added or killed while the list is being played take effect without disturbing the pass.
/// </summary>
internal sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new();
    /// <summary>
    /// Unreleased tweens per owner, counted at registration and so including ones that later join a
    /// sequence. ObjectDestroyed relies on a missing key to skip its scan.
    /// </summary>
    private readonly Dictionary<SceneObject, int> _ownedCount = new();
    private bool _anyEnded;

    public override int Order => 100;

    /// <summary>Running top-level tweens (a sequence counts once).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (_tweens[i] is { IsActive: true, Parent: null }) n++;
            return n;
        }
    }

    /// <summary>Running top-level tweens owned by, or created in, the scene named <paramref name="sceneName"/>.</summary>
    public int CountInScene(string sceneName)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i] is { IsActive: true, Parent: null } t && t.CallbackScene?.Name == sceneName) n++;
        return n;
    }

    internal void Add(Tween tween)
    {
        tween.System = this;
        tween.CreatedFrame = Engine.Clock.FrameCount;
        _tweens.Add(tween);
        if (tween.Owner is { } owner)
            _ownedCount[owner] = _ownedCount.TryGetValue(owner, out int n) ? n + 1 : 1;
    }

    internal void Released(Tween tween)
    {
        _anyEnded = true;
        // With two tweens on an owner, the first release leaves 1 and the second removes the key.
        if (tween.Owner is not { } owner || !_ownedCount.TryGetValue(owner, out int n)) return;
        if (n <= 1) _ownedCount.Remove(owner);
        else _ownedCount[owner] = n - 1;
    }

    public override void AfterUpdate()
    {
        var clock = Engine.Clock;
        long frame = clock.FrameCount;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        // Fixed before the loop, so tweens appended by callbacks wait for a later pass.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            // The flag is raised here too, so that Compact also drops a tween that joined a
            // sequence without ending.
            if (t.Ended || t.Parent != null) { _anyEnded = true; continue; }
            if (t.CreatedFrame == frame) continue;
            float dt = t.UnscaledTime ? unscaled : scaled;
            // At zero time scale, scaled tweens stand still, even those of zero duration, while
            // unscaled ones go on.
            if (dt <= 0f) continue;
            var scene = t.CallbackScene;
            var previous = scene != null ? Engine.EnterScene(scene) : null;
            try { t.Tick(dt); }
            catch (Exception e)
            {
                Log.Error($"A tween on '{t.Owner?.Name}' failed and was stopped: {e}");
                // Ending it here keeps a throwing tween from failing again each frame; OnKill is
                // not run.
                t.Finish(callbacks: false);
            }
            finally
            {
                if (scene != null) Engine.LeaveScene(previous);
            }
        }
        Compact();
    }

    private void Compact()
    {
        if (!_anyEnded) return;
        _anyEnded = false;
        _tweens.RemoveAll(static t => t.Ended || t.Parent != null);
    }

    public override void ObjectDestroyed(SceneObject obj)
    {
        if (!_ownedCount.ContainsKey(obj)) return;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Ended || t.Parent != null) continue;
            // A sequence with another owner survives and is only told to abandon what belongs to
            // the object.
            if (t.Owner == obj) t.Finish(callbacks: false);
            else if (t is Sequence s) s.AbandonOwnedBy(obj);
        }
        _ownedCount.Remove(obj);
    }

    public override void SceneUnloaded(Scene scene)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.Ended && t.Parent == null && t.CallbackScene == scene) t.Finish(callbacks: false);
        }
    }

    internal int Kill(object target, bool complete)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Ended || t.Parent != null) continue;
            // A sequence counts once, however many of its tweens match.
            if (Tweens.Matches(t, target)) { t.Kill(complete); killed++; }
            else if (t is Sequence s && s.KillMatching(target, complete)) killed++;
        }
        return killed;
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            // IsActive also rules out a tween whose target is destroyed but which has not been
            // finished yet.
            if (!t.IsActive || t.Parent != null) continue;
            if (Tweens.Matches(t, target)) return true;
            if (t is Sequence s && s.AnyMatching(target)) return true;
        }
        return false;
    }

    internal void KillAll()
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            // Values stay where they are and OnKill runs; tweens it creates are beyond the fixed
            // count and survive.
            if (!t.Ended && t.Parent == null) t.Kill();
        }
    }
}
