using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Balldrop.Engine;

/// <summary>
/// Makes the node a physics body. Colliders on the node and its children (down to another rigid body) become its
/// shapes. Units: positions in canvas units (100 = 1 m), velocity units/s, mass kg, angular velocity degrees/s.
/// </summary>
public sealed class Rigidbody : Component
{
    private BodyType _type = BodyType.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _fixedRotation;
    private bool _bullet;
    private bool _sleepingAllowed = true;
    internal PhysicsBody? Host;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;

    internal Body? AetherBody => Host?.Body;

    /// <summary>Dynamic, kinematic or static.</summary>
    public BodyType BodyType
    {
        get => _type;
        set
        {
            _type = value;
            if (AetherBody is { } b) { b.BodyType = ToAether(value); ApplyMass(); }
        }
    }

    /// <summary>Linear velocity, canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => AetherBody is { } b ? PhysicsWorld.FromMeters(b.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (AetherBody is { } b) b.LinearVelocity = PhysicsWorld.ToMeters(value);
        }
    }

    /// <summary>Angular velocity, degrees per second counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => AetherBody is { } b ? b.AngularVelocity * (180f / MathF.PI) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (AetherBody is { } b) b.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    /// <summary>Multiplier of the world's gravity for this body (0 = floats).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (AetherBody is { } b) b.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Mass in kg, independent of the collider sizes (default 1).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0 && float.IsFinite(value) ? value : 1f;
            ApplyMass();
        }
    }

    /// <summary>Linear damping (drag), 0 and up.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (AetherBody is { } b) b.LinearDamping = value; }
    }

    /// <summary>Angular damping, 0 and up.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (AetherBody is { } b) b.AngularDamping = value; }
    }

    /// <summary>When set the body does not rotate.</summary>
    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (AetherBody is { } b) b.FixedRotation = value; }
    }

    /// <summary>
    /// Continuous collision for a fast body, so it cannot pass through thin shapes between two steps. Other bodies
    /// collide discretely (checked at each step), which is enough at board speeds and allocates nothing.
    /// </summary>
    public bool IsBullet
    {
        get => _bullet;
        set
        {
            _bullet = value;
            if (AetherBody is { } b) { b.IsBullet = value; b.IgnoreCCD = !value; }
        }
    }

    /// <summary>Whether the body may fall asleep at rest (a sleeping body gets no contact-stay callbacks).</summary>
    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set { _sleepingAllowed = value; if (AetherBody is { } b) b.SleepingAllowed = value; }
    }

    /// <summary>True when the body is asleep.</summary>
    public bool IsSleeping => AetherBody is { } b && !b.Awake;

    /// <summary>Wakes the body.</summary>
    public void WakeUp()
    {
        if (AetherBody is { } b) b.Awake = true;
    }

    /// <summary>The body's position in scene coordinates.</summary>
    public Vector2 Position => AetherBody is { } b ? PhysicsWorld.FromMeters(b.Position) : Node.Position;

    /// <summary>Applies a force over the next step (mass x units/s²) or an impulse (mass x units/s) at the centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        var b = AetherBody;
        if (b == null || _type != BodyType.Dynamic) return;
        var f = PhysicsWorld.ToMeters(force);
        if (mode == ForceMode.Force) b.ApplyForce(ref f);
        else b.ApplyLinearImpulse(ref f);
    }

    /// <summary>Applies a torque (force mode) or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        var b = AetherBody;
        if (b == null || _type != BodyType.Dynamic) return;
        // Torque in kg·units²/s² becomes kg·m²/s².
        float t = torque / (PhysicsWorld.UnitsPerMeter * PhysicsWorld.UnitsPerMeter);
        if (mode == ForceMode.Force) b.ApplyTorque(t);
        else b.ApplyAngularImpulse(t);
    }

    /// <summary>Moves a kinematic body to a point during the next step, pushing what lies in its way.</summary>
    public void MovePosition(Vector2 target)
    {
        HasMoveTarget = true;
        MoveTarget = target;
    }

    /// <inheritdoc />
    public override void Awake() => Scene.Physics.Reconcile(this);

    /// <inheritdoc />
    public override void OnEnable() => Scene.Physics.Reconcile(this);

    /// <inheritdoc />
    public override void OnDisable() => Scene.Physics.Reconcile(this);

    /// <inheritdoc />
    public override void OnDestroy() => Scene.Physics.Reconcile(this);

    internal void Configure(Body b)
    {
        b.BodyType = ToAether(_type);
        b.LinearVelocity = PhysicsWorld.ToMeters(_velocity);
        b.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
        b.IgnoreGravity = _gravityScale != 1f;
        b.LinearDamping = _linearDamping;
        b.AngularDamping = _angularDamping;
        b.FixedRotation = _fixedRotation;
        b.IsBullet = _bullet;
        b.IgnoreCCD = !_bullet;
        b.SleepingAllowed = _sleepingAllowed;
    }

    internal void ApplyMass()
    {
        if (AetherBody is { } b && _type == BodyType.Dynamic && b.FixtureList.Count > 0)
        {
            // Aether derives mass from shape areas; the game sets mass directly, so scale inertia to match.
            float derived = b.Mass;
            float inertia = b.Inertia;
            b.Mass = _mass;
            if (derived > 0 && !_fixedRotation) b.Inertia = inertia * (_mass / derived);
        }
    }

    internal void RememberVelocity()
    {
        if (AetherBody is { } b)
        {
            _velocity = PhysicsWorld.FromMeters(b.LinearVelocity);
            _angularVelocity = b.AngularVelocity * (180f / MathF.PI);
        }
    }

    internal static AetherBodyType ToAether(BodyType t) => t switch
    {
        BodyType.Kinematic => AetherBodyType.Kinematic,
        BodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
