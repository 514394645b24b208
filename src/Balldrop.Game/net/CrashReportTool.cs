using System;
using System.Globalization;
using System.IO;

namespace Balldrop.Game;

/// <summary>
/// Stands in for the phone's crash-report agent: unhandled exceptions are appended to "crash.log"
/// in the data folder, with the time and the application id.
/// </summary>
public static class CrashReportTool
{
    public const string FileName = "crash.log";

    static string? sFolder;
    static string sAppId = "";
    static bool sHooked;

    public static string? LogPath => sFolder == null ? null : Path.Combine(sFolder, FileName);

    /// <summary>Starts writing unhandled exceptions; safe to call again (only the folder and id change).</summary>
    public static void Init(string appId, string dataFolder)
    {
        sAppId = appId;
        sFolder = dataFolder;
        if (sHooked) return;
        sHooked = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject as Exception);
    }

    /// <summary>Appends one exception; a failure to write is swallowed, the report must never crash.</summary>
    public static void Write(Exception? exception)
    {
        string? path = LogPath;
        if (path == null || exception == null) return;
        try
        {
            Directory.CreateDirectory(sFolder!);
            File.AppendAllText(path, DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture) + " [" + sAppId + "] "
                + exception + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
