/*
 * Builds each reply in a pooled memory buffer and sends it in one write. SendAsync takes a buffer,
 * has Envelope write the whole JSON text into it, sets the headers from the finished length and
 * returns the buffer once the body is written. The payload comes from a callback that Envelope
 * runs right after the "data" name. Sync is the hand-written payload: it opens one object and lets
 * GameInfo, Balance and MoneyBox each add a named member to it. The buffer pool is the only
 * changing state that requests share.
 */
using Balldrop.Protocol;
using Balldrop.Rules;
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.ObjectPool;
using MyJsonData;

namespace Balldrop.Server;

/// <summary>
/// Writes the reply envelope ("code", "data", "errors", "time", "tag"), and the sync reply's data by hand: the
/// hottest reply, kept hand-written because the records' generated writer was not enough faster to take its place.
/// A test holds it to what <see cref="ReplyRecords.Sync"/> says; every other reply is written from its record.
/// </summary>
public static class ReplyWriter
{
    private static readonly JsonWriterOptions Options = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Answers the request with the envelope; every answer is HTTP 200, a refusal included.</summary>
    public static async Task SendAsync(HttpContext ctx, int code, Action<Utf8JsonWriter>? data, string? error, long time, long? registerTime = null)
    {
        var buffer = Buffers.Get();
        try
        {
            // Finished before the response is touched: if the payload callback throws, no header
            // or byte has been sent yet.
            Envelope(buffer, code, data, error, time, registerTime);
            ctx.Response.StatusCode = StatusCodes.Status200OK;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            // Known because the whole reply is already in memory.
            ctx.Response.ContentLength = buffer.WrittenCount;
            // WrittenMemory points into the pooled buffer, so the write must be awaited before the
            // buffer goes back; otherwise another request could overwrite bytes still being sent.
            await ctx.Response.Body.WriteAsync(buffer.WrittenMemory).ConfigureAwait(false);
        }
        finally
        {
            // Runs after failures too. A half-written reply does no harm, since the policy resets
            // the buffer before it is reused.
            Buffers.Return(buffer);
        }
    }

    /// <summary>Reply buffers are reused: a sync answer is several kilobytes and every request writes one.</summary>
    private static readonly ObjectPool<ArrayBufferWriter<byte>> Buffers =
        new DefaultObjectPool<ArrayBufferWriter<byte>>(new BufferPolicy(), 1024);

    /// <summary>
    /// Decides which buffers the pool keeps. The pool's 1024 limits the idle buffers, not the
    /// replies in progress: when it is empty, Get creates another.
    /// </summary>
    private sealed class BufferPolicy : PooledObjectPolicy<ArrayBufferWriter<byte>>
    {
        /// <summary>
        /// With 1024 buffers kept at most, idle memory stays within about 1024 × 64 KiB = 64 MiB.
        /// </summary>
        private const int KeptCapacity = 64 * 1024;

        public override ArrayBufferWriter<byte> Create() => new(8192);

        public override bool Return(ArrayBufferWriter<byte> buffer)
        {
            // Drops a buffer that one large reply has stretched. Growing from 8192 by doubling, a
            // buffer reaches 65536 and is still kept; at 131072 it is left to the garbage
            // collector.
            if (buffer.Capacity > KeptCapacity) return false;
            // Sets the length to zero without wiping the old bytes. Without it the next reply
            // would be appended to this one; the stale bytes are not sent, because only the
            // written part is.
            buffer.ResetWrittenCount();
            return true;
        }
    }

