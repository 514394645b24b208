using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Balldrop.Server.Tests;

/// <summary>
/// Floods of connections that never finish a request, against the stand-alone server in its own process with
/// 1,024 open files: twice the connection limit of them, on loopback, each case in about ten seconds.
/// </summary>
[Trait("Category", "ConnectionFlood")]
public class ConnectionFloodTests
{
    private const int FileLimit = 1024;
    private const int TimeoutSeconds = 3;

    [Theory]
    [InlineData("idle")]
    [InlineData("slow-headers")]
    public async Task A_flood_of_twice_the_limit_leaves_the_server_alive_below_its_file_limit_and_answering(string kind)
    {
        int limit = ConnectionLimits.ForFileLimit(FileLimit);
        Assert.InRange(limit, 100, FileLimit - ConnectionLimits.ReservedFiles);
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-server-tests", Guid.NewGuid().ToString("N"));
        using var server = await ServerProcess.StartAsync(dir, FileLimit,
            "--idle-timeout", TimeoutSeconds.ToString(), "--headers-timeout", TimeoutSeconds.ToString());
        var api = new Uri(server.ApiUrl);
        var endpoint = new IPEndPoint(IPAddress.Loopback, api.Port);
        // The server's files are counted all through the flood: the accepts run ahead of the closes while it connects.
        using var counting = new CancellationTokenSource();
        var mostFilesAtAnyTime = Task.Run(() => MostOpenFiles(server.Id, counting.Token));
        try
        {
            var flood = new List<Socket>();
            var started = Stopwatch.StartNew();
            try
            {
                for (int i = 0; i < 2 * limit; i++)
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    flood.Add(s);
                    try { await s.ConnectAsync(endpoint); }
                    catch (SocketException) { }
                }
                using var dribble = new CancellationTokenSource();
                var dribbling = kind == "slow-headers" ? Dribble(flood, dribble.Token) : Task.CompletedTask;

                // While the flood holds its connections an honest request gets in once they time out.
                int mostFiles = 0;
                TimeSpan? answeredAt = null;
                while (started.Elapsed < TimeSpan.FromSeconds(TimeoutSeconds + 6))
                {
                    Assert.False(server.HasExited, "the server died under the flood: " + server.Describe());
                    mostFiles = Math.Max(mostFiles, OpenFiles(server.Id));
                    if (await AnswersAsync(api, TimeSpan.FromSeconds(1)))
                    {
                        answeredAt = started.Elapsed;
                        break;
                    }
                }
                Assert.True(answeredAt is not null, "no honest request was answered while the flood lasted");
                Assert.True(answeredAt < TimeSpan.FromSeconds(TimeoutSeconds + 4), $"answered only after {answeredAt}");
                Assert.InRange(mostFiles, 1, FileLimit - 100);

                // Every flood connection has been closed by the server: those beyond the limit at once, the rest at the timeout.
                int open = await StillOpenAsync(flood, TimeSpan.FromSeconds(TimeoutSeconds + 3) - started.Elapsed);
                Assert.Equal(0, open);
                dribble.Cancel();
                await dribbling;
                Assert.False(server.HasExited, "the server died under the flood: " + server.Describe());
            }
            finally
            {
                foreach (var s in flood) s.Dispose();
            }

            var quiet = Stopwatch.StartNew();
            Assert.True(await AnswersAsync(api, TimeSpan.FromSeconds(1)), "no answer once the flood stopped");
            Assert.True(quiet.Elapsed < TimeSpan.FromSeconds(1), $"answered after {quiet.Elapsed}");
            Assert.InRange(OpenFiles(server.Id), 1, FileLimit - 100);
            counting.Cancel();
            Assert.InRange(await mostFilesAtAnyTime, 1, FileLimit - 100);
        }
        finally
        {
            counting.Cancel();
            server.Kill();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(1024L, 576)]
    [InlineData(270L, 16)]
    [InlineData(1_048_576L, 10_000)]
    [InlineData(null, 1000)]
    public void The_default_connection_limit_leaves_a_quarter_of_the_files_the_process_does_not_keep_for_itself(long? files, int expected) =>
        Assert.Equal(expected, ConnectionLimits.ForFileLimit(files));

