/*
 * Sends sign-in, mission and seven-day claims to a server over HTTP and checks both the answer
 * code and the player's balances. Each test starts its own ServerHarness, so players, clock and
 * database are not shared between tests. The usual path is to read the balances, watch an ad view,
 * claim with its impression id, and read the balances again through a new login. Seven-day claims
 * carry no view, only the token and, for a task, its day and number. A day passes by advancing
 * h.Clock and then logging in by the "passday" route.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Rules;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server.Tests;

/// <summary>
/// The daily sign-in, the missions and the seven-day event over HTTP on a real database: what honest play earned is
/// paid once, on the server's day; what a client claims without having earned it is refused and changes nothing.
/// </summary>
public class TaskEndpointTests
{
    /// <summary>
    /// Amounts travel as JSON strings, so a plain JSON number would throw here. The invariant
    /// culture keeps "35.5" the same value on a machine whose decimal sign is a comma.
    /// </summary>
    private static decimal Dec(JsonNode? n) => decimal.Parse(n!.GetValue<string>(), CultureInfo.InvariantCulture);

    /// <summary>
    /// Logs in again to read the balances, so a test compares what the server holds for the player
    /// and not just what a claim's answer said.
    /// </summary>
    private static async Task<(decimal Money, decimal Chips)> BalancesAsync(ServerHarness h, string token)
    {
        var d = (await h.LoginAsync("user/auto_login", token))["data"]!;
        return (Dec(d["balance"]!["money"]), Dec(d["balance"]!["chips"]));
    }

    /// <summary>
    /// A mission is claimed through the ad reward endpoint; just the task and the impression id
    /// vary between calls. The whole reply is returned, because callers check refusals as well as
    /// payments.
    /// </summary>
    private static Task<JsonObject> MissionAsync(ServerHarness h, string token, int taskId, string impression) =>
        h.PostAsync("ecpm/reward", token,
        [
            new("network_id", "house"), new("network_name", "GDT"), new("revenue", "35.5"), new("type", AdRewardRules.Mission.ToString()),
            new("task_id", taskId.ToString()), new("fruit_id", "1"), new("impression_id", impression),
        ]);

    /// <summary>
    /// No impression id goes along: a seven-day task is claimed by its day and number alone.
    /// </summary>
    private static Task<JsonObject> FinishAsync(ServerHarness h, string token, int day, int taskId) =>
        h.PostAsync("seven_days/finish", token, [new("days", day.ToString()), new("task_id", taskId.ToString())]);

    /// <summary>
    /// Single throws when the task is missing or listed twice, so each lookup also checks that the
    /// list holds it exactly once.
    /// </summary>
    private static JsonNode Mission(JsonNode gameInfo, int taskId) =>
        gameInfo["daily_task_info"]!.AsArray().Single(m => m!["task_id"]!.GetValue<int>() == taskId)!;

    /// <summary>
    /// The day is needed as well as the task id, because the same id occurs under several days, as
    /// the videos task does on days 1 and 2.
    /// </summary>
    private static JsonNode SevenTask(JsonNode gameInfo, int day, int taskId) =>
        gameInfo["seven_days_task_info"]!["day_" + day]!.AsArray().Single(t => t!["task_id"]!.GetValue<int>() == taskId)!;

    /// <summary>
    /// The balances expected after one reward: a single purse grows, and a kind other than Coin
    /// goes to chips. From (10, 5), 3 of Coin gives (13, 5) and 3 of another kind gives (10, 8).
    /// </summary>
    private static (decimal Money, decimal Chips) Plus((decimal Money, decimal Chips) b, int kind, decimal amount) =>
        kind == RewardKind.Coin ? (b.Money + amount, b.Chips) : (b.Money, b.Chips + amount);

    [Fact]
    public async Task A_sign_in_pays_the_calendar_day_once_a_server_day_and_the_next_day_pays_the_next()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, login) = await h.GuestAsync();
        // A new guest may sign at once, and sign_days already names day 1 as the day to be paid.
        Assert.Equal((1, 1), (login["sign_info"]!["can_sign"]!.GetValue<int>(), login["sign_info"]!["sign_days"]!.GetValue<int>()));

        var before = await BalancesAsync(h, token);
        // The view has to be watched at the sign-in position before a claim can name it. Its id is
        // kept because the same claim is sent again below.
        string view = await AdCalls.WatchedAsync(h, token, AdPlacement.RewardSigin);
        var signed = await AdCalls.RewardAsync(h, token, AdRewardRules.Sigin, view);
        Assert.True(ServerHarness.Code(signed) == 0, signed.ToJsonString());
        // The expected reward comes from the rules, so the test still holds when the amounts of
        // the calendar are changed.
        var (kind, amount) = SignInRules.RewardOf(1);
        Assert.Equal((kind, (double)amount), (signed["data"]!["reward_type"]!.GetValue<int>(), signed["data"]!["reward_amount"]!.GetValue<double>()));
        // Signing clears can_sign but leaves sign_days at 1; the count moves to 2 with the next
        // server day.
        Assert.Equal((0, 1), (signed["data"]!["sign_info"]!["can_sign"]!.GetValue<int>(), signed["data"]!["sign_info"]!["sign_days"]!.GetValue<int>()));
        var after = Plus(before, kind, amount);
        Assert.Equal(after, await BalancesAsync(h, token));

        // The same answer lost and the claim sent again, a second video the same day, a video of another position: nothing more.
        Assert.Equal(ApiCode.AdAlreadyPaid, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Sigin, view)));
        // A fresh view of the right position, so the refusal can come only from the day already
        // being signed and not from a spent view.
        string second = await AdCalls.WatchedAsync(h, token, AdPlacement.RewardSigin);
        Assert.Equal(ApiCode.AlreadyClaimed, ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Sigin, second)));
        Assert.Equal(ApiCode.AdWrongPlacement,
            ServerHarness.Code(await AdCalls.RewardAsync(h, token, AdRewardRules.Sigin, await AdCalls.WatchedAsync(h, token, AdPlacement.RewardMission))));
        Assert.Equal(after, await BalancesAsync(h, token));
        // The refused claim must leave this view unpaid in the database, since the same view pays
        // day 2 below.
        Assert.Equal(0, h.Scalar($"SELECT COUNT(*) FROM ad_views WHERE impression = '{second}' AND reward_paid_at IS NOT NULL"));

        // Midnight China time opens the next calendar day; the refused view of yesterday still pays it.
        h.Clock.Advance(TimeSpan.FromDays(1));
        // A full 24 hours moves the server's day on by exactly one, whatever hour the clock
        // started at.
        var next = (await h.LoginAsync("user/auto_login_passday", token))["data"]!;
        Assert.Equal((1, 2), (next["sign_info"]!["can_sign"]!.GetValue<int>(), next["sign_info"]!["sign_days"]!.GetValue<int>()));
        var day2 = await AdCalls.RewardAsync(h, token, AdRewardRules.Sigin, second);
        Assert.True(ServerHarness.Code(day2) == 0, day2.ToJsonString());
        Assert.Equal((double)SignInRules.RewardOf(2).Amount, day2["data"]!["reward_amount"]!.GetValue<double>());
    }

    [Fact]
    public async Task Two_sign_ins_sent_at_once_pay_once()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        var before = await BalancesAsync(h, token);
        // Two separate views, so neither claim can fail for a spent view and the rule of one
        // sign-in a day has to decide.
        string a = await AdCalls.WatchedAsync(h, token, AdPlacement.RewardSigin), b = await AdCalls.WatchedAsync(h, token, AdPlacement.RewardSigin);
        var replies = await Task.WhenAll(AdCalls.RewardAsync(h, token, AdRewardRules.Sigin, a), AdCalls.RewardAsync(h, token, AdRewardRules.Sigin, b));
        // Either request may win, so the codes are sorted before comparing: success is 0 and comes
        // first.
        Assert.Equal([0, ApiCode.AlreadyClaimed], replies.Select(ServerHarness.Code).Order());
        var (kind, amount) = SignInRules.RewardOf(1);
        // The balance proves what the codes alone cannot: one reward was added, not two.
        Assert.Equal(Plus(before, kind, amount), await BalancesAsync(h, token));
    }

    [Fact]
    public async Task A_mission_pays_once_it_is_played_and_not_before()
    {
        await using var h = await ServerHarness.StartAsync(startBalls: 80);
        var s = await PlayerSession.StartAsync(h);
        // This is the rule of mission 2, not a number of balls: Need is how many must be played,
        // RewardKind and Amount what it pays.
        var balls = MissionRules.Of(2)!.Value;
        var gameInfo = (await h.LoginAsync("user/auto_login", s.Token))["data"]!["game_info"]!;
        // Mission 1 is finished by the login itself, while mission 2 starts from zero and needs
        // play.
        Assert.Equal(ClaimStatus.Finished, Mission(gameInfo, 1)["task_status"]!.GetValue<int>());
        Assert.Equal((0, ClaimStatus.InProgress), (Mission(gameInfo, 2)["real_num"]!.GetValue<int>(), Mission(gameInfo, 2)["task_status"]!.GetValue<int>()));

        // Claimed before a single ball was played, or with a task the server has not: refused, nothing paid, the view kept.
        var before = await BalancesAsync(h, s.Token);
        // This one view is refused twice here and pays the mission further down, which shows that
        // a refusal does not use it up.
        string early = await AdCalls.WatchedAsync(h, s.Token, AdPlacement.RewardMission);
        Assert.Equal(ApiCode.NotYetEarned, ServerHarness.Code(await MissionAsync(h, s.Token, 2, early)));
        Assert.Equal(ApiCode.UnknownTask, ServerHarness.Code(await MissionAsync(h, s.Token, 99, early)));
        // Mission 1 is already finished, so the position of the view is the one thing left to
        // refuse.
        Assert.Equal(ApiCode.AdWrongPlacement, ServerHarness.Code(await MissionAsync(h, s.Token, 1, await AdCalls.WatchedAsync(h, s.Token, AdPlacement.RewardSigin))));
        Assert.Equal(before, await BalancesAsync(h, s.Token));

        // The balls the replays saw count, a sync at a time.
        for (int i = 0; i < balls.Need - 1; i++)
        {
            // The loop stops one ball short of the need. The pots are taken in turn: i = 0 gives
            // pot 1, i = 3 pot 4 and i = 4 pot 1 again.
            s.Model.CostBall(h.Clock.Now);
            s.Model.PotCast(1 + i % 4, h.Clock.Now);
        }
        // Kept in a variable because exactly the same body is sent a second time below.
        var body = s.Model.Body();
        var sync = await s.SyncAsync(body);
        Assert.True(ServerHarness.Code(sync) == 0, sync.ToJsonString());
        // The model takes in the server's answer before it plays on, so the next sync builds on
        // what was accepted.
        s.Model.Acknowledge(sync["data"]!["game_info"]!, h.Clock.Now);
        // One short must still be in progress: with a need of 30 this would be 29. Together with
        // the single ball played below, it pins the exact limit.
        Assert.Equal((balls.Need - 1, ClaimStatus.InProgress),
            (Mission(sync["data"]!["game_info"]!, 2)["real_num"]!.GetValue<int>(), Mission(sync["data"]!["game_info"]!, 2)["task_status"]!.GetValue<int>()));
        // The same body again (its answer was lost) counts nothing more.
        var again = await s.SyncAsync(body);
        Assert.True(ServerHarness.Code(again) == 0, again.ToJsonString());
        Assert.Equal(balls.Need - 1, Mission(again["data"]!["game_info"]!, 2)["real_num"]!.GetValue<int>());
        // The last ball needed; it takes the count from Need - 1 to Need and so finishes the
        // mission.
        s.Model.CostBall(h.Clock.Now);
        s.Model.PotCast(2, h.Clock.Now);
        sync = await s.SyncAcceptedAsync();
        Assert.Equal(ClaimStatus.Finished, Mission(sync["data"]!["game_info"]!, 2)["task_status"]!.GetValue<int>());

        // Read afresh, because the balls played since the first reading may have changed the
        // balances.
        before = await BalancesAsync(h, s.Token);
        var paid = await MissionAsync(h, s.Token, 2, early);
        Assert.True(ServerHarness.Code(paid) == 0, paid.ToJsonString());
        Assert.Equal(ClaimStatus.Claimed, Mission(paid["data"]!["game_info"]!, 2)["task_status"]!.GetValue<int>());
        var after = Plus(before, balls.RewardKind, balls.Amount);
        // The claim's own answer must already carry the new balances; the login further down
        // checks them a second time.
        Assert.Equal(after, (Dec(paid["data"]!["balance"]!["money"]), Dec(paid["data"]!["balance"]!["chips"])));
        // A new view, so that the refusal is about the mission and not about a view already paid.
        Assert.Equal(ApiCode.AlreadyClaimed, ServerHarness.Code(await MissionAsync(h, s.Token, 2, await AdCalls.WatchedAsync(h, s.Token, AdPlacement.RewardMission))));
        Assert.Equal(after, await BalancesAsync(h, s.Token));

        // A new server day starts every mission again.
        h.Clock.Advance(TimeSpan.FromDays(1));
        var next = (await h.LoginAsync("user/auto_login_passday", s.Token))["data"]!["game_info"]!;
        // Both the count and the claimed status are gone, while mission 1 is finished again
        // straight after the login.
        Assert.Equal((0, ClaimStatus.InProgress), (Mission(next, 2)["real_num"]!.GetValue<int>(), Mission(next, 2)["task_status"]!.GetValue<int>()));
        Assert.Equal(ClaimStatus.Finished, Mission(next, 1)["task_status"]!.GetValue<int>());
    }

    [Fact]
    public async Task Two_claims_of_one_mission_at_once_pay_once()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        var before = await BalancesAsync(h, token);
        // Mission 1 needs no play, so both claims are earned when they are sent and only one
        // payment per mission can separate them.
        string a = await AdCalls.WatchedAsync(h, token, AdPlacement.RewardMission), b = await AdCalls.WatchedAsync(h, token, AdPlacement.RewardMission);
        var replies = await Task.WhenAll(MissionAsync(h, token, 1, a), MissionAsync(h, token, 1, b));
        Assert.Equal([0, ApiCode.AlreadyClaimed], replies.Select(ServerHarness.Code).Order());
        // The rule of mission 1, which the guest's login finished; it is not a login reply.
        var login = MissionRules.Of(1)!.Value;
        Assert.Equal(Plus(before, login.RewardKind, login.Amount), await BalancesAsync(h, token));
    }

    [Fact]
    public async Task A_seven_day_task_gives_its_points_once_on_its_day_or_later()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, login) = await h.GuestAsync();
        var info = login["game_info"]!["seven_days_task_info"]!;
        Assert.Equal((0, 1), (info["score"]!.GetValue<int>(), info["now_days"]!.GetValue<int>()));
        // Need and Score of day 1's videos task, which set how many views are watched below and
        // how many points are expected.
        var videos = SevenDayRules.Task(1, SevenDayRules.Videos)!.Value;
        Assert.Equal(ApiCode.NotYetEarned, ServerHarness.Code(await FinishAsync(h, token, 1, SevenDayRules.Videos)));

        // Every rewarded view counts, at whatever position it was watched.
        for (int i = 0; i < videos.Need; i++) await AdCalls.WatchedAsync(h, token, i % 2 == 0 ? AdPlacement.RewardBall : AdPlacement.RewardSkill);
        // The progress is read through a new login, after the views have been recorded.
        var gameInfo = (await h.LoginAsync("user/auto_login", token))["data"]!["game_info"]!;
        Assert.Equal(ClaimStatus.Finished, SevenTask(gameInfo, 1, SevenDayRules.Videos)["task_status"]!.GetValue<int>());
        // Day 2's task needs twice as many; a day still to come cannot be claimed either way.
        Assert.Equal(ClaimStatus.InProgress, SevenTask(gameInfo, 2, SevenDayRules.Videos)["task_status"]!.GetValue<int>());
        Assert.Equal(ApiCode.NotYetEarned, ServerHarness.Code(await FinishAsync(h, token, 2, SevenDayRules.Videos)));
        // Day 8 is outside the event and day 1 has no task 5. Both answer UnknownTask, which keeps
        // a task that does not exist apart from one not yet earned.
        Assert.Equal(ApiCode.UnknownTask, ServerHarness.Code(await FinishAsync(h, token, 8, SevenDayRules.Videos)));
        Assert.Equal(ApiCode.UnknownTask, ServerHarness.Code(await FinishAsync(h, token, 1, 5)));

        var done = await FinishAsync(h, token, 1, SevenDayRules.Videos);
        Assert.True(ServerHarness.Code(done) == 0, done.ToJsonString());
        var seven = done["data"]!["seven_days_task_info"]!;
        // The score began at 0, so after one claim it equals the points of that task.
        Assert.Equal(videos.Score, seven["score"]!.GetValue<int>());
        Assert.Equal(ClaimStatus.Claimed, seven["day_1"]!.AsArray().Single(t => t!["task_id"]!.GetValue<int>() == SevenDayRules.Videos)!["task_status"]!.GetValue<int>());
        // Sent again after a lost answer, or twice at once: the points are given once.
        var replies = await Task.WhenAll(FinishAsync(h, token, 1, SevenDayRules.Videos), FinishAsync(h, token, 1, SevenDayRules.Videos));
        // The task was claimed before these two were sent, so neither may succeed, unlike the
        // races where one of two wins.
        Assert.All(replies, r => Assert.Equal(ApiCode.AlreadyClaimed, ServerHarness.Code(r)));
        Assert.Equal(videos.Score, (await h.LoginAsync("user/auto_login", token))["data"]!["game_info"]!["seven_days_task_info"]!["score"]!.GetValue<int>());

        // Past the seventh day the event is over.
        h.Clock.Advance(TimeSpan.FromDays(SevenDayRules.Days));
        // Seven days on from day 1 would be day 8, but now_days stays at the last day of the
        // event.
        var late = (await h.LoginAsync("user/auto_login_passday", token))["data"]!["game_info"]!["seven_days_task_info"]!;
        Assert.Equal(SevenDayRules.Days, late["now_days"]!.GetValue<int>());
        Assert.Equal(ApiCode.NotYetEarned, ServerHarness.Code(await FinishAsync(h, token, 2, SevenDayRules.Videos)));
    }

    [Fact]
    public async Task The_final_prize_pays_once_with_enough_points_and_never_before()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, login) = await h.GuestAsync();
        // The player's id is needed to write claims straight into the database below.
        long id = login["user_id"]!.GetValue<long>();
        var before = await BalancesAsync(h, token);
        Assert.Equal(ApiCode.NotYetEarned, ServerHarness.Code(await h.PostAsync("seven_days/claim", token)));
        Assert.Equal(before, await BalancesAsync(h, token));

        // The points of twenty tasks claimed, as a week of play leaves them.
        await h.RestartAsync(() =>
        {
            // Without pooling the file is let go as soon as the connection is disposed, so it is
            // not still held open when the server uses it again.
            using var conn = new SqliteConnection($"Data Source={Path.Combine(h.DataDir, GameStore.FileName)};Pooling=False");
            conn.Open();
            // Counts the tasks over all days, so it must live outside the loop over the days.
            int n = 0;
            // A task is worth 5 points here, so a prize score of 100 takes 20 claims.
            for (int day = 1; day <= SevenDayRules.Days && n < SevenDayRules.PrizeScore / 5; day++)
            {
                foreach (var t in SevenDayRules.TasksOf(day))
                {
                    // Compares before it adds: for 20 claims the first twenty tasks see 0 to 19
                    // and are written, the next sees 20 and breaks. The count is then 21, which
                    // ends the outer loop too.
                    if (n++ == SevenDayRules.PrizeScore / 5) break;
                    using var cmd = conn.CreateCommand();
                    // The event's day is part of the claim text, as in 'seven/3/2', and the day
                    // column is 0. The text must match the form the server reads, or the score
                    // checked next falls short.
                    cmd.CommandText = $"INSERT INTO task_claims(player_id, claim, day) VALUES({id}, 'seven/{day}/{t.TaskId}', 0)";
                    cmd.ExecuteNonQuery();
                }
            }
        });
        // Checks that the written claims count as points. The score is exactly the prize's, so the
        // claim below also tests that reaching the limit is enough.
        Assert.Equal(SevenDayRules.PrizeScore,
            (await h.LoginAsync("user/auto_login", token))["data"]!["game_info"]!["seven_days_task_info"]!["score"]!.GetValue<int>());
        var replies = await Task.WhenAll(h.PostAsync("seven_days/claim", token), h.PostAsync("seven_days/claim", token));
        Assert.Equal([0, ApiCode.AlreadyClaimed], replies.Select(ServerHarness.Code).Order());
        var after = Plus(before, SevenDayRules.PrizeKind, SevenDayRules.PrizeAmount);
        // The balances read before the restart still serve as the base, because rows written
        // directly into the table pay nothing.
        Assert.Equal(after, await BalancesAsync(h, token));
        Assert.Equal(ApiCode.AlreadyClaimed, ServerHarness.Code(await h.PostAsync("seven_days/claim", token)));
        Assert.Equal(after, await BalancesAsync(h, token));
    }
}
