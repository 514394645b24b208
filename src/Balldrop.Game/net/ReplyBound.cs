using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Protocol;

namespace Balldrop.Game;

/// <summary>
/// What one member of a reply may hold. <see cref="Check"/> gets the member's value (null when it is absent or JSON
/// null) and throws a <see cref="ReplyCheckException"/> naming <c>where</c> when the value cannot be what the member
/// means. Every bound but <see cref="Optional"/> refuses a missing value. The lenient forms the record mapping takes
/// (a number in a text member, a text holding a number) pass.
/// </summary>
public abstract class ReplyBound
{
    public abstract void Check(JsonNode? value, string where);

    /// <summary>Absent or null passes; anything else must meet <paramref name="bound"/>.</summary>
    public static ReplyBound Optional(ReplyBound bound) => new OptionalBound(bound);

    /// <summary>An integer, as a JSON number or text holding one, within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static ReplyBound Integer(long min, long max) => new IntegerBound(min, max);

    /// <summary>A value that meets <paramref name="first"/> or <paramref name="second"/>; refused as <paramref name="second"/> refuses it.</summary>
    public static ReplyBound Either(ReplyBound first, ReplyBound second) => new EitherBound(first, second);

    /// <summary>A 64-bit unsigned integer as decimal text (or a JSON number), as the board's seed is sent.</summary>
    public static readonly ReplyBound Seed = new SeedBound();

    /// <summary>A finite number (or text holding one) from 0 to <paramref name="max"/>: a hit value or reward amount.</summary>
    public static ReplyBound Amount(decimal max) => new AmountBound(max);

    /// <summary>A non-negative plain decimal (no exponent), as text or a JSON number, up to <paramref name="max"/>: a balance.</summary>
    public static ReplyBound Money(decimal max) => new MoneyBound(max);

    /// <summary>A JSON string of at most <paramref name="maxLength"/> characters; <paramref name="nonEmpty"/> refuses "".</summary>
    public static ReplyBound Text(int maxLength, bool nonEmpty = false) => new TextBound(maxLength, nonEmpty, lenient: false);

    /// <summary>Text for display or echo: a JSON string or number of at most <paramref name="maxLength"/> characters.</summary>
    public static ReplyBound Label(int maxLength) => new TextBound(maxLength, nonEmpty: false, lenient: true);

    /// <summary>A JSON true or false.</summary>
    public static readonly ReplyBound TrueOrFalse = new BooleanBound();

    /// <summary>A JSON string the client can send back as its login token: 1–512 printable ASCII characters without spaces.</summary>
    public static readonly ReplyBound Token = new TokenBound();

    /// <summary>A JSON string of characters that <paramref name="accepts"/>, of <paramref name="minLength"/>–<paramref name="maxLength"/> characters.</summary>
    public static ReplyBound Chars(int minLength, int maxLength, Func<char, bool> accepts, string alphabet) =>
        new CharsBound(minLength, maxLength, accepts, alphabet);

    /// <summary>A JSON array of at most <paramref name="maxCount"/> elements, each meeting <paramref name="element"/>.</summary>
    public static ReplyBound ArrayOf(ReplyBound element, int maxCount) => new ArrayBound(element, maxCount);

    /// <summary>A JSON object of at most <paramref name="maxCount"/> members of any names, each meeting <paramref name="value"/>.</summary>
    public static ReplyBound MapOf(ReplyBound value, int maxCount) => new MapBound(value, maxCount);

    /// <summary>A JSON object whose members are read leniently with defaults by name and never shape play: only its kind is bounded.</summary>
    public static readonly ReplyBound AnyObject = new AnyObjectBound();

    /// <summary>A JSON value of any kind that is read leniently with defaults and never shapes play, at most <paramref name="maxLength"/> characters as JSON.</summary>
    public static ReplyBound AnyValue(int maxLength) => new AnyValueBound(maxLength);

    protected static string Shown(JsonNode? node)
    {
        if (node == null) return "缺失";
        string json = node.ToJsonString();
        return json.Length <= 40 ? json : json[..40] + "…";
    }

    /// <summary>The integer a JSON number or a text holding one gives, or null.</summary>
    protected static string? NumberText(JsonNode? node) => JsonTool.GetKind(node) switch
    {
        JsonKind.Int or JsonKind.Long or JsonKind.Double => node!.ToJsonString(),
        JsonKind.String => node!.GetValue<string>(),
        _ => null,
    };

    sealed class OptionalBound(ReplyBound bound) : ReplyBound
    {
        public ReplyBound Inner => bound;

        public override void Check(JsonNode? value, string where)
        {
            if (value != null) bound.Check(value, where);
        }
    }

