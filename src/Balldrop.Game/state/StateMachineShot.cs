namespace Balldrop.Game;

/// <summary>
/// The whole game state as a plain record: the live state of <see cref="StateMachine"/> (where the
/// board and fruit strings are unused) and its snapshots (where they hold the board as a stage
/// string and the 25 fruit counts joined with ",").
/// </summary>
public class StateMachineShot
{
    public string mDesktopStage = "";
    public string mFruits = "";
    public int mDailyCoin;
    public int mChangeIndex;
    public string mJarReserve = "";
    public string mJarFruitReserve = "";
    public string mSkillReserve = "";
    public string mSlotsCommonReserve = "";
    public string mSlotsAdReserve = "";
    public string mFruit1Reserve = "";
    public string mFruit2Reserve = "";
    public string mSuperSlotsReserve = "";
    public string mJarStage = "";
    public string mJarFruitStage = "";
    public int mFixSlots;
    public int mSmallBoomCount;
    public int mBagDollarCount;
    public int mBagTokenCount;
    public int mSplitBallCount;
    public int mBalloonCount;
    public int mTotalSlotCount;
    public int mTotalADCount;
    public int mMultipleAdCount;
    public int mMultipleFreeCount;
    public int mSpinFreeCount;
    public int mADBallCount;
    public int mSpinSurplusCount;
    public int mBagSuperCount;
    public int mBagFloatCount;
    public int mBagDialogCount;
    public int mSpinExtCount;
    public int mFruitRewardCount;
    public int mBallExtra;
    public long mBallLifeStamp;
    public decimal mCoinChange;
    public decimal mTokenChange;

    /// <summary>A field-by-field copy; every field is a value or an immutable string, so the copy is independent.</summary>
    public StateMachineShot Copy() => (StateMachineShot)MemberwiseClone();
}
