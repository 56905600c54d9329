namespace Korel.Platform;

/// <summary>
/// Tweens and callbacks placed on one timeline and played together. Nested tweens are driven by the sequence
/// only; set them up (ease, delay, loops) before adding them. A nested tween's delay shifts its place on the
/// timeline, and an endless nested tween plays one loop. Callbacks run when the playhead passes them forwards.
/// Restart loops rewind every nested tween to the values it captured the first time; Incremental plays as Restart.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Entry
    {
        public float Start;
        public float Length;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
        public float End => Start + Length;
    }

    private readonly List<Entry> _entries = new();
    private float _lastStart;
    private float _head;
    private int _headLoop;

    internal Sequence() => EaseKind = Ease.Linear;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Adds a tween starting together with the one added last.</summary>
    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Adds a tween at a time on the timeline (seconds from the sequence's start).</summary>
    public Sequence Insert(float time, Tween tween) => Place(MathF.Max(0f, time), tween);

    public Sequence AppendInterval(float seconds)
    {
        if (CanEdit()) Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Shifts everything already placed later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanEdit()) return this;
        seconds = MathF.Max(0f, seconds);
        foreach (var e in _entries) e.Start += seconds;
        _lastStart += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (!CanEdit()) return this;
        _lastStart = Duration;
        _entries.Add(new Entry { Start = Duration, Callback = callback });
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        if (!CanEdit()) return this;
        time = MathF.Max(0f, time);
        _entries.Add(new Entry { Start = time, Callback = callback });
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private bool CanEdit()
    {
        if (Ended) return false;
        if (!Started) return true;
        Log.Warning("A sequence cannot be changed once it has started");
        return false;
    }

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit()) return this;
        if (tween == this || tween.Parent != null || tween.Started || tween.Ended || IsAncestor(tween))
        {
            Log.Warning("A tween can join one sequence only, before it starts");
            return this;
        }
        tween.Parent = this;
        float loops = tween.LoopCount < 0 ? 1 : tween.LoopCount;
        var e = new Entry { Start = at + tween.DelaySeconds, Length = tween.Duration * loops, Tween = tween };
        _entries.Add(e);
        _lastStart = at;
        Duration = MathF.Max(Duration, e.End);
        return this;
    }

    private bool IsAncestor(Tween t)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == t) return true;
        return false;
    }

    internal override void Render(int loop, float u)
    {
        bool backwards = Loop == LoopType.Yoyo && (loop & 1) == 1;
        float head = Easing.Evaluate(EaseKind, backwards ? 1f - u : u) * Duration;
        if (loop != _headLoop)
        {
            bool wasBackwards = Loop == LoopType.Yoyo && (_headLoop & 1) == 1;
            Drive(_head, wasBackwards ? 0f : Duration);
            if (Ended) return;
            if (Loop == LoopType.Yoyo) _head = backwards ? Duration : 0f;
            else { Rewind(); _head = 0f; }
            _headLoop = loop;
        }
        Drive(_head, head);
        _head = head;
    }

    protected override void Apply(float eased, int loop) { }

    private void Drive(float from, float to)
    {
        var entries = _entries;
        if (to >= from)
        {
            for (int i = 0; i < entries.Count && !Ended; i++)
            {
                var e = entries[i];
                if (e.Start > to || e.End < from) continue;
                if (e.Callback != null)
                {
                    if (e.Fired) continue;
                    e.Fired = true;
                    e.Callback();
                    continue;
                }
                Play(e, to);
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0 && !Ended; i--)
            {
                var e = entries[i];
                if (e.Tween == null || e.Start > from || e.End < to) continue;
                Play(e, to);
            }
        }
    }

    private static void Play(Entry e, float head)
    {
        var t = e.Tween!;
        if (t.Ended) return;
        if (t.TargetGone) { t.Finish(callbacks: false); return; }
        float local = Math.Clamp(head - e.Start, 0f, e.Length);
        t.Goto(local, forceDone: local >= e.Length);
    }

    private void Rewind()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            e.Fired = false;
            if (e.Tween is { Started: true, Ended: false } t && !t.TargetGone) t.Goto(0, forceDone: false);
        }
    }

    internal override void Finish(bool callbacks)
    {
        if (Ended) return;
        base.Finish(callbacks);
        foreach (var e in _entries)
            if (e.Tween is { } t) t.Finish(callbacks && !t.TargetGone);
    }

    /// <summary>Kills nested tweens owned by a destroyed object; the rest of the sequence plays on.</summary>
    internal void AbandonOwnedBy(SceneObject obj)
    {
        foreach (var e in _entries)
        {
            if (e.Tween is not { Ended: false } t) continue;
            if (t.Owner == obj) t.Finish(callbacks: false);
            else if (t is Sequence s) s.AbandonOwnedBy(obj);
        }
    }

    internal bool KillMatching(object target, bool complete)
    {
        bool any = false;
        foreach (var e in _entries)
        {
            if (e.Tween is not { Ended: false } t) continue;
            if (Tweens.Matches(t, target)) { t.Kill(complete); any = true; }
            else if (t is Sequence s) any |= s.KillMatching(target, complete);
        }
        return any;
    }

    internal bool AnyMatching(object target)
    {
        foreach (var e in _entries)
        {
            if (e.Tween is not { IsActive: true } t) continue;
            if (Tweens.Matches(t, target)) return true;
            if (t is Sequence s && s.AnyMatching(target)) return true;
        }
        return false;
    }
}
