using MyJsonData;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Server;

/// <summary>Upgrade check and the three logins: guest (a new player), auto and next-day (a known token).</summary>
public sealed class LoginEndpoints(GameDesign design, SyncService sync, ulong seed, int startBalls)
{
    private static readonly Task<Reply> NoUpgrade = Task.FromResult(new Reply(static w =>
    {
        w.WriteStartObject();
        w.WriteNumber("upgrade", 0);
        w.WriteString("url", "");
        w.WriteString("version", "7");
        w.WriteEndObject();
    }));

    public static Task<Reply> UpgradeCheck(ApiRequest _) => NoUpgrade;

    public Reply Guest(ApiRequest r, GameStore.StoreSession s)
    {
        var p = new PlayerRecord { Udid = r.Require("udid"), CreatedAt = r.Now };
        s.InsertPlayer(p);
        // Each player's random source is derived from the server seed and the player id, so a fixed seed fixes every board.
        var mix = new SplitMix64(seed ^ (ulong)p.Id * 0xD1B54A32D192ED03UL);
        p.State = design.NewPlayer(mix.Next(), r.Now, startBalls);
        p.LastLoginDay = GameDesign.DayOf(r.Now);
        p.LoginDays = 1;
        p.State.ClockCheckedAt = r.Now;
        p.State.Marks.Add(new SyncMark(0, 0, 0, new int[SyncService.QueueCount]));
        s.SavePlayer(p);
        string token = TokenTool.NewToken();
        s.AddToken(TokenTool.Hash(token), p.Id, r.Now);
        return Answer(p, token, r.Now, CashEndpoints.TriesOf(s, p.Id, GameDesign.DayOf(r.Now)), null, TaskBoard.Read(s, p, r.Now));
    }

    public Reply AutoLogin(ApiRequest r, GameStore.StoreSession s) => Known(r, s, nextDay: false);

    public Reply NextDayLogin(ApiRequest r, GameStore.StoreSession s) => Known(r, s, nextDay: true);

    private Reply Known(ApiRequest r, GameStore.StoreSession s, bool nextDay)
    {
        var p = s.LoadPlayer(r.PlayerId) ?? throw new ApiException(ApiCode.BadToken, "登录已失效");
        string? body = r.Get("sync_data");
        if (!string.IsNullOrEmpty(body)) sync.ApplyCached(p, body, r.Now, s);
        long today = GameDesign.DayOf(r.Now);
        if (today != p.LastLoginDay)
        {
            GameDesign.RenewDaily(p.State);
            p.DailyVideoTimes = s.RewardedViews(p.Id, today);
            p.LoginDays++;
            p.LastLoginDay = today;
        }
        // A fresh login rebuilds the client's state from this answer. A next-day login only merges it, and
        // only when it acknowledges a body, so its queues must stay as the last sync answer left them.
        // A next-day login must not change the seed either: the client merges that answer and keeps its own.
        if (!nextDay)
        {
            // The client starts again without a skill in effect; one it had running ended with the old run.
            GameRules.SkillEnd(p.State);
            design.TopUp(p.State);
            GameDesign.EnsureBoardSeed(p.State);
        }
        s.SavePlayer(p);
        return Answer(p, r.Token!, r.Now, CashEndpoints.TriesOf(s, p.Id, today), s.BindingOf(p.Id), TaskBoard.Read(s, p, r.Now));
    }

    private static Reply Answer(PlayerRecord p, string token, long now, List<NewUserCash> tries, Binding? wechat, TaskView tasks)
    {
        long today = GameDesign.DayOf(now);
        return Reply.Of(new LoginResponce
        {
            authorization = token,
            country = "CN",
            phone = "",
            date = (int)today,
            user_id = (int)p.Id,
            country_code = 86,
            login_days = p.LoginDays,
            daily_video_times = p.DailyVideoTimes,
            is_organic = p.IsOrganic,
            balance = ReplyRecords.Balance(p),
            abtest_tags = new ABtextTag { video = "A", fruit_to_chips = "A", ads_features = "A", ad_to_fruit_full = "A", party_time = "A", daily_task_and_ball = "A" },
            game_info = ReplyRecords.GameInfo(p, tasks),
            today_fruit_to_chips = FruitOffer(FruitExchange.FruitOf(today)),
            tomorrow_fruit_to_chips = FruitOffer(FruitExchange.FruitOf(today + 1)),
            sign_info = ReplyRecords.SignInfo(p, today),
            money_box_info = ReplyRecords.MoneyBox(p, now),
            wechat_info = wechat is null ? null : new WeChatInfo { nickname = wechat.Nickname, headimgurl = wechat.HeadImgUrl },
            new_user_cash = tries,
        }, p.CreatedAt);
    }

    private static FruitRedeem FruitOffer(int fruitOrder) => new() { fruit_order = fruitOrder, exchange = FruitExchange.Exchange, type = FruitExchange.Kind, amount = FruitExchange.Amount };

}
