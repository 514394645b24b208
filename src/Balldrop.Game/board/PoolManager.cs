using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Owns the pools of idle nodes, keyed by pool key. Taking hands out idle nodes first in, first out,
/// and falls back to the registers for fresh copies; giving back parks the node inactive under the
/// manager's own node, out of play.
/// </summary>
public class PoolManager : SingletonBase<PoolManager>
{
    public readonly Dictionary<string, List<Node>> poolSaver = new();
    public readonly List<PoolRegister> poolRegisters = new();

    public Node? GetPools(PoolEnums.PoolId poolId, bool IsEnable)
    {
        Node? node = null;
        if (poolSaver.TryGetValue(PoolEnums.GetPoolKey(poolId), out var list))
        {
            while (list.Count > 0 && node == null)
            {
                node = list[0];
                list.RemoveAt(0);
                if (node.IsDestroyed || node.IsDestroyPending) node = null;
            }
        }
        if (node == null) return InstancePool(poolId);
        if (node.ActiveSelf != IsEnable) node.SetActive(IsEnable);
        var collider = node.GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        return node;
    }

    public void SetPools(PoolEnums.PoolId poolID, Node? node)
    {
        if (node == null) return;
        string key = PoolEnums.GetPoolKey(poolID);
        if (!poolSaver.TryGetValue(key, out var list))
        {
            list = new List<Node>();
            poolSaver.Add(key, list);
        }
        if (!list.Contains(node)) list.Add(node);
        node.LocalPosition = default;
        if (node.ActiveSelf) node.SetActive(false);
        if (node.Parent != Node) node.SetParent(Node);
        // The inactive node already takes its collider out of play; leaving the component enabled lets the
        // physics keep the body switched off instead of tearing it down and rebuilding it on the next take.
    }

    public Node? InstancePool(PoolEnums.PoolId poolId)
    {
        foreach (var register in poolRegisters)
        {
            var node = register.InstancePool(poolId);
            if (node != null) return node;
        }
        return null;
    }

    public void RemovePoolKeys(PoolEnums.PoolId poolId, bool IsDestroy)
    {
        string key = PoolEnums.GetPoolKey(poolId);
        if (!poolSaver.TryGetValue(key, out var list)) return;
        if (IsDestroy)
            foreach (var node in list)
                node.Destroy();
        poolSaver.Remove(key);
    }
}
