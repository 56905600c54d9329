using System.Numerics;

namespace Korel.Platform;

/// <summary>A solid contact that began between one of this object's shapes and another object's shape.</summary>
public sealed partial class Contact2D
{
    public SceneObject Other { get; }
    public Shape2D OtherShape { get; }
    public Shape2D OwnShape { get; }
    /// <summary>World point of the contact (the middle of the manifold when it has two points).</summary>
    public Vector2 Point { get; }
    /// <summary>Unit normal pointing from the other shape towards this object: the way this object is pushed.</summary>
    public Vector2 Normal { get; }
    public string OtherTag => Other.Tag;
    /// <summary>The other object's body, or null when it has none (it is static).</summary>
    public Body2D? OtherBody => Other.GetComponent<Body2D>();

    public Contact2D(Shape2D ownShape, Shape2D otherShape, Vector2 point, Vector2 normal)
    {
        OwnShape = ownShape;
        OtherShape = otherShape;
        Other = otherShape.SceneObject;
        Point = point;
        Normal = normal;
    }

    public override string ToString() => $"contact with '{Other.Name}' ({OtherTag}) at {Point}";
}
