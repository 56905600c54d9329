/*
 * Turns a list of local points into engine polygons, which Shape2D attaches to a body as fixtures.
 * Replacing the points on a live shape rebuilds those fixtures at once. Build also runs when
 * Shape2D only measures bounds, so it has to work without an owner. It adds either one convex
 * polygon, several convex parts, or nothing when the outline is rejected.
 */
using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

namespace Korel.Platform;

/// <summary>
/// A polygon from points in the object's local space (either winding). A concave outline, or one with more
/// corners than a single convex piece may have, is split into convex pieces; a degenerate one is ignored.
/// </summary>
public sealed class PolygonShape : Shape2D
{
    private Vector2[] _points = Array.Empty<Vector2>();

    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        // Copied, so later edits to the caller's collection cannot change the outline without
        // GeometryChanged running.
        set { _points = value.ToArray(); GeometryChanged(); }
    }

    internal override void Build(List<AShape> into, Vector2 scale)
    {
        var v = new Vertices(_points.Length);
        // The offset is scaled along with the point: x 1 with offset 1 and scale 2 lands at 4.
        foreach (var p in _points) v.Add(((p + Offset) * scale).ToAether());
        if (v.Count < 3 || MathF.Abs(v.GetArea()) < 1e-6f)
        {
            Log.Error($"PolygonShape on '{SceneObject.Name}' needs at least 3 points enclosing an area; it is ignored");
            return;
        }
        // Checked after scaling, because a negative scale on one axis flips the winding.
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.IsConvex() && v.Count <= Settings.MaxPolygonVertices)
        {
            into.Add(new APolygon(v, Density));
            return;
        }
        if (!v.IsSimple())
        {
            Log.Error($"PolygonShape on '{SceneObject.Name}' crosses itself; it is ignored");
            return;
        }
        var parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        int added = 0;
        foreach (var part in parts)
        {
            if (part.Count < 3 || part.GetArea() < 1e-6f) continue;
            into.Add(new APolygon(part, Density));
            added++;
        }
        // Logged once per component, and not while there is no owner.
        if (Owner != null && !_reported)
        {
            _reported = true;
            Log.Info($"PolygonShape on '{SceneObject.Name}' is concave or has more than {Settings.MaxPolygonVertices} corners; split into {added} convex parts");
        }
    }

    private bool _reported;
}
