using System.Globalization;
using System.Text;
using Balldrop.Protocol;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// The client's working copy of the server's game state: the board, the pots, the reward queues,
/// the fruit counts, the ball clock and the daily counters. Every rule that changes the state
/// updates it at once and appends its command to the open journal section. One instance per login.
/// The play rules and queue operations are in the other parts of this class.
/// </summary>
public sealed partial class StateMachine
{
    /// <summary>Ball cap of the clock.</summary>
    public const int BallMax = BallClock.Max;
    /// <summary>Seconds per regenerated ball.</summary>
    public const int BallCD = BallClock.Cd;

    /// <summary>Live fruit counts by 0-based fruit index (the rule state's).</summary>
    public readonly int[] mFruit;
    /// <summary>Live board: one cell value per server index (the rule state's).</summary>
    public readonly int[] mDesktopStage;
    /// <summary>Live state of everything but the board and the fruits.</summary>
    public readonly StateMachineShot mMachine = new();
    /// <summary>Closed sections the server has not acknowledged yet, oldest first.</summary>
    public readonly List<StateChangeShot> mLastChanges = new();
    /// <summary>The state right after construction; its queue lengths are the reference for running low.</summary>
    public readonly StateMachineShot mLoginShot;
    /// <summary>The open journal section.</summary>
    public StateChange mStateChange;
    /// <summary>One-character code of the ad skill in effect; empty when none.</summary>
    public string mCurrentSkill { get => mMachine.mRules.CurrentSkill; set => mMachine.mRules.CurrentSkill = value; }

    private readonly IStateMachineHost mHost;

    /// <summary>Builds the state from a fresh login's record, with the services of the running game.</summary>
    public StateMachine(GameInfoData data, int total_ad_times) : this(data, total_ad_times, GameStateMachineHost.Instance)
    {
    }

    /// <summary>Builds the state from a server record; <paramref name="host"/> supplies clock, configuration and reactions.</summary>
    public StateMachine(GameInfoData data, int total_ad_times, IStateMachineHost host)
    {
        mHost = host;
        mDesktopStage = mMachine.mRules.Stage;
        mFruit = mMachine.mRules.Fruit;
        StageCodec.Decode(data.desktop_stage, mDesktopStage);
        mStateChange = null!;
        CoverGameInfo(data, total_ad_times);
        mMachine.mCoinChange = 0;
        mMachine.mTokenChange = 0;
        mLoginShot = SnapShot();
        mStateChange = new StateChange(mLoginShot, host);
        if (mMachine.mMultipleAdCount + mMachine.mMultipleFreeCount <= 0)
            host.ResetMultiple();
    }

