using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Korel.Platform;

/// <summary>
/// The engine body behind one scene object: its optional <see cref="Body2D"/> settings, its live shapes and the
/// transform values last exchanged with it, so unchanged objects cost a comparison per step.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld World;
    public readonly SceneObject Object;
    public readonly ABody Body;
    public Body2D? Settings;
    public readonly List<Shape2D> Shapes = new(1);
    public int Index;
    private static readonly float MaxTravel = nkast.Aether.Physics2D.Settings.MaxTranslation * 0.9f;

    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _parentPosition;
    private float _parentRotation;
    private Vector2 _scale;
    private long _stamp = -1;
    private long _parentStamp = -1;
    private Matrix3x2 _parentInverse;
    private Transform? _inverseOf;

    public PhysicsBody(PhysicsWorld world, SceneObject obj)
    {
        World = world;
        Object = obj;
        var t = obj.Transform;
        Body = world.Aether.CreateBody(t.Position.ToAether(), t.Rotation * AetherConvert.DegToRad, ABodyType.Static);
        Body.Tag = this;
        _scale = t.LossyScale;
        Remember();
    }

    public bool IsEmpty => Settings == null && Shapes.Count == 0;

    public Vector2 Scale => _scale;

    public bool Moves => Body.BodyType != ABodyType.Static;

    public bool HasPendingMove => Settings is { } s && (s.PendingMove != null || s.PendingRotation != null);

    public void AttachSettings(Body2D settings)
    {
        Settings = settings;
        settings.Owner = this;
        settings.CopyTo(Body, withVelocity: true);
        Body.Awake = true;
        SettingsChanged();
        if (HasPendingMove) World.MovesPending = true;
        RefreshInWorld();
    }

    public void BodyRemoved(Body2D settings)
    {
        if (Settings != settings) return;
        settings.Owner = null;
        Settings = null;
        Body.BodyType = ABodyType.Static;
        Body.IgnoreGravity = false;
        SettingsChanged();
        RefreshInWorld();
        World.ReleaseIfEmpty(this);
    }

    public void ApplySettings()
    {
        if (Settings == null) return;
        bool frozen = Settings.BodyType == BodyType.Kinematic && Body.BodyType == ABodyType.Dynamic;
        Settings.CopyTo(Body, withVelocity: false);
        // Turning a dynamic body kinematic freezes it where it is rather than letting it drift on.
        if (frozen)
        {
            Body.LinearVelocity = AVec.Zero;
            Body.AngularVelocity = 0;
        }
        Body.Awake = true;
        SettingsChanged();
    }

    // Gravity scale and body type decide which lists the world keeps this body in.
    private void SettingsChanged()
    {
        World.ScaledGravityChanged(this);
        World.Triggers.Changed();
    }

    public void AddShape(Shape2D shape)
    {
        if (shape.Owner == this && shape.Live) return;
        shape.Owner = this;
        shape.Live = true;
        Shapes.Add(shape);
        World.Triggers.Changed();
        shape.CreateFixtures(Body, _scale);
        Wake();
        RefreshInWorld();
    }

    public void RemoveShape(Shape2D shape)
    {
        if (shape.Owner != this) return;
        shape.DestroyFixtures(Body);
        shape.Live = false;
        shape.Owner = null;
        Shapes.Remove(shape);
        World.Triggers.Changed();
        Wake();
        World.ReleaseIfEmpty(this);
    }

    public void RebuildShape(Shape2D shape)
    {
        shape.UpdateFixtures(Body, _scale);
        GeometryMoved();
    }

    public void MassChanged()
    {
        Body.ResetMassData();
        Wake();
    }

    public void Wake()
    {
        if (Body.Enabled && Moves) Body.Awake = true;
    }

    /// <summary>In the world while its body component is enabled and simulated, or (without one) while a shape is.</summary>
    public void RefreshInWorld()
    {
        if (Body.World == null) return;
        bool inWorld = Settings != null ? Settings.Live && Settings.Simulated : Shapes.Count > 0;
        if (Body.Enabled == inWorld) return;
        Body.Enabled = inWorld;
        if (inWorld)
        {
            SyncFromTransform(force: true);
            Wake();
        }
    }

    // Transform sync -------------------------------------------------------------------------------

    /// <summary>
    /// Before a step: teleports the body when game code moved, turned or scaled the object. False when the
    /// object's pose has inputs the change stamps do not see, so it must be compared again next time.
    /// </summary>
    public bool SyncFromTransform(bool force = false)
    {
        var t = Object.Transform;
        long stamp = ChainStamp(t);
        if (!force && stamp == _stamp && stamp >= 0) return true;
        _stamp = stamp;
        Compare(t, force);
        return stamp >= 0;
    }

    private void Compare(Transform t, bool force)
    {
        var parent = t.Parent;
        var scale = parent == null ? t.LocalScale : t.LossyScale;
        if (scale != _scale)
        {
            _scale = scale;
            foreach (var s in Shapes) s.UpdateFixtures(Body, scale);
            Body.ResetMassData();
            force = true;
        }
        // A setter called with the value already there changes the stamp but not the pose: no teleport, no wake.
        bool moved = force || t.LocalPosition != _localPosition || t.LocalRotation != _localRotation;
        if (!moved && parent != null)
            moved = parent.Position != _parentPosition || parent.Rotation != _parentRotation;
        if (!moved) return;
        var position = t.Position.ToAether();
        Body.SetTransform(ref position, t.Rotation * AetherConvert.DegToRad);
        Remember();
        Wake();
        if (!Moves) WakeNeighbours();
    }

    /// <summary>
    /// The newest change stamp along the object's parent chain. Every setter and reparenting takes a fresh, larger
    /// stamp, so an unchanged result means no local value in the chain and no link of it changed. Widget rects also
    /// place themselves by anchors the stamps do not see: -1 sends those through the full comparison each time.
    /// </summary>
    private static long ChainStamp(Transform? t)
    {
        if (t == null) return 0;
        long stamp = 0;
        for (var o = t.SceneObject; o != null; o = o.Parent)
        {
            var x = o.Transform;
            if (x is UiRect) return -1;
            if (x.Version > stamp) stamp = x.Version;
        }
        return stamp;
    }

    // The engine skips contacts between a static body and a sleeping one, so a static shape the game moves
    // (an obstacle sliding into a resting runner) wakes whatever it now reaches.
    private void WakeNeighbours()
    {
        Body.GetTransform(out var xf);
        foreach (var fixture in Body.FixtureList)
        {
            for (int child = 0; child < fixture.Shape.ChildCount; child++)
            {
                fixture.Shape.ComputeAABB(out var box, ref xf, child);
                World.Aether.QueryAABB(WakeDynamic, ref box);
            }
        }
    }

    private static readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate WakeDynamic = f =>
    {
        if (f.Body.BodyType == ABodyType.Dynamic) f.Body.Awake = true;
        return true;
    };

    private float _restSeconds;

    /// <summary>
    /// After a step, for an awake body: adds the step to how long it has been below the engine's sleep speeds (or
    /// starts again); true once that reaches the engine's sleep time and the body may sleep.
    /// </summary>
    public bool CountRest(float dt)
    {
        const float linear = nkast.Aether.Physics2D.Settings.LinearSleepTolerance;
        const float angular = nkast.Aether.Physics2D.Settings.AngularSleepTolerance;
        if (!Body.SleepingAllowed || Body.LinearVelocity.LengthSquared() > linear * linear
            || Body.AngularVelocity * Body.AngularVelocity > angular * angular)
        {
            _restSeconds = 0;
            return false;
        }
        _restSeconds += dt;
        return _restSeconds >= nkast.Aether.Physics2D.Settings.TimeToSleep;
    }

    public void ClearRest() => _restSeconds = 0;

    /// <summary>After a step: a moving, awake body writes its pose back to the object.</summary>
    public void SyncToTransform()
    {
        if (!Body.Awake || !Moves) return;
        var t = Object.Transform;
        var p = Body.Position;
        float degrees = Body.Rotation * AetherConvert.RadToDeg;
        if (t.Parent == null)
        {
            t.LocalPosition = new Vector2(p.X, p.Y);
            t.LocalRotation = degrees;
            _localPosition = t.LocalPosition;
            _localRotation = degrees;
            _stamp = ChainStamp(t);
            return;
        }
        // The parent's inverse pose is kept while nothing in its chain changes: a jar of fruit under one parent
        // would otherwise invert the same matrix for every fruit at every step.
        var parent = t.Parent!;
        long parentStamp = ChainStamp(parent);
        if (parentStamp >= 0 && t is not UiRect)
        {
            if (parentStamp != _parentStamp || parent != _inverseOf)
            {
                _inverseOf = parent;
                Matrix3x2.Invert(parent.WorldMatrix, out _parentInverse);
                _parentPosition = parent.Position;
                _parentRotation = parent.Rotation;
                _parentStamp = parentStamp;
            }
            var local = Vector2.Transform(new Vector2(p.X, p.Y), _parentInverse);
            t.LocalPosition = local;
            t.LocalRotation = degrees - _parentRotation;
            _localPosition = local;
            _localRotation = t.LocalRotation;
            _stamp = t.Version;
            return;
        }
        t.Position = new Vector2(p.X, p.Y);
        t.Rotation = degrees;
        Remember();
    }

    /// <summary>A shape's geometry changed: refresh its broad-phase box without dropping contacts.</summary>
    private void GeometryMoved()
    {
        if (Settings != null || Shapes.Count > 0) Body.ResetMassData();
        var position = Body.Position;
        Body.SetTransformIgnoreContacts(ref position, Body.Rotation);
        Wake();
    }

    private void Remember()
    {
        var t = Object.Transform;
        _stamp = ChainStamp(t);
        _localPosition = t.LocalPosition;
        _localRotation = t.LocalRotation;
        if (t.Parent is { } parent)
        {
            _parentPosition = parent.Position;
            _parentRotation = parent.Rotation;
        }
    }

    /// <summary>Per-step work for bodies whose gravity scale is not 1 (the world's gravity is off for them).</summary>
    public void ApplyScaledGravity(AVec gravity, float dt)
    {
        var s = Settings;
        if (s == null || s.GravityScale == 0f || s.BodyType != BodyType.Dynamic) return;
        if (!Body.Awake || !Body.Enabled || !Body.IgnoreGravity) return;
        Body.LinearVelocity += gravity * (s.GravityScale * dt);
    }

    /// <summary>
    /// Turns a pending MovePosition/MoveRotation of a kinematic body into the velocity that gets there in one step
    /// (so it pushes what is in the way); other bodies are simply placed there.
    /// </summary>
    public bool BeginMove(float dt, out AVec restoreVelocity, out float restoreAngular)
    {
        restoreVelocity = default;
        restoreAngular = 0;
        var s = Settings;
        if (s == null || (s.PendingMove == null && s.PendingRotation == null)) return false;
        var target = s.PendingMove;
        var degrees = s.PendingRotation;
        s.PendingMove = null;
        s.PendingRotation = null;
        // The solver caps a step's travel, so a long move is a placement even for a kinematic body.
        bool far = target is { } aim && (aim.ToAether() - Body.Position).Length() > MaxTravel;
        if (s.BodyType != BodyType.Kinematic || far)
        {
            var t = Object.Transform;
            if (target is { } p) t.Position = p;
            if (degrees is { } r) t.Rotation = r;
            SyncFromTransform();
            return false;
        }
        restoreVelocity = Body.LinearVelocity;
        restoreAngular = Body.AngularVelocity;
        if (target is { } to)
            Body.LinearVelocity = (to.ToAether() - Body.Position) * (1f / dt);
        if (degrees is { } deg)
            Body.AngularVelocity = (deg * AetherConvert.DegToRad - Body.Rotation) / dt;
        Body.Awake = true;
        return true;
    }
}
