using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game;

// Play rules: hits, kills, items the board creates, the ball clock, multipliers, balloons and ad counts.
public sealed partial class StateMachine
{
    /// <summary>The game's rules over the configuration the client holds now.</summary>
    private GameRules Rules
    {
        get
        {
            var config = mHost.Config.Rules;
            if (mRuleBook == null || !ReferenceEquals(mRuleBook.Config, config))
                mRuleBook = new GameRules(config);
            return mRuleBook;
        }
    }

    private GameRules? mRuleBook;

    /// <summary>The state the rules play on.</summary>
    private RuleState State => mMachine.mRules;

    /// <summary>Adds what a rule paid to the amounts not yet synced.</summary>
    private void Pay(in RulePay pay, bool block)
    {
        if (pay.Money != 0)
            SetCoinChange(pay.Money);
        if (pay.Chips != 0)
            SetTokenChange(pay.Chips, block);
    }

    /// <summary>Whether a thorn ball may still break an obstacle; once it may not, obstacles only bounce it.</summary>
    public bool CanThornBreak() => State.ThornBreaksLeft > 0;

    /// <summary>
    /// A ball hit the cell at scene index <paramref name="index"/>: the cell loses strength and pays what
    /// the rules give for it under the multiplier in effect. An unexpected cell value is logged and changes
    /// nothing; false when nothing was applied.
    /// </summary>
    public bool HitAt(int index)
    {
        if (IgnoreWhileExhausted())
            return false;
        int s = SceneIndexToServerIndex(index);
        if (s < 0)
        {
            // No journal command names a cell that is not on the board: nothing is applied or paid.
            LogError(">>>>>碰撞的格子不在棋盘上, 不记录也不支付: scene index ", index);
            return false;
        }
        var pay = new RulePay();
        if (Rules.Hit(State, s, MultiplierInEffect(), ref pay, out var command) != null)
        {
            if (mHost.Logging) mHost.LogWarning(">>>>>异常碰撞index:" + s + " hp:" + mDesktopStage[s]);
            return false;
        }
        // The command goes first: what its pay sets off (a small bomb every 10,000 tokens) follows it in the journal.
        mStateChange.Push(command);
        Pay(pay, true);
        return true;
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
        if (s < 0)
        {
            // No journal command names a cell that is not on the board: nothing is applied or paid.
            LogError(">>>>>Kill的格子不在棋盘上, 不记录也不支付: scene index ", index);
            return;
        }
        var pay = new RulePay();
        if (Rules.Kill(State, s, MultiplierInEffect(), ref pay, out var command) != null)
        {
            if (mHost.Logging) mHost.LogWarning(">>>>>异常Kill index:" + s + " hp:" + mDesktopStage[s]);
            return;
        }
        mStateChange.Push(command);
        Pay(pay, true);
    }

    /// <summary>While a queue is exhausted and the player is logged out, hits and kills are dropped.</summary>
    private bool IgnoreWhileExhausted() => !mHost.IsLoginSuccess && CheckNetworkLostConnect();

    /// <summary>Server index at board row <paramref name="x"/>, column <paramref name="y"/>; −1 (logged) where there is no cell.</summary>
    private int CellAt(int x, int y)
    {
        int s = BoardLayout.CellAt(x, y);
        if (s >= 0)
            return s;
        if (mHost.Logging) mHost.LogError(">>>>>棋盘位置没有格子:" + x + "," + y);
        return -1;
    }

    /// <summary>
    /// The board creates an item of kind <paramref name="type"/>. A kind with a daily allowance is created only
    /// while today's lasts, and uses one of it; false (logged) when nothing was created.
    /// </summary>
    public bool FillAt(int x, int y, int type) => Fill(x, y, type, partyTime: false);

    /// <summary>The board creates an item during party time; no allowance is used.</summary>
    public bool FillAtPartyTime(int x, int y, int type) => Fill(x, y, type, partyTime: true);

    private bool Fill(int x, int y, int type, bool partyTime)
    {
        int s = CellAt(x, y);
        if (s < 0)
            return false;
        return Record(GameRules.Fill(State, s, CellRules.FullValue(type), partyTime, RefillTerms(), out var command), command,
            ">>>>>不生成新的格子:", RefusalLog.Info);
    }

    /// <summary>The refill's terms now: the login day and the balance the player sees.</summary>
    private RefillTerms RefillTerms() => new(mHost.LoginDay, mHost.ConfirmedCoin + GetCoinNotSync());

