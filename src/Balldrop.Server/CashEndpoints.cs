using System.Globalization;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Server;

/// <summary>
/// Cash-out: a payout request takes its amount from the balance at once into a pending payout that an operator
/// reviews (<see cref="PayoutReview"/>); the history lists the player's payouts; binding exchanges the account
/// provider's authorisation code for the account the payouts go to.
/// </summary>
public sealed class CashEndpoints(AccountProvider provider)
{
    /// <summary>
    /// "cash/apply/cashApplyChina". A request sent again (the client retries with the same signed body when an
    /// answer is lost) finds the payout it made and answers as it did, without a second debit.
    /// </summary>
    public static Reply Apply(ApiRequest r, GameStore.StoreSession s)
    {
        if (!int.TryParse(r.Require("cash_id"), NumberStyles.None, CultureInfo.InvariantCulture, out int cashId) || CashOutRule.Find(cashId) is not { } option)
            throw new ApiException(ApiCode.CashUnknownOption, "提现档位不存在");
        byte[] key = r.RequestKey();
        var p = s.LoadPlayer(r.PlayerId)!;
        long day = GameDesign.DayOf(r.Now);
        if (s.FindPayout(p.Id, key) is null)
        {
            var binding = s.BindingOf(p.Id) ?? throw new ApiException(ApiCode.CashNotBound, "请先绑定微信");
            var (ever, today) = s.PayoutsUsed(p.Id, option.Id, day);
            switch (CashOutRule.Check(option, p.Money, p.Chips, CashOutRule.TriesLeft(option, today, ever)))
            {
                case CashRefusal.NoTries: throw new ApiException(ApiCode.CashNoTries, "您今日提现次数已用完，明天再来吧");
                case CashRefusal.NotEnough: throw new ApiException(ApiCode.CashNotEnough, option.IsCash ? "现金金额不足" : "金币数量不足");
            }
            if (option.IsCash) p.Money -= option.InAmount;
            else p.Chips -= option.InAmount;
            s.AddPayout(p.Id, key, option, binding.OpenId, day, r.Now);
            s.SavePlayer(p);
        }
        var answer = new RedeemResponce { balance = ReplyRecords.Balance(p), new_user_cash = TriesOf(s, p.Id, day) };
        return Reply.Of(answer);
    }

    /// <summary>"cash/history": the player's payouts, newest first.</summary>
    public static Reply History(ApiRequest r, GameStore.StoreSession s)
    {
        var items = s.PayoutHistory(r.PlayerId).Select(x => new CashHistoryItem
        {
            id = checked((int)x.Id), user_id = checked((int)x.PlayerId), cash_id = x.CashId, freeze_type = x.InType, status = x.Status,
            created_at = Time(x.CreatedAt), updated_at = Time(x.UpdatedAt), currency = "CNY", name = CashOutRule.Find(x.CashId)?.Name ?? "",
            out_amount = (double)x.OutAmount, freeze_amount = (double)x.InAmount,
        }).ToList();
        return Reply.Of(items);
    }

    /// <summary>
    /// "user/bind/wechat": exchanges an authorisation code of this player's consent step for its identity. An
    /// identity bound to another player answers "exist" with that player and a login token for it, which the
    /// client's switch dialog stores before it logs in again; the code proves the identity, so whoever holds
    /// it may play as its player.
    /// </summary>
    public Reply BindWeChat(ApiRequest r, GameStore.StoreSession s)
    {
        var code = provider.Read(r.Require("code"), r.PlayerId, r.Now);
        if (!s.UseAccountCode(code.CodeId, r.Now)) throw new ApiException(ApiCode.BindCodeUsed, "授权码已使用");
        var info = new WeChatInfoData { nickname = code.Nickname, headimgurl = provider.AvatarUrl(code.OpenId) };
        if (s.BindingOwner(code.OpenId) is { } owner && owner.PlayerId != r.PlayerId)
        {
            var other = s.LoadPlayer(owner.PlayerId)!;
            string token = TokenTool.NewToken();
            s.AddToken(TokenTool.Hash(token), other.Id, r.Now);
            var exist = new WeChatBindResponse
            {
                bind = 0,
                exist = new ExistData
                {
                    user_id = checked((int)other.Id), authorization = token, balance = ReplyRecords.Balance(other),
                    info = new WeChatInfoData { nickname = owner.Nickname, headimgurl = owner.HeadImgUrl },
                },
            };
            return Reply.Of(exist);
        }
        s.Bind(new Binding(r.PlayerId, code.OpenId, info.nickname, info.headimgurl), r.Now);
        var bound = new WeChatBindResponse { bind = 1, info = info };
        return Reply.Of(bound);
    }

    /// <summary>Each option's payouts left today, as the login and the payout answer carry them.</summary>
    public static List<NewUserCash> TriesOf(GameStore.StoreSession s, long playerId, long day) =>
        [.. CashOutRule.Options.Select(o =>
        {
            var (ever, today) = s.PayoutsUsed(playerId, o.Id, day);
            return new NewUserCash { id = o.Id, is_cash = o.IsCash, times = CashOutRule.TriesLeft(o, today, ever) };
        })];

    /// <summary>China time, as the history shows it.</summary>
    public static string Time(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).ToOffset(TimeSpan.FromHours(8)).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
