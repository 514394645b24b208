/*
 * Keeps settings in one dictionary of typed values and calls the Persist hook on changes, so a
 * derived class such as FilePrefs only has to write Values out. The typed setters meet in Set,
 * which drops writes that change nothing. The getters compare the stored kind with the one asked
 * for and fall back to the caller's default.
 */
namespace Balldrop.Engine;

/// <summary>Settings held in memory only; the base of <see cref="FilePrefs"/>, and the default for tests.</summary>
public class MemoryPrefs : IPrefs
{
    /// <summary>
    /// Ordinal keys are case-sensitive. One entry serves all kinds, so SetInt on a key that holds a
    /// string replaces the string.
    /// </summary>
    internal readonly Dictionary<string, PrefsValue> Values = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefsKind.String ? v.Text! : defaultValue;

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new PrefsValue(PrefsKind.String, value, 0, 0));
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefsKind.Int ? v.Int : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value) => Set(key, new PrefsValue(PrefsKind.Int, null, value, 0));

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == PrefsKind.Float ? v.Float : defaultValue;

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Set(key, new PrefsValue(PrefsKind.Float, null, 0, value));

    /// <inheritdoc />
    public bool HasKey(string key) => Values.ContainsKey(key);

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Persist();
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        Values.Clear();
        // Runs even when the store was already empty, unlike DeleteKey.
        Persist();
    }

    /// <inheritdoc />
    public void Save() => Persist();

    private void Set(string key, PrefsValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Record equality covers the kind too: int 3 over int 3 skips the write, float 3 over int
        // 3 does not.
        if (Values.TryGetValue(key, out var old) && old == value) return;
        Values[key] = value;
        Persist();
    }

    /// <summary>Writes the values to durable storage; nothing for the in-memory store.</summary>
    protected virtual void Persist() { }
}
