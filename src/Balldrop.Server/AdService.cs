using System.Globalization;
using System.Security.Cryptography;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Server;

/// <summary>
/// The desktop ad service, under its own base path: serves an ad for a placement from the <see cref="AdInventory"/>,
/// records how the player's client says it ended, and pays "ecpm/reward" for a completed rewarded view, once, at the
/// server's reward for its type. Every impression is a row of the store (<see cref="AdViewRows"/>), so the sync's
/// replay can also pay its ad-paid commands with views that really happened.
/// </summary>
public sealed class AdService(AdInventory inventory)
{
    public const string BasePath = "ads";

    public const string Rewarded = "rewarded", Skipped = "skipped", Failed = "failed";

    /// <summary>Players whose requests since their last fill found no fill, with how many; cleared when it holds too many.</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, long> _noFills = new();

    private const int NoFillsKept = 100_000;

    public Reply Serve(ApiRequest r, GameStore.StoreSession s)
    {
        string placement = r.Require("placement"), format = r.Require("format");
        bool rewardedFormat = format == AdInventory.RewardFormat;
        if (rewardedFormat ? !AdPlacement.IsRewarded(placement) : !AdPlacement.IsInterstitial(placement))
            throw new ApiException(ApiCode.BadRequest, $"placement {placement} 不是{(rewardedFormat ? "激励视频" : "插屏")}广告位");
        if (rewardedFormat)
        {
            long day = GameDesign.DayOf(r.Now);
            int watched = s.RewardedViews(r.PlayerId, day);
            if (!AdAllowance.MayWatch(watched)) throw new ApiException(ApiCode.AdAllowanceUsed, "今天看了太多视频了，休息下吧");
            // Every video served and not ended yet may still be watched today, so together they stay within the allowance.
            long dayStart = GameDesign.NextDayStart(r.Now) - 86400;
            if (!AdAllowance.MayWatch(watched + s.OpenRewardedViews(r.PlayerId, dayStart)))
                throw new ApiException(ApiCode.AdTooManyOpen, "还有没有看完的视频，请先看完");
        }
        long served = s.AdsServed(r.PlayerId);
        var network = inventory.Pick(format, r.PlayerId, served, _noFills.GetValueOrDefault(r.PlayerId));
        if (network is null)
        {
            // The next request draws anew: a no-fill moves the player's draw on like a serve does.
            if (_noFills.Count >= NoFillsKept) _noFills.Clear();
            _noFills.AddOrUpdate(r.PlayerId, 1, (_, n) => n + 1);
            throw new ApiException(ApiCode.AdNoFill, "暂时没有可播放的广告");
        }
        _noFills.TryRemove(r.PlayerId, out _);
        string impression = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        decimal ecpm = AdInventory.EcpmOf(network, format);
        string unit = AdInventory.UnitOf(format);
        s.AddAdView(impression, r.PlayerId, placement, format, network, unit, ecpm, r.Now);
        return Reply.Of(new AdServeResponce
        {
            impression_id = impression,
            network_firm_id = network.FirmId,
            network_name = network.Name,
            unit_id = unit,
            ecpm = ReplyRecords.Text(ecpm),
        });
    }

    public Reply Complete(ApiRequest r, GameStore.StoreSession s)
    {
        string impression = r.Require("impression_id"), outcome = r.Require("outcome");
        var view = OwnView(r, s, impression);
        if (view.Outcome is not null) throw new ApiException(ApiCode.AdAlreadyCompleted, "该广告已经结束");
        long day = GameDesign.DayOf(r.Now);
        int watched = s.RewardedViews(r.PlayerId, day);
        // A view completed past the day's allowance is recorded but rewards nothing, even when it was served before.
        bool rewarded = outcome == Rewarded && view.Format == AdInventory.RewardFormat && AdAllowance.MayWatch(watched);
        if (!s.CompleteAdView(view.Id, outcome, rewarded, r.Now, day)) throw new ApiException(ApiCode.AdAlreadyCompleted, "该广告已经结束");
        if (rewarded)
        {
            var p = s.LoadPlayer(r.PlayerId)!;
            p.DailyVideoTimes = watched + 1;
            decimal growth = PiggyBankRule.Growth(view.Ecpm, watched + 1, PiggyBankRule.Rows);
            if (PiggyBankRule.IsFirstGrowth(p.BoxMoney, p.BoxFilledDay, p.BoxClaimedDay)) growth += PiggyBankRule.FirstExtra;
            p.BoxMoney += growth;
            if (growth > 0) p.BoxFilledDay = PiggyBankClaim.FilledAfterGrowth(p.BoxFilledDay, day);
            p.BoxKey += KeyLotteryRule.KeysPerView;
            s.SavePlayer(p);
        }
        return Reply.Of(new AdCompleteResponce { impression_id = impression, rewarded = rewarded });
    }

