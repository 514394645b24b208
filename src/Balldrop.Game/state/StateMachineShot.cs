/*
 * Most counters here have no storage of their own: their properties forward to the rule state in
 * mRules, so a write through either name shows at once through the other. Only the board and fruit
 * strings, the change index, the ad total and the coin and token changes are fields of the shot
 * itself. Copy has to treat the two groups differently, which matters whenever a member is added.
 */
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// The whole game state as a plain record: the live state of <see cref="StateMachine"/> (whose board
/// and fruits are the rule state's arrays, the board and fruit strings unused) and its snapshots (where
/// those strings hold the board as a stage string and the 25 fruit counts joined with ",").
/// </summary>
public class StateMachineShot
{
    /// <summary>The state the game's rules play on; the members below that name a game counter read and write it.</summary>
    public RuleState mRules = new();

    public string mDesktopStage = "";
    public string mFruits = "";
    /// <summary>
    /// Setting this to 5 makes mRules.DailyOutput 5; there is no second value to keep in step.
    /// Assigning another object to mRules therefore changes what all the forwarding properties
    /// return.
    /// </summary>
    public int mDailyCoin { get => mRules.DailyOutput; set => mRules.DailyOutput = value; }
    public int mChangeIndex;
    public string mJarReserve { get => mRules.JarReserve; set => mRules.JarReserve = value; }
    public string mJarFruitReserve { get => mRules.JarFruitReserve; set => mRules.JarFruitReserve = value; }
    public string mSkillReserve { get => mRules.SkillReserve; set => mRules.SkillReserve = value; }
    public string mSlotsCommonReserve { get => mRules.SlotsCommonReserve; set => mRules.SlotsCommonReserve = value; }
    public string mSlotsAdReserve { get => mRules.SlotsAdReserve; set => mRules.SlotsAdReserve = value; }
    public string mFruit1Reserve { get => mRules.Fruit1Reserve; set => mRules.Fruit1Reserve = value; }
    public string mFruit2Reserve { get => mRules.Fruit2Reserve; set => mRules.Fruit2Reserve = value; }
    public string mSuperSlotsReserve { get => mRules.SuperSlotsReserve; set => mRules.SuperSlotsReserve = value; }
    public string mJarStage { get => mRules.JarStage; set => mRules.JarStage = value; }
    public string mJarFruitStage { get => mRules.JarFruitStage; set => mRules.JarFruitStage = value; }
    public int mFixSlots { get => mRules.FixSlots; set => mRules.FixSlots = value; }
    /// <summary>
    /// The two sides use different words in this group, for example mBagDollarCount for
    /// DailyBigDollar and mBagTokenCount for DailyBigCoin, so search for both names when tracing
    /// who changes a counter.
    /// </summary>
    public int mSmallBoomCount { get => mRules.DailyBoom; set => mRules.DailyBoom = value; }
    public int mBagDollarCount { get => mRules.DailyBigDollar; set => mRules.DailyBigDollar = value; }
    public int mBagTokenCount { get => mRules.DailyBigCoin; set => mRules.DailyBigCoin = value; }
    public int mSplitBallCount { get => mRules.DailySplitBall; set => mRules.DailySplitBall = value; }
    public int mBalloonCount { get => mRules.BalloonNum; set => mRules.BalloonNum = value; }
    public int mTotalSlotCount { get => mRules.TotalSlotsCommon; set => mRules.TotalSlotsCommon = value; }
    /// <summary>
    /// Stored here although its neighbours forward, so code that is handed only mRules cannot see
    /// it.
    /// </summary>
    public int mTotalADCount;
    public int mMultipleAdCount { get => mRules.DailyAdMultiple; set => mRules.DailyAdMultiple = value; }
    public int mMultipleFreeCount { get => mRules.DailyAdMultipleFree; set => mRules.DailyAdMultipleFree = value; }
    public int mSpinFreeCount { get => mRules.OpportunityEcpmSpanFree; set => mRules.OpportunityEcpmSpanFree = value; }
    public int mADBallCount { get => mRules.OpportunityAdBall; set => mRules.OpportunityAdBall = value; }
    public int mSpinSurplusCount { get => mRules.OpportunityEcpmSpan; set => mRules.OpportunityEcpmSpan = value; }
    public int mBagSuperCount { get => mRules.OpportunitySpecialRedBag; set => mRules.OpportunitySpecialRedBag = value; }
    public int mBagFloatCount { get => mRules.OpportunityFloatRedBag; set => mRules.OpportunityFloatRedBag = value; }
    public int mBagDialogCount { get => mRules.OpportunityPopupRedBag; set => mRules.OpportunityPopupRedBag = value; }
    public int mSpinExtCount { get => mRules.EcpmSpanRate; set => mRules.EcpmSpanRate = value; }
    public int mFruitRewardCount { get => mRules.OpportunityEcpmFruit; set => mRules.OpportunityEcpmFruit = value; }
    public int mBallExtra { get => mRules.BallExtra; set => mRules.BallExtra = value; }
    public long mBallLifeStamp { get => mRules.BallLifeStamp; set => mRules.BallLifeStamp = value; }
    public decimal mCoinChange;
    public decimal mTokenChange;

    /// <summary>An independent copy.</summary>
    public StateMachineShot Copy()
    {
        // The shallow clone is enough for the shot's own fields, which are numbers and immutable
        // strings, but it leaves copy.mRules pointing at this shot's rule state. A new mutable
        // reference field would need its own copying step here.
        var copy = (StateMachineShot)MemberwiseClone();
        // Without this, setting copy.mDailyCoin would also change this shot's mDailyCoin. Only the
        // copy's reference is replaced; how deep the separation goes is up to CloneRules.
        copy.mRules = mRules.CloneRules();
        return copy;
    }
}
