using Balldrop.Protocol;

namespace Balldrop.Game;

// Play rules: hits, kills, items the board creates, the ball clock, multipliers, balloons and ad counts.
public sealed partial class StateMachine
{
    /// <summary>Rewarded videos allowed per day.</summary>
    public const int DailyAdAllowance = 150;

    /// <summary>
    /// A ball hit the cell at scene index <paramref name="index"/>: the cell loses strength, token
    /// bricks pay the token value times the multiplier, the other rewarding kinds pay their value.
    /// An unexpected cell value is logged and changes nothing.
    /// </summary>
    public void HitAt(int index)
    {
        if (IgnoreWhileExhausted())
            return;
        int s = SceneIndexToServerIndex(index);
        int v = s >= 0 ? mDesktopStage[s] : -1;
        decimal m = GetSkillMultiple(false);
        int next;
        bool multiplierJournaled = true;
        switch (v)
        {
            case >= 1 and <= 5:
                SetTokenChange(HitValue(RewardValue.TypeToken) * m, true);
                next = v - 1;
                break;
            case StageCodec.Coin:
                SetCoinChange(HitValue(RewardValue.TypeCoin));
                next = 0;
                break;
            case StageCodec.Obstacle:
                SetTokenChange(HitValue(RewardValue.TypeObstacle), true);
                next = 0;
                break;
            case >= StageCodec.SmallBombMin and <= StageCodec.SmallBombFull:
                next = v == StageCodec.SmallBombMin ? 0 : v - 1;
                break;
            case >= StageCodec.BagTokenMin and <= StageCodec.BagTokenFull:
                SetTokenChange(HitValue(RewardValue.TypeBagToken), true);
                next = v == StageCodec.BagTokenMin ? 0 : v - 1;
                multiplierJournaled = false;
                break;
            case >= StageCodec.PopCoinMin and <= StageCodec.PopCoinFull:
                next = v == StageCodec.PopCoinMin ? 0 : v - 1;
                break;
            case StageCodec.ThornBall:
            case StageCodec.BagSuper:
                next = 0;
                break;
            case >= StageCodec.SplitBallMin and <= StageCodec.SplitBallFull:
                next = v == StageCodec.SplitBallMin ? 0 : v - 1;
                break;
            case >= StageCodec.BagCoinMin and <= StageCodec.BagCoinFull:
                SetCoinChange(HitValue(RewardValue.TypeBagCoin));
                next = v == StageCodec.BagCoinMin ? 0 : v - 1;
                break;
            default:
                mHost.LogWarning(">>>>>异常碰撞index:" + s + " hp:" + v);
                return;
        }
        mDesktopStage[s] = next;
        if (m > 1 && multiplierJournaled)
            mStateChange.HitAtMultiple(s, m);
        else
            mStateChange.HitAt(s);
    }

    /// <summary>
    /// The cell at scene index <paramref name="index"/> was destroyed outright: it pays for all its
    /// remaining strength and becomes empty. An unexpected cell value is logged and changes nothing.
    /// </summary>
    public void KillAt(int index)
    {
        if (IgnoreWhileExhausted())
            return;
        int s = SceneIndexToServerIndex(index);
        int v = s >= 0 ? mDesktopStage[s] : -1;
        decimal m = GetSkillMultiple(false);
        bool multiplierJournaled = true;
        switch (v)
        {
            case >= 1 and <= 5:
                SetTokenChange(HitValue(RewardValue.TypeToken) * m * v, true);
                break;
            case StageCodec.Coin:
                SetCoinChange(HitValue(RewardValue.TypeCoin));
                break;
            case StageCodec.Obstacle:
            case >= StageCodec.SmallBombMin and <= StageCodec.SmallBombFull:
            case >= StageCodec.PopCoinMin and <= StageCodec.PopCoinFull:
            case >= StageCodec.ThornBall and <= StageCodec.SplitBallFull:
            case StageCodec.BagSuper:
                break;
            case >= StageCodec.BagTokenMin and <= StageCodec.BagTokenFull:
                SetTokenChange(HitValue(RewardValue.TypeBagToken) * (v - 51), true);
                multiplierJournaled = false;
                break;
            case >= StageCodec.BagCoinMin and <= StageCodec.BagCoinFull:
                SetCoinChange(HitValue(RewardValue.TypeBagCoin) * (v - 65));
                break;
            default:
                mHost.LogWarning(">>>>>异常Kill index:" + s + " hp:" + v);
                return;
        }
        mDesktopStage[s] = 0;
        if (m > 1 && multiplierJournaled)
            mStateChange.KillAtMultiple(s, m);
        else
            mStateChange.KillAt(s);
    }

