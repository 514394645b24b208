using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// The board's cells: one holder node per cell, the item standing in each, and the refill. Which item stands on a
/// cell is read from the rule state through the state machine. Beside it the board keeps only what the rules do not
/// hold: the cells where it shows something else for a while (<see cref="mClaims"/>), the special items whose break
/// still plays after the rules emptied their cells, and whether it is laid out from the rules at all.
/// </summary>
public sealed class BoardCells
{
    const int Rows = BoardLayout.Rows;
    const int Columns = BoardLayout.Columns;
    const int CellCount = BoardLayout.GridSize;

    readonly GameCanvasController mBoard;

    public BoardCells(GameCanvasController board) => mBoard = board;

    /// <summary>
    /// Scene index → what a cell shows where that is not what the rule state holds: the all-to-coin result's cells
    /// show coin bricks from its start while each waits its turn, and an item the board placed or removed without the
    /// rules (a placement not recorded, a hit the rules refused) shows as the board left it. Usually empty; the next
    /// placement or removal on the cell ends its claim.
    /// </summary>
    readonly Dictionary<int, int> mClaims = new(CellCount);

    /// <summary>
    /// The board shows the rule state's items: from <see cref="LayOut"/> on, until <see cref="Clear"/> empties it.
    /// Before, only the empty board and the board's own placements show.
    /// </summary>
    bool mShowsRules;

    /// <summary>One empty holder node per cell; the cell's item and its effects are children of it.</summary>
    public readonly Node?[,] Holders = new Node?[Rows, Columns];

    /// <summary>Cell index → the item standing there; an item is registered under its own <see cref="RewardControllerBase.index"/>.</summary>
    public readonly Dictionary<int, RewardControllerBase> Registry = new();

    public Node? ItemParent;

    // The refill pauses run on game time: each pause keeps its own count-down of the seconds left until it
    // turns the refill back on.
    public bool RefillEnabled = true;
    readonly List<float> mRefillResumes = new(8);

    // Tag sets of the per-step queries, kept in fields: a span literal would be rebuilt from metadata on every call.
    public static readonly int[] FreeTags = [ItemKind.None, ItemKind.FreeEdge];
    public static readonly int[] TokenTags = [ItemKind.Token];
    public static readonly int[] ObstacleTags = [ItemKind.Obstacle];

    public void LookUp(Node root) => ItemParent = root.Find("item_parent");

    /// <summary>The cell shows <paramref name="tag"/>, whatever the rules hold, until an item is placed on it or removed from it.</summary>
    public void Claim(int index, int tag) => mClaims[index] = tag;

    /// <summary>
    /// The cell shows the empty board's tag, as after a removal; -1 empties the whole board's view until it is laid
    /// out again.
    /// </summary>
    public void ShowEmpty(int index)
    {
        if (index != -1)
        {
            Shows(index, BoardLayout.EmptyTag(index));
            return;
        }
        mClaims.Clear();
        mShowsRules = false;
    }

    /// <summary>The board changed the cell to show <paramref name="tag"/>: a claim keeps it only where the rules hold something else.</summary>
    public void Shows(int index, int tag)
    {
        if (tag == RuleTag(index, RulesShown())) mClaims.Remove(index);
        else mClaims[index] = tag;
    }

    /// <summary>The state machine whose rule state the cells show; none before the board is laid out.</summary>
    StateMachine? RulesShown() => mShowsRules ? GameCanvasController.Machine : null;

    static int RuleTag(int index, StateMachine? machine) => machine?.TagAt(index) ?? BoardLayout.EmptyTag(index);

    /// <summary>What the board shows on a scene index: its claim, a special item whose break still plays, else what the rule state holds.</summary>
    public int TagAt(int index) => TagAt(index, RulesShown());

    int TagAt(int index, StateMachine? machine)
    {
        if (mClaims.TryGetValue(index, out int claimed)) return claimed;
        if (Registry.TryGetValue(index, out var item) && IsBreaking(item)) return item.reward_tag;
        return RuleTag(index, machine);
    }

    // A special item stays on the board while its break plays (a bomb's blast, a pop coin's burst) and is removed
    // after; the rules emptied its cell at the break.
    static bool IsBreaking(RewardControllerBase item) =>
        ItemKind.IsSpecial(item.reward_tag) && item.GetHp() <= 0f && !item.IsDestroyed;

