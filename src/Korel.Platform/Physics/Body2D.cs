using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Korel.Platform;

public enum BodyType
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or by the game; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Never moves on its own; the game may still place it.</summary>
    Static,
}

/// <summary>
/// The physics body of an object. It follows the object's world transform: setting Transform.Position or Rotation
/// teleports it before the next step; after each step a moving body writes its position and rotation back.
/// Angles are degrees, counter-clockwise positive; lengths are world units, time is game seconds.
/// </summary>
public sealed class Body2D : Component
{
    private BodyType _type = BodyType.Dynamic;
    private float _gravityScale = 1f;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _linearDamping;
    private float _angularDamping;
    private bool _fixedRotation;
    private bool _isBullet;
    private bool _simulated = true;
    private bool _sleepingAllowed = true;

    internal PhysicsBody? Owner;
    internal bool Live;
    internal Vector2? PendingMove;
    internal float? PendingRotation;

    private ABody? Attached => Owner?.Body;

    public BodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Live) Owner?.ApplySettings();
        }
    }

    /// <summary>Multiplies the scene's gravity for this body; 0 makes it float.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            if (_gravityScale == value) return;
            _gravityScale = value;
            if (Live) Owner?.ApplySettings();
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Attached is { } b ? b.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Attached is { } b) b.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Attached is { } b ? b.AngularVelocity * AetherConvert.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Attached is { } b) b.AngularVelocity = value * AetherConvert.DegToRad;
        }
    }

    /// <summary>Sum of density × area over the shapes; 0 for kinematic and static bodies.</summary>
    public float Mass => Attached?.Mass ?? 0f;

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (Attached is { } b) b.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (Attached is { } b) b.AngularDamping = value; }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (Attached is { } b) b.FixedRotation = value; }
    }

    /// <summary>Continuous collision against other moving bodies too (fast, small bodies).</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set { _isBullet = value; if (Attached is { } b) b.IsBullet = value; }
    }

    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set { _sleepingAllowed = value; if (Attached is { } b) b.SleepingAllowed = value; }
    }

    /// <summary>Off takes the body out of the world (no motion, no contacts) while keeping its state.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            Owner?.RefreshInWorld();
        }
    }

    public bool IsAwake => Attached?.Awake ?? false;

    public void WakeUp()
    {
        if (Attached is { } b) b.Awake = true;
    }

    /// <summary>A force in newtons (mass × units/s²) for the next step.</summary>
    public void AddForce(Vector2 force)
    {
        if (Attached is { } b && _type == BodyType.Dynamic) b.ApplyForce(force.ToAether());
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void ApplyImpulse(Vector2 impulse)
    {
        if (Attached is { } b && _type == BodyType.Dynamic) b.ApplyLinearImpulse(impulse.ToAether());
    }

    /// <summary>Changes the angular velocity by impulse / inertia (impulse in mass × units² × radians per second).</summary>
    public void ApplyAngularImpulse(float impulse)
    {
        if (Attached is { } b && _type == BodyType.Dynamic) b.ApplyAngularImpulse(impulse);
    }

    /// <summary>Moves a kinematic body to a world position over the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector2 position)
    {
        PendingMove = position;
        if (Owner != null) Owner.World.MovesPending = true;
    }

    /// <summary>Turns a kinematic body to a world rotation (degrees) over the next step.</summary>
    public void MoveRotation(float degrees)
    {
        PendingRotation = degrees;
        if (Owner != null) Owner.World.MovesPending = true;
    }

    public override void Awake() => PhysicsSystem.Of(Engine.Current).BodyAdded(this);

    public override void OnEnable()
    {
        Live = true;
        PhysicsSystem.Of(Engine.Current).BodyAdded(this);
        Owner?.RefreshInWorld();
    }

    public override void OnDisable()
    {
        Live = false;
        Owner?.RefreshInWorld();
    }

    public override void OnDestroy()
    {
        Live = false;
        Owner?.BodyRemoved(this);
    }

    /// <summary>Copies the stored settings onto the engine body (at creation and on a type or gravity change).</summary>
    internal void CopyTo(ABody b, bool withVelocity)
    {
        b.BodyType = _type switch
        {
            BodyType.Kinematic => ABodyType.Kinematic,
            BodyType.Static => ABodyType.Static,
            _ => ABodyType.Dynamic,
        };
        b.IgnoreGravity = _gravityScale != 1f;
        b.LinearDamping = _linearDamping;
        b.AngularDamping = _angularDamping;
        b.FixedRotation = _fixedRotation;
        b.IsBullet = _isBullet;
        b.SleepingAllowed = _sleepingAllowed;
        if (withVelocity && _type != BodyType.Static)
        {
            b.LinearVelocity = _velocity.ToAether();
            b.AngularVelocity = _angularVelocity * AetherConvert.DegToRad;
        }
    }
}