    sealed class IntegerBound(long min, long max) : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            bool isInteger = JsonTool.GetKind(value) is JsonKind.Int or JsonKind.Long or JsonKind.String;
            if (!isInteger || !long.TryParse(NumberText(value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
                throw new ReplyCheckException(where, "不是整数: " + Shown(value));
            if (n < min || n > max) throw new ReplyCheckException(where, n + " 不在 " + min + "–" + max + " 之内");
        }
    }

    sealed class EitherBound(ReplyBound first, ReplyBound second) : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            try
            {
                first.Check(value, where);
            }
            catch (ReplyCheckException)
            {
                second.Check(value, where);
            }
        }
    }

    sealed class SeedBound : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            bool isInteger = JsonTool.GetKind(value) is JsonKind.Int or JsonKind.Long or JsonKind.String;
            if (!isInteger || !ulong.TryParse(NumberText(value), NumberStyles.None, CultureInfo.InvariantCulture, out _))
                throw new ReplyCheckException(where, "不是 0–" + ulong.MaxValue + " 的十进制整数: " + Shown(value));
        }
    }

    sealed class AmountBound(decimal max) : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            if (!double.TryParse(NumberText(value), NumberStyles.Float, CultureInfo.InvariantCulture, out double n) || !double.IsFinite(n))
                throw new ReplyCheckException(where, "不是有限的数: " + Shown(value));
            if (n < 0 || n > (double)max)
                throw new ReplyCheckException(where, n.ToString(CultureInfo.InvariantCulture) + " 不在 0–" + max + " 之内");
        }
    }

    sealed class MoneyBound(decimal max) : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            bool isNumber = JsonTool.GetKind(value) is JsonKind.Int or JsonKind.Long or JsonKind.Double or JsonKind.String;
            if (!isNumber || !decimal.TryParse(NumberText(value), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal n))
                throw new ReplyCheckException(where, "不是非负的十进制金额: " + Shown(value));
            if (n > max) throw new ReplyCheckException(where, n.ToString(CultureInfo.InvariantCulture) + " 超过 " + max);
        }
    }

    sealed class TextBound(int maxLength, bool nonEmpty, bool lenient) : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            JsonKind kind = JsonTool.GetKind(value);
            bool ok = kind == JsonKind.String || (lenient && kind is JsonKind.Int or JsonKind.Long or JsonKind.Double);
            if (!ok) throw new ReplyCheckException(where, "不是文本: " + Shown(value));
            string text = JsonTool.TextOf(value!);
            if (text.Length > maxLength) throw new ReplyCheckException(where, "长度 " + text.Length + " 超过 " + maxLength);
            if (nonEmpty && text.Length == 0) throw new ReplyCheckException(where, "是空文本");
        }
    }

    sealed class BooleanBound : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            if (JsonTool.GetKind(value) != JsonKind.Boolean) throw new ReplyCheckException(where, "不是 true 或 false: " + Shown(value));
        }
    }

    sealed class TokenBound : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            // A number or any other kind is no token, even though the record mapping would turn it into text.
            if (JsonTool.GetKind(value) != JsonKind.String || !LoginTokenTool.IsSendable(value!.GetValue<string>()))
                throw new ReplyCheckException(where, "不是可发送的登录令牌 (1–" + LoginTokenTool.MaxLength + " 个可见 ASCII 字符的文本)");
        }
    }

    sealed class CharsBound(int minLength, int maxLength, Func<char, bool> accepts, string alphabet) : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            if (JsonTool.GetKind(value) != JsonKind.String) throw new ReplyCheckException(where, "不是文本: " + Shown(value));
            string text = value!.GetValue<string>();
            if (text.Length < minLength || text.Length > maxLength)
                throw new ReplyCheckException(where, minLength == maxLength ? "应有 " + minLength + " 个字符, 实有 " + text.Length
                    : "长度 " + text.Length + " 不在 " + minLength + "–" + maxLength + " 之内");
            for (int i = 0; i < text.Length; i++)
            {
                if (!accepts(text[i])) throw new ReplyCheckException(where, "第 " + i + " 个字符 '" + text[i] + "' 不在" + alphabet + "中");
            }
        }
    }

    sealed class ArrayBound(ReplyBound element, int maxCount) : ReplyBound
    {
        public ReplyBound Element => element;

        public override void Check(JsonNode? value, string where)
        {
            if (value is not JsonArray array) throw new ReplyCheckException(where, "不是数组");
            if (array.Count > maxCount) throw new ReplyCheckException(where, "有 " + array.Count + " 个元素, 超过 " + maxCount);
            for (int i = 0; i < array.Count; i++) element.Check(array[i], where + "[" + i + "]");
        }
    }

    sealed class MapBound(ReplyBound valueBound, int maxCount) : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            if (value is not JsonObject obj) throw new ReplyCheckException(where, "不是对象");
            if (obj.Count > maxCount) throw new ReplyCheckException(where, "有 " + obj.Count + " 个成员, 超过 " + maxCount);
            foreach (var (name, member) in obj) valueBound.Check(member, where + "." + name);
        }
    }

    sealed class AnyObjectBound : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            if (value is not JsonObject) throw new ReplyCheckException(where, "不是对象");
        }
    }

    sealed class AnyValueBound(int maxLength) : ReplyBound
    {
        public override void Check(JsonNode? value, string where)
        {
            if (value == null) throw new ReplyCheckException(where, "缺失");
            int length = value.ToJsonString().Length;
            if (length > maxLength) throw new ReplyCheckException(where, "长度 " + length + " 超过 " + maxLength);
        }
    }

    /// <summary>The shape a bound checks an object with, looking through <see cref="Optional"/> and arrays; null for any other bound.</summary>
    public static ReplyShape? ShapeOf(ReplyBound bound) => bound switch
    {
        ReplyShape shape => shape,
        OptionalBound optional => ShapeOf(optional.Inner),
        ArrayBound array => ShapeOf(array.Element),
        _ => null,
    };
}

/// <summary>
/// The shape of one reply object: every member the client reads from it, each with its bound, and the record the
/// client maps the object to (null for an object read by member name). Members the shape does not name are never
/// read by the client and pass unchecked.
/// </summary>
public sealed class ReplyShape : ReplyBound
{
    public Type? Record { get; }
    public IReadOnlyList<(string Name, ReplyBound Bound)> Members { get; }

    public ReplyShape(Type? record, params (string Name, ReplyBound Bound)[] members)
    {
        Record = record;
        Members = members;
    }

    public override void Check(JsonNode? value, string where)
    {
        if (value is not JsonObject obj) throw new ReplyCheckException(where.Length == 0 ? "data" : where, "不是对象");
        foreach (var (name, bound) in Members) bound.Check(obj[name], where.Length == 0 ? name : where + "." + name);
    }
}
