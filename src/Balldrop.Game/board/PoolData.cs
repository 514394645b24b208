using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>One pool fed by a register: the template that builds a copy under a given parent, how many copies to pre-create, and whether it may grow.</summary>
public sealed class PoolData
{
    public PoolEnums.PoolId poolID;
    public Func<Node, Node> poolPrefab = null!;
    public int quantity;
    public bool IsExpand = true;
}
