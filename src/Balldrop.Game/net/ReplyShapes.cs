using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Rules;
using MyJsonData;
using static Balldrop.Game.ReplyBound;

namespace Balldrop.Game;

/// <summary>
/// The one declaration of what the client reads from the server's replies: for each reply it applies, every member
/// with its bound. A reply is checked whole against its shape before any of it is applied, so a value the rules
/// cannot play on is refused at the door instead of being played and then refused with the journal. Each shape that
/// maps onto a record names a bound for every field of that record (a test holds the records to this).
/// </summary>
public static class ReplyShapes
{
    /// <summary>Largest balance a reply may confirm, cash or tokens.</summary>
    public const decimal MaxBalance = 1_000_000_000_000m;
    /// <summary>Longest display text (names, themes, message texts) and longest identifier.</summary>
    const int MaxLabel = 2000, MaxId = 128;
    /// <summary>Most entries of a list the client shows (tasks, offers, messages, table rows).</summary>
    const int MaxList = 1000;

    static readonly ReplyBound Counter = Integer(0, StateBounds.MaxCounter);
    static readonly ReplyBound AnyInt = Integer(int.MinValue, int.MaxValue);
    static readonly ReplyBound Count = Integer(0, int.MaxValue);
    static readonly ReplyBound Stage = Chars(StageCodec.CellCount, StageCodec.CellCount,
        c => StageCodec.IsKnownValue(StageCodec.CharToValue(c)), "棋盘字母表");
    static readonly ReplyBound Queue = Chars(0, StateBounds.MaxQueueLength, IndexCodec.IsIndexChar, "队列字母表");
    // A pot's fruit entry is '0' while the pot has none yet.
    static readonly ReplyBound PotQueue = Chars(0, StateBounds.MaxQueueLength, c => c == '0' || IndexCodec.IsIndexChar(c), "队列字母表");
    static readonly ReplyBound Fruits = new FruitsBound();
    static readonly ReplyBound HitValue = Amount(StateBounds.MaxAmount);
    static readonly ReplyBound Clock = Integer(0, ReplyCheckTool.LatestTime);
    // The ball clock's anchor is a recent server time; 0 (never set) plays as a full clock. A time before any reply
    // could be dated is neither, and the server's replay would refuse the balls played on it.
    static readonly ReplyBound BallClock = Either(Integer(0, 0), Integer(ReplyCheckTool.EarliestTime, ReplyCheckTool.LatestTime - 1));

    public static readonly ReplyShape Balance = new(typeof(BalanceData),
        ("money", Money(MaxBalance)),
        ("chips", Money(MaxBalance)));

    public static readonly ReplyShape MoneyBox = new(typeof(ChargeInfo),
        ("key", Optional(Counter)),
        ("claim", Optional(Integer(0, 1))),
        ("money", Optional(Money(MaxBalance))));

    public static readonly ReplyShape SignInfo = new(typeof(SiginInfo),
        ("can_sign", Optional(Integer(0, 1))),
        ("sign_days", Optional(Counter)));

    static readonly ReplyShape SevenDaysTask = new(typeof(SevenDaysTaskInfoItem),
        ("task_id", Optional(Count)),
        ("score", Optional(Counter)),
        ("need_num", Optional(Counter)),
        ("task_status", Optional(Integer(0, 10))),
        ("real_num", Optional(Amount(StateBounds.MaxCounter))));

    static readonly ReplyBound SevenDaysTasks = Optional(ArrayOf(SevenDaysTask, MaxList));

    public static readonly ReplyShape SevenDays = new(typeof(SevenDaysTaskInfo),
        ("day_1", SevenDaysTasks), ("day_2", SevenDaysTasks), ("day_3", SevenDaysTasks), ("day_4", SevenDaysTasks),
        ("day_5", SevenDaysTasks), ("day_6", SevenDaysTasks), ("day_7", SevenDaysTasks),
        ("score", Optional(Counter)),
        ("now_days", Optional(Integer(0, 7))),
        ("end_timestamp", Optional(Clock)));

