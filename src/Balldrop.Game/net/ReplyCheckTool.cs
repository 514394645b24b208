using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// Checks a reply as a whole before any of it is applied: the envelope's clock, a game state in its codecs and
/// ranges, balances, and the configuration's hit values and reward tables. A value that cannot be what its member
/// means throws a <see cref="ReplyCheckException"/> naming the member; lenient forms (a number in a text member,
/// a text holding a number) pass.
/// </summary>
public static class ReplyCheckTool
{
    /// <summary>No reply is dated before 2020-01-01.</summary>
    public const long EarliestTime = 1_577_836_800;
    /// <summary>Nor from 2100-01-01 on.</summary>
    public const long LatestTime = 4_102_444_800;
    /// <summary>How far a reply's clock may lie from the server clock the client already holds.</summary>
    public const long ClockSlack = 86_400;

    static readonly string[] Queues =
    [
        "jar_reserve", "jar_fruit_reserve", "skill_reserve", "slots_common_reserve", "slots_ad_reserve",
        "fruit_1_reserve", "fruit_2_reserve", "super_slots_reserve", "jar_stage",
    ];

    static readonly string[] Counters =
    [
        "daily_output", "daily_boom", "daily_big_dollar", "daily_big_coin", "daily_float", "daily_span_ad", "daily_split_ball",
        "opportunity_float_red_bag", "opportunity_popup_red_bag", "opportunity_special_red_bag", "opportunity_ad_ball",
        "total_span", "total_slots_common", "span_stage_reward_times", "daily_ad_multiple", "free_span", "daily_ad_multiple_free",
        "balloon_num", "opportunity_ecpm_span", "ecpm_span_rate", "opportunity_ecpm_fruit", "opportunity_ecpm_span_free",
        "party_meter", "party_starts", "party_fills", "super_spins", "balls_in_play", "balls_unpassed", "spins_owed",
        "balls_spent", "balloons_due", "split_balls_due",
    ];

    static readonly string[] HitMembers = ["coin", "token", "obstacle", "bagtoken", "bagcoin"];

    static readonly string[] RewardTables = ["jar_reward", "slots_reward", "skill_reward"];

    /// <summary>
    /// The envelope's "time", or null when it has none: from 2020 up to 2100, and once the client holds a server
    /// clock (<paramref name="held"/>), within a day of it. The first reply is not held against the device clock.
    /// </summary>
    public static long? Time(JsonNode? time, long? held)
    {
        if (time == null) return null;
        long t = Integer(time, "time", EarliestTime, LatestTime - 1);
        if (held is { } clock && Math.Abs(t - clock) > ClockSlack)
            throw new ReplyCheckException("time", "与已有的服务器时钟 " + clock + " 相差超过一天: " + t);
        return t;
    }

    /// <summary>The "data" of a guest, auto or next-day login.</summary>
    public static void Login(JsonObject data)
    {
        GameInfo(data["game_info"], "game_info");
        Balance(data["balance"], "balance");
        Optional(data, "daily_video_times", 0, StateBounds.MaxCounter);
    }

    /// <summary>The "data" of a sync reply to a body ending at change <paramref name="sentEnd"/>: it cannot acknowledge a change never sent.</summary>
    public static void Sync(JsonObject data, int sentEnd)
    {
        GameInfo(data["game_info"], "game_info");
        Optional((JsonObject)data["game_info"]!, "last_change", 0, sentEnd, "game_info");
        Balance(data["balance"], "balance");
        Optional(data, "daily_video_times", 0, StateBounds.MaxCounter);
    }

    /// <summary>A game state: the 49-cell stage, the queues, the fruits, the clock and every counter.</summary>
    public static void GameInfo(JsonNode? node, string where)
    {
        if (node is not JsonObject info) throw new ReplyCheckException(where, "不是对象");
        string stage = Text(info["desktop_stage"], where + ".desktop_stage");
        if (stage.Length != StageCodec.CellCount)
            throw new ReplyCheckException(where + ".desktop_stage", "应有 " + StageCodec.CellCount + " 格, 实有 " + stage.Length);
        for (int i = 0; i < stage.Length; i++)
        {
            if (!StageCodec.IsKnownValue(StageCodec.CharToValue(stage[i])))
                throw new ReplyCheckException(where + ".desktop_stage", "第 " + i + " 格的字符 '" + stage[i] + "' 不在棋盘字母表中");
        }
        foreach (string queue in Queues) Queue(info[queue], where + "." + queue, allowNone: false);
        Queue(info["jar_fruit_stage"], where + ".jar_fruit_stage", allowNone: true);
        Fruits(info["users_fruit"], where + ".users_fruit");
        Optional(info, "last_change", 0, int.MaxValue, where);
        Optional(info, "fix_slots", 0, StateBounds.MaxCounter, where);
        Optional(info, "ball_extra", 0, StateBounds.MaxExtraBalls, where);
        Optional(info, "ball_lifestamp", 0, LatestTime, where);
        foreach (string counter in Counters) Optional(info, counter, 0, StateBounds.MaxCounter, where);
    }

