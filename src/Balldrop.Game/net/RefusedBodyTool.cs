using System.Globalization;
using System.IO;
using System.Text.Json.Nodes;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Keeps every sync body the server refused, as one JSON file per body in "refused_sync" under the data folder,
/// with where it was sent, the server's code and reason and the time, so support can see what the player played.
/// </summary>
public static class RefusedBodyTool
{
    public const string FolderName = "refused_sync";

    /// <summary>The folder the refused bodies are kept in.</summary>
    public static string Folder => Path.Combine(GameStartTool.DataFolder, FolderName);

    /// <summary>
    /// Writes the body's file, with <paramref name="playedSince"/> (what was journaled after it, which cannot be
    /// synced either) when there is any, and logs the refusal at error level; returns the file, or null when it
    /// could not be written.
    /// </summary>
    public static string? Keep(string path, long code, string reason, string body, string? playedSince = null)
    {
        DateTime now = DateTime.UtcNow;
        var record = new JsonObject
        {
            ["path"] = path,
            ["code"] = code,
            ["reason"] = reason,
            ["time"] = now.ToString("o", CultureInfo.InvariantCulture),
            ["body"] = body,
        };
        if (playedSince != null) record["played_since"] = playedSince;
        string file = Path.Combine(Folder, now.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        string? kept = file;
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(file, record.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(">>>>>被拒绝的同步数据无法保存: " + e.Message);
            kept = null;
        }
        EngineLog.Error(">>>>>服务器拒绝了同步数据: " + path + ": code " + code + ": " + reason + (kept == null ? "" : "; 已保存到 " + kept));
        return kept;
    }
}