    public static readonly ReplyShape Mission = new(typeof(MissionData),
        ("reward_type", Optional(Integer(0, StateBounds.MaxRewardKind))),
        ("reward_amount", Optional(Amount(StateBounds.MaxAmount))),
        ("need_num", Optional(Counter)),
        ("task_id", Optional(Count)),
        ("task_status", Optional(Integer(0, 10))),
        ("real_num", Optional(Counter)),
        ("task_type", Optional(Count)));

    /// <summary>
    /// A game state. Every member the state machine takes is required: one that is missing would be played as 0 or
    /// empty, and the server, which holds the real value, would refuse the journal played on it.
    /// </summary>
    public static readonly ReplyShape GameInfo = new(typeof(GameInfoData),
        ("desktop_stage", Stage),
        ("users_fruit", Fruits),
        ("ball_lifestamp", BallClock),
        ("ball_extra", Integer(0, StateBounds.MaxExtraBalls)),
        ("jar_reserve", Queue),
        ("jar_fruit_reserve", Queue),
        ("skill_reserve", Queue),
        ("slots_common_reserve", Queue),
        ("slots_ad_reserve", Queue),
        ("fruit_1_reserve", Queue),
        ("fruit_2_reserve", Queue),
        ("float_reserve", Optional(Queue)),
        ("super_slots_reserve", Queue),
        ("span_reserve", Optional(Queue)),
        ("jar_stage", Queue),
        ("jar_fruit_stage", PotQueue),
        ("last_change", Count),
        ("fix_slots", Counter),
        ("board_seed", Seed),
        ("board_draws", Count),
        ("id", Optional(Count)),
        ("daily_output", Counter),
        ("daily_boom", Counter),
        ("daily_big_dollar", Counter),
        ("daily_big_coin", Counter),
        ("daily_float", Counter),
        ("daily_span_ad", Counter),
        ("daily_split_ball", Counter),
        ("opportunity_float_red_bag", Counter),
        ("opportunity_popup_red_bag", Counter),
        ("opportunity_special_red_bag", Counter),
        ("opportunity_ad_ball", Counter),
        ("total_span", Counter),
        ("total_slots_common", Counter),
        ("span_stage_reward_times", Counter),
        ("daily_ad_multiple", Counter),
        ("free_span", Counter),
        ("daily_ad_multiple_free", Counter),
        ("balloon_num", Counter),
        ("opportunity_ecpm_span", Counter),
        ("ecpm_span_rate", Counter),
        ("opportunity_ecpm_fruit", Counter),
        ("opportunity_ecpm_span_free", Counter),
        ("party_meter", Counter),
        ("party_starts", Counter),
        ("party_fills", Counter),
        ("super_spins", Counter),
        ("balls_in_play", Optional(Integer(0, BallRules.MostInPlay))),
        ("balls_unpassed", Optional(Integer(0, BallRules.MostInPlay))),
        ("spins_owed", Optional(Integer(0, BallRules.MostSpinsOwed))),
        ("balls_spent", Counter),
        ("balloons_due", Integer(0, SpecialRules.MaxBalloons)),
        ("split_balls_due", Integer(0, 1)),
        ("small_bomb_tokens", Integer(1, SpecialRules.SmallBombEvery)),
        ("small_bombs_due", Integer(0, 1)),
        ("seven_days_task_info", Optional(SevenDays)),
        ("daily_task_info", Optional(ArrayOf(Mission, MaxList))));

    static readonly ReplyShape AbTags = new(typeof(ABtextTag),
        ("video", Optional(Label(MaxId))),
        ("fruit_to_chips", Optional(Label(MaxId))),
        ("ads_features", Optional(Label(MaxId))),
        ("ad_to_fruit_full", Optional(Label(MaxId))),
        ("party_time", Optional(Label(MaxId))),
        ("daily_task_and_ball", Optional(Label(MaxId))));

    static readonly ReplyShape FruitOffer = new(typeof(FruitRedeem),
        ("fruit_order", Optional(Integer(0, FruitCodec.Count))),
        ("exchange", Optional(Counter)),
        ("type", Optional(Integer(0, StateBounds.MaxRewardKind))),
        ("amount", Optional(Counter)));

