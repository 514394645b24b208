/*
 * Forwards pool calls to the shared PoolManager, which holds the idle nodes and the registers.
 */
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The everyday pool calls: take a node and give it back.</summary>
public static class PoolExtension
{
    /// <summary>
    /// IsEnable reaches only a reused node; a fresh copy comes as its template built it. Null when
    /// no register supplies one.
    /// </summary>
    public static Node? GetPool(PoolEnums.PoolId poolId, bool IsEnable = true) =>
        PoolManager.Shared().GetPools(poolId, IsEnable);

    public static void SetPool(PoolEnums.PoolId poolID, Node? poolComponent) =>
        PoolManager.Shared().SetPools(poolID, poolComponent);

    /// <summary>
    /// Registers are asked in list order, each listed once.
    /// </summary>
    public static void RegisterPoolExtension(PoolRegister register)
    {
        var registers = PoolManager.Shared().poolRegisters;
        if (!registers.Contains(register)) registers.Add(register);
    }

    public static void RemovePoolExtension(PoolRegister register) =>
        PoolManager.Shared().poolRegisters.Remove(register);

    /// <summary>
    /// Without isDestroy the idle nodes are merely forgotten, not destroyed.
    /// </summary>
    public static void RemovePoolKeyExtension(PoolEnums.PoolId poolId, bool isDestroy) =>
        PoolManager.Shared().RemovePoolKeys(poolId, isDestroy);
}
