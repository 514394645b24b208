using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// "sync/sync" and the "sync_data" of a login: replays a body's new commands over the player's state,
/// checks the body's end state and figures against the replay, credits what the replay pays, and
/// extends the queues. Exactly once: commands at or below the last applied index are never replayed again.
/// </summary>
public sealed class SyncService(ILogger log)
{
    public const int QueueCount = 8;

    /// <summary>How far "change_begin_time" may lie ahead of the server clock (client clocks drift).</summary>
    public const long ClockSlackSeconds = 300;

    /// <summary>What the store knows about a body that overlaps commands applied before.</summary>
    private readonly record struct History(decimal Money, decimal Chips, int[] UnseenTails);

    public void Register(Dictionary<string, Endpoint> endpoints, GameStore store) =>
        endpoints["sync/sync"] = new("POST", true, Custom: r => SyncAsync(r, store));

    private async Task<Reply> SyncAsync(ApiRequest r, GameStore store)
    {
        var body = SyncBody.Read(r.Params);
        // The request holds its player's turn, so this copy stays the committed record until it is saved;
        // the replay runs outside the store's write turn, which only takes the writes.
        var p = await store.SnapshotAsync(r.PlayerId).ConfigureAwait(false) ?? throw new ApiException(ApiCode.BadToken, "登录已失效");
        History? history = Overlaps(p, body) ? await store.RunAsync(s => ReadHistory(s, p, body)).ConfigureAwait(false) : null;
        int[]? tails = Apply(p, body, r.Now, history);
        if (tails is not null)
        {
            string stateJson = GameStore.StateJson(p.State);
            await store.RunAsync(s =>
            {
                s.SavePlayer(p, stateJson);
                s.PutMark(p.Id, body.End, p.State.SyncMoney, p.State.SyncChips, tails);
                return 0;
            }).ConfigureAwait(false);
        }
        return new(w =>
        {
            w.WriteStartObject();
            ReplyWriter.GameInfo(w, p);
            ReplyWriter.Balance(w, "balance", p);
            ReplyWriter.MoneyBox(w, p);
            w.WriteNumber("daily_video_times", p.DailyVideoTimes);
            w.WriteEndObject();
        });
    }

    /// <summary>Applies a login's cached body; a body that is refused is logged and the login goes on without it.</summary>
    public void ApplyCached(GameStore.StoreSession s, PlayerRecord p, string bodyJson, long now)
    {
        try
        {
            var body = SyncBody.Read(RequestReader.FromJson(Encoding.UTF8.GetBytes(bodyJson)));
            int[]? tails = Apply(p, body, now, Overlaps(p, body) ? ReadHistory(s, p, body) : null);
            if (tails is not null) s.PutMark(p.Id, body.End, p.State.SyncMoney, p.State.SyncChips, tails);
        }
        catch (ApiException e)
        {
            log.LogWarning("player {Id}: cached sync body refused {Code} {Reason}", p.Id, e.Code, e.Message);
        }
    }

    /// <summary>A body that begins inside what was applied before and goes beyond it (an answer was lost).</summary>
    private static bool Overlaps(PlayerRecord p, SyncBody body) => body.Begin <= p.State.LastChange && body.End > p.State.LastChange;

    private static History ReadHistory(GameStore.StoreSession s, PlayerRecord p, SyncBody body)
    {
        var from = s.GetMark(p.Id, body.Begin - 1)
            ?? throw new ApiException(ApiCode.SyncGap, $"第一条命令 {body.Begin} 不是在已同步的位置之后开始");
        // Entries appended by answers the client has not seen yet follow the body's queues.
        return new(from.Money, from.Chips, s.SumTails(p.Id, body.Begin, p.State.LastChange, QueueCount));
    }

