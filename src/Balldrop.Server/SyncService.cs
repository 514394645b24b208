using System.Diagnostics;
using System.Text;
using Balldrop.Protocol;
using Balldrop.Rules;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// "sync/sync" and the "sync_data" of a login: replays a body's new commands over the player's state,
/// checks the body's end state and figures against the replay, credits what the replay pays, and
/// extends the queues. Exactly once: commands at or below the last applied index are never replayed again.
/// </summary>
public sealed class SyncService(ILogger log, GameDesign design, Action<SyncReplayed>? observer = null)
{
    public const int QueueCount = RuleQueues.Count;

    private readonly GameRules _rules = new(design.Config);

    /// <summary>How far "change_begin_time" may lie ahead of the server clock (client clocks drift).</summary>
    public const long ClockSlackSeconds = 300;

    public async Task<Reply> SyncAsync(ApiRequest r, GameStore store)
    {
        var body = SyncBody.Read(r.Params);
        // The request holds its player's turn, so this copy stays the saved record until it is saved again;
        // the replay runs outside the store's write turn.
        var p = await store.SnapshotAsync(r.PlayerId).ConfigureAwait(false) ?? throw new ApiException(ApiCode.BadToken, "登录已失效");
        var views = UnpaidViews.Needed(body.Commands, p.State.LastChange + 1)
            ? new UnpaidViews(await store.RunAsync(s => s.UnpaidCommandViews(p.Id)).ConfigureAwait(false))
            : new UnpaidViews([]);
        TaskView tasks;
        (ReplayReport Report, int Broken, TimeSpan Time, PaySplit? Split)? replayed;
        try
        {
            replayed = Apply(p, body, r.Now, views);
        }
        catch (ApiException)
        {
            // The review of a payout weighs how often its player's bodies were refused.
            await store.RunAsync(s =>
            {
                s.AddRefusedBody(p.Id);
                return 0;
            }).ConfigureAwait(false);
            throw;
        }
        if (replayed is { } applied)
        {
            byte[] stored = StoredStateTool.Encode(p.State);
            tasks = await store.RunAsync(s =>
            {
                s.SaveSync(p, stored);
                PayViews(s, views, r.Now);
                s.AddReplay(applied.Report, r.Now);
                s.AddPlay(p.Id, applied.Report.Balls, applied.Report.Money, applied.Report.Chips);
                TaskBoard.Count(s, p.Id, r.Now, applied.Report.Balls, applied.Broken, applied.Report.Chips);
                return TaskBoard.Read(s, p, r.Now);
            }).ConfigureAwait(false);
            Observe(p, applied);
        }
        else
        {
            tasks = await store.RunAsync(s => TaskBoard.Read(s, p, r.Now)).ConfigureAwait(false);
        }
        return new(w => ReplyWriter.Sync(w, p, r.Now, tasks));
    }

    /// <summary>
    /// Applies a login's cached body inside the login's unit of work <paramref name="s"/>; a body that is refused
    /// is logged and the login goes on without it.
    /// </summary>
    public void ApplyCached(PlayerRecord p, string bodyJson, long now, GameStore.StoreSession s)
    {
        try
        {
            var members = RequestReader.FromJson(Encoding.UTF8.GetBytes(bodyJson));
            EndpointParameters.SyncData.Check(members);
            var body = SyncBody.Read(members);
            var views = new UnpaidViews(UnpaidViews.Needed(body.Commands, p.State.LastChange + 1) ? s.UnpaidCommandViews(p.Id) : []);
            if (Apply(p, body, now, views) is { } replayed)
            {
                PayViews(s, views, now);
                s.AddPlay(p.Id, replayed.Report.Balls, replayed.Report.Money, replayed.Report.Chips);
                TaskBoard.Count(s, p.Id, now, replayed.Report.Balls, replayed.Broken, replayed.Report.Chips);
                Observe(p, replayed);
            }
        }
        catch (ApiException e)
        {
            log.LogWarning("player {Id}: cached sync body refused {Code} {Reason}", p.Id, e.Code, e.Message);
            s.AddRefusedBody(p.Id);
        }
    }

