using System.Numerics;

namespace Korel.Platform;

/// <summary>A solid contact that began between one of this object's shapes and another object's shape.</summary>
public sealed partial class Contact2D
{
    public SceneObject Other { get; }
    public Shape2D OtherShape { get; }
    public Shape2D OwnShape { get; }
    public Vector2 Point { get; }
    public Vector2 Normal { get; }
    public string OtherTag => Other.Tag;

    public Contact2D(Shape2D ownShape, Shape2D otherShape, Vector2 point, Vector2 normal)
    {
        OwnShape = ownShape;
        OtherShape = otherShape;
        Other = otherShape.SceneObject;
        Point = point;
        Normal = normal;
    }
}
