using System.Globalization;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Server;

/// <summary>
/// The missions, the seven-day event and the sign-in on the server: what counts towards them is what the server
/// saw (the sync replays' <c>task_days</c> and the rewarded views), and every claim is a <c>task_claims</c> row or
/// the player's sign-in day, taken in the same unit of work as what it pays. The rules of each are in
/// <see cref="MissionRules"/>, <see cref="SevenDayRules"/> and <see cref="SignInRules"/>.
/// </summary>
public static class TaskBoard
{
    /// <summary>When the seventh day of an event that began on server day <paramref name="firstDay"/> ends (Unix seconds).</summary>
    public static long EventEnd(long firstDay) => (firstDay + SevenDayRules.Days) * 86400 - GameDesign.DayOffsetSeconds;

    static string MissionClaim(long day, int taskId) => "mission/" + day.ToString(CultureInfo.InvariantCulture) + "/" + taskId.ToString(CultureInfo.InvariantCulture);

    static string SevenClaim(int day, int taskId) => "seven/" + day.ToString(CultureInfo.InvariantCulture) + "/" + taskId.ToString(CultureInfo.InvariantCulture);

    const string PrizeClaim = "seven/prize";

    // Wheel spins: the paid ones are their views at "1005"; today's free one is known only while its day lasts.
    static int FreeSpinToday(PlayerRecord p, long today) => p.LastLoginDay == today && !WheelRule.HasFreeSpin(p.State) ? 1 : 0;

    public static MissionCounts MissionCountsOf(GameStore.StoreSession s, PlayerRecord p, long today) => new(
        1, s.TaskBalls(p.Id, today),
        s.RewardedViewsAt(p.Id, AdPlacement.RewardSpin, today, today) + FreeSpinToday(p, today),
        s.RewardedViewsAt(p.Id, AdPlacement.RewardSkill, today, today));

    public static SevenDayCounts SevenCountsOf(GameStore.StoreSession s, PlayerRecord p, long today)
    {
        long first = GameDesign.DayOf(p.CreatedAt), last = Math.Min(today, first + SevenDayRules.Days - 1);
        var (broken, chips) = s.TaskTotals(p.Id, first, last);
        int spins = s.RewardedViewsAt(p.Id, AdPlacement.RewardSpin, first, last) + (today <= last ? FreeSpinToday(p, today) : 0);
        return new(broken, chips, spins, s.RewardedViewsAt(p.Id, null, first, last));
    }

    /// <summary>The player's tasks as they stand at <paramref name="now"/>.</summary>
    public static TaskView Read(GameStore.StoreSession s, PlayerRecord p, long now)
    {
        long today = GameDesign.DayOf(now), first = GameDesign.DayOf(p.CreatedAt);
        var claims = s.TaskClaims(p.Id, today);
        var missions = MissionRules.Records(MissionCountsOf(s, p, today), id => claims.Contains(MissionClaim(today, id)));
        var seven = SevenDayRules.Record(first, today, EventEnd(first), SevenCountsOf(s, p, today), (d, id) => claims.Contains(SevenClaim(d, id)));
        return new(missions, seven);
    }

    /// <summary>Adds what one accepted sync's replay saw to its day.</summary>
    public static void Count(GameStore.StoreSession s, long playerId, long now, int balls, int broken, decimal chips)
    {
        if (balls != 0 || broken != 0 || chips != 0) s.AddTaskProgress(playerId, GameDesign.DayOf(now), balls, broken, chips);
    }

    /// <summary>Takes today's claim of a finished mission; what it pays, or a refusal thrown before anything changes.</summary>
    public static (int Kind, decimal Amount) ClaimMission(GameStore.StoreSession s, PlayerRecord p, int taskId, long now)
    {
        long today = GameDesign.DayOf(now);
        if (MissionRules.Of(taskId) is not { } m) throw new ApiException(ApiCode.UnknownTask, "任务不存在");
        var claims = s.TaskClaims(p.Id, today);
        string claim = MissionClaim(today, taskId);
        if (MissionRules.Refusal(taskId, MissionCountsOf(s, p, today), claims.Contains(claim)) is { } why)
            throw why == "claimed today" ? new ApiException(ApiCode.AlreadyClaimed, "今天已经领取过这个任务的奖励") : new ApiException(ApiCode.NotYetEarned, "任务还没有完成");
        if (!s.ClaimTask(p.Id, claim, today)) throw new ApiException(ApiCode.AlreadyClaimed, "今天已经领取过这个任务的奖励");
        return (m.RewardKind, m.Amount);
    }

