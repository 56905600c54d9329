using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using nkast.Aether.Physics2D.Common;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;

namespace Korel.Platform;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, turned by <see cref="Angle"/> degrees.</summary>
public sealed class BoxShape : Shape2D
{
    private Vector2 _size = Vector2.One;
    private float _angle;

    public Vector2 Size
    {
        get => _size;
        set { _size = Vector2.Max(value, new Vector2(0.001f)); GeometryChanged(); }
    }

    public float Angle
    {
        get => _angle;
        set { _angle = value; GeometryChanged(); }
    }

    internal override void Build(List<AShape> into, Vector2 scale)
    {
        var half = Vector2.Max(_size * Vector2.Abs(scale), new Vector2(0.002f)) / 2;
        float a = _angle * AetherConvert.DegToRad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        var centre = Offset * scale;
        var v = new Vertices(4);
        Span<Vector2> corners = stackalloc Vector2[] { new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y) };
        foreach (var p in corners) v.Add(new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c).ToAether() + centre.ToAether());
        into.Add(new APolygon(v, Density));
    }
}
