using nkast.Aether.Physics2D.Collision.Shapes;

namespace Balldrop.Engine;

/// <summary>A circle; the radius scales with the larger of the node's scene scales.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 50f;

    /// <summary>Radius in the node's local units.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; Rebuild(); }
    }

    internal override Shape CreateShape(in ShapeFrame frame)
    {
        float r = Math.Max(0.001f, _radius * Math.Max(frame.Scale.X, frame.Scale.Y) / PhysicsWorld.UnitsPerMeter);
        return new CircleShape(r, 1f) { Position = frame.Map(Offset) };
    }
}
