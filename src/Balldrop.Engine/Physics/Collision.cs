using System.Numerics;

namespace Balldrop.Engine;

/// <summary>
/// One contact as seen from one of its two colliders. The engine reuses this object between callbacks: read
/// what you need inside the callback and do not keep it. Positions and velocities are in canvas units. The
/// callbacks run after the step is solved: the bodies' own velocities are those after the contact.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>The other collider's node.</summary>
    public Node Node => Collider.Node;

    /// <summary>The other collider's rigid body, or null for a collider without one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Number of contact points (0 for an exit).</summary>
    public int ContactCount { get; internal set; }

    /// <summary>The first contact point in scene coordinates.</summary>
    public Vector2 Point { get; internal set; }

    /// <summary>The second contact point when <see cref="ContactCount"/> is 2.</summary>
    public Vector2 Point2 { get; internal set; }

    /// <summary>Unit normal pointing from the other collider towards this one (the way this side is pushed).</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>This body's velocity minus the other's at the start of the contact step, units/s.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>
    /// Whether the contact counts this step. A callback sets false to let the bodies pass through: the step's
    /// response to this contact is taken back, so they move on as if it had not been solved.
    /// </summary>
    public bool Enabled { get; set; } = true;
}