    /// <summary>Signs today in; the calendar day's reward, or a refusal when today is signed already.</summary>
    public static (int Kind, decimal Amount) SignIn(PlayerRecord p, long now)
    {
        long today = GameDesign.DayOf(now);
        if (SignInRules.SignedToday(p.LastSignDay, today)) throw new ApiException(ApiCode.AlreadyClaimed, "您已经领取了今日签到奖励");
        var (kind, amount) = SignInRules.RewardOf(SignInRules.DayOfToday(p.SignDays, p.LastSignDay, today));
        p.SignDays++;
        p.LastSignDay = today;
        return (kind, amount);
    }

    /// <summary>"seven_days/finish": takes a finished task's points; answers the event as it stands after.</summary>
    public static Reply Finish(ApiRequest r, GameStore.StoreSession s)
    {
        int day = Int(r, "days"), taskId = Int(r, "task_id");
        var p = s.LoadPlayer(r.PlayerId)!;
        long today = GameDesign.DayOf(r.Now), first = GameDesign.DayOf(p.CreatedAt);
        if (SevenDayRules.Task(day, taskId) is null) throw new ApiException(ApiCode.UnknownTask, "任务不存在");
        var claims = s.TaskClaims(p.Id, today);
        string claim = SevenClaim(day, taskId);
        if (SevenDayRules.Refusal(day, taskId, first, today, SevenCountsOf(s, p, today), claims.Contains(claim)) is { } why)
            throw why == "claimed before" ? new ApiException(ApiCode.AlreadyClaimed, "这个任务已经领取过了") : new ApiException(ApiCode.NotYetEarned, "任务还没有完成");
        if (!s.ClaimTask(p.Id, claim, today)) throw new ApiException(ApiCode.AlreadyClaimed, "这个任务已经领取过了");
        var seven = Read(s, p, r.Now).Seven;
        return new(w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("seven_days_task_info");
            ReplyJson.Write(w, seven);
            w.WriteEndObject();
        });
    }

    /// <summary>"seven_days/claim": the final prize, once, with <see cref="SevenDayRules.PrizeScore"/> points.</summary>
    public static Reply Prize(ApiRequest r, GameStore.StoreSession s)
    {
        var p = s.LoadPlayer(r.PlayerId)!;
        long today = GameDesign.DayOf(r.Now), first = GameDesign.DayOf(p.CreatedAt);
        var tasks = Read(s, p, r.Now);
        if (SevenDayRules.PrizeRefusal(tasks.Seven.score, s.TaskClaims(p.Id, today).Contains(PrizeClaim), first, today) is { } why)
            throw why == "claimed before" ? new ApiException(ApiCode.AlreadyClaimed, "奖励已经领取过了") : new ApiException(ApiCode.NotYetEarned, "贡献值不足");
        if (!s.ClaimTask(p.Id, PrizeClaim, today)) throw new ApiException(ApiCode.AlreadyClaimed, "奖励已经领取过了");
        if (SevenDayRules.PrizeKind == RewardKind.Coin) p.Money += SevenDayRules.PrizeAmount;
        else p.Chips += SevenDayRules.PrizeAmount;
        s.SavePlayer(p);
        return Reply.Of(new ECPMRewardResponce
        {
            reward_type = SevenDayRules.PrizeKind,
            reward_amount = (double)SevenDayRules.PrizeAmount,
            balance = ReplyRecords.Balance(p),
        });
    }

    static int Int(ApiRequest r, string name) =>
        int.TryParse(r.Require(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v
            : throw new ApiException(ApiCode.BadRequest, name + " 无效");
}