    /// <summary>While a queue is exhausted and the player is logged out, hits and kills are dropped.</summary>
    private bool IgnoreWhileExhausted() => !mHost.IsLoginSuccess && CheckNetworkLostConnect();

    private decimal HitValue(int type) => mHost.Config.GetHitAmount(type);

    /// <summary>Server index at board row <paramref name="x"/>, column <paramref name="y"/>; −1 (logged) where there is no cell.</summary>
    private int CellAt(int x, int y)
    {
        if (x >= 0 && x < PositionToServerIndex.GetLength(0) && y >= 0 && y < PositionToServerIndex.GetLength(1))
        {
            int s = PositionToServerIndex[x, y];
            if (s >= 0)
                return s;
        }
        mHost.LogError(">>>>>棋盘位置没有格子:" + x + "," + y);
        return -1;
    }

    private static bool IsKnownKind(int type) => type >= 0 && type < ClientPointTypeToServerType.Length;

    /// <summary>The board created an item of kind <paramref name="type"/>; today's allowance for that kind goes down.</summary>
    public void FillAt(int x, int y, int type)
    {
        int s = CellAt(x, y);
        if (s < 0 || !IsKnownKind(type))
            return;
        int value = ClientPointTypeToServerType[type];
        mDesktopStage[s] = value;
        mStateChange.FillAt(s, value);
        var m = mMachine;
        switch (value)
        {
            case FrontCoin: m.mDailyCoin = Lower(m.mDailyCoin); break;
            case FrontBagCoin: m.mBagDollarCount = Lower(m.mBagDollarCount); break;
            case FrontBagToken: m.mBagTokenCount = Lower(m.mBagTokenCount); break;
            case FrontSmallBoom: m.mSmallBoomCount = Lower(m.mSmallBoomCount); break;
            case FrontSplitBall: m.mSplitBallCount = Lower(m.mSplitBallCount); break;
        }
    }

    /// <summary>The board created an item during party time; no allowance is used.</summary>
    public void FillAtPartyTime(int x, int y, int type)
    {
        int s = CellAt(x, y);
        if (s < 0 || !IsKnownKind(type))
            return;
        int value = ClientPointTypeToServerType[type];
        mDesktopStage[s] = value;
        mStateChange.FillAtPartyTime(s, value);
    }

    public void AllToToken(int x, int y)
    {
        int s = CellAt(x, y);
        if (s < 0)
            return;
        mDesktopStage[s] = FrontToken;
        mStateChange.AllToToken(s);
    }

    public void AllToCoin(int x, int y)
    {
        int s = CellAt(x, y);
        if (s < 0)
            return;
        mDesktopStage[s] = FrontCoin;
        mStateChange.AllToCoin(s);
        mMachine.mDailyCoin = Lower(mMachine.mDailyCoin);
    }

    /// <summary>The cell becomes a new item of kind <paramref name="type"/>; journaled as a coin brick or else as a token brick.</summary>
    public void CustomTo(int x, int y, int type)
    {
        int s = CellAt(x, y);
        if (s < 0 || !IsKnownKind(type))
            return;
        int value = ClientPointTypeToServerType[type];
        mDesktopStage[s] = value;
        if (value == FrontCoin)
        {
            mStateChange.AllToCoin(s);
            mMachine.mDailyCoin = Lower(mMachine.mDailyCoin);
        }
        else
        {
            mStateChange.AllToToken(s);
        }
    }

