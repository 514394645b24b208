using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Balldrop.Engine;

/// <summary>
/// What the adapter remembers about one touching Aether contact; pooled. Besides the pair it holds this step's
/// contact as it was before the solve, so a callback that runs after the solve can still take the contact's
/// response back.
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

    // The Aether contact: after the solve its manifold holds the impulses the solver gave it.
    public Contact? Contact;
}
