using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Game;

// Sections, joining and merging of server answers: what the client sends on "sync/sync"
// and how the answer is folded into a state that kept moving while the request was out.
public partial class StateMachine
{
    /// <summary>All unacknowledged sections as one: first begin, last end, commands joined with ",".</summary>
    public StateChangeShot JoinStageChangeShot()
    {
        var joined = new StateChangeShot();
        if (mLastChanges.Count == 0) return joined;
        StateChangeShot first = mLastChanges[0], last = mLastChanges[mLastChanges.Count - 1];
        joined.mBeginIndex = first.mBeginIndex;
        joined.mBeginShot = first.mBeginShot;
        joined.mBeginTime = first.mBeginTime;
        joined.mEndIndex = last.mEndIndex;
        joined.mEndShot = last.mEndShot;
        var command = new StringBuilder();
        for (int i = 0; i < mLastChanges.Count; i++)
        {
            if (i > 0) command.Append(',');
            command.Append(mLastChanges[i].mCommand);
            foreach (var ad in mLastChanges[i].mAds) joined.mAds[ad.Key] = ad.Value;
        }
        joined.mCommand = command.ToString();
        return joined;
    }

    /// <summary>Cash won from the first unacknowledged section's begin to each section's end, to 2 places.</summary>
    public JsonObject JoinMoneyChangeShot() => JoinChange(money: true);

    /// <summary>Tokens won from the first unacknowledged section's begin to each section's end, to 1 place.</summary>
    public JsonObject JoinChipsChangeShot() => JoinChange(money: false);

    JsonObject JoinChange(bool money)
    {
        var result = new JsonObject();
        if (mLastChanges.Count == 0) return result;
        // Closed sections always carry both snapshots.
        StateMachineShot begin = mLastChanges[0].mBeginShot!;
        decimal from = money ? begin.mCoinChange : begin.mTokenChange;
        foreach (StateChangeShot section in mLastChanges)
        {
            StateMachineShot end = section.mEndShot!;
            decimal to = money ? end.mCoinChange : end.mTokenChange;
            decimal amount = decimal.Round(to - from, money ? 2 : 1, System.MidpointRounding.ToEven);
            result[section.mEndIndex.ToString(CultureInfo.InvariantCulture)] = amount.ToString(CultureInfo.InvariantCulture);
        }
        return result;
    }

