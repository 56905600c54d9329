/*
 * Finds overlaps between triggers on non-dynamic bodies and other non-dynamic shapes, once per
 * physics step. PhysicsWorld calls Scan after poses are written back and before contacts are
 * dispatched, so a pair found here is handed over in the same step. Pairs are remembered from one
 * scan to the next, and only a newly touching pair is reported. Changed must be called whenever
 * the set of candidate triggers may differ, since the list is cached.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Korel.Platform;

/// <summary>
/// The physics engine only pairs shapes when one body is dynamic. A trigger moved by the game (a kinematic hook
/// head, an obstacle without a body) must still notice static or kinematic shapes, so such pairs are tested here.
/// </summary>
internal sealed class TriggerScanner
{
    private readonly PhysicsWorld _world;
    /// <summary>
    /// Pairs found by the previous scan; _next collects those of the current one.
    /// </summary>
    private HashSet<long> _touching = new();
    private HashSet<long> _next = new();
    private readonly List<Fixture> _found = new();
    // Trigger shapes on bodies that are not dynamic, gathered again after any shape, trigger flag or body type change.
    private readonly List<Shape2D> _candidates = new();
    private bool _stale = true;

    public TriggerScanner(PhysicsWorld world) => _world = world;

    public void Changed() => _stale = true;

    public void Scan()
    {
        if (_stale) Gather();
        for (int i = 0; i < _candidates.Count; i++)
        {
            var shape = _candidates[i];
            // The list is cached, so owner, liveness and trigger flag are tested again on each
            // scan.
            if (shape.Owner is not { } b || !shape.Live || !shape.IsTrigger) continue;
            if (!b.Body.Enabled || b.Body.BodyType == ABodyType.Dynamic) continue;
            foreach (var f in shape.Fixtures) ScanFixture(shape, f);
        }
        // This scan's pairs become the ones to compare with next time. A pair that parted is
        // thereby forgotten and reports again when it next touches.
        if (_touching.Count > 0 || _next.Count > 0)
        {
            (_touching, _next) = (_next, _touching);
            _next.Clear();
        }
    }

    private void Gather()
    {
        _stale = false;
        _candidates.Clear();
        var bodies = _world.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Body.BodyType == ABodyType.Dynamic) continue;
            foreach (var shape in b.Shapes)
                if (shape.IsTrigger) _candidates.Add(shape);
        }
    }

    private void ScanFixture(Shape2D shape, Fixture f)
    {
        f.Body.GetTransform(out var xf);
        for (int child = 0; child < f.Shape.ChildCount; child++)
        {
            f.Shape.ComputeAABB(out AABB box, ref xf, child);
            _found.Clear();
            _world.Aether.QueryAABB(other =>
            {
                // The box query only gathers candidates; filters and exact overlap are tested
                // afterwards.
                if (other.Body != f.Body && other.Body.BodyType != ABodyType.Dynamic && other.Tag is Shape2D) _found.Add(other);
                return true;
            }, ref box);
            foreach (var other in _found)
            {
                var otherShape = (Shape2D)other.Tag;
                if (!Filters(f, other) || !Overlaps(f, child, xf, other)) continue;
                // The smaller id goes in the high half, so ids 3 and 7 give the same key whichever
                // shape is scanned first.
                long key = shape.Id < otherShape.Id
                    ? ((long)shape.Id << 32) | (uint)otherShape.Id
                    : ((long)otherShape.Id << 32) | (uint)shape.Id;
                // Already counted in this scan, through another fixture or child, or from the
                // other trigger's side.
                if (!_next.Add(key)) continue;
                if (!_touching.Contains(key)) _world.Contacts.AddTrigger(shape, otherShape);
            }
        }
    }

    /// <summary>
    /// Both sides must accept each other's category; one refusal is enough to drop the pair.
    /// </summary>
    private static bool Filters(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0;

    private static bool Overlaps(Fixture a, int childA, nkast.Aether.Physics2D.Common.Transform xfA, Fixture b)
    {
        b.Body.GetTransform(out var xfB);
        for (int childB = 0; childB < b.Shape.ChildCount; childB++)
            if (Collision.TestOverlap(a.Shape, childA, b.Shape, childB, ref xfA, ref xfB)) return true;
        return false;
    }
}
