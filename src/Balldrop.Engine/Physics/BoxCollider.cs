/*
 * Turns a size and offset into a four-cornered polygon in the body's frame, built anew through the
 * base class's Rebuild whenever the size changes.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Balldrop.Engine;

/// <summary>A rectangle centred on the node (plus offset), turned with the node.</summary>
public sealed class BoxCollider : Collider
{
    private System.Numerics.Vector2 _size = new(100, 100);

    /// <summary>Width and height in the node's local units.</summary>
    public System.Numerics.Vector2 Size
    {
        get => _size;
        set { _size = value; Rebuild(); }
    }

    internal override Shape CreateShape(in ShapeFrame frame)
    {
        // Half extents in local units: a size of (100, -40) gives 50 and 20, and zero gives
        // 0.0005.
        float hx = Math.Max(0.0005f, MathF.Abs(_size.X) * 0.5f), hy = Math.Max(0.0005f, MathF.Abs(_size.Y) * 0.5f);
        var o = Offset;
        // Mapping each corner bakes the node's scale, rotation and place on the body into the
        // vertices.
        var vertices = new Vertices(4)
        {
            frame.Map(new System.Numerics.Vector2(o.X - hx, o.Y - hy)),
            frame.Map(new System.Numerics.Vector2(o.X + hx, o.Y - hy)),
            frame.Map(new System.Numerics.Vector2(o.X + hx, o.Y + hy)),
            frame.Map(new System.Numerics.Vector2(o.X - hx, o.Y + hy)),
        };
        return new PolygonShape(vertices, 1f);
    }
}
