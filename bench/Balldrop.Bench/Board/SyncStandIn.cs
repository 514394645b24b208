using System.Globalization;
using Balldrop.Game;
using Balldrop.Protocol;
using MyJsonData;

namespace Balldrop.Bench.Board;

/// <summary>
/// Stands in for the game server's "sync/sync" in-process: the client closes its section and joins the body as it
/// does for a real sync, and the answer acknowledges it the way the server's does, appending fresh entries to every
/// queue and leaving the counters where the client sent them.
/// </summary>
internal sealed class SyncStandIn
{
    /// <summary>Syncs answered, and the pot payouts and paid balls their journals carried.</summary>
    public int Syncs, PotPayouts, BallsSpent;

    /// <summary>A full queue: more than a sync interval of play takes. The answer tops every queue up to it.</summary>
    public static readonly string Fresh = string.Concat(Enumerable.Repeat("abcdabcdbacd", 40));

    static string TopUp(string sent) => sent.Length >= Fresh.Length ? sent : sent + Fresh[..(Fresh.Length - sent.Length)];

    public void Sync(StateMachine machine)
    {
        if (!machine.mStateChange.HasChange()) return;
        machine.NextSection();
        var joined = machine.JoinStageChangeShot();
        machine.JoinMoneyChangeShot();
        machine.JoinChipsChangeShot();
        foreach (var command in JournalParser.Parse(joined.mCommand, joined.mBeginIndex))
        {
            if (command.Type == JournalAlphabet.PotCast) PotPayouts++;
            else if (command.Type == JournalAlphabet.CostBall) BallsSpent++;
        }
        machine.SyncSuccess(Answer(joined.mEndShot!, joined.mEndIndex), 0);
        Syncs++;
    }

    static GameInfoData Answer(StateMachineShot sent, int endIndex) => new()
    {
        last_change = endIndex.ToString(CultureInfo.InvariantCulture),
        users_fruit = sent.mFruits,
        jar_reserve = TopUp(sent.mJarReserve),
        jar_fruit_reserve = TopUp(sent.mJarFruitReserve),
        skill_reserve = TopUp(sent.mSkillReserve),
        slots_common_reserve = TopUp(sent.mSlotsCommonReserve),
        slots_ad_reserve = TopUp(sent.mSlotsAdReserve),
        fruit_1_reserve = TopUp(sent.mFruit1Reserve),
        fruit_2_reserve = TopUp(sent.mFruit2Reserve),
        super_slots_reserve = TopUp(sent.mSuperSlotsReserve),
        fix_slots = sent.mFixSlots.ToString(CultureInfo.InvariantCulture),
        daily_boom = sent.mSmallBoomCount,
        daily_big_coin = sent.mBagTokenCount,
        daily_big_dollar = sent.mBagDollarCount,
        daily_split_ball = sent.mSplitBallCount,
        opportunity_ecpm_span = sent.mSpinSurplusCount,
        ecpm_span_rate = sent.mSpinExtCount,
        opportunity_ad_ball = sent.mADBallCount,
        total_slots_common = sent.mTotalSlotCount,
        daily_ad_multiple = sent.mMultipleAdCount,
        daily_ad_multiple_free = sent.mMultipleFreeCount,
        balloon_num = sent.mBalloonCount,
        opportunity_special_red_bag = sent.mBagSuperCount,
        opportunity_float_red_bag = sent.mBagFloatCount,
        opportunity_popup_red_bag = sent.mBagDialogCount,
        opportunity_ecpm_fruit = sent.mFruitRewardCount,
        opportunity_ecpm_span_free = sent.mSpinFreeCount,
        daily_output = sent.mDailyCoin,
    };
}
