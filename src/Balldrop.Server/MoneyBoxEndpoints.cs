using System.Globalization;
using System.Security.Cryptography;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Server;

/// <summary>
/// The piggy bank's endpoints: "money_box/claim" empties the bank into the tokens once a server day when
/// <see cref="PiggyBankClaim"/> allows it, and "money_box/keys" spends keys the player's confirmed views earned on
/// prizes the server draws (<see cref="KeyLotteryRule"/>), paid into the bank.
/// </summary>
public static class MoneyBoxEndpoints
{
    public static Reply Claim(ApiRequest r, GameStore.StoreSession s)
    {
        var p = s.LoadPlayer(r.PlayerId)!;
        long today = GameDesign.DayOf(r.Now);
        if (p.BoxClaimedDay == today) throw new ApiException(ApiCode.AlreadyClaimed, "今天已经领取过存钱罐了，明天再来吧");
        if (!PiggyBankClaim.MayClaim(p.BoxMoney, p.BoxFilledDay, p.BoxClaimedDay, today))
            throw new ApiException(ApiCode.NotYetEarned, "存钱罐明天才可以领取");
        decimal paid = PiggyBankClaim.Pays(p.BoxMoney);
        p.Chips += paid;
        p.BoxMoney = 0;
        p.BoxFilledDay = PiggyBankClaim.NoDay;
        p.BoxClaimedDay = today;
        s.SavePlayer(p);
        var answer = new ChargeRewardResponce
        {
            total_money = (double)paid,
            balance = ReplyRecords.Balance(p),
            money_box_info = ReplyRecords.MoneyBox(p, r.Now),
        };
        return Reply.Of(answer);
    }

    /// <summary>
    /// "money_box/keys". A draw sent again (the client retries with the same signed body when an answer is lost)
    /// finds the prizes it drew and answers with them, spending no more keys.
    /// </summary>
    public static Reply Keys(ApiRequest r, GameStore.StoreSession s)
    {
        if (!int.TryParse(r.Require("keys"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int keys) || !KeyLotteryRule.IsDraw(keys))
            throw new ApiException(ApiCode.BadRequest, "keys 只能是 1 或 20");
        byte[] request = r.RequestKey();
        var p = s.LoadPlayer(r.PlayerId)!;
        var prizes = new List<ChargeSpinItem>(keys);
        decimal total = 0;
        if (s.FindKeyDraw(p.Id, request) is { } drawn)
        {
            foreach (string order in drawn.Split(','))
                total += Add(prizes, KeyLotteryRule.OfOrder(int.Parse(order, CultureInfo.InvariantCulture)));
        }
        else
        {
            if (!KeyLotteryRule.MayDraw(p.BoxKey, keys))
                throw new ApiException(ApiCode.NotYetEarned, "您的钥匙不够，每观看一个完整的广告都会获得一把钥匙");
            p.BoxKey -= keys;
            for (int i = 0; i < keys; i++)
                total += Add(prizes, KeyLotteryRule.Draw(RandomNumberGenerator.GetInt32(KeyLotteryRule.TotalWeight)));
            p.BoxMoney += total;
            p.BoxFilledDay = PiggyBankClaim.FilledAfterGrowth(p.BoxFilledDay, GameDesign.DayOf(r.Now));
            s.AddKeyDraw(p.Id, request, string.Join(',', prizes.Select(x => x.order.ToString(CultureInfo.InvariantCulture))), r.Now);
            s.SavePlayer(p);
        }
        var answer = new ChargeSpinResponce
        {
            total_money = (double)total,
            this_time_reward = prizes,
            info = ReplyRecords.MoneyBox(p, r.Now),
        };
        return Reply.Of(answer);
    }

    private static decimal Add(List<ChargeSpinItem> prizes, KeyLotteryRule.Prize prize)
    {
        prizes.Add(new ChargeSpinItem { order = prize.Order, type = RewardKind.Coin, amount = (double)prize.Amount });
        return prize.Amount;
    }
}
