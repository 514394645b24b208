namespace Balldrop.Engine;

/// <summary>
/// Durable key-value settings. Each key holds one value of one kind (string, int or float); reading a key with
/// another kind, or a missing key, gives the default. Every change is written through at once.
/// </summary>
public interface IPrefs
{
    /// <summary>The string stored under the key, or the default.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string.</summary>
    void SetString(string key, string value);

    /// <summary>The int stored under the key, or the default.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an int.</summary>
    void SetInt(string key, int value);

    /// <summary>The float stored under the key, or the default.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Stores a float.</summary>
    void SetFloat(string key, float value);

    /// <summary>True when the key holds a value of any kind.</summary>
    bool HasKey(string key);

    /// <summary>Removes the key.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes pending changes (changes are written through already; kept for callers that save explicitly).</summary>
    void Save();
}