    static readonly ReplyShape Theme = new(typeof(UserTheme),
        ("theme1", Optional(Label(MaxLabel))),
        ("theme2", Optional(Label(MaxLabel))),
        ("theme3", Optional(Label(MaxLabel))),
        ("theme4", Optional(Label(MaxLabel))));

    static readonly ReplyShape Wallet = new(typeof(HyperWallet),
        ("email", Optional(Label(MaxLabel))),
        ("validate", Optional(Integer(0, 1))),
        ("account_ready", Optional(Integer(0, 1))));

    static readonly ReplyShape WeChat = new(typeof(WeChatInfo),
        ("nickname", Optional(Label(MaxLabel))),
        ("headimgurl", Optional(Label(MaxLabel))));

    static readonly ReplyShape NewUserCashOffer = new(typeof(NewUserCash),
        ("id", Optional(Count)),
        ("is_cash", Optional(TrueOrFalse)),
        ("times", Optional(Counter)));

    /// <summary>The "data" of the guest, auto and next-day logins.</summary>
    public static readonly ReplyShape Login = new(typeof(LoginResponce),
        ("authorization", Token),
        ("country", Optional(Label(MaxId))),
        ("phone", Optional(Label(MaxId))),
        ("date", Optional(Count)),
        ("user_id", Optional(Count)),
        ("country_code", Optional(AnyInt)),
        ("login_days", Optional(Counter)),
        ("daily_video_times", Optional(Counter)),
        ("is_organic", Optional(AnyInt)),
        ("balance", Balance),
        ("abtest_tags", Optional(AbTags)),
        ("game_info", GameInfo),
        ("today_fruit_to_chips", Optional(FruitOffer)),
        ("tomorrow_fruit_to_chips", Optional(FruitOffer)),
        ("users_theme", Optional(Theme)),
        ("hyper_wallet", Optional(Wallet)),
        ("wechat_info", Optional(WeChat)),
        ("sign_info", Optional(SignInfo)),
        ("money_box_info", Optional(MoneyBox)),
        ("new_user_cash", Optional(ArrayOf(NewUserCashOffer, MaxList))));

    /// <summary>The "data" of a sync.</summary>
    public static readonly ReplyShape Sync = new(typeof(SyncData),
        ("game_info", GameInfo),
        ("balance", Balance),
        ("money_box_info", Optional(MoneyBox)),
        ("daily_video_times", Optional(Counter)));

    /// <summary>
    /// The "data" of "ecpm/reward": the game state after the reward replaces the client's, so it is held to the
    /// login's bounds.
    /// </summary>
    public static readonly ReplyShape EcpmReward = new(typeof(ECPMRewardResponce),
        ("reward_type", Integer(0, StateBounds.MaxRewardKind)),
        ("reward_order", Integer(0, StateBounds.MaxOrder)),
        ("daily_video_times", Counter),
        ("reward_amount", Amount(StateBounds.MaxAmount)),
        ("sign_info", Optional(SignInfo)),
        ("balance", Balance),
        ("game_info", GameInfo),
        ("money_box_info", Optional(MoneyBox)));

    /// <summary>The "data" of "ads/serve".</summary>
    public static readonly ReplyShape AdServe = new(typeof(AdServeResponce),
        ("impression_id", Text(MaxId, nonEmpty: true)),
        ("network_firm_id", AnyInt),
        ("network_name", Label(MaxId)),
        ("unit_id", Label(MaxId)),
        ("ecpm", Money(StateBounds.MaxAmount)));

    /// <summary>The "data" of "ads/complete".</summary>
    public static readonly ReplyShape AdComplete = new(typeof(AdCompleteResponce),
        ("impression_id", Text(MaxId, nonEmpty: true)),
        ("rewarded", TrueOrFalse));

    /// <summary>The "data" of "message/mark" and of a cash-out: the balances after it.</summary>
    public static readonly ReplyShape BalanceAfter = new(typeof(BalanceAfterData),
        ("balance", Optional(Balance)));

