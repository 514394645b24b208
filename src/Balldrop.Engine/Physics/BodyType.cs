namespace Balldrop.Engine;

/// <summary>How a rigid body moves.</summary>
public enum BodyType
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity (or by moving its node); pushes dynamic bodies.</summary>
    Kinematic,
    /// <summary>Does not move by itself; may be moved by moving its node.</summary>
    Static,
}
