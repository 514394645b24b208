/*
 * Reads text members from JSON strings or numbers, and writes them as strings, so a number read
 * here goes back out in quotes.
 */
using System.Globalization;
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Balldrop.Protocol;

/// <summary>Text fields: a JSON string as is; an integer as its decimal digits; a double as its shortest round-trip text.</summary>
public sealed class LenientStringConverter : JsonConverter<string>
{
    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                // A token split across input buffers is available only through ValueSequence, so
                // it is copied into one array; otherwise the span is used directly.
                ReadOnlySpan<byte> raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
                // Without a point or exponent the digits are copied unparsed, so an integer too
                // long for a double's precision keeps every digit.
                if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0)
                    return Encoding.UTF8.GetString(raw);
                // Going through double normalises the text: 1.50 becomes "1.5" and 1e3 becomes
                // "1000".
                return reader.GetDouble().ToString(CultureInfo.InvariantCulture);
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException($"a text member cannot take a JSON {reader.TokenType}");
        }
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value);
}