    /// <summary>Confirmed balances: "money" and "chips" as non-negative decimals.</summary>
    public static void Balance(JsonNode? node, string where)
    {
        if (node is not JsonObject balance) throw new ReplyCheckException(where, "不是对象");
        foreach (string member in (string[])["money", "chips"])
        {
            JsonNode? value = balance[member];
            string text = value != null && JsonTool.GetKind(value) is JsonKind.Int or JsonKind.Long or JsonKind.Double or JsonKind.String
                ? JsonTool.TextOf(value) : "";
            if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out _))
                throw new ReplyCheckException(where + "." + member, "不是非负的十进制金额: " + (value?.ToJsonString() ?? "缺失"));
        }
    }

    /// <summary>The configuration document: finite, bounded hit values and well-formed reward tables.</summary>
    public static void Configs(JsonObject data)
    {
        if (data["hit_configs"] is { } hitNode)
        {
            if (hitNode is not JsonObject hits) throw new ReplyCheckException("hit_configs", "不是对象");
            foreach (string member in HitMembers)
            {
                if (hits[member] is { } hit) Amount(hit, "hit_configs." + member);
            }
        }
        if (data["reward_configs"] is not { } rewardNode) return;
        if (rewardNode is not JsonObject rewards) throw new ReplyCheckException("reward_configs", "不是对象");
        foreach (string table in RewardTables)
        {
            if (rewards[table] is not { } tableNode) continue;
            string where = "reward_configs." + table;
            if (tableNode is not JsonArray rows) throw new ReplyCheckException(where, "不是数组");
            for (int i = 0; i < rows.Count; i++)
            {
                string at = where + "[" + i + "]";
                if (rows[i] is not JsonObject row) throw new ReplyCheckException(at, "不是对象");
                Integer(row["order"], at + ".order", 1, StateBounds.MaxOrder);
                Integer(row["type"], at + ".type", 0, StateBounds.MaxRewardKind);
                Amount(row["amount"], at + ".amount");
            }
        }
    }

    static void Queue(JsonNode? node, string where, bool allowNone)
    {
        if (node == null) return;
        string queue = Text(node, where);
        if (queue.Length > StateBounds.MaxQueueLength) throw new ReplyCheckException(where, "长度 " + queue.Length + " 超过 " + StateBounds.MaxQueueLength);
        foreach (char c in queue)
        {
            if (!IndexCodec.IsIndexChar(c) && !(allowNone && c == '0'))
                throw new ReplyCheckException(where, "字符 '" + c + "' 不在队列字母表中");
        }
    }

    static void Fruits(JsonNode? node, string where)
    {
        string[] parts = Text(node, where).Split(',');
        if (parts.Length != FruitCodec.Count) throw new ReplyCheckException(where, "应有 " + FruitCodec.Count + " 个数量, 实有 " + parts.Length);
        foreach (string part in parts)
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > StateBounds.MaxFruit)
                throw new ReplyCheckException(where, "数量 \"" + part + "\" 不在 0–" + StateBounds.MaxFruit + " 之内");
        }
    }

    static string Text(JsonNode? node, string where) =>
        node != null && JsonTool.GetKind(node) == JsonKind.String ? node.GetValue<string>()
        : throw new ReplyCheckException(where, "不是文本: " + (node?.ToJsonString() ?? "缺失"));

    static void Optional(JsonObject obj, string member, long min, long max, string? where = null)
    {
        if (obj[member] is { } value) Integer(value, where == null ? member : where + "." + member, min, max);
    }

    /// <summary>An integer given as a JSON number or as text holding one, within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    static long Integer(JsonNode? node, string where, long min, long max)
    {
        long value = 0;
        bool ok = JsonTool.GetKind(node) switch
        {
            JsonKind.Int or JsonKind.Long => long.TryParse(node!.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            JsonKind.String => long.TryParse(node!.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
        if (!ok) throw new ReplyCheckException(where, "不是整数: " + (node?.ToJsonString() ?? "缺失"));
        if (value < min || value > max) throw new ReplyCheckException(where, value + " 不在 " + min + "–" + max + " 之内");
        return value;
    }

    /// <summary>A hit value or reward amount: a finite number (or text holding one) from 0 to the rules' largest amount.</summary>
    static void Amount(JsonNode? node, string where)
    {
        double value = double.NaN;
        bool ok = JsonTool.GetKind(node) switch
        {
            JsonKind.Int or JsonKind.Long or JsonKind.Double => double.TryParse(node!.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            JsonKind.String => double.TryParse(node!.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
        if (!ok || !double.IsFinite(value)) throw new ReplyCheckException(where, "不是有限的数: " + (node?.ToJsonString() ?? "缺失"));
        if (value < 0 || value > (double)StateBounds.MaxAmount)
            throw new ReplyCheckException(where, value.ToString(CultureInfo.InvariantCulture) + " 不在 0–" + StateBounds.MaxAmount + " 之内");
    }
}