    /// <summary>
    /// "ecpm/reward": pays the server's reward of the type for the named view. The client's network and revenue
    /// figures are not read: the view's own row says where it was served and whether it was watched. The wheel's
    /// types draw their prize here (<see cref="WheelRule"/>); today's free spin needs no view.
    /// </summary>
    public Reply EcpmReward(ApiRequest r, GameStore.StoreSession s)
    {
        if (!int.TryParse(r.Require("type"), NumberStyles.None, CultureInfo.InvariantCulture, out int type)
            || type < AdRewardRules.Spin || type > AdRewardRules.RewardFruit)
            throw new ApiException(ApiCode.BadRequest, "type 无效");
        if (type == AdRewardRules.Spin) return Spin(r, s);
        if (type == AdRewardRules.SpinExt) return SpinExtra(r, s);
        if (type == AdRewardRules.Sigin) return SignIn(r, s);
        if (type == AdRewardRules.Mission) return Mission(r, s);
        var reward = AdRewardRules.Of(type) ?? throw new ApiException(ApiCode.NotAvailable, "该奖励暂未开放");
        var view = PaidView(r, s, reward.Placement);
        var p = s.LoadPlayer(r.PlayerId)!;
        int fruit = 0;
        if (type == AdRewardRules.Fruit)
        {
            // The exchange is of today's fruit only: a client still showing yesterday's offer is told so, not paid for it.
            fruit = int.Parse(r.Require("fruit_id"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            if (fruit != FruitExchange.FruitOf(GameDesign.DayOf(r.Now))) throw new ApiException(ApiCode.FruitNotOnOffer, "今天兑换的不是这种水果");
            if (p.State.OpportunityEcpmFruit > 0 && !FruitExchange.Enough(p.State.Fruit[fruit - 1]))
                throw new ApiException(ApiCode.FruitNotEnough, "您当前的水果数量不足");
        }
        if (AdRewardRules.Take(p.State, reward, fruit) is not null) throw new ApiException(ApiCode.AdRewardUsedUp, "今天的这个奖励已经领完了");
        return Pay(r, s, p, view, reward.Kind, 1, reward.Amount);
    }
    // A spin: today's free one, or one paid with its own view at "1005" while the day's paid spins last.
    private static Reply Spin(ApiRequest r, GameStore.StoreSession s)
    {
        var p = s.LoadPlayer(r.PlayerId)!;
        if (!WheelRule.MaySpin(p.State)) throw new ApiException(ApiCode.AdRewardUsedUp, "今日转盘次数已用尽，请明日再来");
        var view = WheelRule.HasFreeSpin(p.State) ? null : PaidView(r, s, AdPlacement.RewardSpin);
        WheelRule.TakeSpin(p.State, out _);
        var prize = WheelRule.Draw(RandomNumberGenerator.GetInt32(WheelRule.TotalWeight));
        return Pay(r, s, p, view, prize.Kind, prize.Order, prize.Amount);
    }

    // The accumulated reward: five spins counted, claimed with its own view at "1006".
    private static Reply SpinExtra(ApiRequest r, GameStore.StoreSession s)
    {
        var view = PaidView(r, s, AdPlacement.RewardSpinAll);
        var p = s.LoadPlayer(r.PlayerId)!;
        if (!WheelRule.TakeExtra(p.State)) throw new ApiException(ApiCode.NotYetEarned, "累积转盘次数还不够5次");
        return Pay(r, s, p, view, WheelRule.ExtraKind, 1, WheelRule.ExtraAmount);
    }

    // Today's sign-in, with its view at "1009".
    private static Reply SignIn(ApiRequest r, GameStore.StoreSession s)
    {
        var view = PaidView(r, s, AdPlacement.RewardSigin);
        var p = s.LoadPlayer(r.PlayerId)!;
        var (kind, amount) = TaskBoard.SignIn(p, r.Now);
        return Pay(r, s, p, view, kind, 1, amount);
    }

    // A finished mission of today, with its view at "1010".
    private static Reply Mission(ApiRequest r, GameStore.StoreSession s)
    {
        var view = PaidView(r, s, AdPlacement.RewardMission);
        if (!int.TryParse(r.Require("task_id"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int taskId))
            throw new ApiException(ApiCode.BadRequest, "task_id 无效");
        var p = s.LoadPlayer(r.PlayerId)!;
        var (kind, amount) = TaskBoard.ClaimMission(s, p, taskId, r.Now);
        return Pay(r, s, p, view, kind, 1, amount);
    }

    // The view (when one pays for it) is marked paid, the reward credited, and the answer the reward dialog shows.
    private static Reply Pay(ApiRequest r, GameStore.StoreSession s, PlayerRecord p, AdView? view, int kind, int order, decimal amount)
    {
        if (view is not null && !s.PayAdViewReward(view.Id, r.Now)) throw new ApiException(ApiCode.AdAlreadyPaid, "该广告的奖励已经领取");
        if (kind == RewardKind.Coin) p.Money += amount;
        else p.Chips += amount;
        s.SavePlayer(p);
        long today = GameDesign.DayOf(r.Now);
        int watched = s.RewardedViews(r.PlayerId, today);
        var tasks = TaskBoard.Read(s, p, r.Now);
        return Reply.Of(new ECPMRewardResponce
        {
            reward_type = kind,
            reward_order = order,
            daily_video_times = watched,
            reward_amount = (double)amount,
            sign_info = ReplyRecords.SignInfo(p, today),
            balance = ReplyRecords.Balance(p),
            game_info = ReplyRecords.GameInfo(p, tasks),
            money_box_info = ReplyRecords.MoneyBox(p, r.Now),
        });
    }

    // The player's own view at the placement, watched to its end and not paid yet.
    private static AdView PaidView(ApiRequest r, GameStore.StoreSession s, string placement)
    {
        var view = OwnView(r, s, r.Require("impression_id"));
        if (!view.Rewarded) throw new ApiException(ApiCode.AdNotRewarded, "广告没有完整观看");
        if (view.Placement != placement) throw new ApiException(ApiCode.AdWrongPlacement, "该广告不能领取这个奖励");
        if (view.RewardPaid) throw new ApiException(ApiCode.AdAlreadyPaid, "该广告的奖励已经领取");
        return view;
    }

    private static AdView OwnView(ApiRequest r, GameStore.StoreSession s, string impression)
    {
        var view = s.FindAdView(impression);
        // Another player's impression answers exactly like one never served: ids tell nothing about other players.
        if (view is null || view.PlayerId != r.PlayerId) throw new ApiException(ApiCode.AdUnknownImpression, "广告不存在");
        return view;
    }
}