    /// <summary>The "data" of a payout request: the balances after it and each option's payouts left today.</summary>
    public static readonly ReplyShape CashApply = new(typeof(RedeemResponce),
        ("balance", Optional(Balance)),
        ("new_user_cash", Optional(ArrayOf(NewUserCashOffer, MaxList))));

    /// <summary>The "data" of "money_box/claim": the tokens the bank paid, the balances and the bank after it.</summary>
    public static readonly ReplyShape BoxClaim = new(typeof(ChargeRewardResponce),
        ("total_money", Amount(MaxBalance)),
        ("balance", Balance),
        ("money_box_info", Optional(MoneyBox)));

    static readonly ReplyShape KeyPrize = new(typeof(ChargeSpinItem),
        ("order", Integer(0, StateBounds.MaxOrder)),
        ("type", Integer(0, StateBounds.MaxRewardKind)),
        ("amount", Amount(StateBounds.MaxAmount)));

    /// <summary>The "data" of "money_box/keys": one prize per key spent, their total and the bank after them.</summary>
    public static readonly ReplyShape KeyDraw = new(typeof(ChargeSpinResponce),
        ("total_money", Amount(MaxBalance)),
        ("this_time_reward", ArrayOf(KeyPrize, KeyLotteryRule.Many)),
        ("info", Optional(MoneyBox)));

    static readonly ReplyShape CashRow = new(typeof(CashHistoryItem),
        ("id", Count), ("user_id", Count), ("cash_id", Count), ("freeze_type", Count), ("status", Count),
        ("created_at", Optional(Label(MaxId))), ("updated_at", Optional(Label(MaxId))),
        ("currency", Optional(Label(MaxId))), ("name", Optional(Label(MaxLabel))),
        ("out_amount", Amount(MaxBalance)), ("freeze_amount", Amount(MaxBalance)));

    /// <summary>The "data" of "cash/history": the player's payouts, newest first.</summary>
    public static readonly ReplyBound CashHistory = ArrayOf(CashRow, MaxList);

    static readonly ReplyShape AccountInfo = new(typeof(WeChatInfoData),
        ("headimgurl", Optional(Label(MaxLabel))),
        ("nickname", Optional(Label(MaxLabel))));

    static readonly ReplyShape AccountOwner = new(typeof(ExistData),
        ("user_id", Count),
        ("info", Optional(AccountInfo)),
        ("authorization", Text(MaxId, nonEmpty: true)),
        ("balance", Optional(Balance)));

    /// <summary>The "data" of "user/bind/wechat": bound, or the player who owns the account already.</summary>
    public static readonly ReplyShape BindAccount = new(typeof(WeChatBindResponse),
        ("bind", Integer(0, 1)),
        ("info", Optional(AccountInfo)),
        ("exist", Optional(AccountOwner)));

    /// <summary>The "data" of "upgrade/check": a forced upgrade stops at the update dialog, anything else logs in.</summary>
    public static readonly ReplyShape UpgradeCheck = new(null,
        (UpgradeExtension.UpgradeStr, Optional(AnyInt)),
        (UpgradeExtension.URLStr, Optional(Label(MaxLabel))),
        (UpgradeExtension.VersionStr, Optional(Label(MaxId))));

    /// <summary>One message of "message/list", read by member name.</summary>
    static readonly ReplyShape Message = new(null,
        (RewardItem.id, Optional(Label(MaxId))),
        (RewardItem.text, Optional(Label(MaxLabel))),
        (RewardItem.type, Optional(Label(MaxId))),
        (RewardItem.items, Optional(ArrayOf(AnyValue(MaxLabel), MaxList))));

    /// <summary>The "data" of "message/list".</summary>
    public static readonly ReplyBound MessageList = ArrayOf(Message, MaxList);

    static readonly ReplyShape Hits = new(typeof(HitConfg),
        ("coin", HitValue),
        ("token", HitValue),
        ("bagtoken", HitValue),
        ("bagcoin", HitValue),
        ("obstacle", HitValue));

