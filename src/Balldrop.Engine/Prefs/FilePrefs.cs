using System.Text.Json;

namespace Balldrop.Engine;

/// <summary>
/// Settings in a JSON file, written through on every change by atomic replace (write a temporary file, flush it
/// to disk, rename it over the old one), so a crash leaves either the old or the new file. A damaged or
/// truncated file is logged once, kept as "&lt;file&gt;.damaged", and read as empty.
/// </summary>
public sealed class FilePrefs : MemoryPrefs
{
    /// <summary>Opens (or starts) the settings file at <paramref name="path"/>; its folder is created when missing.</summary>
    public FilePrefs(string path)
    {
        FilePath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        Load();
    }

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("The top level is not an object.");
            ReadSection(root, "strings", JsonValueKind.String);
            ReadSection(root, "ints", JsonValueKind.Number);
            ReadSection(root, "floats", JsonValueKind.Number);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Values.Clear();
            // The next write replaces the file; keep the damaged one beside it for a look later.
            string kept = FilePath + ".damaged";
            try { File.Copy(FilePath, kept, overwrite: true); }
            catch (Exception copyEx) when (copyEx is IOException or UnauthorizedAccessException) { kept = "not kept"; }
            EngineLog.Warning($"Settings file {FilePath} is damaged ({ex.Message}); starting from defaults (copy: {kept}).");
        }
    }

    private void ReadSection(JsonElement root, string section, JsonValueKind kind)
    {
        if (!root.TryGetProperty(section, out var obj)) return;
        if (obj.ValueKind != JsonValueKind.Object) throw new JsonException($"'{section}' is not an object.");
        foreach (var p in obj.EnumerateObject())
        {
            if (p.Value.ValueKind != kind) throw new JsonException($"'{section}.{p.Name}' has the wrong kind.");
            Values[p.Name] = section switch
            {
                "strings" => new PrefsValue(PrefsKind.String, p.Value.GetString(), 0, 0),
                "ints" => new PrefsValue(PrefsKind.Int, null, p.Value.GetInt32(), 0),
                _ => new PrefsValue(PrefsKind.Float, null, 0, p.Value.GetSingle()),
            };
        }
    }

    /// <inheritdoc />
    protected override void Persist()
    {
        string temp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    WriteSection(w, "strings", PrefsKind.String);
                    WriteSection(w, "ints", PrefsKind.Int);
                    WriteSection(w, "floats", PrefsKind.Float);
                    w.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Settings could not be written to {FilePath}: {ex.Message}");
        }
    }

    private void WriteSection(Utf8JsonWriter w, string section, PrefsKind kind)
    {
        w.WriteStartObject(section);
        foreach (var (key, v) in Values)
        {
            if (v.Kind != kind) continue;
            switch (kind)
            {
                case PrefsKind.String: w.WriteString(key, v.Text); break;
                case PrefsKind.Int: w.WriteNumber(key, v.Int); break;
                default:
                    // JSON has no NaN or infinity; such a float is stored as 0.
                    w.WriteNumber(key, float.IsFinite(v.Float) ? v.Float : 0f);
                    break;
            }
        }
        w.WriteEndObject();
    }
}