    /// <summary>Counters of what is left never go below 0.</summary>
    private static int Lower(int count) => count > 0 ? count - 1 : 0;

    /// <summary>
    /// The multiplier in effect: 1 unless the multiplier timer runs (skipped with <paramref name="is_ui"/>),
    /// then 2–5 by the number of multipliers taken today.
    /// </summary>
    public decimal GetSkillMultiple(bool is_ui)
    {
        if (!is_ui && mHost.MultipleTimes <= 0)
            return 1m;
        int n = mMachine.mMultipleAdCount + mMachine.mMultipleFreeCount;
        return n switch
        {
            <= 0 => 1m,
            1 => 2m,
            2 => 3m,
            3 => 4m,
            _ => 5m,
        };
    }

    public void SetCoinChange(decimal offset) => mMachine.mCoinChange += offset;

    public void SetTokenChange(decimal offset, bool block)
    {
        mHost.ChangeToken(offset, block);
        mMachine.mTokenChange += offset;
    }

    /// <summary>The oldest state the server has not confirmed: the first waiting section's begin, else the open section's.</summary>
    private StateMachineShot OldestUnconfirmed() =>
        mLastChanges.Count > 0 && mLastChanges[0].mBeginShot is { } begin ? begin : mStateChange.GetBeginShot();

    /// <summary>Coins won and not yet confirmed by the server.</summary>
    public decimal GetCoinNotSync() => mMachine.mCoinChange - OldestUnconfirmed().mCoinChange;

    /// <summary>Tokens won and not yet confirmed by the server.</summary>
    public decimal GetTokenNotSync() => mMachine.mTokenChange - OldestUnconfirmed().mTokenChange;

    /// <summary>
    /// Balls available: 30 plus the extra balls when any are held, else one per 600 s since the
    /// clock's anchor, up to 30. An anchor 600 s or more in the future is reset to now (0 balls).
    /// </summary>
    public int GetBallCount()
    {
        var m = mMachine;
        if (m.mBallExtra > 0)
            return BallMax + m.mBallExtra;
        long now = mHost.GetServerTime();
        int d = unchecked((int)(now - m.mBallLifeStamp));
        if (d <= -BallCD)
        {
            m.mBallLifeStamp = now;
            BeginSectionsBy(now);
            return 0;
        }
        return Math.Clamp(d / BallCD, 0, BallMax);
    }

    /// <summary>Seconds until the next ball; −1 when the clock is full.</summary>
    public int GetNextBallTime()
    {
        if (GetBallCount() >= BallMax)
            return -1;
        long elapsed = mHost.GetServerTime() - mMachine.mBallLifeStamp;
        return (int)(BallCD - elapsed % BallCD);
    }

    /// <summary>Spends one ball: an extra ball first, else one from the clock.</summary>
    public void CostBall()
    {
        mHost.BallConsumption();
        var m = mMachine;
        long now = mHost.GetServerTime();
        BeginSectionsBy(now);
        if (m.mBallExtra > 0)
            m.mBallExtra--;
        else if (m.mBallLifeStamp < now - BallMax * BallCD)
            m.mBallLifeStamp = now - (BallMax - 1) * BallCD;
        else
            m.mBallLifeStamp += BallCD;
        mStateChange.CostBall(GetBallCount());
    }

    /// <summary>
    /// Moves the begin time of every section that may still begin a sync back to <paramref name="now"/> when
    /// it lies later. Every answer sets the server clock anew with its own delay, so a reading can lie behind
    /// one taken earlier. The server lets the ball clock fill from a body's begin time on; a ball the clock
    /// paid for at an earlier reading would look unearned to it, and it would refuse the body and its winnings.
    /// </summary>
    private void BeginSectionsBy(long now)
    {
        if (mStateChange.mBeginTime > now)
            mStateChange.mBeginTime = now;
        foreach (StateChangeShot section in mLastChanges)
        {
            if (section.mBeginTime > now)
                section.mBeginTime = now;
        }
    }

