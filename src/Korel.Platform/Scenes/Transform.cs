using System.Numerics;

namespace Korel.Platform;

/// <summary>
/// Position, rotation (degrees, counter-clockwise positive) and scale of an object relative to its parent.
/// World values are derived through the parent chain each time they are read.
/// </summary>
public class Transform
{
    // One clock for all transforms: a stamp taken later is always larger, whichever object it came from.
    private static long _clock;
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    public SceneObject SceneObject { get; }

    /// <summary>When the local values or the parent last changed; lets the physics skip objects nobody moved.</summary>
    internal long Version { get; private set; }

    /// <summary>The newest stamp any transform took; unchanged means no transform anywhere changed.</summary>
    internal static long Clock => _clock;

    internal void Touch() => Version = ++_clock;

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Touch(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Used only to order drawing of world objects with equal sorting order; larger is nearer.</summary>
    public float Z { get; set; }

    internal Transform(SceneObject owner) => SceneObject = owner;

    public Transform? Parent => SceneObject.Parent?.Transform;

    public virtual Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Local to parent space.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale) *
        Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Local to world (or canvas) space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            var parent = Parent;
            if (parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    public float Rotation
    {
        get
        {
            float r = LocalRotation;
            for (var p = Parent; p != null; p = p.Parent) r += p.LocalRotation;
            return r;
        }
        set
        {
            float parent = Parent?.Rotation ?? 0f;
            LocalRotation = value - parent;
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            var s = LocalScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.LocalScale;
            return s;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>Unit vector of the object's local x axis in world space.</summary>
    public Vector2 Right
    {
        get { float a = Rotation * (MathF.PI / 180f); return new Vector2(MathF.Cos(a), MathF.Sin(a)); }
    }

    /// <summary>Unit vector of the object's local y axis in world space.</summary>
    public Vector2 Up
    {
        get { float a = Rotation * (MathF.PI / 180f); return new Vector2(-MathF.Sin(a), MathF.Cos(a)); }
    }

    public void Translate(Vector2 delta) => Position += delta;
}
