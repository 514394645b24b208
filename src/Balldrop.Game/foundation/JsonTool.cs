/*
 * Reads typed values out of JsonNode trees so that callers need not check kinds first. The keyed
 * getters fetch a member through TryGetMember, which treats an absent member and an explicit null
 * alike, then let GetKind choose the conversion. GetLong and ToLong share Convert, GetString goes
 * through TextOf, and strings wanted as numbers are parsed by ParseInteger or ParseDecimal. The
 * class keeps no state and only reads the tree, so calls may come in any order.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Balldrop.Game;

/// <summary>
/// Lenient typed reads from parsed JSON. Missing members, nulls and unusable kinds never throw:
/// the caller's default comes back, with a debug-log line for unusable kinds and unparsable strings.
/// </summary>
public static class JsonTool
{
    /// <summary>The kind of a value: integers that fit 32 bits are Int, wider ones Long, anything with a fraction or exponent Double.</summary>
    public static JsonKind GetKind(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return JsonKind.None;
            case JsonObject:
                return JsonKind.Object;
            case JsonArray:
                return JsonKind.Array;
        }

        // Objects and arrays have returned by now, so the cast holds. A JsonValue can still wrap a
        // CLR object that serializes to an object or array, hence those cases below.
        var value = (JsonValue)node;
        switch (value.GetValueKind())
        {
            case JsonValueKind.Object:
                return JsonKind.Object;
            case JsonValueKind.Array:
                return JsonKind.Array;
            case JsonValueKind.String:
                return JsonKind.String;
            case JsonValueKind.True:
            case JsonValueKind.False:
                return JsonKind.Boolean;
            case JsonValueKind.Number:
                // The int test must come first, because a parsed 5 also answers to long. An
                // integer too wide for long answers to neither and ends up as Double.
                if (value.TryGetValue<int>(out _)) return JsonKind.Int;
                if (value.TryGetValue<long>(out _)) return JsonKind.Long;
                return JsonKind.Double;
            default:
                return JsonKind.None;
        }
    }

    /// <summary>False when the value has no members; otherwise whether the object has member <paramref name="key"/>.</summary>
    public static bool ContainsKey(JsonNode? jsonData, string key) =>
        jsonData is JsonObject obj && obj.Count > 0 && obj.ContainsKey(key);

    public static int GetInt(JsonNode? jsonData, string key, int defaultValue = 0)
    {
        if (!TryGetMember(jsonData, key, out var member)) return defaultValue;
        switch (GetKind(member))
        {
            case JsonKind.Int:
                return member!.GetValue<int>();
            case JsonKind.Long:
                // Keeps the low 32 bits only: the number 3000000000 comes back as -1294967296.
                return unchecked((int)ReadLong(member!));
            case JsonKind.Double:
                return RoundToInt(ReadDouble(member!));
            case JsonKind.Boolean:
                return member!.GetValue<bool>() ? 1 : 0;
            case JsonKind.String:
                // A string is range-checked instead of narrowed, so "3000000000" logs and gives
                // the default.
                return ParseInteger(member!.GetValue<string>(), key, out var parsed) && parsed is >= int.MinValue and <= int.MaxValue
                    ? (int)parsed
                    : LogParseError(key, defaultValue);
            default:
                LogUnusable("JsonTool:GetInt", jsonData!, member, key);
                return defaultValue;
        }
    }

    public static long GetLong(JsonNode? jsonData, string key, long defaultValue = 0) =>
        TryGetMember(jsonData, key, out var member) ? Convert(member!, key, defaultValue, jsonData) : defaultValue;

    /// <summary>The conversion of <see cref="GetLong"/> applied to a value directly.</summary>
    public static long ToLong(JsonNode? data, long defaultValue = 0) =>
        data is null ? defaultValue : Convert(data, string.Empty, defaultValue, data);

    public static float GetFloat(JsonNode? jsonData, string key, float defaultValue = 0f)
    {
        if (!TryGetMember(jsonData, key, out var member)) return defaultValue;
        switch (GetKind(member))
        {
            case JsonKind.Int:
                // A float holds 24 significant bits, so larger integers may be rounded: 16777217
                // becomes 16777216.
                return member!.GetValue<int>();
            case JsonKind.Long:
                return ReadLong(member!);
            case JsonKind.Double:
                return (float)ReadDouble(member!);
            case JsonKind.Boolean:
                return member!.GetValue<bool>() ? 1f : 0f;
            case JsonKind.String:
                return ParseDecimal(member!.GetValue<string>(), key, defaultValue);
            default:
                LogUnusable("JsonTool:GetInt", jsonData!, member, key);
                return defaultValue;
        }
    }

    /// <summary>The member's text form: strings as they are, numbers and booleans as text.</summary>
    public static string GetString(JsonNode? jsonData, string key, string defaultValue = "")
    {
        // Only a missing or null member gives the default; an object or array comes back as its
        // JSON text.
        if (!TryGetMember(jsonData, key, out var member)) return defaultValue;
        return TextOf(member!);
    }

    /// <summary>Text form of any value: a string itself, numbers in invariant form, booleans as True/False, containers as JSON.</summary>
    public static string TextOf(JsonNode node)
    {
        switch (GetKind(node))
        {
            case JsonKind.String:
                return node.GetValue<string>();
            case JsonKind.Int:
                return node.GetValue<int>().ToString(CultureInfo.InvariantCulture);
            case JsonKind.Long:
                return ReadLong(node).ToString(CultureInfo.InvariantCulture);
            case JsonKind.Double:
                // Gives the shortest text that reads back to the same double, not the source
                // spelling: 1.50 becomes "1.5" and 1e3 becomes "1000".
                return ReadDouble(node).ToString("R", CultureInfo.InvariantCulture);
            case JsonKind.Boolean:
                return node.GetValue<bool>().ToString();
            default:
                return node.ToJsonString();
        }
    }

    /// <summary>
    /// The container serves only the log line; ToLong has no parent object and passes the value
    /// itself with an empty key.
    /// </summary>
    private static long Convert(JsonNode member, string key, long defaultValue, JsonNode? container)
    {
        switch (GetKind(member))
        {
            case JsonKind.Int:
            case JsonKind.Long:
                return ReadLong(member);
            case JsonKind.Double:
                return RoundToLong(ReadDouble(member));
            case JsonKind.Boolean:
                return member.GetValue<bool>() ? 1 : 0;
            case JsonKind.String:
                return ParseInteger(member.GetValue<string>(), key, out var parsed) ? parsed : LogParseError(key, defaultValue);
            default:
                LogUnusable("JsonTool:GetInt", container ?? member, member, key);
                return defaultValue;
        }
    }

    private static bool TryGetMember(JsonNode? jsonData, string key, out JsonNode? member)
    {
        member = null;
        // JsonObject stores a JSON null as a C# null, so the last test folds it into "missing".
        // Callers rely on a true result meaning a non-null member.
        return jsonData is JsonObject obj && obj.TryGetPropertyValue(key, out member) && member is not null;
    }

    /// <summary>
    /// Digits up to the first '.', with an optional leading '-'. Any other character makes the text unusable.
    /// A value beyond 64 bits is unusable too rather than wrapping around.
    /// </summary>
    private static bool ParseInteger(string text, string key, out long value)
    {
        value = 0;
        var negative = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Stops without checking what follows, so "12.9" gives 12, whereas the JSON number
            // 12.9 is rounded to 13. Text with no digit before the point, such as ".5", succeeds
            // with 0.
            if (c == '.') break;
            if (c == '-' && i == 0)
            {
                negative = true;
                continue;
            }

            if (c is < '0' or > '9') return false;
            var digit = c - '0';
            // Tests before multiplying, so the sum cannot overflow. With 922337203685477580 read
            // so far, a 7 still fits and gives long.MaxValue, but an 8 is refused.
            if (value > (long.MaxValue - digit) / 10) return false;
            value = value * 10 + digit;
        }

        if (negative) value = -value;
        return true;
    }

    /// <summary>
    /// Returns the default so that callers can log and yield a value in one expression.
    /// </summary>
    private static T LogParseError<T>(string key, T defaultValue)
    {
        DebugLog.LogError("JsonTool:GetInt error2:" + key);
        return defaultValue;
    }

    /// <summary>
    /// The scan admits digits, points and a leading '-', so exponent forms such as "1e3" are logged
    /// and give the default.
    /// </summary>
    private static float ParseDecimal(string text, string key, float defaultValue)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is >= '0' and <= '9' || c == '.' || (c == '-' && i == 0)) continue;
            DebugLog.LogError("JsonTool:GetFloat error2:" + key);
            return defaultValue;
        }

        // Text like "1.2.3" passes the scan but fails here, giving the default without a log line.
        return decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d)
            ? (float)d
            : defaultValue;
    }

    private static void LogUnusable(string prefix, JsonNode container, JsonNode? member, string key)
    {
        var kind = GetKind(member);
        // For an object or array the whole container's JSON is logged, to show where the key sat.
        if (kind is JsonKind.Object or JsonKind.Array)
            DebugLog.LogError(prefix + " error1:" + kind + ",key:" + key + container.ToJsonString());
        else
            DebugLog.LogError(prefix + " error3:" + kind + "," + key);
    }

    /// <summary>
    /// A value built from a CLR int, unlike a parsed one, does not answer to long, so it is read as
    /// int and widened.
    /// </summary>
    private static long ReadLong(JsonNode node) =>
        node.AsValue().TryGetValue<long>(out var l) ? l : node.GetValue<int>();

    private static double ReadDouble(JsonNode node)
    {
        var value = node.AsValue();
        if (value.TryGetValue<double>(out var d)) return d;
        if (value.TryGetValue<float>(out var f)) return f;
        if (value.TryGetValue<decimal>(out var m)) return (double)m;
        // Reached by values built from other CLR number types, such as ulong, which are read
        // through their JSON text.
        return double.Parse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    private static int RoundToInt(double d) => (int)Math.Round(d, MidpointRounding.ToEven);

    private static long RoundToLong(double d) => (long)Math.Round(d, MidpointRounding.ToEven);
}
