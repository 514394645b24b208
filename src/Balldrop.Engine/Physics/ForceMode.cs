namespace Balldrop.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> applies its vector.</summary>
public enum ForceMode
{
    /// <summary>A force (mass x units/s²) acting over the next physics step.</summary>
    Force,
    /// <summary>An instant change of momentum (mass x units/s).</summary>
    Impulse,
}