    /// <summary>
    /// Overwrites the state with a server record. While the open section holds changes the record
    /// is dropped and a sync is started instead, whose answer brings the state. The board and the
    /// unconfirmed coin and token amounts are never taken from the record.
    /// </summary>
    public void CoverGameInfo(GameInfoData data, int total_ad_times)
    {
        if (mStateChange != null && mStateChange.HasChange())
        {
            mHost.SyncStateToServer();
            return;
        }
        // Everything that can fail is read first, so a damaged record changes nothing.
        int changeIndex = ParseCounter(data.last_change, "last_change");
        long ballLifeStamp = ParseClock(data.ball_lifestamp, "ball_lifestamp");
        int ballExtra = ParseCounter(data.ball_extra, "ball_extra");
        int fixSlots = ParseCounter(data.fix_slots, "fix_slots");
        ulong boardSeed = ParseSeed(data.board_seed);
        int boardDraws = ParseCounter(data.board_draws, "board_draws");
        var fruit = new int[FruitCodec.Count];
        ParseFruitFromString(fruit, data.users_fruit);

        var m = mMachine;
        m.mDailyCoin = data.daily_output;
        m.mChangeIndex = changeIndex;
        m.mBallLifeStamp = ballLifeStamp;
        m.mBallExtra = ballExtra;
        m.mFixSlots = fixSlots;
        // The client plays ahead of the server: on the same sequence it keeps the draws it has taken.
        var rules = m.mRules;
        if (rules.BoardSeed != boardSeed || rules.BoardDraws < boardDraws)
            rules.BoardDraws = boardDraws;
        rules.BoardSeed = boardSeed;

        m.mJarReserve = data.jar_reserve ?? "";
        m.mJarFruitReserve = data.jar_fruit_reserve ?? "";
        m.mSkillReserve = data.skill_reserve ?? "";
        m.mSlotsCommonReserve = data.slots_common_reserve ?? "";
        m.mSlotsAdReserve = data.slots_ad_reserve ?? "";
        m.mFruit1Reserve = data.fruit_1_reserve ?? "";
        m.mFruit2Reserve = data.fruit_2_reserve ?? "";
        m.mSuperSlotsReserve = data.super_slots_reserve ?? "";
        m.mJarStage = data.jar_stage ?? "";
        m.mJarFruitStage = data.jar_fruit_stage ?? "";

        m.mSmallBoomCount = data.daily_boom;
        m.mBagDollarCount = data.daily_big_dollar;
        m.mBagTokenCount = data.daily_big_coin;
        m.mSplitBallCount = data.daily_split_ball;
        m.mBagFloatCount = data.opportunity_float_red_bag;
        m.mBagDialogCount = data.opportunity_popup_red_bag;
        m.mBagSuperCount = data.opportunity_special_red_bag;
        m.mADBallCount = data.opportunity_ad_ball;
        m.mTotalSlotCount = data.total_slots_common;
        m.mMultipleAdCount = data.daily_ad_multiple;
        m.mMultipleFreeCount = data.daily_ad_multiple_free;
        m.mBalloonCount = data.balloon_num;
        m.mSpinSurplusCount = data.opportunity_ecpm_span;
        m.mSpinExtCount = data.ecpm_span_rate;
        m.mFruitRewardCount = data.opportunity_ecpm_fruit;
        m.mSpinFreeCount = data.opportunity_ecpm_span_free;
        m.mTotalADCount = total_ad_times;
        m.mRules.PartyMeter = data.party_meter;
        m.mRules.PartyStarts = data.party_starts;
        m.mRules.PartyFillsLeft = data.party_fills;
        m.mRules.SuperSpinsLeft = data.super_spins;
        m.mRules.BallsInPlay = data.balls_in_play ?? BallRules.MostInPlay;
        m.mRules.BallsUnpassed = data.balls_unpassed ?? BallRules.MostInPlay;
        m.mRules.SpinsOwed = data.spins_owed ?? BallRules.MostSpinsOwed;
        m.mRules.BallsSpent = data.balls_spent;
        m.mRules.BalloonsDue = data.balloons_due;
        m.mRules.SplitBallsDue = data.split_balls_due;
        m.mRules.SmallBombTokens = data.small_bomb_tokens;
        m.mRules.SmallBombsDue = data.small_bombs_due;

        fruit.CopyTo(mFruit, 0);
        ShowPartyMeter();
        mHost.GameInfoCovered(data);
    }