    /// <summary>
    /// The board's next refill, which the server replays: the scene index of the cell and the board kind
    /// (1 coin brick, 2 token brick, 3 obstacle) it creates there. False while fewer than ten cells are free.
    /// The draw is taken when the board records the item with <see cref="FillAt"/>.
    /// </summary>
    public bool NextRefill(out int index, out int kind) =>
        InScene(RefillRules.Next(State, RefillTerms(), out int cell, out int value), cell, value, out index, out kind);

    /// <summary>
    /// The scene index of the cell the next special-item draw gives a new item of kind <paramref name="kind"/>
    /// (tags 4–10), which <see cref="FillAt"/> then records; −1 when no cell qualifies.
    /// </summary>
    public int NextSpecialCell(int kind)
    {
        int cell = SpecialRules.NextCell(State, kind);
        return cell < 0 ? -1 : BoardLayout.SceneOf(cell);
    }

    /// <summary>
    /// Party time's next item: the scene index of its cell and its kind (tags 4–9), which
    /// <see cref="FillAtPartyTime"/> then records. False while party time has no fills left.
    /// </summary>
    public bool NextPartyFill(out int index, out int kind) =>
        InScene(BoardEventRules.NextPartyFill(State, RefillTerms(), out int cell, out int value), cell, value, out index, out kind);

    /// <summary>A drawn item as the board places it: the scene index of its cell and its kind; −1 and 0 when none was drawn.</summary>
    private bool InScene(bool drawn, int cell, int value, out int index, out int kind)
    {
        index = drawn ? BoardLayout.SceneOf(cell) : -1;
        kind = drawn ? CellRules.Decode(value).Kind : 0;
        return drawn;
    }

    /// <summary>Adds the scene indexes of the cells broken pop coins owe coin bricks to <paramref name="into"/>, in cell order.</summary>
    public void PopTargets(List<int> into)
    {
        ulong targets = State.PopTargets;
        for (int cell = 0; targets != 0; cell++, targets >>= 1)
        {
            if ((targets & 1) != 0)
                into.Add(BoardLayout.SceneOf(cell));
        }
    }

    /// <summary>The brick the fill-the-gaps skill drew for the gaps: true for token bricks, false for coin bricks.</summary>
    public bool VoidFillIsToken => State.VoidFill == StageCodec.TokenFull;

    /// <summary>A cell becomes a full token brick that a pot's to-token result paid for; false (logged) when none is owed.</summary>
    public bool AllToToken(int x, int y)
    {
        int s = CellAt(x, y);
        if (s < 0)
            return false;
        return Record(GameRules.ToToken(State, s, out var command), command, ">>>>>没有可以变成筹码的奖励:");
    }

    /// <summary>A cell becomes a coin brick that a pot, slot or skill result paid for; false (logged) when none is owed.</summary>
    public bool AllToCoin(int x, int y)
    {
        int s = CellAt(x, y);
        if (s < 0)
            return false;
        return Record(GameRules.ToCoin(State, s, out var command), command, ">>>>>没有可以变成金币的奖励:");
    }

    /// <summary>
    /// The cell becomes a coin brick when <paramref name="type"/> is a coin brick, else a full token brick: the
    /// two conversions the journal can record.
    /// </summary>
    public void CustomTo(int x, int y, int type)
    {
        if (CellRules.FullValue(type) == StageCodec.Coin)
            AllToCoin(x, y);
        else
            AllToToken(x, y);
    }

    private int MultiplierInEffect() => Multiplier.InEffect(State, mHost.MultipleTimes > 0);