    private void Observe(PlayerRecord p, (ReplayReport Report, int Broken, TimeSpan Time, PaySplit? Split) r) =>
        observer?.Invoke(new SyncReplayed(r.Report, p.Money, p.Chips, r.Time, r.Split!));

    /// <summary>Marks the views a replay took paid; each must still be unpaid, as the player's turn keeps it.</summary>
    private static void PayViews(GameStore.StoreSession s, UnpaidViews views, long now)
    {
        foreach (long id in views.Taken)
        {
            if (!s.PayAdViewCommand(id, now)) throw new InvalidOperationException($"ad view {id} was paid while its player's sync held the turn");
        }
    }

    /// <summary>
    /// Replays the body's new commands over <paramref name="p"/> (a private copy) and credits them, each ad-paid
    /// command taking one of <paramref name="views"/>; what the replay brought, or null when every command was
    /// applied before. A refusal throws before <paramref name="p"/> changes.
    /// </summary>
    private (ReplayReport Report, int Broken, TimeSpan Time, PaySplit? Split)? Apply(PlayerRecord p, SyncBody body, long now, UnpaidViews views)
    {
        long started = Stopwatch.GetTimestamp();
        int last = p.State.LastChange;
        if (body.Begin > last + 1)
            throw new ApiException(ApiCode.SyncGap, $"第一条命令 {body.Begin} 超过了已应用的 {last} + 1");
        if (body.End <= last)
        {
            log.LogInformation("player {Id}: body {Begin}..{End} was applied before", p.Id, body.Begin, body.End);
            return null;
        }
        if (body.BeginTime > now + ClockSlackSeconds) throw new ApiException(ApiCode.BadRequest, "change_begin_time 在未来");
        // A body that begins inside what was applied before (an answer was lost) counts its figures from an
        // earlier end point, and the entries appended by the answers it has not seen follow its queues.
        var from = p.State.Marks.Find(m => m.Index == body.Begin - 1)
            ?? throw new ApiException(ApiCode.SyncGap, $"第一条命令 {body.Begin} 不是在已同步的位置之后开始");
        var unseen = new int[QueueCount];
        foreach (var m in p.State.Marks)
        {
            if (m.Index < body.Begin) continue;
            for (int i = 0; i < QueueCount; i++) unseen[i] += m.Tails[i];
        }
        decimal fromMoney = from.Money, fromChips = from.Chips;

        var state = p.State.Clone();
        PlayBounds.TimePassed(state, now);
        long clockFrom = Math.Min(now, Math.Max(body.BeginTime, state.ClockCheckedAt - ClockSlackSeconds));
        Dictionary<int, string>? paying = null;
        foreach (var c in body.Commands)
        {
            if (c.ChangeIndex > last && AdPlacement.PayingFor(c) is { } placement) (paying ??= [])[c.ChangeIndex] = placement;
        }
        var replay = new JournalReplayer(_rules, state, clockFrom, now,
            rewardedView: index => paying is not null && paying.TryGetValue(index, out string? placement) && views.Take(placement))
        {
            // The balance the client showed: what it last received, which includes every body applied before.
            LoginDay = p.LoginDays,
            ConfirmedMoney = p.Money,
        };
        var split = observer is null ? null : new PaySplit();
        foreach (var c in body.Commands)
        {
            if (c.ChangeIndex <= last) continue;
            decimal money = replay.Money, chips = replay.Chips;
            var source = split?.SourceOf(c, state) ?? default;
            if (replay.Apply(c) is not { } refusal)
            {
                split?.Add(source, replay.Money - money, replay.Chips - chips);
                continue;
            }
            if (!replay.BeyondBounds) throw new ApiException(ApiCode.SyncBadCommand, $"第{c.ChangeIndex}条命令无法重放: {refusal}");
            log.LogWarning("player {Id}: body {Begin}..{End} beyond the play bounds at {Index}: {Reason}", p.Id, body.Begin, body.End, c.ChangeIndex, refusal);
            throw new ApiException(ApiCode.SyncBeyondBounds, $"第{c.ChangeIndex}条命令超出了所花小球能得到的: {refusal}");
        }
        if (replay.UnpaidBalls > 0)
            throw new ApiException(ApiCode.SyncBadCommand, $"增加了 {replay.UnpaidBalls} 个没有来源的小球");

        CheckEndState(body, state, unseen);
        if (body.BallExtra != state.BallExtra)
            throw new ApiException(ApiCode.SyncBallClock, $"ball_extra {body.BallExtra} 与重放结果 {state.BallExtra} 不同");
        if (BallClock.Worth(body.BallLifeStamp, body.BallExtra, now) > replay.ClockBound)
            throw new ApiException(ApiCode.SyncBallClock, "小球时钟比服务器允许的多");
        CheckFigure("money_change", body.MoneyClaim, state.SyncMoney - fromMoney + replay.Money, 0.005m);
        CheckFigure("chips_change", body.ChipsClaim, state.SyncChips - fromChips + replay.Chips, 0.05m);
        Span<char> stage = stackalloc char[BoardLayout.Cells];
        state.StageText(stage);
        if (!stage.SequenceEqual(body.StageEnd))
            log.LogInformation("player {Id}: client board {Client} differs from the replay {Server}", p.Id, body.StageEnd, state.StageText());

        state.BallLifeStamp = body.BallLifeStamp;
        state.LastChange = body.End;
        state.ClockCheckedAt = now;
        state.SyncMoney += replay.Money;
        state.SyncChips += replay.Chips;
        Span<int> before = stackalloc int[QueueCount];
        for (int i = 0; i < QueueCount; i++) before[i] = state.QueueLength((RuleQueue)i);
        design.TopUp(state);
        var tails = new int[QueueCount];
        for (int i = 0; i < QueueCount; i++) tails[i] = state.QueueLength((RuleQueue)i) - before[i];
        state.Marks.Add(new SyncMark(body.End, state.SyncMoney, state.SyncChips, tails));
        if (state.Marks.Count > PlayerState.MarksKept) state.Marks.RemoveRange(0, state.Marks.Count - PlayerState.MarksKept);

        p.State = state;
        p.Money += replay.Money;
        p.Chips += replay.Chips;
        return (new ReplayReport(p.Id, replay.BallsSpent, replay.Money, replay.Chips), replay.ItemsBroken, Stopwatch.GetElapsedTime(started), split);
    }

    private static void CheckEndState(SyncBody body, PlayerState state, int[] unseenTails)
    {
        for (int i = 0; i < QueueCount; i++)
        {
            var replayed = state.QueueEntries((RuleQueue)i);
            string sent = body.Queues[i];
            if (replayed.Length - sent.Length != unseenTails[i] || !replayed.StartsWith(sent, StringComparison.Ordinal))
                throw new ApiException(ApiCode.SyncStateMismatch, $"{SyncBodyMembers.Queues[i]} 与重放结果不同");
        }
        if (body.JarStage != state.JarStage) throw new ApiException(ApiCode.SyncStateMismatch, "jar_stage 与重放结果不同");
        if (body.JarFruitStage != state.JarFruitStage) throw new ApiException(ApiCode.SyncStateMismatch, "jar_fruit_stage 与重放结果不同");
        for (int i = 0; i < FruitCodec.Count; i++)
        {
            if (body.Fruit[i] != state.Fruit[i]) throw new ApiException(ApiCode.SyncStateMismatch, $"users_fruit 第{i + 1}项与重放结果不同");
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
