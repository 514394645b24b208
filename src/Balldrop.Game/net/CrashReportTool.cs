using System;
using System.Globalization;
using System.IO;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Stands in for the phone's crash-report agent: unhandled exceptions, and the exceptions the engine or the reply
/// classifier caught only to keep running, are appended to "crash.log" in the data folder with the time and the
/// application id. Nothing else goes there: a refused reply or a refused sync is an error of the game's log, so
/// the file tells a crash from bad data.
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
        EngineLog.ExceptionCaught += (context, e) => Append(context + ": " + e);
    }

    /// <summary>Appends one exception; a failure to write is swallowed, the report must never crash.</summary>
    public static void Write(Exception? exception)
    {
        if (exception != null) Append(exception.ToString());
    }

    static void Append(string text)
    {
        string? path = LogPath;
        if (path == null) return;
        try
        {
            Directory.CreateDirectory(sFolder!);
            File.AppendAllText(path, DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture) + " [" + sAppId + "] "
                + text + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
