namespace Balldrop.Engine;

/// <summary>Surface properties of a collider. Contacts mix friction as the geometric mean and take the larger bounciness.</summary>
public sealed class PhysicsMaterial
{
    /// <summary>The material of colliders that have none: friction 0.4, bounciness 0.</summary>
    public static readonly PhysicsMaterial Default = new();

    /// <summary>Coulomb friction coefficient, 0 and up.</summary>
    public float Friction { get; init; } = 0.4f;

    /// <summary>Restitution, 0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness { get; init; }
}