    /// <summary>
    /// Folds a server answer in: the queues gain what the server appended after what it was sent,
    /// the counters move by the server's difference, and the acknowledged sections are dropped.
    /// The board, jar stages, ball clock, money changes and change index stay the client's.
    /// </summary>
    public void SyncSuccess(GameInfoData? infoData, int total_ad_times)
    {
        if (infoData == null) return;
        int endIndex = ParseInt(infoData.last_change);
        int k = -1;
        for (int i = mLastChanges.Count - 1; i >= 0; i--)
        {
            if (mLastChanges[i].mEndIndex == endIndex) { k = i; break; }
        }
        if (k >= 0)
        {
            StateMachineShot sent = mLastChanges[k].mEndShot!;
            StateMachineShot m = mMachine;
            // Fruits first: a malformed fruit text throws before anything else has changed.
            FruitApplyAdd(mFruit, sent.mFruits, infoData.users_fruit);
            // A queue the answer leaves out ends up empty, which the exhausted-queue check then reports.
            m.mJarReserve = StringApplyAdd(m.mJarReserve, sent.mJarReserve, infoData.jar_reserve) ?? "";
            m.mJarFruitReserve = StringApplyAdd(m.mJarFruitReserve, sent.mJarFruitReserve, infoData.jar_fruit_reserve) ?? "";
            m.mSkillReserve = StringApplyAdd(m.mSkillReserve, sent.mSkillReserve, infoData.skill_reserve) ?? "";
            m.mSlotsCommonReserve = StringApplyAdd(m.mSlotsCommonReserve, sent.mSlotsCommonReserve, infoData.slots_common_reserve) ?? "";
            m.mSlotsAdReserve = StringApplyAdd(m.mSlotsAdReserve, sent.mSlotsAdReserve, infoData.slots_ad_reserve) ?? "";
            m.mFruit1Reserve = StringApplyAdd(m.mFruit1Reserve, sent.mFruit1Reserve, infoData.fruit_1_reserve) ?? "";
            m.mFruit2Reserve = StringApplyAdd(m.mFruit2Reserve, sent.mFruit2Reserve, infoData.fruit_2_reserve) ?? "";
            m.mSuperSlotsReserve = StringApplyAdd(m.mSuperSlotsReserve, sent.mSuperSlotsReserve, infoData.super_slots_reserve) ?? "";

            m.mFixSlots = IntApplyAdd(m.mFixSlots, sent.mFixSlots, ParseInt(infoData.fix_slots));
            m.mSmallBoomCount = IntApplyAdd(m.mSmallBoomCount, sent.mSmallBoomCount, infoData.daily_boom);
            m.mBagTokenCount = IntApplyAdd(m.mBagTokenCount, sent.mBagTokenCount, infoData.daily_big_coin);
            m.mBagDollarCount = IntApplyAdd(m.mBagDollarCount, sent.mBagDollarCount, infoData.daily_big_dollar);
            m.mSplitBallCount = IntApplyAdd(m.mSplitBallCount, sent.mSplitBallCount, infoData.daily_split_ball);
            m.mSpinSurplusCount = IntApplyAdd(m.mSpinSurplusCount, sent.mSpinSurplusCount, infoData.opportunity_ecpm_span);
            m.mSpinExtCount = IntApplyAdd(m.mSpinExtCount, sent.mSpinExtCount, infoData.ecpm_span_rate);
            m.mADBallCount = IntApplyAdd(m.mADBallCount, sent.mADBallCount, infoData.opportunity_ad_ball);
            m.mTotalSlotCount = IntApplyAdd(m.mTotalSlotCount, sent.mTotalSlotCount, infoData.total_slots_common);
            m.mTotalADCount = IntApplyAdd(m.mTotalADCount, sent.mTotalADCount, total_ad_times);
            m.mMultipleAdCount = IntApplyAdd(m.mMultipleAdCount, sent.mMultipleAdCount, infoData.daily_ad_multiple);
            m.mMultipleFreeCount = IntApplyAdd(m.mMultipleFreeCount, sent.mMultipleFreeCount, infoData.daily_ad_multiple_free);
            m.mBalloonCount = IntApplyAdd(m.mBalloonCount, sent.mBalloonCount, infoData.balloon_num);
            m.mBagSuperCount = IntApplyAdd(m.mBagSuperCount, sent.mBagSuperCount, infoData.opportunity_special_red_bag);
            m.mBagFloatCount = IntApplyAdd(m.mBagFloatCount, sent.mBagFloatCount, infoData.opportunity_float_red_bag);
            m.mBagDialogCount = IntApplyAdd(m.mBagDialogCount, sent.mBagDialogCount, infoData.opportunity_popup_red_bag);
            m.mFruitRewardCount = IntApplyAdd(m.mFruitRewardCount, sent.mFruitRewardCount, infoData.opportunity_ecpm_fruit);
            m.mSpinFreeCount = IntApplyAdd(m.mSpinFreeCount, sent.mSpinFreeCount, infoData.opportunity_ecpm_span_free);
            m.mDailyCoin = IntApplyAdd(m.mDailyCoin, sent.mDailyCoin, infoData.daily_output);
            m.mRules.PartyMeter = IntApplyAdd(m.mRules.PartyMeter, sent.mRules.PartyMeter, infoData.party_meter);
            m.mRules.PartyStarts = IntApplyAdd(m.mRules.PartyStarts, sent.mRules.PartyStarts, infoData.party_starts);
            m.mRules.PartyFillsLeft = IntApplyAdd(m.mRules.PartyFillsLeft, sent.mRules.PartyFillsLeft, infoData.party_fills);
            m.mRules.SuperSpinsLeft = IntApplyAdd(m.mRules.SuperSpinsLeft, sent.mRules.SuperSpinsLeft, infoData.super_spins);
            m.mRules.BallsInPlay = Math.Min(IntApplyAdd(m.mRules.BallsInPlay, sent.mRules.BallsInPlay, infoData.balls_in_play ?? sent.mRules.BallsInPlay), BallRules.MostInPlay);
            m.mRules.BallsUnpassed = Math.Min(IntApplyAdd(m.mRules.BallsUnpassed, sent.mRules.BallsUnpassed, infoData.balls_unpassed ?? sent.mRules.BallsUnpassed), BallRules.MostInPlay);
            m.mRules.BallsSpent = IntApplyAdd(m.mRules.BallsSpent, sent.mRules.BallsSpent, infoData.balls_spent);
            m.mRules.BalloonsDue = IntApplyAdd(m.mRules.BalloonsDue, sent.mRules.BalloonsDue, infoData.balloons_due);
            m.mRules.SplitBallsDue = IntApplyAdd(m.mRules.SplitBallsDue, sent.mRules.SplitBallsDue, infoData.split_balls_due);
            m.mRules.SmallBombTokens = IntApplyAdd(m.mRules.SmallBombTokens, sent.mRules.SmallBombTokens, infoData.small_bomb_tokens);
            m.mRules.SmallBombsDue = IntApplyAdd(m.mRules.SmallBombsDue, sent.mRules.SmallBombsDue, infoData.small_bombs_due);
            m.mRules.SpinsOwed = Math.Min(IntApplyAdd(m.mRules.SpinsOwed, sent.mRules.SpinsOwed, infoData.spins_owed ?? sent.mRules.SpinsOwed), BallRules.MostSpinsOwed);
            ShowPartyMeter();
            if (m.mMultipleAdCount + m.mMultipleFreeCount == 0) mHost.ResetMultiple();
            mLastChanges.RemoveRange(0, k + 1);
            // The cache must keep covering sections the server has not acknowledged yet, or a
            // crash right after a partial acknowledgement would lose their winnings.
            if (mLastChanges.Count == 0) PlayerData.SetStateCache("");
            else APIManager.Shared().CacheShot(JoinStageChangeShot(), JoinMoneyChangeShot(), JoinChipsChangeShot(), true);
        }
        PlayerManager.Shared().SetSevenData(infoData.seven_days_task_info);
        mHost.GameInfoCovered(infoData);
    }

