/*
 * Reads and writes float members for System.Text.Json; unlike the double and int converters, it
 * refuses strings.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Balldrop.Protocol;

/// <summary>Float fields: any JSON number, narrowed; null keeps 0.</summary>
public sealed class LenientSingleConverter : JsonConverter<float>
{
    /// <summary>
    /// Lets null reach Read, where it becomes 0; the serializer would otherwise refuse it for a
    /// non-nullable float.
    /// </summary>
    public override bool HandleNull => true;

    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.Number => (float)reader.GetDouble(),
            JsonTokenType.Null => 0f,
            _ => throw new JsonException($"a float member cannot take a JSON {reader.TokenType}"),
        };

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);
}