    public void CellsWithTag(List<int> result, ReadOnlySpan<int> tags)
    {
        result.Clear();
        var machine = RulesShown();
        for (int i = 0; i < CellCount; i++)
            if (tags.Contains(TagAt(i, machine)))
                result.Add(i);
    }

    public int CountWithTag(int tag)
    {
        var machine = RulesShown();
        int count = 0;
        for (int i = 0; i < CellCount; i++)
            if (TagAt(i, machine) == tag)
                count++;
        return count;
    }

    public Node? HolderAt(int index) => Holders[BoardLayout.RowOf(index), BoardLayout.ColumnOf(index)];

    public int IndexOfHolder(Node holder)
    {
        for (int i = 0; i < Rows; i++)
            for (int j = 0; j < Columns; j++)
                if (Holders[i, j] == holder) return BoardLayout.SceneIndex(i, j);
        return -1;
    }

    /// <summary>Creates the cell holders under <see cref="ItemParent"/> once per scene.</summary>
    public void CreateHolders()
    {
        if (Holders[0, 0] != null || ItemParent == null) return;
        for (int i = 0; i < Rows; i++)
        {
            for (int j = 0; j < Columns; j++)
            {
                var holder = ItemParent.CreateChild("reward_" + i + "_" + j);
                holder.LocalScale = Vector2.One;
                holder.LocalPosition = GameCanvasController.GetVector2WithXY(i, j);
                Holders[i, j] = holder;
            }
        }
    }

    public RewardControllerBase? ItemAt(int index) => Registry.GetValueOrDefault(index);

    /// <summary>Clears the cell for a brick or obstacle; false when a special item stands there.</summary>
    bool ClearForBaseItem(int index)
    {
        var reward = ItemAt(index);
        if (reward == null || reward.IsDestroyed) return true;
        if (reward.reward_tag >= 4 && reward.reward_tag <= 10) return false;
        if (!Remove(index)) reward.Node.Destroy();
        return true;
    }

    /// <summary>Clears the cell for a special item, whatever stands there.</summary>
    public void ClearForSpecial(int index)
    {
        var reward = ItemAt(index);
        if (reward != null && !Remove(index) && !reward.IsDestroyed) reward.Node.Destroy();
    }

    /// <summary>Removes the item at the cell and gives it back to its pool; false when no live item is registered there.</summary>
    public bool Remove(int index)
    {
        if (!Registry.TryGetValue(index, out var found)) return false;
        if (found.IsDestroyed || found.Node.IsDestroyPending)
        {
            Registry.Remove(index);
            ShowEmpty(index);
            return false;
        }
        CountSpecial(found.reward_tag, -1);
        var pool = PoolOfTag(found.reward_tag);
        if (pool == PoolEnums.PoolId.None) found.Node.Destroy();
        else PoolExtension.SetPool(pool, found.Node);
        Registry.Remove(index);
        ShowEmpty(index);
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
    /// Empties the board: it shows the empty board until it is laid out again, every item under the holders is destroyed and no special
    /// item is counted on the board any more, the super bag included, since the next layout counts what it places.
    /// </summary>
    public void Clear()
    {
        ShowEmpty(-1);
        var data = PlayerManager.Shared().mPlayerData;
        data.mSmallBombCount = 0;
        data.mBagCoinCount = 0;
        data.mBagTokenCount = 0;
        data.mPopCoinCount = 0;
        data.mThornBallCount = 0;
        data.mSplitBallCount = 0;
        data.mBagSuperCount = 0;
        Registry.Clear();
        foreach (var holder in Holders)
        {
            if (holder == null) continue;
            for (int c = holder.ChildCount - 1; c >= 0; c--)
                holder.GetChild(c).Destroy();
        }
    }

    public void CreateCoin(int index, bool animate, float hp, bool record) =>
        CreateBaseItem(index, (int)RewardTag.COIN, animate, hp, record);

    public void CreateToken(int index, bool animate, float hp, bool record) =>
        CreateBaseItem(index, (int)RewardTag.TOKEN, animate, hp, record);

    public void CreateObstacle(int index, bool record) =>
        CreateBaseItem(index, (int)RewardTag.OBSTACLE, false, 0f, record);

    void CreateBaseItem(int index, int tag, bool animate, float hp, bool record)
    {
        if (!ClearForBaseItem(index)) return;
        var node = PoolExtension.GetPool(PoolOfTag(tag), true);
        if (node == null)
        {
            DebugLog.Log(tag switch
            {
                1 => "从对象池获取美金颗粒失败",
                2 => "从对象池获取筹码颗粒失败",
                _ => "从对象池获取石头颗粒失败",
            });
            return;
        }
        // A kind whose daily allowance is used up is not created.
        if (record && GameCanvasController.Machine is { } machine && !machine.FillAt(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index), tag))
        {
            PoolExtension.SetPool(PoolOfTag(tag), node);
            return;
        }
        Shows(index, tag);
        var holder = HolderAt(index);
        node.Name = tag switch { 1 => CoinNames[index], 2 => TokenNames[index], _ => ObstacleNames[index] };
        if (holder != null) node.SetParent(holder);
        node.LocalScale = Vector2.One;
        node.LocalPosition = Vector2.Zero;
        var reward = node.GetComponent<RewardControllerBase>()!;
        reward.index = index;
        reward.reward_tag = tag;
        if (tag != (int)RewardTag.OBSTACLE) reward.SetHp(hp);
        if (animate && tag != (int)RewardTag.OBSTACLE && holder != null) mBoard.Effects.PlayCoinCreateAnimation(Vector2.Zero, holder);
        Registry.TryAdd(index, reward);
    }

