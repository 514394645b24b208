using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Balldrop.Engine;

/// <summary>A convex polygon of up to 8 points in the node's local units (the hull is used when the points are not convex).</summary>
public sealed class PolygonCollider : Collider
{
    private System.Numerics.Vector2[] _points =
    {
        new(-50, -50), new(50, -50), new(0, 50),
    };

    /// <summary>The corner points, in the node's local units (at least 3).</summary>
    public System.Numerics.Vector2[] Points
    {
        get => _points;
        set
        {
            if (value is not { Length: >= 3 }) throw new ArgumentException("A polygon needs at least 3 points.", nameof(value));
            _points = value;
            Rebuild();
        }
    }

    internal override Shape CreateShape(in ShapeFrame frame)
    {
        var vertices = new Vertices(_points.Length);
        var o = Offset;
        foreach (var p in _points) vertices.Add(frame.Map(p + o));
        return new PolygonShape(vertices, 1f);
    }
}
