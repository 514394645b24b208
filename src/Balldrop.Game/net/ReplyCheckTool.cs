using System.Text.Json.Nodes;

namespace Balldrop.Game;

/// <summary>
/// Checks a reply as a whole before any of it is applied, against its shape in <see cref="ReplyShapes"/>, plus what
/// a reply must agree with beyond its own members: the envelope's clock with the clock held, and a sync answer with
/// the body it answers. A value that cannot be what its member means throws a <see cref="ReplyCheckException"/>
/// naming the member.
/// </summary>
public static class ReplyCheckTool
{
    /// <summary>No reply is dated before 2020-01-01.</summary>
    public const long EarliestTime = 1_577_836_800;
    /// <summary>Nor from 2100-01-01 on.</summary>
    public const long LatestTime = 4_102_444_800;
    /// <summary>How far a reply's clock may lie from the server clock the client already holds.</summary>
    public const long ClockSlack = 86_400;

    static readonly ReplyBound TimeBound = ReplyBound.Integer(EarliestTime, LatestTime - 1);

    /// <summary>
    /// The envelope's "time", or null when it has none: from 2020 up to 2100, and once the client holds a server
    /// clock (<paramref name="held"/>), within a day of it. The first reply is not held against the device clock.
    /// </summary>
    public static long? Time(JsonNode? time, long? held)
    {
        if (time == null) return null;
        TimeBound.Check(time, "time");
        long t = long.Parse(JsonTool.TextOf(time), System.Globalization.CultureInfo.InvariantCulture);
        if (held is { } clock && Math.Abs(t - clock) > ClockSlack)
            throw new ReplyCheckException("time", "与已有的服务器时钟 " + clock + " 相差超过一天: " + t);
        return t;
    }

    /// <summary>Checks <paramref name="data"/> against <paramref name="shape"/> and hands it back.</summary>
    public static JsonNode Check(ReplyBound shape, JsonNode? data)
    {
        shape.Check(data, "");
        return data!;
    }

    /// <summary>The "data" of a guest, auto or next-day login.</summary>
    public static void Login(JsonObject data) => ReplyShapes.Login.Check(data, "");

    /// <summary>The "data" of a sync reply to a body ending at change <paramref name="sentEnd"/>: it cannot acknowledge a change never sent.</summary>
    public static void Sync(JsonObject data, int sentEnd)
    {
        ReplyShapes.Sync.Check(data, "");
        ReplyBound.Integer(0, sentEnd).Check(data["game_info"]!["last_change"], "game_info.last_change");
    }

    /// <summary>The configuration document.</summary>
    public static void Configs(JsonObject data) => ReplyShapes.Configs.Check(data, "");
}
