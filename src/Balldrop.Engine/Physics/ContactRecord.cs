using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Balldrop.Engine;

/// <summary>
/// What the adapter remembers about one touching Aether contact; pooled. Besides the pair it holds this step's
/// contact (taken before the solve) and the impulses the solver gave it, so a callback that runs after the solve
/// can still take the contact's response back.
/// </summary>
internal sealed class ContactRecord
{
    public Collider A = null!;
    public Collider B = null!;
    public bool Sensor;
    public bool Entered;
    public long LastStep = -1;

    // This step's contact, waiting for its callbacks once the world has stepped.
    public bool Pending;
    public bool Enter;
    public int PointCount;
    public Vector2 Normal;
    public Vector2 Point;
    public Vector2 Point2;
    public Vector2 RelativeVelocity;
    public AVector2 StartA;
    public AVector2 StartB;
    public float StartAngleA;
    public float StartAngleB;

    // The solver's response this step (metres, kg): per point the lever arms and the accumulated impulses.
    public long SolvedStep = -1;
    public AVector2 SolvedNormal;
    public float InvMassA, InvMassB, InvIA, InvIB;
    public AVector2 RA0, RB0, RA1, RB1;
    public float Normal0, Tangent0, Normal1, Tangent1;
    public int SolvedPoints;
}