    /// <summary>
    /// Refuses an answer that cannot follow what was sent: the server only appends to the queues, so an answer whose
    /// queue is shorter than the one the section it acknowledges ended with did not come from it.
    /// </summary>
    public void CheckAnswer(GameInfoData infoData)
    {
        int endIndex = ParseInt(infoData.last_change);
        StateChangeShot? acknowledged = mLastChanges.Find(c => c.mEndIndex == endIndex);
        if (acknowledged?.mEndShot is not { } sent) return;
        NotShorter("jar_reserve", sent.mJarReserve, infoData.jar_reserve);
        NotShorter("jar_fruit_reserve", sent.mJarFruitReserve, infoData.jar_fruit_reserve);
        NotShorter("skill_reserve", sent.mSkillReserve, infoData.skill_reserve);
        NotShorter("slots_common_reserve", sent.mSlotsCommonReserve, infoData.slots_common_reserve);
        NotShorter("slots_ad_reserve", sent.mSlotsAdReserve, infoData.slots_ad_reserve);
        NotShorter("fruit_1_reserve", sent.mFruit1Reserve, infoData.fruit_1_reserve);
        NotShorter("fruit_2_reserve", sent.mFruit2Reserve, infoData.fruit_2_reserve);
        NotShorter("super_slots_reserve", sent.mSuperSlotsReserve, infoData.super_slots_reserve);
    }

    static void NotShorter(string member, string sent, string? answer)
    {
        if (answer != null && answer.Length < sent.Length)
            throw new ReplyCheckException("game_info." + member, "比发出的队列短 (" + answer.Length + " < " + sent.Length + ")");
    }

    static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>The client's queue followed by what the server appended after the queue it was sent.</summary>
    public static string? StringApplyAdd(string? now, string? last, string? fromServer)
    {
        if (now == null || last == null || fromServer == null) return null;
        if (fromServer.Length >= last.Length) return now + fromServer.Substring(last.Length);
        DebugLog.LogError(">>>>>同步完成后的队列，比同步之前的队列还要短");
        return "";
    }

    public static int IntApplyAdd(int now, int toServer, int fromServer) =>
        System.Math.Max(0, now + fromServer - toServer);

    public static void FruitApplyAdd(int[] now, string? toServer, string? fromServer)
    {
        var from = new int[now.Length];
        var to = new int[now.Length];
        ParseFruitFromString(from, fromServer);
        ParseFruitFromString(to, toServer);
        for (int i = 0; i < now.Length; i++) now[i] = System.Math.Max(0, now[i] + from[i] - to[i]);
    }
}
