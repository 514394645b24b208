using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Balldrop.Engine;

/// <summary>
/// A physics shape on a node. It belongs to the nearest <see cref="Rigidbody"/> on the node or its ancestors;
/// without one it is a static shape of its own. Its size follows the node's scale when it is (re)attached —
/// call <see cref="Refresh"/> after changing the scale of a live collider (its own size setters rebuild it).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;
    private Vector2 _offset;
    internal Fixture? Fixture;
    internal PhysicsBody? AttachedTo;
    internal PhysicsBody? ImplicitBody;
    internal bool ShapeDirty;
    // The collider node's map into its body's frame when the shape was built.
    internal Matrix3x2 BuiltFrame;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Exit) and does not collide.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            // The next contact update decides how it meets others; a sleeping body would not get one.
            if (Fixture?.Body is { } body) body.Awake = true;
        }
    }

    /// <summary>Friction and bounciness; null uses <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Fixture != null) ApplyMaterial(Fixture);
        }
    }

    /// <summary>Centre of the shape relative to the node, in the node's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; Rebuild(); }
    }

    /// <summary>The rigid body the collider belongs to, or null when it is a static shape of its own.</summary>
    public Rigidbody? AttachedRigidbody => AttachedTo?.Owner;

    /// <summary>
    /// Rebuilds the shape when the node's scale, rotation or place on its body changed since it was built; a pooled
    /// item placed again as it was keeps its shape.
    /// </summary>
    public void Refresh()
    {
        if (NodeOrNull == null || Fixture == null) return;
        if (AttachedTo != null && new ShapeFrame(Node, AttachedTo.Node).ToBody == BuiltFrame) return;
        Rebuild();
    }

    /// <summary>Rebuilds the shape from the current size, offset and node scale.</summary>
    private protected void Rebuild()
    {
        if (NodeOrNull == null || Fixture == null) return;
        ShapeDirty = true;
        Scene.Physics.Reconcile(this);
    }

    /// <inheritdoc />
    public override void Awake() => Scene.Physics.Reconcile(this);

    /// <inheritdoc />
    public override void OnEnable() => Scene.Physics.Reconcile(this);

    /// <inheritdoc />
    public override void OnDisable() => Scene.Physics.Reconcile(this);

    /// <inheritdoc />
    public override void OnDestroy() => Scene.Physics.Reconcile(this);

    /// <summary>Builds the Aether shape in the body's frame (metres, no scale).</summary>
    internal abstract Shape CreateShape(in ShapeFrame frame);

    internal void ApplyMaterial(Fixture f)
    {
        var m = _material ?? PhysicsMaterial.Default;
        f.Friction = m.Friction;
        f.Restitution = m.Bounciness;
    }

    /// <summary>Maps points of the collider node's local space to the body's local frame in metres.</summary>
    internal readonly struct ShapeFrame
    {
        private readonly Matrix3x2 _toBody;

        public ShapeFrame(Node colliderNode, Node bodyNode)
        {
            var world = colliderNode.WorldMatrix;
            // The body frame is the body node's translation and rotation, without scale, in metres.
            var bodyPos = bodyNode.Position;
            float bodyRot = bodyNode.Rotation * (MathF.PI / 180f);
            var toBody = Matrix3x2.CreateTranslation(-bodyPos) * Matrix3x2.CreateRotation(-bodyRot) * Matrix3x2.CreateScale(1f / PhysicsWorld.UnitsPerMeter);
            _toBody = world * toBody;
            var s = colliderNode.WorldScale;
            Scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
            Rotation = (colliderNode.Rotation - bodyNode.Rotation) * (MathF.PI / 180f);
        }

        /// <summary>The map from the collider node's local space to the body frame.</summary>
        public Matrix3x2 ToBody => _toBody;

        /// <summary>Absolute scale of the collider node in the scene.</summary>
        public Vector2 Scale { get; }

        /// <summary>Rotation of the collider node relative to the body, radians.</summary>
        public float Rotation { get; }

        /// <summary>A local point of the collider node, in the body frame (metres).</summary>
        public nkast.Aether.Physics2D.Common.Vector2 Map(Vector2 local)
        {
            var p = Vector2.Transform(local, _toBody);
            return new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y);
        }
    }
}
