using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using MyJsonData;

namespace Balldrop.Server;

/// <summary>
/// Writes the Protocol records as reply data: the records' public fields under their own names, members left null
/// omitted. The members a record inherits from <see cref="BaseResponce"/> belong to the envelope and are never
/// written into "data". The replies the server sends are generated code; any other record is written by reflection
/// with the same rules.
/// </summary>
public static class ReplyJson
{
    public static readonly JsonSerializerOptions Options = new(ReplyJsonContext.Default.Options)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(ReplyJsonContext.Default, new DefaultJsonTypeInfoResolver())
            .WithAddedModifier(WithoutEnvelope),
    };

    /// <summary>Writes <paramref name="record"/> as one JSON value.</summary>
    public static void Write<T>(Utf8JsonWriter w, T record) => JsonSerializer.Serialize(w, record, Info<T>.Of);

    private static class Info<T>
    {
        public static readonly JsonTypeInfo<T> Of = (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));
    }

    private static void WithoutEnvelope(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || !info.Type.IsAssignableTo(typeof(BaseResponce))) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].DeclaringType == typeof(BaseResponce)) info.Properties.RemoveAt(i);
        }
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(SyncData))]
[JsonSerializable(typeof(LoginResponce))]
[JsonSerializable(typeof(ECPMRewardResponce))]
[JsonSerializable(typeof(AdServeResponce))]
[JsonSerializable(typeof(AdCompleteResponce))]
[JsonSerializable(typeof(BalanceAfterData))]
public sealed partial class ReplyJsonContext : JsonSerializerContext;
