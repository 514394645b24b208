using System.Globalization;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Typed helpers over the engine's persisted settings; every setter writes through at once.
/// Booleans, 64-bit integers and decimals are kept as text. A stored text that does not parse
/// reads as the caller's default, with a log line, so one damaged value cannot stop the game
/// from starting.
/// </summary>
public static class DataManager
{
    private static readonly IPrefs Detached = new MemoryPrefs();

    /// <summary>The current scene's settings store (in memory when no scene exists).</summary>
    public static IPrefs Prefs => Scene.Current?.Prefs ?? Detached;

    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static void SetString(string key, string? value)
    {
        if (value == null)
            Prefs.DeleteKey(key);
        else
            Prefs.SetString(key, value);
    }

    /// <summary>The stored text, or <paramref name="defaultValue"/> (which may be none) when absent.</summary>
    public static string? GetString(string key, string? defaultValue) =>
        Prefs.HasKey(key) ? Prefs.GetString(key, defaultValue ?? "") : defaultValue;

    /// <summary>Stored as the text "True" or "False".</summary>
    public static void SetBool(string key, bool value) => Prefs.SetString(key, value ? "True" : "False");

    /// <summary>The stored text parsed as a boolean; the default is a text too.</summary>
    public static bool GetBool(string key, string defaultValue)
    {
        string text = GetString(key, defaultValue) ?? defaultValue;
        if (bool.TryParse(text, out bool value))
            return value;
        Warn(key, text);
        return bool.TryParse(defaultValue, out value) && value;
    }

    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);

    public static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    public static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);

    public static void SetLong(string key, long value) => Prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A 64-bit integer stored as decimal text.</summary>
    public static long GetLong(string key, long defaultValue)
    {
        string? text = GetString(key, null);
        if (text == null)
            return defaultValue;
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
            return value;
        Warn(key, text);
        return defaultValue;
    }

    public static void SetDecimal(string key, decimal value) => Prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A decimal stored as plain decimal text.</summary>
    public static decimal GetDecimal(string key, decimal defaultValue)
    {
        string? text = GetString(key, null);
        if (text == null)
            return defaultValue;
        if (decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal value))
            return value;
        Warn(key, text);
        return defaultValue;
    }

    private static void Warn(string key, string text) =>
        DebugLog.LogWarning(">>>>>本地数据损坏，使用默认值:" + key + "=" + text);
}
