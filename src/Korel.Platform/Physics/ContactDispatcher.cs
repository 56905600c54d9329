using System.Reflection;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Korel.Platform;

/// <summary>
/// Collects contact begins while the world steps (no game code may run then) and hands them to the components of
/// both objects afterwards. Objects destroyed or shapes switched off by an earlier hook get no further events.
/// </summary>
internal sealed class ContactDispatcher
{
    private struct Pending
    {
        public Shape2D A, B;
        public Vector2 Point, Normal;
        public bool Trigger;
    }

    private readonly PhysicsWorld _world;
    private readonly List<Pending> _pending = new();
    // Shapes made of several pieces (chains, split polygons) touch through several engine contacts at once;
    // only the first one of a pair counts as a begin.
    private readonly Dictionary<long, int> _multiTouch = new();

    public ContactDispatcher(PhysicsWorld world) => _world = world;

    public bool OnBegin(Contact c)
    {
        if (c.FixtureA.Tag is not Shape2D a || c.FixtureB.Tag is not Shape2D b) return true;
        if (IsMultiPiece(a, c.FixtureA.Shape.ChildCount) || IsMultiPiece(b, c.FixtureB.Shape.ChildCount))
        {
            long key = PairKey(a, b);
            _multiTouch.TryGetValue(key, out int count);
            _multiTouch[key] = count + 1;
            if (count > 0) return true;
        }
        bool trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
        var p = new Pending { A = a, B = b, Trigger = trigger };
        if (!trigger)
        {
            c.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
            int n = c.Manifold.PointCount;
            var point = n >= 2 ? (points[0] + points[1]) * 0.5f : points[0];
            p.Point = point.ToNumerics();
            p.Normal = normal.ToNumerics();
        }
        _pending.Add(p);
        return true;
    }

    public void OnEnd(Contact c)
    {
        if (c.FixtureA.Tag is not Shape2D a || c.FixtureB.Tag is not Shape2D b) return;
        if (_multiTouch.Count == 0) return;
        long key = PairKey(a, b);
        if (!_multiTouch.TryGetValue(key, out int count)) return;
        if (count <= 1) _multiTouch.Remove(key);
        else _multiTouch[key] = count - 1;
    }

    public void AddTrigger(Shape2D a, Shape2D b) => _pending.Add(new Pending { A = a, B = b, Trigger = true });

    public void Dispatch()
    {
        if (_pending.Count == 0) return;
        var engine = Engine.Current;
        // Hooks may add contacts of their own only through later steps; this list is not touched by them.
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (!Alive(p.A) || !Alive(p.B)) continue;
            if (p.Trigger)
            {
                SendTrigger(engine, p.A, p.B);
                if (Alive(p.A) && Alive(p.B)) SendTrigger(engine, p.B, p.A);
            }
            else
            {
                // The engine's normal points from A to B; each side is told the way it is pushed.
                SendContact(engine, p.A, p.B, p.Point, -p.Normal);
                if (Alive(p.A) && Alive(p.B)) SendContact(engine, p.B, p.A, p.Point, p.Normal);
            }
        }
        _pending.Clear();
    }

    internal static bool Alive(Shape2D s)
    {
        if (!s.Live || s.IsDestroyed) return false;
        for (var o = s.SceneObject; o != null; o = o.Parent)
            if (o.DestroyRequested || o.IsDestroyed) return false;
        return true;
    }

    private static void SendContact(Engine engine, Shape2D own, Shape2D other, Vector2 point, Vector2 normal)
    {
        var obj = own.SceneObject;
        Contact2D? contact = null;
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!Hooks.Of(c.GetType()).Contact || !c.IsActiveAndEnabled) continue;
            contact ??= new Contact2D(own, other, point, normal);
            var previous = engine.EnterScene(obj.Scene);
            try { c.OnContactBegin(contact); }
            catch (Exception e) { Engine.ReportHookException(c, "OnContactBegin", e); }
            finally { engine.LeaveScene(previous); }
            if (obj.DestroyRequested || obj.IsDestroyed) return;
        }
    }

    private static void SendTrigger(Engine engine, Shape2D own, Shape2D other)
    {
        var obj = own.SceneObject;
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!Hooks.Of(c.GetType()).Trigger || !c.IsActiveAndEnabled) continue;
            var previous = engine.EnterScene(obj.Scene);
            try { c.OnTriggerBegin(other); }
            catch (Exception e) { Engine.ReportHookException(c, "OnTriggerBegin", e); }
            finally { engine.LeaveScene(previous); }
            if (obj.DestroyRequested || obj.IsDestroyed) return;
        }
    }

    private static bool IsMultiPiece(Shape2D s, int childCount) => childCount > 1 || s.Fixtures.Count > 1;

    private static long PairKey(Shape2D a, Shape2D b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Which contact hooks a component type overrides, so objects nobody listens on cost nothing.</summary>
    private static class Hooks
    {
        private static readonly Dictionary<Type, (bool Contact, bool Trigger)> Cache = new();

        public static (bool Contact, bool Trigger) Of(Type t)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var contact = t.GetMethod(nameof(Component.OnContactBegin), flags, new[] { typeof(Contact2D) });
            var trigger = t.GetMethod(nameof(Component.OnTriggerBegin), flags, new[] { typeof(Shape2D) });
            h = (contact?.DeclaringType != typeof(Component), trigger?.DeclaringType != typeof(Component));
            Cache[t] = h;
            return h;
        }
    }
}