    /// <summary>A counter sent as decimal text; absent counts as 0. Text that is no 32-bit integer fails the load.</summary>
    private static int ParseCounter(string? text, string key)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            return value;
        throw new FormatException($">>>>>游戏数据有误:{key}={text}");
    }

    /// <summary>The board seed, sent as decimal text; absent counts as 0. Text that is no 64-bit unsigned integer fails the load.</summary>
    private static ulong ParseSeed(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong value))
            return value;
        throw new FormatException($">>>>>游戏数据有误:board_seed={text}");
    }

    /// <summary>A server clock value (Unix seconds, 64-bit) sent as decimal text; absent counts as 0.</summary>
    private static long ParseClock(string? text, string key)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
            return value;
        throw new FormatException($">>>>>游戏数据有误:{key}={text}");
    }

    /// <summary>
    /// Fills the 25 fruit counts from their comma-separated text. Text without exactly 25 decimal
    /// parts fails with an error and leaves <paramref name="fruit"/> as it was.
    /// </summary>
    public static void ParseFruitFromString(int[] fruit, string? src)
    {
        if (!FruitCodec.TryDecode(src, fruit))
            throw new FormatException(">>>>>水果数据有误:" + src);
    }

    /// <summary>A deep, independent copy of the state, with the board as a stage string and the fruits as text.</summary>
    public StateMachineShot SnapShot()
    {
        if (mStateChange != null)
            mMachine.mChangeIndex = mStateChange.GetChangeIndex();
        var shot = mMachine.Copy();
        shot.mDesktopStage = StageCodec.Encode(mDesktopStage);
        shot.mFruits = FruitCodec.Encode(mFruit);
        return shot;
    }

    /// <summary>The decoded cell at board row <paramref name="x"/>, column <paramref name="y"/>; none where the board has no cell.</summary>
    public StatePoint? GetGamePointAt(int x, int y)
    {
        int s = BoardLayout.CellAt(x, y);
        if (s < 0)
            return null;
        int v = mDesktopStage[s];
        var (tag, hp) = DecodeCell(v);
        return new StatePoint((int)tag, hp);
    }

    /// <summary>
    /// What stands on scene index <paramref name="index"/> by the rule state: the item's kind, else the empty board's
    /// tag (a wall, a free edge or a free interior cell); a wall off the grid. A table read, safe per step.
    /// </summary>
    public int TagAt(int index)
    {
        int s = BoardLayout.CellAtScene(index);
        return s < 0 ? ItemKind.Wall : SpecialRules.TagAt(State, s);
    }

    /// <summary>Item kind and strength of a cell value; values that name no kind read as an obstacle.</summary>
    public static (RewardTag tag, int hp) DecodeCell(int v)
    {
        var (kind, hp) = CellRules.Decode(v);
        return ((RewardTag)kind, hp);
    }

    /// <summary>
    /// Server index of a scene index; −1 where the board has no cell, and (logged) for an index off the board,
    /// which no rule journals.
    /// </summary>
    public int SceneIndexToServerIndex(int index)
    {
        if (BoardLayout.IsOnGrid(index))
            return BoardLayout.CellAtScene(index);
        if (mHost.Logging) mHost.LogError($">>>>>获取SceneIndexToServerIndex{index},{BoardLayout.RowOf(index)},{BoardLayout.ColumnOf(index)}");
        return -1;
    }

    public static char IndexToChar(int index) => IndexCodec.IndexToChar(index);

    /// <summary><paramref name="s"/> with the character at <paramref name="index"/> replaced; out of range is logged and changes nothing.</summary>
    public static string StringSetChar(string s, int index, char c)
    {
        if (index < 0 || index >= s.Length)
        {
            DebugLog.LogError(">>>>>修改字符串的某个位置的字符时，越界了");
            return s;
        }
        return string.Create(s.Length, (s, index, c), static (span, state) =>
        {
            state.s.AsSpan().CopyTo(span);
            span[state.index] = state.c;
        });
    }

    /// <summary><paramref name="s"/> without the character at <paramref name="index"/>; out of range is logged and changes nothing.</summary>
    public static string StringDeleteChar(string s, int index)
    {
        if (index < 0 || index >= s.Length)
        {
            DebugLog.LogError(">>>>>删除字符串某个位置的字符时，越界了");
            return s;
        }
        return s.Remove(index, 1);
    }

    /// <summary>The count of fruit index <paramref name="index"/> (0-based); 0 outside 0–24.</summary>
    public int GetFruitAmount(int index) => index < 0 || index >= FruitCodec.Count ? 0 : mFruit[index];

    /// <summary>How many fruit indexes have a count above 0.</summary>
    public int GetFruitsCount()
    {
        int n = 0;
        foreach (int count in mFruit)
            if (count > 0)
                n++;
        return n;
    }

    /// <summary>The open journal section.</summary>
    public StateChange GetStateChange() => mStateChange;

    /// <summary>
    /// Closes the open section when it has commands: it is stored, as a shot, with the sections
    /// waiting for the server, and a new section opens at the closing state. False when there was
    /// nothing to close.
    /// </summary>
    public bool NextSection()
    {
        if (mStateChange.mBeginIndex >= mStateChange.GetChangeIndex())
            return false;
        var end = SnapShot();
        mStateChange.EndWithShot(end);
        mLastChanges.Add(mStateChange.SnapShot());
        mStateChange = new StateChange(end, mHost, mStateChange.currentChangesBuilder);
        return true;
    }
}
