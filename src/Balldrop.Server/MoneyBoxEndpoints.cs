using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Balldrop.Protocol;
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
            balance = new BalanceData { money = ReplyWriter.Text(p.Money), chips = ReplyWriter.Text(p.Chips) },
            money_box_info = ReplyWriter.MoneyBoxInfo(p, r.Now),
        };
        return new(w => JsonSerializer.Serialize(w, answer, RecordJson.Options));
    }

    public static Reply Keys(ApiRequest r, GameStore.StoreSession s)
    {
        if (!int.TryParse(r.Require("keys"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int keys) || !KeyLotteryRule.IsDraw(keys))
            throw new ApiException(ApiCode.BadRequest, "keys 只能是 1 或 20");
        var p = s.LoadPlayer(r.PlayerId)!;
        if (!KeyLotteryRule.MayDraw(p.BoxKey, keys))
            throw new ApiException(ApiCode.NotYetEarned, "您的钥匙不够，每观看一个完整的广告都会获得一把钥匙");
        p.BoxKey -= keys;
        var prizes = new List<ChargeSpinItem>(keys);
        decimal total = 0;
        for (int i = 0; i < keys; i++)
        {
            var prize = KeyLotteryRule.Draw(RandomNumberGenerator.GetInt32(KeyLotteryRule.TotalWeight));
            total += prize.Amount;
            prizes.Add(new ChargeSpinItem { order = prize.Order, type = RewardKind.Coin, amount = (double)prize.Amount });
        }
        p.BoxMoney += total;
        p.BoxFilledDay = PiggyBankClaim.FilledAfterGrowth(p.BoxFilledDay, GameDesign.DayOf(r.Now));
        s.SavePlayer(p);
        var answer = new ChargeSpinResponce
        {
            total_money = (double)total,
            this_time_reward = prizes,
            info = ReplyWriter.MoneyBoxInfo(p, r.Now),
        };
        return new(w => JsonSerializer.Serialize(w, answer, RecordJson.Options));
    }
}
