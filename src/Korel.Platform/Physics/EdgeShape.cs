using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Common;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AEdge = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using AChain = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;

namespace Korel.Platform;

/// <summary>A line segment between two local points (walls, floors); it has no area and so no mass.</summary>
internal sealed class EdgeShape : Shape2D
{
    private Vector2 _from = new(-0.5f, 0);
    private Vector2 _to = new(0.5f, 0);

    public Vector2 From
    {
        get => _from;
        set { _from = value; GeometryChanged(); }
    }

    public Vector2 To
    {
        get => _to;
        set { _to = value; GeometryChanged(); }
    }

    internal override void Build(List<AShape> into, Vector2 scale) =>
        into.Add(new AEdge(((_from + Offset) * scale).ToAether(), ((_to + Offset) * scale).ToAether()));
}

/// <summary>
/// A connected run of segments through local points, open or closed into a loop (a jar's sides and floor in one
/// shape). Balls slide along it without catching on the joints.
/// </summary>
public sealed class ChainShape : Shape2D
{
    private Vector2[] _points = Array.Empty<Vector2>();
    private bool _loop;

    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set { _points = value.ToArray(); GeometryChanged(); }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; GeometryChanged(); }
    }

    internal override void Build(List<AShape> into, Vector2 scale)
    {
        if (_points.Length < 2)
        {
            Log.Error($"ChainShape on '{SceneObject.Name}' needs at least 2 points; it is ignored");
            return;
        }
        var v = new Vertices(_points.Length);
        foreach (var p in _points) v.Add(((p + Offset) * scale).ToAether());
        into.Add(new AChain(v, _loop && _points.Length >= 3));
    }
}