    // Item names per cell, built once so placement does not allocate.
    static readonly string[] CoinNames = CellNames("coin_");
    static readonly string[] TokenNames = CellNames("token_");
    static readonly string[] ObstacleNames = CellNames("obstacle_");

    public static string[] CellNames(string prefix)
    {
        var names = new string[CellCount];
        for (int i = 0; i < CellCount; i++) names[i] = prefix + i;
        return names;
    }

    /// <summary>Lays the board out from the state machine's stage: every item it holds, with its strength.</summary>
    public void LayOut()
    {
        var machine = GameCanvasController.Machine;
        if (machine == null) return;
        mShowsRules = true;
        for (int index = 0; index < CellCount; index++)
        {
            var point = machine.GetGamePointAt(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index));
            if (point == null || point.type <= 0 || point.type > 10) continue;
            switch (point.type)
            {
                case 1: CreateCoin(index, false, point.hp, false); break;
                case 2: CreateToken(index, false, point.hp, false); break;
                case 3: CreateObstacle(index, false); break;
                case 10: mBoard.Specials.CreateBagSuper(index, point.hp, false); break;
                default: mBoard.Specials.Create(point.type, index, point.hp, false, Vector2.Zero, false, false); break;
            }
        }
    }

    /// <summary>The refill runs again and no pause is pending.</summary>
    public void ResetRefill()
    {
        mRefillResumes.Clear();
        RefillEnabled = true;
    }

    /// <summary>
    /// Sets whether the refill runs. Switching it off also starts a delay of its own that switches it back on after
    /// <paramref name="delayTime"/> seconds of game time, whatever later calls do.
    /// </summary>
    public void SetRefillEnabled(bool enable, float delayTime)
    {
        RefillEnabled = enable;
        if (!enable) mRefillResumes.Add(delayTime);
    }

    /// <summary>Counts the refill pauses down by one physics step; one that runs out turns the refill back on.</summary>
    public void TickRefillPauses()
    {
        for (int i = mRefillResumes.Count - 1; i >= 0; i--)
        {
            float left = mRefillResumes[i] - Clock.FixedStep;
            if (left > 0f)
            {
                mRefillResumes[i] = left;
                continue;
            }
            mRefillResumes.RemoveAt(i);
            RefillEnabled = true;
        }
    }

    /// <summary>
    /// Refills one free cell per physics step while at least ten cells are free. The state machine's stage says
    /// which cells are free and the server's seeded draw decides the cell and the kind, so the server replays
    /// the same refill; an item the board cannot place keeps the draw for the next step.
    /// </summary>
    public void Refill()
    {
        var machine = GameCanvasController.Machine;
        if (machine == null || !machine.NextRefill(out int index, out int kind)) return;
        switch (kind)
        {
            case 1: CreateCoin(index, true, 1f, true); break;
            case 2: CreateToken(index, true, 5f, true); break;
            default: CreateObstacle(index, true); break;
        }
    }
}