    [Theory]
    [InlineData(576, 1024L, 648)]
    [InlineData(16, 270L, 14)]
    [InlineData(10_000, 1_048_576L, 11_250)]
    [InlineData(1000, null, 1125)]
    [InlineData(50, 1024L, 66)]
    [InlineData(1_000_000, 1024L, 768)]
    public void At_most_an_eighth_more_sockets_than_connections_are_accepted_and_never_more_than_the_files_left(int connections, long? files, int expected) =>
        Assert.Equal(expected, (ConnectionLimits.Default with { MaxConnections = connections }).AcceptLimit(files));

    public static TheoryData<string[], string?> CommandLines => new()
    {
        { ["--max-connections", "50", "--idle-timeout", "5", "--headers-timeout", "2"], null },
        { ["--max-connections", "0"], "--max-connections needs an integer 1-1000000" },
        { ["--idle-timeout", "x"], "--idle-timeout needs an integer 1-3600" },
        { ["--headers-timeout", "-1"], "--headers-timeout needs an integer 1-3600" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void The_connection_options_of_the_command_line(string[] args, string? error)
    {
        if (error is not null)
        {
            Assert.Equal(error, Assert.Throws<ArgumentException>(() => Program.ParseArgs(args)).Message);
            return;
        }
        var limits = Program.ParseArgs(args).Connections;
        Assert.Equal((50, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(2)), (limits.MaxConnections, limits.IdleTimeout, limits.HeadersTimeout));
        Assert.Equal(ConnectionLimits.Default with { MaxConnections = 50, IdleTimeout = TimeSpan.FromSeconds(5), HeadersTimeout = TimeSpan.FromSeconds(2) }, limits);
    }

    /// <summary>Headers that never end: one header line on each connection every half second.</summary>
    private static async Task Dribble(List<Socket> flood, CancellationToken stop)
    {
        byte[] start = Encoding.ASCII.GetBytes("GET /api/upgrade/check HTTP/1.1\r\nHost: 127.0.0.1\r\n");
        byte[] line = Encoding.ASCII.GetBytes("X-Slow: 1\r\n");
        bool first = true;
        while (!stop.IsCancellationRequested)
        {
            foreach (var s in flood)
            {
                try { s.Send(first ? start : line, SocketFlags.None); }
                catch (SocketException) { }
                catch (ObjectDisposedException) { }
            }
            first = false;
            try { await Task.Delay(500, stop); }
            catch (OperationCanceledException) { }
        }
    }

    /// <summary>Whether a request reaches the server and is answered in its envelope within <paramref name="patience"/>.</summary>
    private static async Task<bool> AnswersAsync(Uri api, TimeSpan patience)
    {
        using var http = new HttpClient { Timeout = patience };
        try
        {
            string text = await http.GetStringAsync(new Uri(api, "upgrade/check"));
            return text.Contains("\"code\"", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>How many of the sockets the server has not closed by the end of <paramref name="wait"/>.</summary>
    private static async Task<int> StillOpenAsync(List<Socket> sockets, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + (wait > TimeSpan.Zero ? wait : TimeSpan.Zero);
        var buffer = new byte[4096];
        var open = new List<Socket>(sockets);
        while (true)
        {
            open.RemoveAll(s => Closed(s, buffer));
            if (open.Count == 0 || DateTime.UtcNow > deadline) return open.Count;
            await Task.Delay(200);
        }
    }

    private static bool Closed(Socket s, byte[] buffer)
    {
        try
        {
            if (!s.Connected) return true;
            while (s.Poll(0, SelectMode.SelectRead))
            {
                // Readable with nothing to read is the server's end of the stream; an answer (408, 400) is read past.
                if (s.Receive(buffer) == 0) return true;
            }
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    private static int MostOpenFiles(int pid, CancellationToken stop)
    {
        int most = 0;
        while (!stop.IsCancellationRequested)
        {
            most = Math.Max(most, OpenFiles(pid));
            // Often enough to see the connect phase's pile-up of refused sockets, without taking a core from the server.
            Thread.Sleep(2);
        }
        return most;
    }

    private static int OpenFiles(int pid)
    {
        try { return Directory.GetFiles($"/proc/{pid}/fd").Length; }
        catch (DirectoryNotFoundException) { return 0; }
    }
}
