using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Korel.Platform;

/// <summary>
/// Base of the physics shapes. A shape joins the body of its own object (a static one when the object has no
/// <see cref="Body2D"/>) while it is enabled and active; sizes are in world units, multiplied by the object's scale.
/// </summary>
public abstract partial class Shape2D : Component
{
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _restitution;
    private float _density = 1f;
    private Vector2 _offset;
    private int _category = 1;
    private int _collidesWith = -1;
    private readonly List<Fixture> _fixtures = new(1);
    private readonly List<AShape> _built = new(1);

    private static int _nextId;
    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsBody? Owner;
    internal bool Live;
    internal IReadOnlyList<Fixture> Fixtures => _fixtures;

    /// <summary>A trigger reports overlaps through OnTriggerBegin and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            foreach (var f in _fixtures) f.IsSensor = value;
            Owner?.World.Triggers.Changed();
            Owner?.Wake();
        }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; foreach (var f in _fixtures) f.Friction = value; }
    }

    /// <summary>Bounciness, 0 (none) to 1 (keeps its speed).</summary>
    public float Restitution
    {
        get => _restitution;
        set { _restitution = value; foreach (var f in _fixtures) f.Restitution = value; }
    }

    /// <summary>Mass per square unit; the body's mass is the sum over its shapes.</summary>
    public float Density
    {
        get => _density;
        set
        {
            _density = MathF.Max(0, value);
            foreach (var f in _fixtures) f.Shape.Density = _density;
            Owner?.MassChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; GeometryChanged(); }
    }

    /// <summary>Category bits of this shape (1 by default).</summary>
    public int Category
    {
        get => _category;
        set { _category = value; foreach (var f in _fixtures) f.CollisionCategories = (Category)value; }
    }

    /// <summary>Categories this shape collides with (all by default).</summary>
    public int CollidesWith
    {
        get => _collidesWith;
        set { _collidesWith = value; foreach (var f in _fixtures) f.CollidesWith = (Category)value; }
    }

    public Body2D? Body => SceneObject.GetComponent<Body2D>();

    /// <summary>World axis-aligned bounds, from the object's current transform.</summary>
    public Rect Bounds
    {
        get
        {
            var t = Transform;
            var xf = new ATransform(t.Position.ToAether(), t.Rotation * AetherConvert.DegToRad);
            var shapes = _built;
            if (_fixtures.Count == 0 || Owner == null || Owner.Scale != t.LossyScale)
            {
                shapes = new List<AShape>();
                Build(shapes, t.LossyScale);
            }
            if (shapes.Count == 0) return new Rect(t.Position.X, t.Position.Y, 0, 0);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var s in shapes)
            {
                // Polygons carry a thin skin the solver keeps; the bounds are those of the outline itself.
                float skin = s is APolygon ? s.Radius : 0f;
                for (int child = 0; child < s.ChildCount; child++)
                {
                    s.ComputeAABB(out AABB box, ref xf, child);
                    min = Vector2.Min(min, box.LowerBound.ToNumerics() + new Vector2(skin));
                    max = Vector2.Max(max, box.UpperBound.ToNumerics() - new Vector2(skin));
                }
            }
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Builds the engine shapes of this component in body space for a given object scale.</summary>
    internal abstract void Build(List<AShape> into, Vector2 scale);

    public override void OnEnable() => PhysicsSystem.Of(Engine.Current).ShapeEnabled(this);

    public override void OnDisable() => Owner?.RemoveShape(this);

    /// <summary>Subclasses call this when a size changes: the fixtures follow at once.</summary>
    protected void GeometryChanged()
    {
        if (Owner != null && Live) Owner.RebuildShape(this);
    }

    internal void CreateFixtures(Body body, Vector2 scale)
    {
        _built.Clear();
        Build(_built, scale);
        foreach (var s in _built)
        {
            s.Density = _density;
            var f = body.CreateFixture(s);
            Configure(f);
            _fixtures.Add(f);
        }
        // The body keeps its own copies; keep references to the attached ones for in-place updates.
        _built.Clear();
        foreach (var f in _fixtures) _built.Add(f.Shape);
    }

    /// <summary>Updates the fixtures to new geometry; in place when the shapes line up, so touching contacts persist.</summary>
    internal void UpdateFixtures(Body body, Vector2 scale)
    {
        var fresh = new List<AShape>(_fixtures.Count);
        Build(fresh, scale);
        bool inPlace = fresh.Count == _fixtures.Count;
        for (int i = 0; inPlace && i < fresh.Count; i++)
            inPlace = ShapeGeometry.CanCopy(fresh[i], _fixtures[i].Shape);
        if (inPlace)
        {
            for (int i = 0; i < fresh.Count; i++) ShapeGeometry.Copy(fresh[i], _fixtures[i].Shape);
            return;
        }
        DestroyFixtures(body);
        CreateFixtures(body, scale);
    }

    internal void DestroyFixtures(Body body)
    {
        foreach (var f in _fixtures) body.Remove(f);
        _fixtures.Clear();
        _built.Clear();
    }

    private void Configure(Fixture f)
    {
        f.Tag = this;
        f.IsSensor = _isTrigger;
        f.Friction = _friction;
        f.Restitution = _restitution;
        f.CollisionCategories = (Category)_category;
        f.CollidesWith = (Category)_collidesWith;
    }

    /// <summary>Largest absolute scale component, for shapes that scale uniformly (circles).</summary>
    protected static float UniformScale(Vector2 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}
