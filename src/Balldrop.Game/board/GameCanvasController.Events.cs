using Balldrop.Rules;

namespace Balldrop.Game;

// Whole-board changes paid by the pot skills.
public partial class GameCanvasController
{
    readonly List<MoneyController> mTokenSort = new(CellCount);

    /// <summary>Puts coin bricks on the free cells, then on the weakest token bricks, up to <paramref name="amount"/>.</summary>
    public void AddCoinBrickToScene(int amount)
    {
        if (amount <= 0) return;
        GetIndexListWithTag(list1, FreeTags);
        if (list1.Count < amount)
        {
            mTokenSort.Clear();
            GetIndexListWithTag(list2, TokenTags);
            foreach (int i in list2)
                if (GetRewardWithIndex(i) is MoneyController brick) mTokenSort.Add(brick);
            mTokenSort.Sort(static (a, b) => a.GetHp().CompareTo(b.GetHp()));
            for (int k = 0; k < mTokenSort.Count && list1.Count < amount; k++)
                list1.Add(mTokenSort[k].index);
        }
        int count = Math.Min(amount, list1.Count);
        for (int k = 0; k < count; k++)
        {
            int index = list1[k];
            if (Machine is { } machine && !machine.AllToCoin(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index))) break;
            CreateCoin(index, true, 1f, false);
        }
    }

    /// <summary>Every obstacle becomes a full token brick.</summary>
    public void ChangeObstacleToToken()
    {
        GetIndexListWithTag(list3, ObstacleTags);
        foreach (int index in list3) CreateToken(index, true, 5f, true);
    }

    /// <summary>Every token brick back to five hit points.</summary>
    public void RecoverAllTokenHP()
    {
        GetIndexListWithTag(list4, TokenTags);
        foreach (int index in list4)
        {
            var brick = GetRewardWithIndex(index);
            if (brick == null) continue;
            if (Machine is { } machine && !machine.AllToToken(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index))) break;
            brick.SetHp(5f);
        }
    }

    /// <summary>The to-token pot skill: obstacles turn into token bricks and every token brick is restored.</summary>
    public void ObstacleToTokenAndRecover()
    {
        ChangeObstacleToToken();
        RecoverAllTokenHP();
    }
}
