using System.Numerics;
using Balldrop.Engine;

namespace Balldrop.Game;

// The slot machines on the board: which one is shown, the switch between them, and what a result does on the board.
public partial class GameCanvasController
{
    /// <summary>Where a result's floating word shows.</summary>
    public static readonly Vector2 SlotsWordPos = new(0f, 464f);

    /// <summary>The slot results, spins and party times of this run.</summary>
    public readonly SlotsTally mSlotsTally = new();

    public SlotsController? SlotsMachine => slots?.GetComponent<SlotsController>();

    public SuperSlotsController? SuperSlotsMachine => slots_super?.GetComponent<SuperSlotsController>();

    /// <summary>True while party time, a slot spin or the super slot machine's time is still under way.</summary>
    public bool IsBoardEventRunning()
    {
        if (IsPartyRunning || PlayerManager.Shared().GetSpuerSlotsTime() > 0) return true;
        var shown = GetIsShowSuperSlots() ? (SlotsMachineController?)SuperSlotsMachine : SlotsMachine;
        return shown != null && !shown.IsEndedSlots();
    }

    /// <summary>True when the super slot machine is the one shown.</summary>
    public bool GetIsShowSuperSlots() => slots_super != null && slots_super.ActiveSelf;

    /// <summary>Spins the machine that is shown; false when it refuses the spin.</summary>
    public bool StartSlotsOrSuperSlots(bool again, bool skill)
    {
        if (GetIsShowSuperSlots() && SuperSlotsMachine is { } super) return super.StartSlots(again, skill);
        return SlotsMachine?.StartSlots(again, skill) ?? false;
    }

    /// <summary>Shows the machine the super-slot time left calls for.</summary>
    void InitSuperSlots() => ChangeSlots(PlayerManager.Shared().GetSpuerSlotsTime() > 0 ? 2 : 1, false, false);

    /// <summary>
    /// Shows the slot machine (<paramref name="type"/> 1) or the super slot machine (2); the super slot machine's
    /// time grows by a minute with <paramref name="isAddTime"/>. With <paramref name="isAni"/> the machine left is
    /// hidden a second later and the new one drops into place.
    /// </summary>
    public void ChangeSlots(int type, bool isAni, bool isAddTime)
    {
        bool open = ABTestTool.IsOpenSuperSlots();
        if (isAddTime && open)
        {
            PlayerManager.Shared().mPlayerData.mSuperSlotsTimes += RewardTime.SuperSlots;
            NotificationExtansion.PostNotification(this, NotificationExtansion.MSGT_UpdateSuperSlotsTimes);
        }
        var chain = AdapterController.Instance?.GetTopChain();
        if (!isAni)
        {
            bool super = open && type == 2;
            slots?.SetActive(!super);
            slots_super?.SetActive(super);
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
        RunCoroutine(run.Routine.Restart());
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
                (type == 1 ? slots_super : slots)?.SetActive(false);
                if (type != 2) return DropShownSlots(type);
                if (slots_super != null) PlayFloatWordEffect("effect_superslots", slots_super.LocalPosition - new Vector2(0f, 168f), null);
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
        var shown = type == 1 ? slots : slots_super;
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
                PlayFloatWordEffect("effect_booster", SlotsWordPos, null);
                ChangeAllToCoinBrick();
                return 3;
            case ITEM_ID.COIN:
                PlayGetCoinAnimation(skill.rewardAmount);
                PlayFloatWordEffect("effect_bigwin", SlotsWordPos, null);
                PlaySlotsRewardAnimation("home_img_coin", GetHudCoinPos(), index);
                PostUpdateBalance(this);
                return 3;
            case ITEM_ID.BALL:
                Machine?.AddBall(Balldrop.Rules.GameRules.SlotBalls);
                PlayFloatWordEffect("effect_5balls", SlotsWordPos, null);
                PlaySlotsRewardAnimation("home_ball_20", GetHudBallPos(), index);
                PostUpdateBalance(this);
                return 3;
            case ITEM_ID.FRUIT when skill.fruitLevel is >= 1 and <= 3:
                AddFruit(skill.fruitID, 1);
                PlayFloatWordEffect("effect_luckyfruit", SlotsWordPos, null);
                PlaySlotsRewardAnimation(SlotsController.FruitSprite(skill.fruitID), GetHudFruitPos(), index);
                PostUpdateBalance(this);
                return 2;
            case ITEM_ID.COIN_BLOCK when Math.Round(skill.rewardAmount, 2) < 0.49:
                AddCoinBrickToScene((int)(skill.rewardAmount * 100 + 0.1));
                PlayFloatWordEffect("effect_coinblocks", SlotsWordPos, null);
                return 3;
            case ITEM_ID.BALL_FALL_INSTANT:
                PlayFloatWordEffect("effect_20balls", SlotsWordPos, null);
                StartMultiBall(Balldrop.Rules.GameRules.InstantBalls);
                return 3;
            case ITEM_ID.BALL_FALL_FOLLOW:
                ContinuousStartBall();
                PlayFloatWordEffect("effect_extraballs", SlotsWordPos, null);
                return 3;
            case ITEM_ID.POP_COIN:
                StartPopCoin(true, MAXHP.POPCOIN);
                PlayFloatWordEffect("effect_coinbubble", SlotsWordPos, null);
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
        if (itemAnimationParent != null) node.SetParent(itemAnimationParent);
        node.LocalScale = new Vector2(100f, 100f);
        node.LocalPosition = new Vector2(0f, index switch { 0 => 753f, 1 => 804f, _ => 704f });
        node.SetAsLastSibling();
        var image = node.GetComponent<Image>();
        if (image != null) image.SpriteName = name;
        node.GetComponent<SlotsRewardAniController>()?.Play(toPos, 0.8f);
    }

    /// <summary>Fifteen free balls from the right, the first at once and then one every 0.67 s.</summary>
    public void ContinuousStartBall() => StartCoroutine(ContinuousBalls());

    System.Collections.IEnumerator ContinuousBalls()
    {
        for (int i = 0; i < Balldrop.Rules.GameRules.FollowBalls; i++)
        {
            if (i > 0) yield return new WaitForSeconds(0.67f);
            CreateBall(new Vector2(500f, 0f), -1);
        }
    }
}
