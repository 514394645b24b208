namespace Balldrop.Engine;

/// <summary>What the adapter remembers about one touching Aether contact; pooled.</summary>
internal sealed class ContactRecord
{
    public Collider A = null!;
    public Collider B = null!;
    public bool Sensor;
    public bool Entered;
    public long LastStep = -1;
    public bool DisabledThisStep;
}
