using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>The slot machines on the board: which one is shown, the switch between them, and what a result does on the board.</summary>
public sealed class BoardSlots
{
    readonly GameCanvasController mBoard;

    public BoardSlots(GameCanvasController board) => mBoard = board;

    public Node? Slots;
    public Node? SuperSlots;

    public void LookUp(Node root)
    {
        Slots = root.Find("slots/slots");
        SuperSlots = root.Find("slots/slots_super");
    }

    /// <summary>Where a result's floating word shows: over party time's banner, and rising clear of the machines.</summary>
    public static readonly Vector2 SlotsWordPos = new(0f, 470f);

    /// <summary>The slot results, spins and party times of this run.</summary>
    public readonly SlotsTally Tally = new();

    public SlotsController? SlotsMachine => Slots?.GetComponent<SlotsController>();

    public SuperSlotsController? SuperSlotsMachine => SuperSlots?.GetComponent<SuperSlotsController>();

    /// <summary>True while party time, a slot spin or the super slot machine's time is still under way.</summary>
    public bool IsBoardEventRunning()
    {
        if (mBoard.Party.IsRunning || PlayerManager.Shared().GetSuperSlotsTime() > 0) return true;
        var shown = GetIsShowSuperSlots() ? (SlotsMachineController?)SuperSlotsMachine : SlotsMachine;
        return shown != null && !shown.IsEndedSlots();
    }

    /// <summary>True when the super slot machine is the one shown.</summary>
    public bool GetIsShowSuperSlots() => SuperSlots != null && SuperSlots.ActiveSelf;

    /// <summary>Spins the machine that is shown; false when it refuses the spin.</summary>
    public bool StartSlotsOrSuperSlots(bool again, bool skill)
    {
        if (GetIsShowSuperSlots() && SuperSlotsMachine is { } super) return super.StartSlots(again, skill);
        return SlotsMachine?.StartSlots(again, skill) ?? false;
    }

    /// <summary>Shows the machine the super-slot time left calls for.</summary>
    public void Init() => ChangeSlots(PlayerManager.Shared().GetSuperSlotsTime() > 0 ? 2 : 1, false, false);

    /// <summary>
    /// Shows the slot machine (<paramref name="type"/> 1) or the super slot machine (2); the super slot machine's
    /// time grows by a minute with <paramref name="addTime"/>. With <paramref name="animate"/> the machine left is
    /// hidden a second later and the new one drops into place.
    /// </summary>
    public void ChangeSlots(int type, bool animate, bool addTime)
    {
        bool open = ABTestTool.IsOpenSuperSlots();
        if (addTime && open)
        {
            PlayerManager.Shared().mPlayerData.mSuperSlotsTimes += RewardTime.SuperSlots;
            NotificationExtension.PostNotification(mBoard, NotificationExtension.MSGT_UpdateSuperSlotsTimes);
        }
        var chain = AdapterController.Instance?.GetTopChain();
        if (!animate)
        {
            bool super = open && type == 2;
            Slots?.SetActive(!super);
            SuperSlots?.SetActive(super);
            if (chain != null) chain.SpriteName = super ? SpriteName.home_chain_super : SpriteName.home_chain;
            return;
        }
        if (!open) return;
        if (type == 1) SuperSlotsMachine?.ChangeSlots();
        SlotsChangeRun? run = null;
        foreach (var free in mSlotsChanges)
            if (!free.Running) run = free;
        if (run == null) mSlotsChanges.Add(run = new SlotsChangeRun(this));
        (run.Type, run.Chain, run.Running) = (type, chain, true);
        mBoard.RunCoroutine(run.Routine.Restart());
    }

    readonly List<SlotsChangeRun> mSlotsChanges = new(1);

    static readonly WaitForSeconds SlotsChangeWait = new(1f);
    static readonly WaitForSeconds SlotsDropWait = new(0.2f);

    /// <summary>
    /// The steps of a change: a second on the machine left hides (and before the super slot machine its word shows
    /// for another second), the new machine drops into place, and 0.2 s later the chain shows.
    /// </summary>
    internal YieldInstruction? ChangeSlotsStep(SlotsChangeRun run, int step)
    {
        int type = run.Type;
        switch (step)
        {
            case 0:
                return SlotsChangeWait;
            case 1:
                run.Chain?.Node.SetActive(false);
                (type == 1 ? SuperSlots : Slots)?.SetActive(false);
                if (type != 2) return DropShownSlots(type);
                if (SuperSlots != null) mBoard.Effects.PlayFloatWordEffect("effect_superslots", SlotsWordPos, null);
                return SlotsChangeWait;
            case 2 when type == 2:
                return DropShownSlots(type);
            default:
                if (run.Chain is { } chain)
                {
                    chain.Node.SetActive(true);
                    chain.SpriteName = type == 2 ? SpriteName.home_chain_super : SpriteName.home_chain;
                }
                (run.Chain, run.Running) = (null, false);
                return null;
        }
    }

