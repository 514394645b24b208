using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

// The item registry and the primitives that put an item into a cell or take it out.
public partial class GameCanvasController
{
    /// <summary>Cell index → the item standing there.</summary>
    public readonly Dictionary<int, RewardControllerBase> CacheReward = new();

    /// <summary>One empty holder node per cell; the cell's item and its effects are children of it.</summary>
    public readonly Node?[,] items = new Node?[ROW, COL];

    public Node? itemParent;

    public Node? GetItemHolder(int index) => items[BoardLayout.RowOf(index), BoardLayout.ColumnOf(index)];

    /// <summary>Creates the cell holders under <see cref="itemParent"/> once per scene.</summary>
    public void InitRewardParents()
    {
        if (items[0, 0] != null || itemParent == null) return;
        for (int i = 0; i < ROW; i++)
        {
            for (int j = 0; j < COL; j++)
            {
                var holder = itemParent.CreateChild("reward_" + i + "_" + j);
                holder.LocalScale = Vector2.One;
                holder.LocalPosition = GetVector2WithXY(i, j);
                items[i, j] = holder;
            }
        }
    }

    public RewardControllerBase? GetRewardWithIndex(int index)
    {
        foreach (var reward in CacheReward.Values)
            if (reward.index == index) return reward;
        return null;
    }

    /// <summary>Clears the cell for a brick or obstacle; false when a special item stands there.</summary>
    public bool IsCanCreateBaseReward(int index)
    {
        var reward = GetRewardWithIndex(index);
        if (reward == null || reward.IsDestroyed) return true;
        if (reward.reward_tag >= 4 && reward.reward_tag <= 10) return false;
        if (!DestroyReward(index)) reward.Node.Destroy();
        return true;
    }

    /// <summary>Clears the cell for a special item, whatever stands there.</summary>
    public bool IsCanCreateSpecialReward(int index)
    {
        var reward = GetRewardWithIndex(index);
        if (reward != null && !DestroyReward(index) && !reward.IsDestroyed) reward.Node.Destroy();
        return true;
    }

    /// <summary>Removes the item at the cell and gives it back to its pool; false when no live item is registered there.</summary>
    public bool DestroyReward(int index)
    {
        RewardControllerBase? found = null;
        int key = 0;
        foreach (var pair in CacheReward)
        {
            if (pair.Value.index != index) continue;
            found = pair.Value;
            key = pair.Key;
            break;
        }
        if (found == null) return false;
        if (found.IsDestroyed || found.Node.IsDestroyPending)
        {
            CacheReward.Remove(key);
            ResetItemsData(index);
            return false;
        }
        CountSpecial(found.reward_tag, -1);
        var pool = PoolOfTag(found.reward_tag);
        if (pool == PoolEnums.PoolId.None) found.Node.Destroy();
        else PoolExtension.SetPool(pool, found.Node);
        CacheReward.Remove(key);
        ResetItemsData(index);
        return true;
    }

    /// <summary>Keeps the on-board counter of a special item kind (tags 4..10) in the player data.</summary>
    public static void CountSpecial(int tag, int change)
    {
        var data = PlayerManager.Shared().mPlayerData;
        switch (tag)
        {
            case 4: data.mBagTokenCount += change; break;
            case 5: data.mBagCoinCount += change; break;
            case 6: data.mPopCoinCount += change; break;
            case 7: data.mSmallBombCount += change; break;
            case 8: data.mSplitBallCount += change; break;
            case 9: data.mThornBallCount += change; break;
            case 10: data.mBagSuperCount += change; break;
        }
    }

    public static PoolEnums.PoolId PoolOfTag(int tag) => tag switch
    {
        1 => PoolEnums.PoolId.Coin,
        2 => PoolEnums.PoolId.Token,
        3 => PoolEnums.PoolId.Obstacle,
        4 => PoolEnums.PoolId.BigToken,
        5 => PoolEnums.PoolId.BigCoin,
        6 => PoolEnums.PoolId.PopCoin,
        7 => PoolEnums.PoolId.SmallBomb,
        8 => PoolEnums.PoolId.BallSplit,
        9 => PoolEnums.PoolId.BallThorn,
        10 => PoolEnums.PoolId.BagSuper,
        _ => PoolEnums.PoolId.None,
    };

