using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Balldrop.Engine;

/// <summary>An Aether body and the node it follows: owned by a Rigidbody, or by a collider that has none (a static body).</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(AetherBody body, Node node, Rigidbody? owner, Collider? implicitOwner)
    {
        Body = body;
        Node = node;
        Owner = owner;
        ImplicitOwner = implicitOwner;
    }

    public readonly AetherBody Body;
    public readonly Node Node;
    public readonly Rigidbody? Owner;
    public readonly Collider? ImplicitOwner;
    public readonly List<Collider> Colliders = new(1);
    public long LastChainVersion = long.MinValue;
    public int ListIndex = -1;
}