    YieldInstruction DropShownSlots(int type)
    {
        var shown = type == 1 ? Slots : SuperSlots;
        if (shown != null)
        {
            var home = shown.LocalPosition;
            shown.SetActive(true);
            shown.LocalPosition = home + new Vector2(0f, 336f);
            shown.DoLocalMove(home, 0.5f).SetEase(Ease.OutBounce);
        }
        return SlotsDropWait;
    }

    /// <summary>
    /// Plays a slot result on the board and flies its icon from the machine's row <paramref name="index"/> (0 the slot
    /// machine, 1 and 2 the super machine's rows): 1 when nothing visible was paid, 2 for a fruit, 3 for anything else.
    /// </summary>
    public int PlaySlotsResult(Skill? skill, int index)
    {
        if (skill == null) return 1;
        switch (skill.rewardType)
        {
            case ITEM_ID.COIN_BLOCK when Math.Round(skill.rewardAmount, 2) == 0.49:
                mBoard.Effects.PlayFloatWordEffect("effect_booster", SlotsWordPos, null);
                mBoard.Changes.ChangeAllToCoinBrick();
                return 3;
            case ITEM_ID.COIN:
                mBoard.Effects.PlayGetCoinAnimation(skill.rewardAmount);
                mBoard.Effects.PlayFloatWordEffect("effect_bigwin", SlotsWordPos, null);
                PlaySlotsRewardAnimation("home_img_coin", mBoard.Effects.GetHudCoinPos(), index);
                GameCanvasController.PostUpdateBalance(mBoard);
                return 3;
            case ITEM_ID.BALL:
                GameCanvasController.Machine?.AddBall(Balldrop.Rules.GameRules.SlotBalls);
                mBoard.Effects.PlayFloatWordEffect("effect_5balls", SlotsWordPos, null);
                PlaySlotsRewardAnimation("home_ball_20", mBoard.Effects.GetHudBallPos(), index);
                GameCanvasController.PostUpdateBalance(mBoard);
                return 3;
            case ITEM_ID.FRUIT when skill.fruitLevel is >= 1 and <= 3:
                GameCanvasController.AddFruit(skill.fruitID, 1);
                mBoard.Effects.PlayFloatWordEffect("effect_luckyfruit", SlotsWordPos, null);
                PlaySlotsRewardAnimation(SlotsController.FruitSprite(skill.fruitID), mBoard.Effects.GetHudFruitPos(), index);
                GameCanvasController.PostUpdateBalance(mBoard);
                return 2;
            case ITEM_ID.COIN_BLOCK when Math.Round(skill.rewardAmount, 2) < 0.49:
                mBoard.Changes.AddCoinBricks((int)(skill.rewardAmount * 100 + 0.1));
                mBoard.Effects.PlayFloatWordEffect("effect_coinblocks", SlotsWordPos, null);
                return 3;
            case ITEM_ID.BALL_FALL_INSTANT:
                mBoard.Effects.PlayFloatWordEffect("effect_20balls", SlotsWordPos, null);
                mBoard.Balls.StartMultiBall(Balldrop.Rules.GameRules.InstantBalls);
                return 3;
            case ITEM_ID.BALL_FALL_FOLLOW:
                mBoard.Balls.ContinuousStartBall();
                mBoard.Effects.PlayFloatWordEffect("effect_extraballs", SlotsWordPos, null);
                return 3;
            case ITEM_ID.POP_COIN:
                mBoard.Specials.StartPopCoin(true, MAXHP.POPCOIN);
                mBoard.Effects.PlayFloatWordEffect("effect_coinbubble", SlotsWordPos, null);
                return 3;
            default:
                return 1;
        }
    }

    /// <summary>The icon of a won result flies from the machine's row to <paramref name="toPos"/>.</summary>
    public void PlaySlotsRewardAnimation(string name, Vector2 toPos, int index)
    {
        var node = PoolExtension.GetPool(PoolEnums.PoolId.SlotsReward, true);
        if (node == null) return;
        if (mBoard.Effects.AnimationParent is { } parent) node.SetParent(parent);
        node.LocalScale = new Vector2(100f, 100f);
        node.LocalPosition = new Vector2(0f, index switch { 0 => 753f, 1 => 804f, _ => 704f });
        node.SetAsLastSibling();
        var image = node.GetComponent<Image>();
        if (image != null) image.SpriteName = name;
        node.GetComponent<SlotsRewardAniController>()?.Play(toPos, 0.8f);
    }

}