    /// <summary>
    /// The multiplier in effect: 1 unless the multiplier timer runs (skipped with <paramref name="is_ui"/>),
    /// then 2–5 by the number of multipliers taken today.
    /// </summary>
    public decimal GetSkillMultiple(bool is_ui) => Multiplier.InEffect(State, is_ui || mHost.MultipleTimes > 0);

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
        var r = State;
        long now = mHost.GetServerTime();
        long anchor = r.BallLifeStamp;
        int count = BallClock.Count(ref anchor, r.BallExtra, now, out bool reset);
        if (reset)
        {
            r.BallLifeStamp = anchor;
            BeginSectionsBy(now);
        }
        return count;
    }

    /// <summary>Seconds until the next ball; −1 when the clock is full.</summary>
    public int GetNextBallTime()
    {
        int count = GetBallCount();
        return BallClock.NextBallTime(State.BallLifeStamp, count, mHost.GetServerTime());
    }

    /// <summary>Spends one ball: an extra ball first, else one from the clock.</summary>
    public void CostBall()
    {
        var r = State;
        long now = mHost.GetServerTime();
        BeginSectionsBy(now);
        long anchor = r.BallLifeStamp;
        int extra = r.BallExtra;
        BallClock.Cost(ref anchor, ref extra, now);
        r.BallLifeStamp = anchor;
        r.BallExtra = extra;
        int starts = r.PartyStarts;
        BoardEventRules.BallSpent(r);
        // The ball goes into the journal before what it brings (a balloon, a split ball), as the server replays them.
        mStateChange.Push(GameRules.CostBall(GetBallCount()));
        PartyMeterMoved(starts);
        mHost.BallConsumption();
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
            LogWarning(">>>>>增加球数无效:", amount);
            return;
        }
        int count = GetBallCount();
        var r = State;
        long anchor = r.BallLifeStamp;
        int held = r.BallExtra;
        var (normal, extra) = BallClock.Add(ref anchor, ref held, count, amount);
        r.BallLifeStamp = anchor;
        r.BallExtra = held;
        if (normal > 0)
            mStateChange.Push(GameRules.AddBall(normal));
        if (extra > 0)
            mStateChange.Push(GameRules.AddBallExtra(extra));
    }

    /// <summary>
    /// Balls refilled for watching an advertisement, as many as today's refills allow; with no refill left
    /// (logged) nothing is granted.
    /// </summary>
    public void RecoverBall(int number)
    {
        if (GameRules.RecoverBall(State, out int most, out var command) is { } refusal)
        {
            LogWarning(">>>>>今日看广告补充小球的次数已用完:", refusal);
            return;
        }
        AddBall(Math.Min(number, most));
        mStateChange.Push(command);
        mStateChange.AddAd();
    }

    /// <summary>A multiplier bought with an advertisement.</summary>
    public void MultipleAds()
    {
        GameRules.Multiple(State, withAd: true, out var command);
        mStateChange.Push(command);
        mStateChange.AddAd();
    }

    /// <summary>Today's free multiplier; once it is taken (logged) nothing happens.</summary>
    public void MultipleFree()
    {
        Record(GameRules.Multiple(State, withAd: false, out var command), command, ">>>>>今日免费倍数已用:");
    }

    /// <summary>One more balloon is owed; false (logged) while three already are.</summary>
    public bool BalloonCreate() => Balloon(created: true);

    /// <summary>An owed balloon was popped; false (logged) while none is owed.</summary>
    public bool BalloonCollision() => Balloon(created: false);

    private bool Balloon(bool created)
    {
        int starts = State.PartyStarts;
        if (!Record(GameRules.Balloon(State, created, out var command), command, ">>>>>气球数量不对:"))
            return false;
        PartyMeterMoved(starts);
        return true;
    }

    /// <summary>A ball entered the slot-machine pot, which owes a spin; false (logged) for a ball that cannot have.</summary>
    public bool BallThroughSlots()
    {
        return Record(GameRules.BallThroughSlots(State, out var command), command, ">>>>>小球经过抽奖机的次数不对:");
    }

    /// <summary>A rewarded video closed; counted, not journaled.</summary>
    public void AdsFinish() => mMachine.mTotalADCount++;

    /// <summary>Balloons and split balls that the balls spent owe and the board has not placed yet.</summary>
    public int GetBalloonsDue() => State.BalloonsDue;
    public int GetSplitBallsDue() => State.SplitBallsDue;

    public int GetTodaySmallBoomCount() => mMachine.mSmallBoomCount;
    public int GetTodayBagCoinCount() => mMachine.mBagDollarCount;
    public int GetTodayBagTokenCount() => mMachine.mBagTokenCount;
    public int GetTodayBagSuperCount() => mMachine.mBagSuperCount;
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
    public int GetTotalAdCountSurplus() => AdAllowance.Left(mMachine.mTotalADCount);
    public int GetSlotsTotalCount() => mMachine.mTotalSlotCount;
    public int GetSpinExtCount() => mMachine.mSpinExtCount;
    /// <summary>The counters the screens' rules read to show what the server will answer.</summary>
    public RuleState GetRules() => State;
    public int GetBalloonCount() => mMachine.mBalloonCount;
    public int GetFruitRewardCount() => mMachine.mFruitRewardCount;
}
