using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// Whole-board changes of the slot results, the pot skills and the ad skills: coin bricks, all to coin, not-money
/// to money, obstacles to tokens, the big bomb and the springs' rainbow.
/// </summary>
public sealed class BoardChanges
{
    const int CellCount = BoardLayout.GridSize;

    static readonly int[] NotMoneyTags = [ItemKind.FreeEdge, ItemKind.Obstacle, ItemKind.None];
    static readonly int[] BombTags = [ItemKind.Obstacle, ItemKind.Token, ItemKind.Coin];

    readonly GameCanvasController mBoard;

    public BoardChanges(GameCanvasController board) => mBoard = board;

    /// <summary>The springs on the board, each with its spring controller.</summary>
    public readonly List<Node> Springs = new();

    // Scratch lists reused by the changes so no list is allocated per call.
    readonly List<int> mCells = new(CellCount);
    readonly List<int> mObstacleCells = new(CellCount);
    readonly List<int> mRestoredCells = new(CellCount);

    BoardCells Cells => mBoard.Cells;

    /// <summary>Every spring at the strength the player data keeps for it.</summary>
    public void InitSprings()
    {
        foreach (var baffle in Springs)
        {
            var spring = baffle.GetComponent<SpringController>();
            spring?.ResetSpring(PlayerManager.Shared().GetSpringHp(spring.index));
        }
    }

    /// <summary>Every spring back to full strength.</summary>
    public void StartRainBow()
    {
        foreach (var baffle in Springs) baffle.GetComponent<SpringController>()?.ResetSpring(3);
    }

    /// <summary>
    /// Puts up to <paramref name="amount"/> coin bricks on the cells the rules picked for the result (the free cells,
    /// then the weakest token bricks), in cell order.
    /// </summary>
    public void AddCoinBricks(int amount)
    {
        if (amount <= 0 || GameCanvasController.Machine is not { } machine) return;
        mCells.Clear();
        machine.CoinTargets(mCells);
        for (int k = 0; k < mCells.Count && k < amount; k++)
        {
            int index = mCells[k];
            if (machine.AllToCoin(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index))) Cells.CreateCoin(index, true, 1f, false);
        }
    }

    /// <summary>The to-token pot skill: obstacles turn into full token bricks and every token brick is restored to five hit points.</summary>
    public void ObstacleToTokenAndRecover()
    {
        Cells.CellsWithTag(mObstacleCells, BoardCells.ObstacleTags);
        foreach (int index in mObstacleCells) Cells.CreateToken(index, true, 5f, true);
        Cells.CellsWithTag(mRestoredCells, BoardCells.TokenTags);
        foreach (int index in mRestoredCells)
        {
            var brick = Cells.ItemAt(index);
            if (brick == null) continue;
            if (GameCanvasController.Machine is { } machine && !machine.AllToToken(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index))) break;
            brick.SetHp(5f);
        }
    }

    /// <summary>
    /// The cells the rules picked for the result (every free cell, obstacle and token brick) become coin bricks, one
    /// cell after another: each is claimed at once, so it shows a coin brick while it waits, and turns 0.02 s after
    /// the one before.
    /// </summary>
    public void ChangeAllToCoinBrick()
    {
        var cells = new List<int>();
        GameCanvasController.Machine?.CoinTargets(cells);
        var tags = new int[cells.Count];
        for (int n = 0; n < cells.Count; n++)
        {
            tags[n] = Cells.TagAt(cells[n]);
            Cells.Claim(cells[n], (int)RewardTag.COIN);
        }
        mBoard.StartCoroutine(TurnToCoins(cells, tags));
    }

    System.Collections.IEnumerator TurnToCoins(List<int> cells, int[] tags)
    {
        for (int n = 0; n < cells.Count; n++)
        {
            if (n > 0) yield return new WaitForSeconds(GameCanvasController.AllToCoinStagger);
            int index = cells[n];
            // A special item placed on the cell meanwhile (party time's rain, a pop coin) stays.
            if (Cells.ItemAt(index) is { reward_tag: >= 4 and <= 10 }) continue;
            if (GameCanvasController.Machine is { } machine && machine.AllToCoin(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index)))
            {
                Cells.CreateCoin(index, true, 1f, false);
                continue;
            }
            // A cell the result did not pay for shows what stands there: what it held, or what the refill put there meanwhile.
            Cells.Shows(index, Cells.ItemAt(index)?.reward_tag ?? tags[n]);
        }
    }

    /// <summary>
    /// Every free cell and obstacle becomes a token brick or, all of them, a coin brick, as the skill drew: the
    /// coin bricks go on the cells the rules picked as the skill began.
    /// </summary>
    public void ChangeNotMoneyToMoney()
    {
        bool tokens = GameCanvasController.Machine?.VoidFillIsToken ?? false;
        mObstacleCells.Clear();
        if (tokens) Cells.CellsWithTag(mObstacleCells, NotMoneyTags);
        else GameCanvasController.Machine?.CoinTargets(mObstacleCells);
        foreach (int index in mObstacleCells)
        {
            var machine = GameCanvasController.Machine;
            int x = BoardLayout.RowOf(index), y = BoardLayout.ColumnOf(index);
            if (machine == null || !(tokens ? machine.AllToToken(x, y) : machine.AllToCoin(x, y))) continue;
            if (tokens) Cells.CreateToken(index, true, 5f, false);
            else Cells.CreateCoin(index, true, 1f, false);
        }
    }

    /// <summary>
    /// The big bomb: a flash over the whole board, its blast 0.5 s later kills every brick and obstacle (paying
    /// what each still holds), and the refill waits 1.4 s so the blown board shows before it fills again.
    /// </summary>
    public void BombAllItems()
    {
        var boom = PoolExtension.GetPool(PoolEnums.PoolId.BigBoom, true);
        var sound = boom?.Find("boomExplosion")?.GetComponent<SoundSource>();
        if (boom != null)
        {
            boom.SetParent(mBoard.Node);
            boom.LocalPosition = Vector2.Zero;
            boom.SetAsLastSibling();
            boom.GetComponent<BigBoomController>()?.Play();
            mBoard.StartCoroutine(GameTool.DelayToInvoke(boom.Destroy, 1.5f));
        }
        Cells.SetRefillEnabled(false, 1.4f);
        mBoard.StartCoroutine(GameTool.DelayToInvoke(() =>
        {
            SoundManager.Shared().PlaySource(sound);
            var cells = new List<int>();
            Cells.CellsWithTag(cells, BombTags);
            foreach (int index in cells)
                Cells.ItemAt(index)?.Kill();
        }, GameCanvasController.BombBlastDelay));
    }
}