    /// <summary>
    /// Replays the body's new commands over <paramref name="p"/> (a private copy) and credits them; returns the
    /// entries appended to each queue, or null when every command was applied before. A refusal throws
    /// before <paramref name="p"/> changes.
    /// </summary>
    private int[]? Apply(PlayerRecord p, SyncBody body, long now, History? history)
    {
        int last = p.State.LastChange;
        if (body.Begin > last + 1)
            throw new ApiException(ApiCode.SyncGap, $"第一条命令 {body.Begin} 超过了已应用的 {last} + 1");
        if (body.End <= last)
        {
            log.LogInformation("player {Id}: body {Begin}..{End} was applied before", p.Id, body.Begin, body.End);
            return null;
        }
        if (body.BeginTime > now + ClockSlackSeconds) throw new ApiException(ApiCode.BadRequest, "change_begin_time 在未来");
        decimal fromMoney = history?.Money ?? p.State.SyncMoney, fromChips = history?.Chips ?? p.State.SyncChips;
        int[] unseen = history?.UnseenTails ?? new int[QueueCount];

        var state = p.State.Clone();
        long clockFrom = Math.Min(now, Math.Max(body.BeginTime, state.ClockCheckedAt - ClockSlackSeconds));
        var replay = new JournalReplay(state, clockFrom, now);
        foreach (var c in body.Commands)
        {
            if (c.ChangeIndex > last) replay.Apply(c);
        }
        if (replay.UnpaidBalls > 0)
            throw new ApiException(ApiCode.SyncBadCommand, $"增加了 {replay.UnpaidBalls} 个没有来源的小球");

        CheckEndState(body, state, replay, unseen);
        if (body.BallExtra != state.BallExtra)
            throw new ApiException(ApiCode.SyncBallClock, $"ball_extra {body.BallExtra} 与重放结果 {state.BallExtra} 不同");
        if (PlayerState.ClockWorth(body.BallLifeStamp, body.BallExtra, now) > replay.ClockBound)
            throw new ApiException(ApiCode.SyncBallClock, "小球时钟比服务器允许的多");
        CheckFigure("money_change", body.MoneyClaim, state.SyncMoney - fromMoney + replay.Money, 0.005m);
        CheckFigure("chips_change", body.ChipsClaim, state.SyncChips - fromChips + replay.Chips, 0.05m);
        if (body.StageEnd != state.StageText())
            log.LogInformation("player {Id}: client board {Client} differs from the replay {Server}", p.Id, body.StageEnd, state.StageText());

        state.BallLifeStamp = body.BallLifeStamp;
        state.LastChange = body.End;
        state.ClockCheckedAt = now;
        state.SyncMoney += replay.Money;
        state.SyncChips += replay.Chips;
        string[] before = QueueTexts(state);
        GameDesign.TopUp(state);
        string[] after = QueueTexts(state);
        var tails = new int[QueueCount];
        for (int i = 0; i < QueueCount; i++) tails[i] = after[i].Length - before[i].Length;

        p.State = state;
        p.Money += replay.Money;
        p.Chips += replay.Chips;
        return tails;
    }

    private static string[] QueueTexts(PlayerState s) =>
    [
        s.JarReserve, s.JarFruitReserve, s.SkillReserve, s.SlotsCommonReserve, s.SlotsAdReserve,
        s.Fruit1Reserve, s.Fruit2Reserve, s.SuperSlotsReserve,
    ];

    private static void CheckEndState(SyncBody body, PlayerState state, JournalReplay replay, int[] unseenTails)
    {
        string[] replayed = QueueTexts(state);
        for (int i = 0; i < QueueCount; i++)
        {
            string sent = body.Queues[i];
            if (replayed[i].Length - sent.Length != unseenTails[i] || !replayed[i].StartsWith(sent, StringComparison.Ordinal))
                throw new ApiException(ApiCode.SyncStateMismatch, $"{SyncBody.QueueNames[i]} 与重放结果不同");
        }
        if (body.JarStage != state.JarStage) throw new ApiException(ApiCode.SyncStateMismatch, "jar_stage 与重放结果不同");
        if (body.JarFruitStage != state.JarFruitStage) throw new ApiException(ApiCode.SyncStateMismatch, "jar_fruit_stage 与重放结果不同");
        for (int i = 0; i < PlayerState.FruitCount; i++)
        {
            int n = body.Fruit[i];
            // An advertisement may set a fruit's count outright; any sane count is possible then.
            if (replay.AdFruits.Contains(i) && n is >= 0 and <= 9999) state.Fruit[i] = n;
            else if (n != state.Fruit[i]) throw new ApiException(ApiCode.SyncStateMismatch, $"users_fruit 第{i + 1}项与重放结果不同");
        }
        if (body.FixSlotsEnd is int fix && fix != state.FixSlots)
            throw new ApiException(ApiCode.SyncStateMismatch, "fix_slots_end 与重放结果不同");
    }

    /// <summary>The body's cumulative figure for its last index must match the replay within its rounding.</summary>
    private static void CheckFigure(string name, decimal? claim, decimal exact, decimal tolerance)
    {
        if (claim is not decimal c) throw new ApiException(ApiCode.SyncMoneyMismatch, $"{name} 没有最后一条命令的数额");
        if (Math.Abs(c - exact) > tolerance) throw new ApiException(ApiCode.SyncMoneyMismatch, $"{name} {c} 与重放结果 {exact} 不同");
    }
}
