using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;

namespace Korel.Platform;

/// <summary>A circle; its radius is multiplied by the larger component of the object's scale.</summary>
public sealed class CircleShape : Shape2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0.001f, value); GeometryChanged(); }
    }

    /// <summary>The radius in world units, with the object's scale applied.</summary>
    public float WorldRadius => _radius * UniformScale(Transform.LossyScale);

    internal override void Build(List<AShape> into, Vector2 scale)
    {
        float s = UniformScale(scale);
        var circle = new ACircle(MathF.Max(0.001f, _radius * s), Density) { Position = (Offset * scale).ToAether() };
        into.Add(circle);
    }
}
