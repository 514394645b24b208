using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The trigger below the pots: a ball that misses every pot leaves the board here.</summary>
public class FloorController : Component
{
    public override void OnTriggerEnter(Collider other) =>
        other.Node.GetComponent<BallController>()?.RemoveBall();
}
