using System.Text.Json;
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
        return Answer(p, token, r.Now, TaskBoard.Read(s, p, r.Now));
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
        return Answer(p, r.Token!, r.Now, TaskBoard.Read(s, p, r.Now));
    }

    private static Reply Answer(PlayerRecord p, string token, long now, TaskView tasks) => new(w =>
    {
        long today = GameDesign.DayOf(now);
        w.WriteStartObject();
        w.WriteString("authorization", token);
        w.WriteString("country", "CN");
        w.WriteString("phone", "");
        w.WriteNumber("date", (int)today);
        w.WriteNumber("user_id", p.Id);
        w.WriteNumber("country_code", 86);
        w.WriteNumber("login_days", p.LoginDays);
        w.WriteNumber("daily_video_times", p.DailyVideoTimes);
        w.WriteNumber("is_organic", p.IsOrganic);
        ReplyWriter.Balance(w, "balance", p);
        w.WriteStartObject("abtest_tags");
        foreach (var tag in (string[])["video", "fruit_to_chips", "ads_features", "ad_to_fruit_full", "party_time", "daily_task_and_ball"])
            w.WriteString(tag, "A");
        w.WriteEndObject();
        ReplyWriter.GameInfo(w, p, tasks);
        FruitOffer(w, "today_fruit_to_chips", (int)(today % FruitCodec.Count) + 1);
        FruitOffer(w, "tomorrow_fruit_to_chips", (int)((today + 1) % FruitCodec.Count) + 1);
        ReplyWriter.SignInfo(w, p, today);
        ReplyWriter.MoneyBox(w, p, now);
        w.WriteStartArray("new_user_cash");
        foreach (var (id, isCash, times) in GameDesign.NewUserCash)
        {
            w.WriteStartObject();
            w.WriteNumber("id", id);
            w.WriteBoolean("is_cash", isCash);
            w.WriteNumber("times", times);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }, p.CreatedAt);

    private static void FruitOffer(Utf8JsonWriter w, string name, int fruitOrder)
    {
        w.WriteStartObject(name);
        w.WriteNumber("fruit_order", fruitOrder);
        w.WriteNumber("exchange", 10);
        w.WriteNumber("type", RewardKind.Token);
        w.WriteNumber("amount", 10000);
        w.WriteEndObject();
    }
}
