using System.Diagnostics;

namespace Balldrop.Server.Tests;

/// <summary>The stand-alone game server in a child process, on the real clock, that a test can kill outright.</summary>
public sealed class ServerProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private const string ReadyLine = "Balldrop game server: ";

    private Process? _process;

    public string DataDir { get; }

    /// <summary>Where the running server answers; a restart picks a new port.</summary>
    public string ApiUrl { get; private set; } = "";

    private readonly int? _fileLimit;
    private readonly string[] _extraArgs;

    private ServerProcess(string dataDir, int? fileLimit, string[] extraArgs) => (DataDir, _fileLimit, _extraArgs) = (dataDir, fileLimit, extraArgs);

    /// <summary>The running server's process id.</summary>
    public int Id => _process?.Id ?? throw new InvalidOperationException("the server is not running");

    public bool HasExited => _process?.HasExited ?? true;

    private const int KeptLines = 40;
    // Kept apart: under a flood the rejected connections' warnings would crowd out the runtime's last words on stderr.
    private readonly Queue<string> _stdout = new(), _stderr = new();
    private readonly Lock _output = new();

    /// <summary>
    /// How the server stands, for a failure message: its exit code (a signal shows as 128 + its number) and the
    /// last lines it wrote to each stream.
    /// </summary>
    public string Describe() => _process is null ? "not running" : Describe(_process);

    private string Describe(Process process)
    {
        string state = process.HasExited ? $"exited with {process.ExitCode}" : "running";
        // The exit is seen before the streams' last lines are read: wait for them.
        if (process.HasExited) process.WaitForExit();
        lock (_output) return $"{state}\nlast on stderr:\n{string.Join("\n", _stderr)}\nlast on stdout:\n{string.Join("\n", _stdout)}";
    }

    private void Keep(string? line, Queue<string> lines)
    {
        if (line is null) return;
        lock (_output)
        {
            if (lines.Count == KeptLines) lines.Dequeue();
            lines.Enqueue(line);
        }
    }

    /// <summary>Starts the server; with <paramref name="fileLimit"/> under that limit of open files (through the shell's ulimit).</summary>
    public static async Task<ServerProcess> StartAsync(string dataDir, int? fileLimit = null, params string[] extraArgs)
    {
        var server = new ServerProcess(dataDir, fileLimit, extraArgs);
        await server.LaunchAsync();
        return server;
    }

    private async Task LaunchAsync()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(_fileLimit is null ? host : "/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The shell lowers its limit and then becomes the server (exec), so the process id is the server's.
        if (_fileLimit is int limit)
        {
            foreach (string a in new[] { "-c", $"ulimit -n {limit} && exec \"$0\" \"$@\"", host }) info.ArgumentList.Add(a);
        }
        string dll = Path.Combine(AppContext.BaseDirectory, "Balldrop.Server.dll");
        foreach (string a in new[] { "exec", dll, "--urls", "http://127.0.0.1:0", "--data", DataDir, "--auth-key", ServerHarness.Key, "--seed", "42" })
            info.ArgumentList.Add(a);
        foreach (string a in _extraArgs) info.ArgumentList.Add(a);
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = Process.Start(info)!;
        // Both streams are read to the end, so that the server never blocks on a full pipe.
        process.OutputDataReceived += (_, e) =>
        {
            Keep(e.Data, _stdout);
            if (e.Data is { } line && line.StartsWith(ReadyLine, StringComparison.Ordinal))
                ready.TrySetResult(line[ReadyLine.Length..].Split(' ')[0]);
        };
        process.ErrorDataReceived += (_, e) => Keep(e.Data, _stderr);
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("the server did not start: " + Describe(process)));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _process = process;
        ApiUrl = await ready.Task.WaitAsync(Patience);
    }

    /// <summary>Kills the server outright (SIGKILL): no clean stop, nothing more written.</summary>
    public void Kill()
    {
        if (_process is null) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        _process = null;
    }

    /// <summary>Starts the server again on the same folder.</summary>
    public Task StartAgainAsync() => LaunchAsync();

    public void Dispose() => Kill();
}
