using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Balldrop.Game;

/// <summary>Small stateless helpers used all over the client: time stamps, formatting, hashing, JSON checks.</summary>
public static class GameTool
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private const long SecondsPerDay = 86400;

    /// <summary>Now in Unix seconds, rounded to the nearest second (halves to even).</summary>
    public static long GetTimestamp() => GetUnixTimeStamp(DateTime.UtcNow);

    /// <summary>Unix seconds of a calendar value, taken as it stands (no time-zone conversion).</summary>
    public static long GetUnixTimeStamp(DateTime time) =>
        (long)Math.Round((time.Ticks - Epoch.Ticks) / (double)TimeSpan.TicksPerSecond, MidpointRounding.ToEven);

    public static DateTime GetUnixDateTime(long time) => Epoch.AddSeconds(time);

    /// <summary>Stamp of 00:00:00 (UTC) of the day holding <paramref name="time"/>.</summary>
    public static long GetDayStartStamp(long time) => time - (((time % SecondsPerDay) + SecondsPerDay) % SecondsPerDay);

    /// <summary>Seconds as hours:minutes:seconds; hours are not wrapped at 24.</summary>
    public static string TimeFormat_HMS(long dt)
    {
        var hours = dt / 3600;
        var minutes = dt % 3600 / 60;
        var seconds = dt % 60;
        return QString.Format("{0:D2}:{1:D2}:{2:D2}", hours, minutes, seconds);
    }

    /// <summary>Tokens shown as currency: 100000 tokens make one yuan.</summary>
    public static decimal RedeemToken(decimal token) => token / 100000m;

    public static bool IsFloatEqual(float f1, float f2) => Math.Abs(f1 - f2) < 0.00001f;

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal characters.</summary>
    public static string EncryptString(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));

    /// <summary>True for text that starts with '{' or '[' and parses as JSON.</summary>
    public static bool IsJson(string? json)
    {
        if (string.IsNullOrEmpty(json) || (json[0] != '{' && json[0] != '[')) return false;
        try
        {
            using var _ = JsonDocument.Parse(json);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static bool JsonHasKey(JsonNode? data, string key) => data is JsonObject obj && obj.ContainsKey(key);

    /// <summary>
    /// Options used to map JSON onto records by member name. Converters for the server's loose number and text
    /// forms are added once at start-up, before the first mapping.
    /// </summary>
    public static JsonSerializerOptions RecordOptions { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    /// <summary>Maps JSON text onto a record; logs one error line and returns nothing when that fails.</summary>
    public static T? JsonToObject<T>(string? json) where T : class
    {
        if (!IsJson(json))
        {
            Debuger.LogError("json转model失败，不是json数据: " + json);
            return null;
        }

        T? result;
        try
        {
            result = JsonSerializer.Deserialize<T>(json!, RecordOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            result = null;
        }

        if (result is null) Debuger.LogError("json转model失败: " + json);
        return result;
    }
}
