/*
 * Lets Shape2D.UpdateFixtures write freshly built geometry into shapes already attached to a body,
 * after checking pair by pair that the kinds match.
 */
using nkast.Aether.Physics2D.Common;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using AEdge = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;

namespace Korel.Platform;

/// <summary>Copies geometry between engine shapes of the same kind, so a resize keeps the fixture.</summary>
internal static class ShapeGeometry
{
    public static bool CanCopy(AShape from, AShape to) => (from, to) switch
    {
        (ACircle, ACircle) => true,
        (APolygon, APolygon) => true,
        (AEdge, AEdge) => true,
        _ => false,
    };

    /// <summary>
    /// Call only after CanCopy accepted the pair: a mismatched pair falls through and changes
    /// nothing. Density is not copied.
    /// </summary>
    public static void Copy(AShape from, AShape to)
    {
        switch (from, to)
        {
            case (ACircle a, ACircle b):
                b.Radius = a.Radius;
                b.Position = a.Position;
                break;
            case (APolygon a, APolygon b):
                // A new vertex list, so the two shapes do not share one.
                b.Vertices = new Vertices(a.Vertices);
                break;
            case (AEdge a, AEdge b):
                b.Set(a.Vertex1, a.Vertex2);
                break;
        }
    }
}
