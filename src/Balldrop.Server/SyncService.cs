using System.Globalization;
using System.Text;
using System.Text.Json;
using Balldrop.Protocol;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// "sync/sync" and the "sync_data" of a login: replays a body's new commands over the player's state,
/// checks the body's end state and figures against the replay, credits what the replay pays, and
/// extends the queues. Exactly once: commands at or below the last applied index are never replayed again.
/// </summary>
public sealed class SyncService(ILogger log)
{
    /// <summary>Largest number of commands one body may carry.</summary>
    public const int MaxCommands = 100_000;

    /// <summary>How far "change_begin_time" may lie ahead of the server clock (client clocks drift).</summary>
    public const long ClockSlackSeconds = 300;

    private static readonly string[] Queues =
    [
        "jar_reserve", "jar_fruit_reserve", "skill_reserve", "slots_common_reserve", "slots_ad_reserve",
        "fruit_1_reserve", "fruit_2_reserve", "super_slots_reserve",
    ];

    public const int QueueCount = 8;

    private static string[] QueueTexts(PlayerState s) =>
    [
        s.JarReserve, s.JarFruitReserve, s.SkillReserve, s.SlotsCommonReserve, s.SlotsAdReserve,
        s.Fruit1Reserve, s.Fruit2Reserve, s.SuperSlotsReserve,
    ];

    public void Register(Dictionary<string, Endpoint> endpoints) => endpoints["sync/sync"] = new("POST", true, Sync);

    private Reply Sync(ApiRequest r, GameStore.StoreSession s)
    {
        var p = s.LoadPlayer(r.PlayerId) ?? throw new ApiException(ApiCode.BadToken, "登录已失效");
        if (Apply(s, p, r.Params, r.Now)) s.SavePlayer(p);
        return new(ReplyWriter.Data(w =>
        {
            w.WriteStartObject();
            ReplyWriter.GameInfo(w, p);
            ReplyWriter.Balance(w, "balance", p);
            ReplyWriter.MoneyBox(w, p);
            w.WriteNumber("daily_video_times", p.DailyVideoTimes);
            w.WriteEndObject();
        }));
    }

    /// <summary>Applies a login's cached body; a body that is refused is logged and the login goes on without it.</summary>
    public void ApplyCached(GameStore.StoreSession s, PlayerRecord p, string bodyJson, long now)
    {
        try
        {
            Apply(s, p, RequestReader.FromJson(Encoding.UTF8.GetBytes(bodyJson)), now);
        }
        catch (ApiException e)
        {
            log.LogWarning("player {Id}: cached sync body refused {Code} {Reason}", p.Id, e.Code, e.Message);
        }
    }

    /// <summary>
    /// Applies <paramref name="body"/> to <paramref name="p"/>; false when every command was applied before.
    /// A refusal throws before anything in <paramref name="p"/> or the store has changed.
    /// </summary>
    public bool Apply(GameStore.StoreSession s, PlayerRecord p, IReadOnlyDictionary<string, string> body, long now)
    {
        int begin = Int(body, "change_begin", 1, int.MaxValue);
        int end = Int(body, "change_end", 1, int.MaxValue);
        if (end < begin || end - begin >= MaxCommands) throw new ApiException(ApiCode.BadRequest, "change_begin 与 change_end 不匹配");
        int last = p.State.LastChange;
        if (begin > last + 1)
            throw new ApiException(ApiCode.SyncGap, $"第一条命令 {begin} 超过了已应用的 {last} + 1");

        var commands = new List<JournalCommand>(end - begin + 1);
        if (!JournalParser.TryParse(Text(body, "command"), begin - 1, commands, out string? error))
            throw new ApiException(ApiCode.SyncBadCommand, "命令无法解析: " + error);
        if (commands.Count != end - begin + 1)
            throw new ApiException(ApiCode.SyncBadCommand, $"命令数 {commands.Count} 与 change_begin..change_end 不符");
        if (end <= last)
        {
            log.LogInformation("player {Id}: body {Begin}..{End} was applied before", p.Id, begin, end);
            return false;
        }

        var from = s.GetMark(p.Id, begin - 1)
            ?? throw new ApiException(ApiCode.SyncGap, $"第一条命令 {begin} 不是在已同步的位置之后开始");
        var upto = s.GetMark(p.Id, last) ?? throw new InvalidDataException($"player {p.Id} has no totals at {last}");
        long beginTime = Long(body, "change_begin_time");
        if (beginTime > now + ClockSlackSeconds) throw new ApiException(ApiCode.BadRequest, "change_begin_time 在未来");

        var state = p.State.Clone();
        long clockFrom = Math.Min(now, Math.Max(beginTime, state.ClockCheckedAt - ClockSlackSeconds));
        var replay = new JournalReplay(state, clockFrom, now);
        foreach (var c in commands)
        {
            if (c.ChangeIndex > last) replay.Apply(c);
        }
        if (replay.UnpaidBalls > 0)
            throw new ApiException(ApiCode.SyncBadCommand, $"增加了 {replay.UnpaidBalls} 个没有来源的小球");

        // Entries appended by answers the client has not seen yet (answers lost on the way) follow the body's queues.
        CheckEndState(body, state, replay, s.SumTails(p.Id, begin, last, QueueCount));
        CheckBallClock(body, state, replay, now);
        decimal money = upto.Money - from.Money + replay.Money;
        decimal chips = upto.Chips - from.Chips + replay.Chips;
        CheckFigure(body, "money_change", end, money, 0.005m);
        CheckFigure(body, "chips_change", end, chips, 0.05m);

        if (Text(body, "stage_end") is var stage && stage != state.StageText())
            log.LogInformation("player {Id}: client board {Client} differs from the replay {Server}", p.Id, stage, state.StageText());

        state.LastChange = end;
        state.ClockCheckedAt = now;
        string[] beforeTopUp = QueueTexts(state);
        GameDesign.TopUp(state);
        string[] afterTopUp = QueueTexts(state);
        var tails = new int[QueueCount];
        for (int i = 0; i < QueueCount; i++) tails[i] = afterTopUp[i].Length - beforeTopUp[i].Length;
        p.State = state;
        p.Money += replay.Money;
        p.Chips += replay.Chips;
        s.PutMark(p.Id, end, upto.Money + replay.Money, upto.Chips + replay.Chips, tails);
        return true;
    }

