using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Balldrop.Bench;

/// <summary>
/// The least a Raylib-cs program does to show a frame: open a window, draw one frame, close. Writes the same
/// "timing window" and "timing first-frame" lines as the game's --timings, the yardstick for its start.
/// </summary>
public static class BareWindow
{
    public static int Run()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(540, 960, "bare");
        Mark("window");
        BeginDrawing();
        ClearBackground(Color.DarkBlue);
        DrawText("bare", 20, 20, 40, Color.White);
        EndDrawing();
        Mark("first-frame");
        CloseWindow();
        return 0;
    }

    private static void Mark(string name) =>
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"timing {name} 0 {(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds:F1}"));
}
