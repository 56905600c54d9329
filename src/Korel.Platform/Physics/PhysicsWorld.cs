using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;

namespace Korel.Platform;

/// <summary>
/// The physics of one scene. Each fixed step: bodies take moved transforms, the world steps, moving bodies write
/// their poses back, then the contact and trigger begins collected during the step reach the objects' components.
/// </summary>
internal sealed class PhysicsWorld
{
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<SceneObject, PhysicsBody> _byObject = new();
    private readonly List<(PhysicsBody body, AVec velocity, float angular)> _moves = new();
    // Bodies whose gravity scale is not 1: the engine's gravity is off for them and they get theirs here.
    private readonly List<PhysicsBody> _scaledGravity = new();
    private long _syncedClock = -1;
    private readonly ContactDispatcher _contacts;
    private readonly TriggerScanner _triggers;

    internal readonly AWorld Aether;

    public Scene Scene { get; }
    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }
    public int BodyCount => _bodies.Count;

    internal PhysicsWorld(Scene scene, Vector2 gravity)
    {
        Scene = scene;
        Aether = new AWorld(gravity.ToAether());
        _contacts = new ContactDispatcher(this);
        _triggers = new TriggerScanner(this);
        Aether.ContactManager.BeginContact = _contacts.OnBegin;
        Aether.ContactManager.EndContact = _contacts.OnEnd;
    }

    public Vector2 Gravity
    {
        get => Aether.Gravity.ToNumerics();
        set
        {
            Aether.Gravity = value.ToAether();
            foreach (var b in _bodies) b.Wake();
        }
    }

    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;
    internal ContactDispatcher Contacts => _contacts;
    internal TriggerScanner Triggers => _triggers;

    /// <summary>Set when a body gets a MovePosition or MoveRotation; the next step looks for them.</summary>
    internal bool MovesPending;

    internal PhysicsBody BodyOf(SceneObject obj)
    {
        if (_byObject.TryGetValue(obj, out var b)) return b;
        b = new PhysicsBody(this, obj) { Index = _bodies.Count };
        _bodies.Add(b);
        _byObject[obj] = b;
        _syncedClock = -1;
        _triggers.Changed();
        return b;
    }

    internal void ReleaseIfEmpty(PhysicsBody b)
    {
        if (b.IsEmpty) Remove(b);
    }

    internal void Remove(SceneObject obj)
    {
        if (_byObject.TryGetValue(obj, out var b)) Remove(b);
    }

    private void Remove(PhysicsBody b)
    {
        if (!_byObject.Remove(b.Object)) return;
        foreach (var s in b.Shapes) { s.Owner = null; s.Live = false; }
        b.Shapes.Clear();
        if (b.Settings != null) b.Settings.Owner = null;
        _scaledGravity.Remove(b);
        _triggers.Changed();
        Aether.Remove(b.Body);
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[b.Index] = moved;
        moved.Index = b.Index;
        _bodies.RemoveAt(last);
    }

    internal void ScaledGravityChanged(PhysicsBody b)
    {
        bool wanted = b.Body.IgnoreGravity && _byObject.ContainsKey(b.Object);
        int at = _scaledGravity.IndexOf(b);
        if (wanted && at < 0) _scaledGravity.Add(b);
        else if (!wanted && at >= 0) _scaledGravity.RemoveAt(at);
    }

    /// <summary>Brings every body to its object's current transform (before a step or a query).</summary>
    internal void SyncFromTransforms()
    {
        // No transform anywhere changed since the last pass (our own write-back included): all bodies are in place.
        long clock = Transform.Clock;
        if (clock == _syncedClock) return;
        bool tracked = true;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Body.Enabled) tracked &= _bodies[i].SyncFromTransform();
        _syncedClock = tracked ? clock : -1;
    }

    internal void Step(float dt)
    {
        SyncFromTransforms();
        if (_scaledGravity.Count > 0)
        {
            var gravity = Aether.Gravity;
            for (int i = 0; i < _scaledGravity.Count; i++) _scaledGravity[i].ApplyScaledGravity(gravity, dt);
        }
        if (MovesPending) BeginMoves(dt);

        Aether.Step(dt);
        StepCount++;

        foreach (var (b, v, w) in _moves)
        {
            b.Body.LinearVelocity = v;
            b.Body.AngularVelocity = w;
        }
        _moves.Clear();
        // The engine's own list: its bodies are warm from the step, and resting ones are passed by one flag test.
        var list = Aether.BodyList;
        bool allResting = true;
        int awake = 0;
        // Bodies and transforms agreed before the step and nothing moved since: after the write-back only our own
        // writes changed the clock, so the next step need not compare every body again (unless a written object
        // carries children along).
        bool inStep = _syncedClock >= 0 && _syncedClock == Transform.Clock;
        for (int i = 0; i < list.Count; i++)
        {
            var body = list[i];
            if (body.Tag is not PhysicsBody b) continue;
            if (!body.Awake || !body.Enabled)
            {
                // Whatever wakes it (a contact, a push, the game) starts its stillness count again.
                b.ClearRest();
                continue;
            }
            if (body.BodyType == ABodyType.Static) continue;
            b.SyncToTransform();
            if (inStep && b.Object.Children.Count > 0) inStep = false;
            awake++;
            allResting &= b.CountRest(dt);
        }
        if (awake > 0 && allResting) Settle(list);
        if (inStep) _syncedClock = Transform.Clock;
        _triggers.Scan();
        _contacts.Dispatch();
    }

    /// <summary>
    /// Every awake body has been still for the engine's sleep time: they all go to sleep. The engine itself lets an
    /// island sleep only on a step where its position solver fully converged, which a pile many fruit deep never
    /// quite reaches though nothing in it moves; so such a pile would be solved at full cost for ever.
    /// </summary>
    private static void Settle(nkast.Aether.Physics2D.Dynamics.BodyCollection list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var body = list[i];
            if (body.Awake && body.Enabled && body.BodyType != ABodyType.Static && body.Tag is PhysicsBody) body.Awake = false;
        }
    }

    private void BeginMoves(float dt)
    {
        MovesPending = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // A body out of the world keeps its move for the step after it returns.
            if (!b.Body.Enabled) { MovesPending |= b.HasPendingMove; continue; }
            if (b.BeginMove(dt, out var v, out var w)) _moves.Add((b, v, w));
        }
    }

    // Queries ----------------------------------------------------------------------------------------

    internal void CollectAt(AVec point, bool includeTriggers, List<Shape2D> into)
    {
        var box = new nkast.Aether.Physics2D.Collision.AABB(point, point);
        Aether.QueryAABB(f =>
        {
            if (f.Tag is Shape2D s && (includeTriggers || !f.IsSensor) && f.TestPoint(ref point) && !into.Contains(s))
                into.Add(s);
            return true;
        }, ref box);
    }

    internal void CollectInCircle(Vector2 centre, float radius, bool includeTriggers, List<Shape2D> into)
    {
        var probe = new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(radius, 0);
        var probeXf = new nkast.Aether.Physics2D.Common.Transform(centre.ToAether(), 0);
        var box = new nkast.Aether.Physics2D.Collision.AABB(centre.ToAether(), 2 * radius, 2 * radius);
        Aether.QueryAABB(f =>
        {
            if (f.Tag is not Shape2D s || (!includeTriggers && f.IsSensor) || into.Contains(s)) return true;
            f.Body.GetTransform(out var xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                if (!nkast.Aether.Physics2D.Collision.Collision.TestOverlap(probe, 0, f.Shape, child, ref probeXf, ref xf)) continue;
                into.Add(s);
                break;
            }
            return true;
        }, ref box);
    }

    internal RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance, bool includeTriggers)
    {
        if (direction.LengthSquared() < 1e-12f || !(distance > 0)) return null;
        var dir = Vector2.Normalize(direction);
        var end = origin + dir * distance;
        RaycastHit2D? best = null;
        Aether.RayCast((f, point, normal, fraction) =>
        {
            if (f.Tag is not Shape2D s || (!includeTriggers && f.IsSensor)) return -1;
            best = new RaycastHit2D(s, point.ToNumerics(), normal.ToNumerics(), fraction * distance);
            return fraction;
        }, origin.ToAether(), end.ToAether());
        return best;
    }
}

/// <summary>The nearest shape a ray met: where, its surface normal there, and how far along the ray.</summary>
internal readonly record struct RaycastHit2D(Shape2D Shape, Vector2 Point, Vector2 Normal, float Distance)
{
    public SceneObject Object => Shape.SceneObject;
}
