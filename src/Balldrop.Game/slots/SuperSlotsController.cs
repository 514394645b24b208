using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The super slot machine on "slots/slots_super": six reels in two rows, each row steered to one of the pair of
/// results the super-slot queue holds for a spin. It is shown for its time after every tenth slot spin; the
/// label "times" counts that time down.
/// </summary>
public class SuperSlotsController : SlotsMachineController
{
    public int[] curPickedFruits = [101, 201, 301, 101, 201, 301];
    public int[] mRewardResults = [-1, -1, -1, -1, -1, -1];
    public Skill? mSkill1;
    public Skill? mSkill2;
    Label? times;

    protected override string ReelName(int i) => "slots_item_super_" + (i + 1);

    protected override int ReelCount => 6;

    public override void Awake()
    {
        base.Awake();
        times = Node.Find("times")?.GetComponent<Label>();
        Node.Find("btn_reward")?.GetComponent<Button>()?.OnClick.AddListener(SlotsController.OpenReawrdList);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_UpdateSuperSlotsTimes);
        UpdateSuperSlotsTimes();
    }

    protected override void CalcSlostResults(bool withAd)
    {
        var pair = GameCanvasController.Machine?.GetSlotsSuperReward();
        mSkill1 = pair is { Length: 2 } ? pair[0] : null;
        mSkill2 = pair is { Length: 2 } ? pair[1] : null;
        var random = GameCanvasController.Current()?.mRandom ?? Random.Shared;
        SlotsResultTool.Steer(mSkill1, random, mRewardResults, 0, curPickedFruits, 0);
        SlotsResultTool.Steer(mSkill2, random, mRewardResults, 3, curPickedFruits, 3);
    }

    protected override int ResultOfReel(int i) => mRewardResults[i];

    public override void InitSlotItems()
    {
        var random = GameCanvasController.Current()?.mRandom ?? Random.Shared;
        SlotsResultTool.GetUnHitResults(random, mRewardResults.AsSpan(0, 3));
        SlotsResultTool.GetUnHitResults(random, mRewardResults.AsSpan(3, 3));
        for (int i = 0; i < mReels.Length; i++) mReels[i].SetToIndex(mRewardResults[i]);
        UpdateFruitUI();
    }

    public override void UpdateFruitUI()
    {
        var table = ConfigManager.Shared().Rules.SlotsReward;
        for (int r = 0; r < mReels.Length; r++)
            SlotsSymbolTool.Fill(mReels[r], table, curPickedFruits.AsSpan(r < 3 ? 0 : 3, 3));
    }

    protected override bool CastAndPlay()
    {
        var machine = GameCanvasController.Machine;
        if (isSlotsAgain)
        {
            machine?.SlotsSuperCastWithAd();
            PlayerManager.Shared().SyncStateToServer(() => GameTool.ShowChargeAnimation(false, true));
        }
        else machine?.SlotsSuperCast();
        var board = GameCanvasController.Current();
        board?.mSlotsTally.CountResult(mSkill1);
        board?.mSlotsTally.CountResult(mSkill2);
        int a = SlotsFinished(mSkill1, 0), b = SlotsFinished(mSkill2, 1);
        if (a > 1 || b > 1) GameCanvasController.PlaySound(AudioName.AUDIO_REWARD_EFFECT);
        mSkill1 = mSkill2 = null;
        return a > 1 || b > 1;
    }

    /// <summary>Plays one result's effect from its row: 1 nothing visible, 2 a fruit, 3 any other visible effect.</summary>
    public static int SlotsFinished(Skill? skill, int index) =>
        GameCanvasController.Current() is { } board ? board.PlaySlotsResult(skill, index + 1) : SlotsWeight(skill);

    /// <summary>The weight of a result without a board to play it on.</summary>
    static int SlotsWeight(Skill? skill) => skill?.rewardType switch
    {
        ITEM_ID.FRUIT => 2,
        ITEM_ID.COIN or ITEM_ID.BALL or ITEM_ID.BALL_FALL_INSTANT or ITEM_ID.BALL_FALL_FOLLOW or ITEM_ID.POP_COIN => 3,
        ITEM_ID.COIN_BLOCK when Math.Round(skill.rewardAmount, 2) <= 0.49 => 3,
        _ => 1,
    };

    public override void OnCloseSlots()
    {
        mSkill1 = mSkill2 = null;
        base.OnCloseSlots();
    }

    /// <summary>The remaining super-slot seconds, or nothing once they are over.</summary>
    public void UpdateSuperSlotsTimes()
    {
        if (times == null) return;
        int left = PlayerManager.Shared().GetSuperSlotsTime();
        times.Text = left <= 0 ? "" : TimesText(left);
    }

    static readonly string[] TimesTexts = BuildTimesTexts();

    static string[] BuildTimesTexts()
    {
        var texts = new string[121];
        for (int i = 0; i < texts.Length; i++) texts[i] = i + "s";
        return texts;
    }

    /// <summary>"42s" for 42 seconds; the texts of the first two minutes are built once, so the count-down does not allocate.</summary>
    public static string TimesText(int seconds) => seconds < TimesTexts.Length ? TimesTexts[seconds] : seconds + "s";

    /// <summary>The machines are changing: this machine waits, then ends.</summary>
    public void ChangeSlots()
    {
        state = SlotsState.WaitChange;
        After(1.5f, mEndTask!);
    }
}