    /// <summary>
    /// Grants balls: onto the clock up to 30, the rest as extra balls. A grant of no ball is
    /// logged and ignored, since the journal has no command for it.
    /// </summary>
    public void AddBall(int amount)
    {
        if (amount <= 0)
        {
            mHost.LogWarning(">>>>>增加球数无效:" + amount);
            return;
        }
        var m = mMachine;
        int c = GetBallCount();
        if (c >= BallMax)
        {
            m.mBallExtra += amount;
            mStateChange.AddBallExtra(amount);
        }
        else if (c + amount <= BallMax)
        {
            m.mBallLifeStamp -= (long)amount * BallCD;
            mStateChange.AddBallNormal(amount);
        }
        else
        {
            m.mBallLifeStamp -= (long)(BallMax - c) * BallCD;
            m.mBallExtra += c + amount - BallMax;
            mStateChange.AddBallNormal(BallMax - c);
            mStateChange.AddBallExtra(c + amount - BallMax);
        }
    }

    /// <summary>Balls refilled for watching an advertisement.</summary>
    public void RecoverBall(int number)
    {
        AddBall(number);
        mMachine.mADBallCount = Lower(mMachine.mADBallCount);
        mStateChange.RecoverBall();
    }

    /// <summary>A multiplier bought with an advertisement.</summary>
    public void MultipleAds()
    {
        mMachine.mMultipleAdCount++;
        mStateChange.AdsMultiplicity();
    }

    public void MultipleFree()
    {
        mMachine.mMultipleFreeCount++;
        mStateChange.Multiplicity();
    }

    public void BalloonCreate()
    {
        mMachine.mBalloonCount++;
        mStateChange.BalloonCreate();
    }

    public void BalloonCollision()
    {
        mMachine.mBalloonCount = Lower(mMachine.mBalloonCount);
        mStateChange.BalloonCollision();
    }

    /// <summary>A ball entered the slot-machine pot.</summary>
    public void BallThroughSlots() => mStateChange.BallThroughSlots();

    /// <summary>A rewarded video closed; counted, not journaled.</summary>
    public void AdsFinish() => mMachine.mTotalADCount++;

    public int GetTodaySmallBoomCount() => mMachine.mSmallBoomCount;
    public int GetTodayBagCoinCount() => mMachine.mBagDollarCount;
    public int GetTodayBagTokenCount() => mMachine.mBagTokenCount;
    public int GetTodayBagSpuerCount() => mMachine.mBagSuperCount;
    public int GetTodayBagDialogCount() => mMachine.mBagDialogCount;
    public int GetTodayBagFloatCount() => mMachine.mBagFloatCount;
    public int GetMultipleCount() => mMachine.mMultipleAdCount;
    public int GetMultipleFreeCount() => mMachine.mMultipleFreeCount;
    public int GetDailyCoin() => mMachine.mDailyCoin;
    public int GetSpinSurplusAdCount() => mMachine.mSpinSurplusCount;
    public int GetSpinFreeCount() => mMachine.mSpinFreeCount;
    public int GetSplitBallCount() => mMachine.mSplitBallCount;
    public int GetAdBallCount() => mMachine.mADBallCount;
    public int GetTotalAdCount() => mMachine.mTotalADCount;
    /// <summary>Rewarded videos left today; negative past the allowance.</summary>
    public int GetTotalAdCountSurplus() => DailyAdAllowance - mMachine.mTotalADCount;
    public int GetSlotsTotalCount() => mMachine.mTotalSlotCount;
    public int GetSpinExtCount() => mMachine.mSpinExtCount;
    public int GetBalloonCount() => mMachine.mBalloonCount;
    public int GetFruitRewardCount() => mMachine.mFruitRewardCount;
}