    /// <summary>
    /// Empties the board: the tag grid returns to the mask, every item under the holders is destroyed and no special
    /// item is counted on the board any more, the super bag included, since the next layout counts what it places.
    /// </summary>
    public void ClearAllReward()
    {
        initCompleted = false;
        ResetItemsData(-1);
        var data = PlayerManager.Shared().mPlayerData;
        data.mSmallBombCount = 0;
        data.mBagCoinCount = 0;
        data.mBagTokenCount = 0;
        data.mPopCoinCount = 0;
        data.mThornBallCount = 0;
        data.mSplitBallCount = 0;
        data.mBagSuperCount = 0;
        CacheReward.Clear();
        foreach (var holder in items)
        {
            if (holder == null) continue;
            for (int c = holder.ChildCount - 1; c >= 0; c--)
                holder.GetChild(c).Destroy();
        }
    }

    public void CreateCoin(int index, bool showAni, float hp, bool bSync) =>
        CreateBaseReward(index, (int)RewardTag.COIN, showAni, hp, bSync);

    public void CreateToken(int index, bool showAni, float hp, bool bSync) =>
        CreateBaseReward(index, (int)RewardTag.TOKEN, showAni, hp, bSync);

    public void CreateObstacle(int index, bool bSync) =>
        CreateBaseReward(index, (int)RewardTag.OBSTACLE, false, 0f, bSync);

    void CreateBaseReward(int index, int tag, bool showAni, float hp, bool bSync)
    {
        if (!IsCanCreateBaseReward(index)) return;
        var node = PoolExtension.GetPool(PoolOfTag(tag), true);
        if (node == null)
        {
            Debuger.Log(tag switch
            {
                1 => "从对象池获取美金颗粒失败",
                2 => "从对象池获取筹码颗粒失败",
                _ => "从对象池获取石头颗粒失败",
            });
            return;
        }
        // A kind whose daily allowance is used up is not created.
        if (bSync && Machine is { } machine && !machine.FillAt(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index), tag))
        {
            PoolExtension.SetPool(PoolOfTag(tag), node);
            return;
        }
        SetItemsDataWithIndex(index, tag);
        var holder = GetItemHolder(index);
        node.Name = tag switch { 1 => CoinNames[index], 2 => TokenNames[index], _ => ObstacleNames[index] };
        if (holder != null) node.SetParent(holder);
        node.LocalScale = Vector2.One;
        node.LocalPosition = Vector2.Zero;
        var reward = node.GetComponent<RewardControllerBase>()!;
        reward.index = index;
        reward.reward_tag = tag;
        if (tag != (int)RewardTag.OBSTACLE) reward.SetHp(hp);
        if (showAni && tag != (int)RewardTag.OBSTACLE && holder != null) PlayCoinCreateAnimation(Vector2.Zero, holder);
        CacheReward.TryAdd(index, reward);
    }

    // Item names per cell, built once so placement does not allocate.
    static readonly string[] CoinNames = CellNames("coin_");
    static readonly string[] TokenNames = CellNames("token_");
    static readonly string[] ObstacleNames = CellNames("obstacle_");

    static string[] CellNames(string prefix)
    {
        var names = new string[CellCount];
        for (int i = 0; i < CellCount; i++) names[i] = prefix + i;
        return names;
    }

    /// <summary>Lays the board out from the state machine's stage: every item it holds, with its strength.</summary>
    void InitRewards()
    {
        var machine = Machine;
        if (machine == null) return;
        for (int index = 0; index < CellCount; index++)
        {
            var point = machine.GetGamePointAt(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index));
            if (point == null || point.type <= 0 || point.type > 10) continue;
            switch (point.type)
            {
                case 1: CreateCoin(index, false, point.hp, false); break;
                case 2: CreateToken(index, false, point.hp, false); break;
                case 3: CreateObstacle(index, false); break;
                case 10: CreateBagSuper(index, point.hp, false); break;
                default: CreateSpecial(point.type, index, point.hp, false, Vector2.Zero, false, false); break;
            }
        }
    }
}
