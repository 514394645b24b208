using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Balldrop.Protocol;

/// <summary>
/// Maps JSON onto the <c>MyJsonData</c> records by member name. Members are the records' public
/// fields, matched exactly; a member missing from the JSON leaves the field at its default and
/// members a record does not declare are ignored. On top of the plain numeric reads, a JSON
/// integer or double may fill a text field, a JSON string may fill an int or double field, and a
/// JSON double may fill a float field. A value that fits none of these fails the whole mapping
/// with a <see cref="JsonException"/> naming the member's path.
/// </summary>
public static class RecordJson
{
    /// <summary>Options carrying the mapping rules; shared, do not modify.</summary>
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>A fresh copy of the mapping options, for callers that add settings of their own.</summary>
    public static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
        };
        AddConverters(options);
        return options;
    }

    /// <summary>
    /// Adds the mapping rules' converters to options of the caller's own (once; options already in
    /// use cannot be changed). The options must include fields for the records to map.
    /// </summary>
    public static void AddConverters(JsonSerializerOptions options)
    {
        foreach (var converter in options.Converters)
            if (converter is LenientStringConverter)
                return;
        options.Converters.Add(new LenientStringConverter());
        options.Converters.Add(new LenientInt32Converter());
        options.Converters.Add(new LenientDoubleConverter());
        options.Converters.Add(new LenientSingleConverter());
    }

    /// <summary>Maps <paramref name="json"/> onto <typeparamref name="T"/>; throws <see cref="JsonException"/> when it does not map.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Maps <paramref name="json"/> onto <typeparamref name="T"/>; false with the reason when it is not JSON or does not map.</summary>
    public static bool TryDeserialize<T>(string? json, [NotNullWhen(true)] out T? value, out string? error)
    {
        value = default;
        error = null;
        if (string.IsNullOrEmpty(json))
        {
            error = "empty text";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        if (value is null)
        {
            error = "null";
            return false;
        }
        return true;
    }

    /// <summary>Writes a record with the same member names.</summary>
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);
}