    private static void CheckEndState(IReadOnlyDictionary<string, string> body, PlayerState state, JournalReplay replay, int[] unseenTails)
    {
        string[] replayed = QueueTexts(state);
        for (int i = 0; i < QueueCount; i++)
        {
            string sent = Text(body, Queues[i]);
            if (replayed[i].Length - sent.Length != unseenTails[i] || !replayed[i].StartsWith(sent, StringComparison.Ordinal))
                throw new ApiException(ApiCode.SyncStateMismatch, $"{Queues[i]} 与重放结果不同");
        }
        if (Text(body, "jar_stage") != state.JarStage) throw new ApiException(ApiCode.SyncStateMismatch, "jar_stage 与重放结果不同");
        if (Text(body, "jar_fruit_stage") != state.JarFruitStage)
            throw new ApiException(ApiCode.SyncStateMismatch, "jar_fruit_stage 与重放结果不同");

        string[] parts = Text(body, "users_fruit").Split(',');
        if (parts.Length != PlayerState.FruitCount) throw new ApiException(ApiCode.BadRequest, "users_fruit 不是25个数");
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                throw new ApiException(ApiCode.BadRequest, "users_fruit 不是25个数");
            // An advertisement may set a fruit's count outright; any sane count is possible then.
            if (replay.AdFruits.Contains(i) && n is >= 0 and <= 9999) state.Fruit[i] = n;
            else if (n != state.Fruit[i]) throw new ApiException(ApiCode.SyncStateMismatch, $"users_fruit 第{i + 1}项与重放结果不同");
        }

        if (body.TryGetValue("fix_slots_end", out string? fix) && fix.Length > 0 &&
            (!int.TryParse(fix, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int f) || f != state.FixSlots))
            throw new ApiException(ApiCode.SyncStateMismatch, "fix_slots_end 与重放结果不同");
    }

    private static void CheckBallClock(IReadOnlyDictionary<string, string> body, PlayerState state, JournalReplay replay, long now)
    {
        long stamp = Long(body, "ball_lifestamp");
        int extra = Int(body, "ball_extra", 0, 1_000_000);
        if (extra != state.BallExtra)
            throw new ApiException(ApiCode.SyncBallClock, $"ball_extra {extra} 与重放结果 {state.BallExtra} 不同");
        if (PlayerState.ClockWorth(stamp, extra, now) > replay.ClockBound)
            throw new ApiException(ApiCode.SyncBallClock, "小球时钟比服务器允许的多");
        state.BallLifeStamp = stamp;
    }

    /// <summary>The body's cumulative figure for <paramref name="end"/> must match the replay within its rounding.</summary>
    private static void CheckFigure(IReadOnlyDictionary<string, string> body, string name, int end, decimal exact, decimal tolerance)
    {
        string text = Text(body, name);
        decimal claim;
        try
        {
            using var doc = JsonDocument.Parse(text.Length == 0 ? "{}" : text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty(end.ToString(CultureInfo.InvariantCulture), out var figure))
                throw new ApiException(ApiCode.SyncMoneyMismatch, $"{name} 没有 {end} 的数额");
            string raw = figure.ValueKind == JsonValueKind.String ? figure.GetString()! : figure.GetRawText();
            if (!decimal.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out claim))
                throw new ApiException(ApiCode.BadRequest, $"{name} 的数额无效");
        }
        catch (JsonException)
        {
            throw new ApiException(ApiCode.BadRequest, $"{name} 不是JSON");
        }
        if (Math.Abs(claim - exact) > tolerance)
            throw new ApiException(ApiCode.SyncMoneyMismatch, $"{name} {claim} 与重放结果 {exact} 不同");
    }

    private static string Text(IReadOnlyDictionary<string, string> body, string name) =>
        body.TryGetValue(name, out var v) ? v : throw new ApiException(ApiCode.BadRequest, $"缺少 {name}");

    private static int Int(IReadOnlyDictionary<string, string> body, string name, int min, int max) =>
        int.TryParse(Text(body, name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n : throw new ApiException(ApiCode.BadRequest, $"{name} 无效");

    private static long Long(IReadOnlyDictionary<string, string> body, string name) =>
        long.TryParse(Text(body, name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) && Math.Abs(n) < 1L << 40
            ? n : throw new ApiException(ApiCode.BadRequest, $"{name} 无效");
}
