using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Balldrop.EndToEnd.Tests;

/// <summary>The built executable in a child process, headless or in a window under xvfb-run, with its output kept.</summary>
public sealed class GameProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    readonly Process _process;
    readonly StringBuilder _output = new();
    readonly bool _window;

    GameProcess(Process process, bool window)
    {
        _process = process;
        _window = window;
    }

    /// <summary>True when xvfb-run can give a window run its display.</summary>
    public static bool CanRunWindow => File.Exists("/usr/bin/xvfb-run") && OperatingSystem.IsLinux();

    public static GameProcess Start(IEnumerable<string> args, bool window = false)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(window ? "xvfb-run" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (window)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add(dotnet);
        }
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(Balldrop.Program).Assembly.Location);
        foreach (string a in args) info.ArgumentList.Add(a);
        var game = new GameProcess(Process.Start(info)!, window);
        game._process.OutputDataReceived += (_, e) => game.Keep(e.Data);
        game._process.ErrorDataReceived += (_, e) => game.Keep(e.Data);
        game._process.BeginOutputReadLine();
        game._process.BeginErrorReadLine();
        return game;
    }

    void Keep(string? line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }

    /// <summary>Everything the game wrote to its standard output and error so far.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public int ExitCode => _process.ExitCode;

    public bool WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) return false;
        _process.WaitForExit(); // the output readers finish
        return true;
    }

    /// <summary>Sends a signal to the game itself (under xvfb-run, to the game's process, not to the script).</summary>
    public void Signal(int signal)
    {
        int pid = _window ? GamePidUnder(_process.Id) : _process.Id;
        if (Kill(pid, signal) != 0) throw new InvalidOperationException("kill failed: " + Marshal.GetLastPInvokeError());
    }

    // xvfb-run is a script that starts the game as a child of its own.
    static int GamePidUnder(int root)
    {
        string dll = typeof(Balldrop.Program).Assembly.Location;
        foreach (string dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // pid (comm) state ppid ...: comm may hold spaces, the fields after its ')' do not.
                string[] after = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(after[1]) != root) continue;
                if (File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(dll, StringComparison.Ordinal)) return pid;
            }
            catch (IOException) { }
        }
        throw new InvalidOperationException("the game's process was not found under xvfb-run");
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