    /// <summary>
    /// Members depend on the arguments: "errors" is written even when empty, "data" and "tag" only
    /// when given. Code 5 with error "x", time 100 and neither data nor registration time gives
    /// {"code":5,"errors":["x"],"time":100}.
    /// </summary>
    public static void Envelope(IBufferWriter<byte> output, int code, Action<Utf8JsonWriter>? data, string? error, long time, long? registerTime)
    {
        // Disposing flushes the writer, so the output's written count is complete only after this
        // method has returned.
        using var w = new Utf8JsonWriter(output, Options);
        w.WriteStartObject();
        w.WriteNumber("code", code);
        if (data is not null)
        {
            w.WritePropertyName("data");
            // The callback must write exactly one JSON value, because a property name has just
            // been written and needs one.
            data(w);
        }
        w.WriteStartArray("errors");
        if (error is not null) w.WriteStringValue(error);
        w.WriteEndArray();
        w.WriteNumber("time", time);
        if (registerTime is long rt)
        {
            w.WriteStartObject("tag");
            w.WriteNumber("register_time", rt);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Matches the payload callback's signature: passed as data it gives "data":{}, whereas a null
    /// callback leaves the member out.
    /// </summary>
    public static void EmptyObject(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteEndObject();
    }

    /// <summary>The "data" of a sync: <see cref="ReplyRecords.Sync"/>, written without filling the records.</summary>
    public static void Sync(Utf8JsonWriter w, PlayerRecord p, long now, TaskView tasks)
    {
        w.WriteStartObject();
        // These helpers write a property name with their object, so they must run while the outer
        // object is open. Their order is the member order of the reply.
        GameInfo(w, p, tasks);
        Balance(w, p);
        MoneyBox(w, p, now);
        w.WriteNumber("daily_video_times", p.DailyVideoTimes);
        w.WriteEndObject();
    }

    private static void Balance(Utf8JsonWriter w, PlayerRecord p)
    {
        w.WriteStartObject("balance");
        w.WriteString("money", ReplyRecords.Text(p.Money));
        w.WriteString("chips", ReplyRecords.Text(p.Chips));
        w.WriteEndObject();
    }

    private static void MoneyBox(Utf8JsonWriter w, PlayerRecord p, long now)
    {
        w.WriteStartObject("money_box_info");
        w.WriteNumber("key", p.BoxKey);
        // A number, 1 or 0, as in the record, not a JSON boolean.
        w.WriteNumber("claim", ReplyRecords.MayClaimBox(p, now) ? 1 : 0);
        w.WriteString("money", ReplyRecords.Text(p.BoxMoney));
        w.WriteEndObject();
    }

    /// <summary>The game state, with the player's missions and seven-day event as <paramref name="tasks"/> holds them.</summary>
    public static void GameInfo(Utf8JsonWriter w, PlayerRecord p, TaskView tasks)
    {
        var s = p.State;
        w.WriteStartObject("game_info");
        Span<char> stage = stackalloc char[BoardLayout.Cells];
        // Fills the whole span, one character per cell, so it is written unsliced, unlike the
        // fruit text below.
        s.StageText(stage);
        w.WriteString("desktop_stage", stage);
        Span<char> fruit = stackalloc char[PlayerState.FruitTextMax];
        // The call inside the range fills the buffer first and returns its length; only that much
        // is written.
        w.WriteString("users_fruit", fruit[..s.FruitText(fruit)]);
        // Quoted because the record holds this value as text; a bare number would change its JSON
        // type for the client. The same goes for the other ToString calls below.
        w.WriteString("ball_lifestamp", s.BallLifeStamp.ToString(CultureInfo.InvariantCulture));
        w.WriteString("ball_extra", s.BallExtra.ToString(CultureInfo.InvariantCulture));
        // The queue and stage strings should not be null: this writer would put a JSON null where
        // the record's serializer leaves the member out.
        w.WriteString("jar_reserve", s.JarReserve);
        w.WriteString("jar_fruit_reserve", s.JarFruitReserve);
        w.WriteString("skill_reserve", s.SkillReserve);
        w.WriteString("slots_common_reserve", s.SlotsCommonReserve);
        w.WriteString("slots_ad_reserve", s.SlotsAdReserve);
        w.WriteString("fruit_1_reserve", s.Fruit1Reserve);
        w.WriteString("fruit_2_reserve", s.Fruit2Reserve);
        w.WriteString("float_reserve", "");
        w.WriteString("super_slots_reserve", s.SuperSlotsReserve);
        w.WriteString("span_reserve", "");
        w.WriteString("jar_stage", s.JarStage);
        w.WriteString("jar_fruit_stage", s.JarFruitStage);
        w.WriteString("last_change", s.LastChange.ToString(CultureInfo.InvariantCulture));
        w.WriteString("fix_slots", s.FixSlots.ToString(CultureInfo.InvariantCulture));
        w.WriteString("board_seed", s.BoardSeed.ToString(CultureInfo.InvariantCulture));
        w.WriteString("board_draws", s.BoardDraws.ToString(CultureInfo.InvariantCulture));
        w.WriteNumber("id", p.Id);
        w.WriteNumber("daily_output", s.DailyOutput);
        w.WriteNumber("daily_boom", s.DailyBoom);
        w.WriteNumber("daily_big_dollar", s.DailyBigDollar);
        w.WriteNumber("daily_big_coin", s.DailyBigCoin);
        // The state supplies no value for this member or for the other fixed zeros below, yet the
        // names are written so that the reply keeps the record's full set of members.
        w.WriteNumber("daily_float", 0);
        w.WriteNumber("daily_span_ad", 0);
        w.WriteNumber("daily_split_ball", s.DailySplitBall);
        w.WriteNumber("opportunity_float_red_bag", s.OpportunityFloatRedBag);
        w.WriteNumber("opportunity_popup_red_bag", s.OpportunityPopupRedBag);
        w.WriteNumber("opportunity_special_red_bag", s.OpportunitySpecialRedBag);
        w.WriteNumber("opportunity_ad_ball", s.OpportunityAdBall);
        w.WriteNumber("total_span", 0);
        w.WriteNumber("total_slots_common", s.TotalSlotsCommon);
        w.WriteNumber("span_stage_reward_times", 0);
        w.WriteNumber("daily_ad_multiple", s.DailyAdMultiple);
        w.WriteNumber("free_span", 0);
        w.WriteNumber("daily_ad_multiple_free", s.DailyAdMultipleFree);
        w.WriteNumber("balloon_num", s.BalloonNum);
        w.WriteNumber("opportunity_ecpm_span", s.OpportunityEcpmSpan);
        w.WriteNumber("ecpm_span_rate", s.EcpmSpanRate);
        w.WriteNumber("opportunity_ecpm_fruit", s.OpportunityEcpmFruit);
        w.WriteNumber("opportunity_ecpm_span_free", s.OpportunityEcpmSpanFree);
        w.WriteNumber("party_meter", s.PartyMeter);
        w.WriteNumber("party_starts", s.PartyStarts);
        w.WriteNumber("party_fills", s.PartyFillsLeft);
        w.WriteNumber("super_spins", s.SuperSpinsLeft);
        w.WriteNumber("balls_in_play", s.BallsInPlay);
        w.WriteNumber("balls_unpassed", s.BallsUnpassed);
        w.WriteNumber("spins_owed", s.SpinsOwed);
        w.WriteNumber("balls_spent", s.BallsSpent);
        w.WriteNumber("balloons_due", s.BalloonsDue);
        w.WriteNumber("split_balls_due", s.SplitBallsDue);
        w.WriteNumber("small_bomb_tokens", s.SmallBombTokens);
        w.WriteNumber("small_bombs_due", s.SmallBombsDue);
        // The event and task tables are their records, written by the generated serializer.
        w.WritePropertyName("seven_days_task_info");
        // Neither this type nor the mission list is named on ReplyJsonContext; their metadata is
        // generated because a listed type reaches them. Using the context directly keeps its
        // rules, public fields included and nulls omitted, but bypasses the modifier in ReplyJson
        // that strips envelope members.
        JsonSerializer.Serialize(w, tasks.Seven, ReplyJsonContext.Default.SevenDaysTaskInfo);
        w.WritePropertyName("daily_task_info");
        JsonSerializer.Serialize(w, tasks.Missions, ReplyJsonContext.Default.ListMissionData);
        w.WriteEndObject();
    }
}
