using System.Security.Cryptography;

namespace Balldrop.Server;

/// <summary>Shared secrets kept in the data folder, readable by the owner only.</summary>
public static class KeyFileTool
{
    private const string Alphanumeric = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public const string AuthKeyFile = "auth.key";
    public const string ReportAppKeyFile = "report_app.key";
    public const string ReportSecretFile = "report_secret.key";
    public const string OperatorKeyFile = "operator.key";
    public const string AccountKeyFile = "account.key";

    /// <summary>Whether any key file exists in <paramref name="dataDir"/>: a server has started on the folder before.</summary>
    public static bool AnyIn(string dataDir) =>
        File.Exists(Path.Combine(dataDir, AuthKeyFile)) || File.Exists(Path.Combine(dataDir, ReportAppKeyFile)) ||
        File.Exists(Path.Combine(dataDir, ReportSecretFile));

    /// <summary>The key stored at <paramref name="path"/>, or a new random alphanumeric key written there first.</summary>
    public static string LoadOrCreate(string path, int length)
    {
        if (File.Exists(path))
        {
            string existing = File.ReadAllText(path).Trim();
            if (existing.Length > 0)
            {
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                return existing;
            }
        }
        string key = RandomNumberGenerator.GetString(Alphanumeric, length);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(key);
        }
        // A file that existed empty keeps its old mode on re-create; tighten it either way.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }

    /// <summary>An explicit value, else the environment variable, else the key file in the data folder.</summary>
    public static string Resolve(string? explicitValue, string envName, string dataDir, string fileName, int length)
    {
        if (!string.IsNullOrWhiteSpace(explicitValue)) return explicitValue.Trim();
        string? env = Environment.GetEnvironmentVariable(envName);
        if (!string.IsNullOrWhiteSpace(env)) return env.Trim();
        return LoadOrCreate(Path.Combine(dataDir, fileName), length);
    }
}
