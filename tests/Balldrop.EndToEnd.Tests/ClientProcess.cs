/*
 * Runs this test assembly again as a child process in its client mode and drives it over
 * redirected pipes, one command line in and one JSON line back. Start launches the child, Send
 * does the exchange that Status and WaitUntil build on, and Quit or Kill ends it. Replies carry no
 * id and are matched to commands by order alone, so commands must not be sent from two threads at
 * once.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Balldrop.EndToEnd.Tests;

/// <summary>A headless client in a child process, driven one command at a time.</summary>
public sealed class ClientProcess : IDisposable
{
    /// <summary>How long a wait may take before the test fails instead of hanging.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    readonly Process _process;

    ClientProcess(Process process) => _process = process;

    public static ClientProcess Start(string serverApiUrl, string authKey, string dataDir)
    {
        string dll = typeof(ClientProgram).Assembly.Location;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "exec", dll, "client", "--server", serverApiUrl, "--auth-key", authKey, "--data", dataDir })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // The child logs to standard error; reading and dropping it keeps a full pipe from
        // blocking the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return new ClientProcess(process);
    }

    public JsonObject Send(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        while (true)
        {
            Task<string?> line = _process.StandardOutput.ReadLineAsync();
            if (!line.Wait(Patience) || line.Result == null)
                throw new InvalidOperationException("the client did not answer \"" + command + "\"");
            // Other output is skipped. The client's status object must keep "frame" as its first
            // key, or its replies would not be recognised here.
            if (line.Result.StartsWith("{\"frame\"", StringComparison.Ordinal)) return (JsonObject)JsonNode.Parse(line.Result)!;
        }
    }

    /// <summary>
    /// The client has no case for "status", so the command changes nothing and only brings back the
    /// reply that follows every command.
    /// </summary>
    public JsonObject Status() => Send("status");

    /// <summary>Polls the client's status until <paramref name="done"/> holds.</summary>
    public JsonObject WaitUntil(Func<JsonObject, bool> done, string what) => WaitUntil(done, what, Patience);

    public JsonObject WaitUntil(Func<JsonObject, bool> done, string what, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            JsonObject status = Status();
            if (done(status)) return status;
            // Checked after a failed poll, so the condition is tried at least once even with zero
            // patience.
            if (clock.Elapsed > patience) throw new TimeoutException("waited for " + what + "; last status " + status.ToJsonString());
            Thread.Sleep(20);
        }
    }

    /// <summary>Stops the client abruptly (SIGKILL): no quit handler, no last save.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Asks the client to quit normally and waits for it.</summary>
    public int Quit()
    {
        _process.StandardInput.WriteLine("quit");
        _process.StandardInput.Flush();
        _process.WaitForExit((int)Patience.TotalMilliseconds);
        return _process.HasExited ? _process.ExitCode : -1;
    }

    public void Dispose()
    {
        // Disposing a Process only releases its handle, so the child is killed first; after a Quit
        // that worked, Kill returns at once.
        Kill();
        _process.Dispose();
    }
}