    static readonly ReplyShape RewardRow = new(typeof(RewardConfig),
        ("order", Integer(1, StateBounds.MaxOrder)),
        ("type", Integer(0, StateBounds.MaxRewardKind)),
        ("amount", Amount(StateBounds.MaxAmount)));

    static readonly ReplyBound RewardTable = Optional(ArrayOf(RewardRow, MaxList));

    static readonly ReplyShape RewardTables = new(null,
        ("jar_reward", RewardTable),
        ("slots_reward", RewardTable),
        ("skill_reward", RewardTable));

    static readonly ReplyShape SignRewardDay = new(typeof(SiginDataItem),
        ("type", Optional(Integer(0, StateBounds.MaxRewardKind))),
        ("amount", Optional(Amount(StateBounds.MaxAmount))));

    static readonly ReplyShape SignRewards = new(typeof(SiginData),
        ("day_1", Optional(SignRewardDay)), ("day_2", Optional(SignRewardDay)), ("day_3", Optional(SignRewardDay)),
        ("day_4", Optional(SignRewardDay)), ("day_5", Optional(SignRewardDay)), ("day_6", Optional(SignRewardDay)),
        ("day_7", Optional(SignRewardDay)));

    static readonly ReplyShape PiggyBankRow = new(typeof(BoxConfig),
        ("limit", Optional(Counter)),
        ("first_extra", Optional(Amount(StateBounds.MaxAmount))),
        ("multiple", Optional(Amount(StateBounds.MaxAmount))));

    static readonly ReplyShape Refresh = new(null,
        ("login", Optional(ArrayOf(Clock, MaxList))));

    /// <summary>
    /// The "data" of "configs". What hits pay is required: a hit the rules pay nothing for would be journaled
    /// against the server's own figure. The cash-out options, the start-up screen, the fruit catalogue and the ad
    /// units are read member by member with defaults and never shape play; only their kind is bounded.
    /// </summary>
    public static readonly ReplyShape Configs = new(null,
        ("hit_configs", Hits),
        ("reward_configs", Optional(RewardTables)),
        ("sign_reward_configs", Optional(SignRewards)),
        ("money_box_configs", Optional(ArrayOf(PiggyBankRow, MaxList))),
        ("refresh", Optional(Refresh)),
        ("cash", Optional(AnyValue(1 << 20))),
        ("screen_configs", Optional(AnyObject)),
        ("fruit_configs", Optional(MapOf(AnyObject, MaxList))),
        ("ad_unit", Optional(AnyObject)));

    /// <summary>Every shape that maps onto a record, reached from the replies above.</summary>
    public static IEnumerable<ReplyShape> All()
    {
        var seen = new HashSet<ReplyShape>();
        var open = new Stack<ReplyShape>([Login, Sync, EcpmReward, AdServe, AdComplete, BalanceAfter, CashApply, BoxClaim, KeyDraw, ShapeOf(CashHistory)!, BindAccount, UpgradeCheck, ShapeOf(MessageList)!, Configs]);
        while (open.Count > 0)
        {
            ReplyShape shape = open.Pop();
            if (!seen.Add(shape)) continue;
            yield return shape;
            foreach (var (_, bound) in shape.Members)
            {
                if (ShapeOf(bound) is { } inner) open.Push(inner);
            }
        }
    }

    /// <summary>25 fruit counts, decimal, separated by ",", each 0 up to the largest count of one fruit.</summary>
    sealed class FruitsBound : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            if (JsonTool.GetKind(value) != JsonKind.String) throw new ReplyCheckException(where, "不是文本: " + Shown(value));
            string[] parts = value!.GetValue<string>().Split(',');
            if (parts.Length != FruitCodec.Count) throw new ReplyCheckException(where, "应有 " + FruitCodec.Count + " 个数量, 实有 " + parts.Length);
            foreach (string part in parts)
            {
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > StateBounds.MaxFruit)
                    throw new ReplyCheckException(where, "数量 \"" + (part.Length <= 12 ? part : part[..12] + "…") + "\" 不在 0–" + StateBounds.MaxFruit + " 之内");
            }
        }
    }
}
