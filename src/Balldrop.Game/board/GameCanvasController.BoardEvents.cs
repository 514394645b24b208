using System.Numerics;
using Balldrop.Engine;
using Balldrop.Rules;

namespace Balldrop.Game;

// Whole-board changes of the slot results and the ad skills: all to coin, not-money to money, the big bomb, the rainbow.
public partial class GameCanvasController
{
    static readonly int[] AllToCoinTags = [ItemKind.FreeEdge, ItemKind.Obstacle, ItemKind.None, ItemKind.Token];
    static readonly int[] NotMoneyTags = [ItemKind.FreeEdge, ItemKind.Obstacle, ItemKind.None];
    static readonly int[] BombTags = [ItemKind.Obstacle, ItemKind.Token, ItemKind.Coin];

    /// <summary>Seconds between two cells of all-to-coin turning.</summary>
    public const float AllToCoinStagger = 0.02f;

    /// <summary>Seconds from the big bomb's start to its blast, which kills every brick and obstacle.</summary>
    public const float BombBlastDelay = 0.5f;

    /// <summary>
    /// Every free cell, obstacle and token brick becomes a coin brick, one cell after another: each is taken at
    /// once, so nothing else fills it, and turns 0.02 s after the one before.
    /// </summary>
    public void ChangeAllToCoinBrick()
    {
        var cells = GetIndexListWithTag(AllToCoinTags);
        var tags = new int[cells.Count];
        for (int n = 0; n < cells.Count; n++)
        {
            tags[n] = GetItemsDataWithIndex(cells[n]);
            SetItemsDataWithIndex(cells[n], (int)RewardTag.COIN);
        }
        StartCoroutine(TurnToCoins(cells, tags));
    }

    System.Collections.IEnumerator TurnToCoins(List<int> cells, int[] tags)
    {
        for (int n = 0; n < cells.Count; n++)
        {
            if (n > 0) yield return new WaitForSeconds(AllToCoinStagger);
            int index = cells[n];
            // A special item placed on the cell meanwhile (party time's rain, a pop coin) stays.
            if (GetRewardWithIndex(index) is { reward_tag: >= 4 and <= 10 }) continue;
            if (Machine is { } machine && machine.AllToCoin(BoardLayout.RowOf(index), BoardLayout.ColumnOf(index)))
            {
                CreateCoin(index, true, 1f, false);
                continue;
            }
            // A cell the result did not pay for shows what stands there: what it held, or what the refill put there meanwhile.
            SetItemsDataWithIndex(index, GetRewardWithIndex(index)?.reward_tag ?? tags[n]);
        }
    }

    /// <summary>Every free cell and obstacle becomes a token brick or, all of them, a coin brick, as the skill drew.</summary>
    public void ChangeNotMoneyToMoney()
    {
        bool tokens = Machine?.VoidFillIsToken ?? false;
        GetIndexListWithTag(list3, NotMoneyTags);
        foreach (int index in list3)
        {
            var machine = Machine;
            int x = BoardLayout.RowOf(index), y = BoardLayout.ColumnOf(index);
            if (machine == null || !(tokens ? machine.AllToToken(x, y) : machine.AllToCoin(x, y))) continue;
            if (tokens) CreateToken(index, true, 5f, false);
            else CreateCoin(index, true, 1f, false);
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
            boom.SetParent(Node);
            boom.LocalPosition = Vector2.Zero;
            boom.SetAsLastSibling();
            boom.GetComponent<BigBoomController>()?.Play();
            StartCoroutine(GameTool.DelayToInvoke(boom.Destroy, 1.5f));
        }
        SetRecoverBrickEnable(false, 1.4f);
        StartCoroutine(GameTool.DelayToInvoke(() =>
        {
            SoundManager.Shared().PlayeSource(sound);
            foreach (int index in GetIndexListWithTag(BombTags))
                GetRewardWithIndex(index)?.Kill();
        }, BombBlastDelay));
    }

    /// <summary>Every spring back to full strength.</summary>
    public void StartRainBow()
    {
        foreach (var baffle in baffles) baffle.GetComponent<SpringController>()?.ResetSpring(3);
    }
}
