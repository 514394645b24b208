using System.Globalization;
using System.Text.Json;

namespace Balldrop.Server;

/// <summary>What the value of one request parameter must look like.</summary>
public sealed class ParameterFormat
{
    private readonly Func<string, bool> _accepts;

    private ParameterFormat(Func<string, bool> accepts) => _accepts = accepts;

    public bool Accepts(string value) => _accepts(value);

    /// <summary>This format, or the empty text.</summary>
    public ParameterFormat OrEmpty() => new(v => v.Length == 0 || _accepts(v));

    /// <summary>Any text of <paramref name="minLength"/> to <paramref name="maxLength"/> characters without control characters.</summary>
    public static ParameterFormat Text(int minLength, int maxLength) =>
        new(v => v.Length >= minLength && v.Length <= maxLength && !HasControl(v));

    /// <summary>
    /// <paramref name="minLength"/> to <paramref name="maxLength"/> ASCII letters and digits, and the characters
    /// of <paramref name="others"/>.
    /// </summary>
    public static ParameterFormat Word(int minLength, int maxLength, string others) =>
        new(v => v.Length >= minLength && v.Length <= maxLength && IsWord(v, others));

    /// <summary>A version: 1 to 16 digits and dots ("7", "1.0.3").</summary>
    public static readonly ParameterFormat Version = new(static v =>
    {
        if (v.Length is 0 or > 16) return false;
        foreach (char c in v)
        {
            if (!char.IsAsciiDigit(c) && c != '.') return false;
        }
        return true;
    });

    /// <summary>A decimal integer (an optional minus sign, then digits) from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static ParameterFormat Integer(long min, long max) =>
        new(v => long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max);

    /// <summary>A plain decimal number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static ParameterFormat Number(decimal min, decimal max) =>
        new(v => decimal.TryParse(v, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out decimal n) && n >= min && n <= max);

    /// <summary>One of the given texts.</summary>
    public static ParameterFormat OneOf(params string[] values) => new(v => Array.IndexOf(values, v) >= 0);

    /// <summary>The text of a JSON object of at most <paramref name="maxLength"/> characters.</summary>
    public static ParameterFormat JsonObject(int maxLength) => new(v => v.Length <= maxLength && IsJsonObject(v));

    /// <summary>A board: one stage character per cell, each naming an item kind.</summary>
    public static readonly ParameterFormat Board = new(static v =>
    {
        if (v.Length != Protocol.StageCodec.CellCount) return false;
        foreach (char c in v)
        {
            if (!Protocol.StageCodec.IsKnownValue(Protocol.StageCodec.CharToValue(c))) return false;
        }
        return true;
    });

    private static bool HasControl(string v)
    {
        foreach (char c in v)
        {
            if (char.IsControl(c)) return true;
        }
        return false;
    }

    private static bool IsWord(string v, string others)
    {
        foreach (char c in v)
        {
            if (!char.IsAsciiLetterOrDigit(c) && others.IndexOf(c) < 0) return false;
        }
        return true;
    }

    private static bool IsJsonObject(string v)
    {
        try
        {
            using var doc = JsonDocument.Parse(v);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
