using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// The three-reel slot machine on "slots/slots". A spin's result is the slot queue's next entry, read when the
/// spin starts; the reels are steered to show it and the result is cast when they stop. Ten lamps count the
/// spins towards the super slot machine, which every tenth spin hands over to once this machine is idle.
/// </summary>
public class SlotsController : SlotsMachineController
{
    public const int Lamps = 10;
    public const string LampOn = "slots_superslots_y";
    public const string LampOff = "slots_superslots_b";

    public readonly List<Image> images = new();
    public int[] curPickedFruits = [101, 201, 301];
    public int[] mRewardResults = [-1, -1, -1];
    /// <summary>Hand over to the super slot machine once idle.</summary>
    public bool mSuperSlots;
    public Skill? mSkill;
    int mLitLamps = -1;
    // The spin just cast was the tenth since the last hand-over.
    bool mHandOver;

    protected override string ReelName(int i) => "slots_item_" + i;

    protected override int ReelCount => 3;

    public override void Awake()
    {
        base.Awake();
        var lamps = Node.Find("lamps");
        for (int i = 0; i < Lamps; i++)
            if (lamps?.Find("lamp_" + i)?.GetComponent<Image>() is { } lamp) images.Add(lamp);
        Node.Find("btn_reward")?.GetComponent<Button>()?.OnClick.AddListener(OpenReawrdList);
        NotificationExtension.AddObserver(this, NotificationExtension.MSGT_OnLoginCompleted);
    }

    public void OnLoginCompleted() => RefreshTimesUI();

    public static void OpenReawrdList() => UIPanelManager.Instance.ShowUI("panel_reward_list_tip");

    protected override void CalcSlostResults(bool withAd)
    {
        mSkill = GameCanvasController.Machine?.GetSlotsReward(withAd);
        SlotsResultTool.Steer(mSkill, Random(), mRewardResults, 0, curPickedFruits, 0);
    }

    protected override int ResultOfReel(int i) => mRewardResults[i];

    public int[] GetUnHitResults()
    {
        var results = new int[3];
        SlotsResultTool.GetUnHitResults(Random(), results);
        return results;
    }

    static Random Random() => GameCanvasController.Current()?.mRandom ?? System.Random.Shared;

    public override void InitSlotItems()
    {
        SlotsResultTool.GetUnHitResults(Random(), mRewardResults);
        for (int i = 0; i < mReels.Length; i++) mReels[i].SetToIndex(mRewardResults[i]);
        UpdateFruitUI();
        RefreshTimesUI();
    }

    /// <summary>Every reel shows, at each position, what the result stopping there pays, with the fruits picked.</summary>
    public override void UpdateFruitUI()
    {
        var table = ConfigManager.Shared().Rules.SlotsReward;
        foreach (var reel in mReels) SlotsSymbolTool.Fill(reel, table, curPickedFruits);
    }

    // Fruit ids are few; each sprite name is made once, as every spin shows three.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> FruitSprites = new();

    /// <summary>The sprite of a fruit id, named by the id.</summary>
    public static string FruitSprite(int id) =>
        FruitSprites.GetOrAdd(id, static i => i.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override bool CastAndPlay()
    {
        var machine = GameCanvasController.Machine;
        var board = GameCanvasController.Current();
        int before = machine?.GetSlotsTotalCount() ?? 0;
        if (isSlotsAgain)
        {
            machine?.SlotsCastWithAd();
            PlayerManager.Shared().SyncStateToServer(() => GameTool.ShowChargeAnimation(false, true));
        }
        else machine?.SlotsCast();
        mHandOver = !isSlotsAgain && machine != null && machine.GetSlotsTotalCount() != before
            && machine.GetSlotsTotalCount() % Lamps == 0 && ABTestTool.IsOpenSuperSlots();
        board?.mSlotsTally.CountResult(mSkill);
        int weight = board?.PlaySlotsResult(mSkill, 0) ?? 1;
        if (weight > 1) GameCanvasController.PlaySound(AudioName.AUDIO_REWARD_EFFECT);
        mSkill = null;
        return weight > 1;
    }

    protected override void AfterFreeSpin()
    {
        RefreshTimesUI();
        if (mHandOver) mSuperSlots = true;
    }

    public override void OnCloseSlots()
    {
        mSkill = null;
        base.OnCloseSlots();
    }

    protected override void OnEndedTask()
    {
        if (!mSuperSlots) return;
        mSuperSlots = false;
        StartSuperSlots();
    }

    /// <summary>Hands over to the super slot machine; this machine waits while the machines change.</summary>
    public void StartSuperSlots()
    {
        state = SlotsState.WaitChange;
        GameCanvasController.Current()?.ChangeSlots(2, true, true);
        After(2.5f, mEndTask!);
    }

    /// <summary>Lights one lamp per spin since the last hand-over; the lamp lit last pulses.</summary>
    public void RefreshTimesUI()
    {
        var machine = GameCanvasController.Machine;
        if (machine == null) return;
        bool open = ABTestTool.IsOpenSuperSlots();
        int lit = machine.GetSlotsTotalCount() % Lamps;
        for (int i = 0; i < images.Count; i++)
        {
            images[i].Node.SetActive(open);
            images[i].SpriteName = i < lit ? LampOn : LampOff;
        }
        if (mLitLamps >= 0 && lit == mLitLamps + 1 && lit - 1 < images.Count)
        {
            var lamp = images[lit - 1].Node;
            lamp.LocalScale = new System.Numerics.Vector2(1.8f, 1.8f);
            lamp.DoScale(1f, 0.35f).SetEase(Ease.OutBack);
        }
        mLitLamps = lit;
    }
}
