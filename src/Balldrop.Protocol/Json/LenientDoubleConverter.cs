/*
 * Reads and writes double members for System.Text.Json, choosing by token type; a token that does
 * not convert raises a JsonException, which fails the mapping.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Balldrop.Protocol;

/// <summary>Double fields: any JSON number, or a string holding a decimal number; null keeps 0.</summary>
public sealed class LenientDoubleConverter : JsonConverter<double>
{
    /// <summary>
    /// Makes the serializer pass null to Read; by default a null for a non-nullable double is an
    /// error.
    /// </summary>
    public override bool HandleNull => true;

    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                return reader.GetDouble();
            case JsonTokenType.String:
                // The invariant culture fixes '.' as the decimal point on every machine. Exponents
                // and surrounding spaces pass, but group separators do not, so "1,5" is refused.
                if (double.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed))
                    return parsed;
                throw new JsonException($"a double member cannot take the text \"{reader.GetString()}\"");
            case JsonTokenType.Null:
                return 0;
            default:
                throw new JsonException($"a double member cannot take a JSON {reader.TokenType}");
        }
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}
