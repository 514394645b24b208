/*
 * Copies a player's row into the Protocol records that replies carry, reading the record and
 * changing nothing. Sync puts together the whole data of a sync from GameInfo, Balance and
 * MoneyBox, each of which can also be used alone. ReplyWriter writes the same sync data by hand
 * and borrows Text and MayClaimBox from here, so a field added to or changed in Sync or the parts
 * it uses must be changed there too.
 */
using System.Globalization;
using Balldrop.Protocol;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Server;

/// <summary>
/// Fills the Protocol records the client reads from a player's row: the one description of what the game state,
/// the balances, the piggy bank and the sign-in parts of a reply hold. Amounts are decimal text, as the client keeps them.
/// </summary>
public static class ReplyRecords
{
    /// <summary>
    /// The invariant culture keeps the decimal point a dot on every machine. A decimal also keeps
    /// its scale, so 1.50m gives "1.50" and not "1.5".
    /// </summary>
    public static string Text(decimal d) => d.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes int values as well, since int converts to long before decimal.
    /// </summary>
    private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Covers the whole unsigned range, up to 18446744073709551615, which long cannot hold.
    /// </summary>
    private static string Text(ulong n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Both balances leave as text, so no reader has to pass them through a binary floating-point
    /// number.
    /// </summary>
    public static BalanceData Balance(PlayerRecord p) => new() { money = Text(p.Money), chips = Text(p.Chips) };

    /// <summary>The piggy bank as <paramref name="now"/> finds it: its keys, whether it may be claimed today, its money.</summary>
    public static ChargeInfo MoneyBox(PlayerRecord p, long now) =>
        new() { key = p.BoxKey, claim = MayClaimBox(p, now) ? 1 : 0, money = Text(p.BoxMoney) };

    /// <summary>
    /// Turns the time into a server day and lets PiggyBankClaim decide from the money and the two
    /// stored days. ReplyWriter asks this same method, so the two forms of the reply cannot
    /// disagree on "claim".
    /// </summary>
    public static bool MayClaimBox(PlayerRecord p, long now) =>
        PiggyBankClaim.MayClaim(p.BoxMoney, p.BoxFilledDay, p.BoxClaimedDay, GameDesign.DayOf(now));

    /// <summary>
    /// Takes a day number, not a time as MoneyBox does, and it must be counted like LastSignDay.
    /// The flag is the reverse of the question asked: a player who has signed today gets can_sign
    /// 0, otherwise 1. The day shown is worked out from the stored days and is not written back to
    /// the record.
    /// </summary>
    public static SiginInfo SignInfo(PlayerRecord p, long today) => new()
    {
        can_sign = SignInRules.SignedToday(p.LastSignDay, today) ? 0 : 1,
        sign_days = SignInRules.DayOfToday(p.SignDays, p.LastSignDay, today),
    };

    /// <summary>The "data" of a sync.</summary>
    public static SyncData Sync(PlayerRecord p, long now, TaskView tasks) => new()
    {
        game_info = GameInfo(p, tasks),
        balance = Balance(p),
        money_box_info = MoneyBox(p, now),
        daily_video_times = p.DailyVideoTimes,
    };

    /// <summary>The game state, with the player's missions and seven-day event as <paramref name="tasks"/> holds them.</summary>
    public static GameInfoData GameInfo(PlayerRecord p, TaskView tasks)
    {
        // Strings and task tables are passed on by reference, so the record and the tasks should
        // stay unchanged until the reply is written.
        var s = p.State;
        Span<char> fruit = stackalloc char[PlayerState.FruitTextMax];
        // FruitText fills the stack buffer while the range is being evaluated and returns the
        // length used, so the slice holds just the finished text. Clocks, seeds and change numbers
        // go through Text and become strings; the counters stay numbers. Names that ReplyWriter
        // writes as a fixed 0, such as daily_float, are not set here and keep the record's
        // defaults.
        return new()
        {
            desktop_stage = s.StageText(),
            users_fruit = new string(fruit[..s.FruitText(fruit)]),
            ball_lifestamp = Text(s.BallLifeStamp),
            ball_extra = Text(s.BallExtra),
            jar_reserve = s.JarReserve,
            jar_fruit_reserve = s.JarFruitReserve,
            skill_reserve = s.SkillReserve,
            slots_common_reserve = s.SlotsCommonReserve,
            slots_ad_reserve = s.SlotsAdReserve,
            fruit_1_reserve = s.Fruit1Reserve,
            fruit_2_reserve = s.Fruit2Reserve,
            float_reserve = "",
            super_slots_reserve = s.SuperSlotsReserve,
            span_reserve = "",
            jar_stage = s.JarStage,
            jar_fruit_stage = s.JarFruitStage,
            last_change = Text(s.LastChange),
            fix_slots = Text(s.FixSlots),
            board_seed = Text(s.BoardSeed),
            board_draws = Text(s.BoardDraws),
            id = (int)p.Id,
            daily_output = s.DailyOutput,
            daily_boom = s.DailyBoom,
            daily_big_dollar = s.DailyBigDollar,
            daily_big_coin = s.DailyBigCoin,
            daily_split_ball = s.DailySplitBall,
            opportunity_float_red_bag = s.OpportunityFloatRedBag,
            opportunity_popup_red_bag = s.OpportunityPopupRedBag,
            opportunity_special_red_bag = s.OpportunitySpecialRedBag,
            opportunity_ad_ball = s.OpportunityAdBall,
            total_slots_common = s.TotalSlotsCommon,
            daily_ad_multiple = s.DailyAdMultiple,
            daily_ad_multiple_free = s.DailyAdMultipleFree,
            balloon_num = s.BalloonNum,
            opportunity_ecpm_span = s.OpportunityEcpmSpan,
            ecpm_span_rate = s.EcpmSpanRate,
            opportunity_ecpm_fruit = s.OpportunityEcpmFruit,
            opportunity_ecpm_span_free = s.OpportunityEcpmSpanFree,
            party_meter = s.PartyMeter,
            party_starts = s.PartyStarts,
            party_fills = s.PartyFillsLeft,
            super_spins = s.SuperSpinsLeft,
            balls_in_play = s.BallsInPlay,
            balls_unpassed = s.BallsUnpassed,
            spins_owed = s.SpinsOwed,
            balls_spent = s.BallsSpent,
            balloons_due = s.BalloonsDue,
            split_balls_due = s.SplitBallsDue,
            small_bomb_tokens = s.SmallBombTokens,
            small_bombs_due = s.SmallBombsDue,
            seven_days_task_info = tasks.Seven,
            daily_task_info = tasks.Missions,
        };
    }
}
