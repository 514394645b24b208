using System.Globalization;

namespace Balldrop.Server;

/// <summary>Runs the game server alone: <c>--urls URL --data DIR [--auth-key KEY] [--seed S] [--start-balls N]</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        GameServerOptions options;
        try
        {
            options = ParseArgs(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine("usage: Balldrop.Server --urls http://127.0.0.1:5080 --data DIR [--auth-key KEY] [--seed S] [--start-balls N]");
            return 2;
        }
        try
        {
            await using var server = await GameServer.StartAsync(options);
            Console.WriteLine($"Balldrop game server: {server.ApiUrl} (reports: {server.ReportUrl}), data in {server.DataDir}");
            await server.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine("game server failed to start: " + e.Message);
            return 1;
        }
    }

    public static GameServerOptions ParseArgs(string[] args)
    {
        string urls = "http://127.0.0.1:5080";
        string? data = null, key = null;
        ulong? seed = null;
        int? startBalls = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"option {args[i]} needs a value");
            switch (args[i])
            {
                case "--urls": urls = Value(); break;
                case "--data": data = Value(); break;
                case "--auth-key": key = Value(); break;
                case "--seed":
                    seed = ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s
                        : throw new ArgumentException("--seed needs a non-negative integer");
                    break;
                case "--start-balls":
                    startBalls = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= 10_000 ? n
                        : throw new ArgumentException("--start-balls needs an integer 0-10000");
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        data ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "balldrop", "server");
        return new GameServerOptions { DataDir = data, Urls = urls, AuthKey = key, Seed = seed, StartBalls = startBalls, ConsoleLog = true, StopOnConsoleSignals = true };
    }
}
