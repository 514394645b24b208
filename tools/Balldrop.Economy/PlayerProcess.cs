using System.Diagnostics;
using System.Globalization;

namespace Balldrop.Economy;

/// <summary>One player: a headless autoplay of the game client in its own process, on its own data folder.</summary>
public sealed class PlayerProcess(string client, string dataDir, int seed, int balls, string apiUrl, string authKey, string appKey, string secret)
{
    private const int LinesKept = 12;

    private readonly Queue<string> _lines = new();
    private Process? _process;

    public int Seed => seed;
    public string ReportPath => Path.Combine(dataDir, "report.json");
    public bool HasExited => _process is { HasExited: true };

    public void Start()
    {
        Directory.CreateDirectory(dataDir);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (string a in (string[])[client, "--headless", "--data", dataDir, "--server", apiUrl, "--autoplay", balls.ToString(CultureInfo.InvariantCulture),
                     "--seed", seed.ToString(CultureInfo.InvariantCulture), "--ads", "instant", "--report", ReportPath])
            start.ArgumentList.Add(a);
        // The signing key travels in the environment, not on a command line other users can read.
        start.Environment["BALLDROP_AUTH_KEY"] = authKey;
        start.Environment["BALLDROP_REPORT_APP_KEY"] = appKey;
        start.Environment["BALLDROP_REPORT_SECRET"] = secret;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Keep(e.Data);
        _process.ErrorDataReceived += (_, e) => Keep(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    private void Keep(string? line)
    {
        if (line is null) return;
        lock (_lines)
        {
            _lines.Enqueue(line);
            if (_lines.Count > LinesKept) _lines.Dequeue();
        }
    }

    /// <summary>The process's exit status once it has ended.</summary>
    public async Task<int> WaitAsync()
    {
        await _process!.WaitForExitAsync();
        int code = _process.ExitCode;
        _process.Dispose();
        return code;
    }

    /// <summary>The last lines the client wrote: what a failed run said.</summary>
    public string LastLines()
    {
        lock (_lines) return string.Join("\n", _lines);
    }
}
