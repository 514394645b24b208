using System.Diagnostics;
using System.Globalization;

namespace Balldrop;

/// <summary>
/// With --timings, writes one line to standard output as each start-up milestone is reached:
/// "timing NAME MS_SINCE_PROCESS_START UNIX_MS", and once the home screen shows, the frames a second of
/// every following ten seconds: "timing fps FRAMES_A_SECOND SECONDS", and every frame that took long on the main
/// thread. Without it every call does nothing.
/// </summary>
public sealed class StartupTimings
{
    private const double FpsWindowSeconds = 10;

    private readonly bool _enabled;
    private readonly DateTime _processStart;
    private readonly Stopwatch _sinceHome = new();
    private readonly HashSet<string> _marked = [];
    private long _windowFrames;
    private double _windowStart;

    public StartupTimings(bool enabled)
    {
        _enabled = enabled;
        if (enabled)
            _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    }

    /// <summary>Writes the milestone's line the first time it is reached.</summary>
    public void Mark(string name)
    {
        if (!_enabled || !_marked.Add(name))
            return;
        var now = DateTime.UtcNow;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"timing {name} {(now - _processStart).TotalMilliseconds:F1} {(now - DateTime.UnixEpoch).TotalMilliseconds:F1}"));
        Console.Out.Flush();
        if (name == "home")
            _sinceHome.Start();
    }

    /// <summary>Main-thread time of a frame above which the frame is written down as slow.</summary>
    public const double SlowFrameSeconds = 0.008;

    /// <summary>
    /// Writes down a frame whose main-thread time <paramref name="work"/> was over <see cref="SlowFrameSeconds"/>
    /// ("timing slow-frame MS SECONDS_SINCE_PROCESS_START"), and counts it toward the frame rate once the home
    /// screen shows.
    /// </summary>
    public void Frame(double work)
    {
        if (!_enabled)
            return;
        if (work > SlowFrameSeconds)
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"timing slow-frame {work * 1000:F1} {(DateTime.UtcNow - _processStart).TotalSeconds:F3}"));
        if (!_sinceHome.IsRunning)
            return;
        _windowFrames++;
        double now = _sinceHome.Elapsed.TotalSeconds;
        if (now - _windowStart < FpsWindowSeconds)
            return;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"timing fps {_windowFrames / (now - _windowStart):F2} {now - _windowStart:F2}"));
        Console.Out.Flush();
        _windowFrames = 0;
        _windowStart = now;
    }
}
