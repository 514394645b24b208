using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Scene component that feeds the pools: on start-up it pre-creates each entry's copies and gives them
/// to the pool manager, and later answers for fresh copies of pools that may grow.
/// </summary>
public class PoolRegister : Component
{
    public PoolData[] poolDatas = [];

    bool mRegistered;

    public override void Awake()
    {
        foreach (var data in poolDatas)
            for (int i = 0; i < data.quantity; i++)
                PoolExtension.SetPool(data.poolID, data.poolPrefab(Node));
        PoolExtension.RegisterPoolExtension(this);
        mRegistered = true;
    }

    public override void OnDestroy()
    {
        if (!mRegistered) return;
        PoolExtension.RemovePoolExtension(this);
        foreach (var data in poolDatas)
            PoolExtension.RemovePoolKeyExtension(data.poolID, false);
    }

    /// <summary>A fresh copy of the first entry for the pool, when that entry may grow; otherwise nothing.</summary>
    public Node? InstancePool(PoolEnums.PoolId poolId)
    {
        foreach (var data in poolDatas)
        {
            if (data.poolID != poolId) continue;
            return data.IsExpand ? data.poolPrefab(Node) : null;
        }
        return null;
    }
}
