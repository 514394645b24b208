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

    private ServerProcess(string dataDir) => DataDir = dataDir;

    public static async Task<ServerProcess> StartAsync(string dataDir)
    {
        var server = new ServerProcess(dataDir);
        await server.LaunchAsync();
        return server;
    }

    private async Task LaunchAsync()
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string dll = Path.Combine(AppContext.BaseDirectory, "Balldrop.Server.dll");
        foreach (string a in new[] { "exec", dll, "--urls", "http://127.0.0.1:0", "--data", DataDir, "--auth-key", ServerHarness.Key, "--seed", "42" })
            info.ArgumentList.Add(a);
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = Process.Start(info)!;
        // Both streams are read to the end, so that the server never blocks on a full pipe.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith(ReadyLine, StringComparison.Ordinal))
                ready.TrySetResult(line[ReadyLine.Length..].Split(' ')[0]);
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException($"the server exited with {process.ExitCode}"));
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
