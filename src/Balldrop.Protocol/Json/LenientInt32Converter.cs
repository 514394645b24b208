/*
 * Reads and writes int members for System.Text.Json, choosing by token type, and refuses a value
 * that does not fit instead of rounding or truncating it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Balldrop.Protocol;

/// <summary>Int fields: a JSON integer that fits 32 bits, or a string holding a decimal integer; null keeps 0.</summary>
public sealed class LenientInt32Converter : JsonConverter<int>
{
    /// <summary>
    /// Without this, the serializer would reject null for a non-nullable int before Read could turn
    /// it into 0.
    /// </summary>
    public override bool HandleNull => true;

    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // Returns false, without throwing, for a number out of range or written with a
                // fraction or exponent, so 1.5 reaches the exception below.
                if (reader.TryGetInt32(out int number))
                    return number;
                throw new JsonException("an int member needs a 32-bit integer");
            case JsonTokenType.String:
                // A leading sign and surrounding spaces are allowed, a decimal point is not: " -7
                // " gives -7, "7.5" fails.
                if (int.TryParse(reader.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
                    return parsed;
                throw new JsonException($"an int member cannot take the text \"{reader.GetString()}\"");
            case JsonTokenType.Null:
                return 0;
            default:
                throw new JsonException($"an int member cannot take a JSON {reader.TokenType}");
        }
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}
