using System.Globalization;

namespace Balldrop.Economy;

/// <summary>A command line that cannot run; the message names the option.</summary>
public sealed class EconomyOptionsException(string message) : Exception(message);

/// <summary>What one run of the tool does: simulate a population and write its report, print the standard design, or compare two reports.</summary>
public sealed class EconomyOptions
{
    public int Players { get; init; } = 200;
    public int Balls { get; init; } = 2000;

    /// <summary>The autoplay seed of each player, in the order the players join; as many as <see cref="Players"/>.</summary>
    public IReadOnlyList<int> Seeds { get; init; } = [];

    public string OutDir { get; init; } = "report";

    /// <summary>A design document (hit values, reward tables) to play with instead of the standard one.</summary>
    public string? ConfigPath { get; init; }

    /// <summary>Players playing at once.</summary>
    public int Parallel { get; init; } = Environment.ProcessorCount;

    /// <summary>How many times faster than the wall the server's clock runs.</summary>
    public double ClockFactor { get; init; } = Population.DefaultClockFactor;

    /// <summary>Seed of the server's game design (boards, queues) and ad networks.</summary>
    public ulong ServerSeed { get; init; } = 1;

    /// <summary>The game client's Balldrop.dll; null: the one built beside this tool.</summary>
    public string? ClientPath { get; init; }

    /// <summary>Write the standard design document to this file and exit.</summary>
    public string? WriteConfigPath { get; init; }

    /// <summary>Two reports (their folders or report.json files) to compare.</summary>
    public (string A, string B)? Compare { get; init; }

    /// <summary>Write report.md and the plots again from the report.json in this folder.</summary>
    public string? RenderDir { get; init; }

    public bool Quiet { get; init; }
    public bool Help { get; init; }

    public static string Usage() => """
        Balldrop economy report: many headless players against one game server.

          --players N          players (default 200)
          --balls N            paid balls each player drops (default 2000)
          --seeds A..B|A,B,..  the players' autoplay seeds (default 1..N)
          --out DIR            folder for report.md, report.json and the plots (default report)
          --config FILE        play with this design document (write the standard one with --write-config)
          --parallel N         players playing at once (default: the processor count)
          --clock-factor F     the server's clock runs F times as fast as the wall (default 30)
          --server-seed S      seed of the server's boards, queues and ad networks (default 1)
          --client PATH        the game client's Balldrop.dll (default: the one built with this tool)
          --write-config FILE  write the standard design document to FILE and exit
          --compare A B        print the differences between two reports (folders or report.json files)
          --render DIR         write report.md and the plots again from DIR/report.json
          --quiet              no progress bar
          --help               this text

        """;

    public static EconomyOptions Parse(IReadOnlyList<string> args)
    {
        int? players = null, balls = null, parallel = null;
        List<int>? seeds = null;
        string? outDir = null, config = null, client = null, writeConfig = null, render = null;
        double? factor = null;
        ulong? serverSeed = null;
        (string, string)? compare = null;
        bool quiet = false, help = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new EconomyOptionsException($"{a} needs a value");
            switch (a)
            {
                case "--players": players = Int(a, Value(), 1, 100_000); break;
                case "--balls": balls = Int(a, Value(), 1, 1_000_000); break;
                case "--seeds": seeds = SeedList(Value()); break;
                case "--out": outDir = Value(); break;
                case "--config": config = Value(); break;
                case "--parallel": parallel = Int(a, Value(), 1, 1024); break;
                case "--clock-factor":
                    string f = Value();
                    factor = double.TryParse(f, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) && x >= 1 && x <= 10_000 ? x
                        : throw new EconomyOptionsException($"--clock-factor: {f} is not a number from 1 to 10000");
                    break;
                case "--server-seed":
                    string s = Value();
                    serverSeed = ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out ulong u) ? u
                        : throw new EconomyOptionsException($"--server-seed: {s} is not a whole number");
                    break;
                case "--client": client = Value(); break;
                case "--write-config": writeConfig = Value(); break;
                case "--compare":
                    string first = Value();
                    compare = (first, Value());
                    break;
                case "--render": render = Value(); break;
                case "--quiet": quiet = true; break;
                case "--help" or "-h": help = true; break;
                default: throw new EconomyOptionsException($"unknown option {a}");
            }
        }
        int n = players ?? seeds?.Count ?? 200;
        seeds ??= [.. Enumerable.Range(1, n)];
        if (seeds.Count != n) throw new EconomyOptionsException($"--seeds names {seeds.Count} seeds for {n} players");
        return new EconomyOptions
        {
            Players = n, Balls = balls ?? 2000, Seeds = seeds, OutDir = outDir ?? "report", ConfigPath = config,
            Parallel = parallel ?? Environment.ProcessorCount, ClockFactor = factor ?? Population.DefaultClockFactor,
            ServerSeed = serverSeed ?? 1, ClientPath = client, WriteConfigPath = writeConfig, Compare = compare, RenderDir = render,
            Quiet = quiet, Help = help,
        };
    }

    private static int Int(string name, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max ? n
            : throw new EconomyOptionsException($"{name}: {value} is not a whole number from {min} to {max}");

    /// <summary>"A..B" (inclusive) or a comma-separated list.</summary>
    private static List<int> SeedList(string value)
    {
        int dots = value.IndexOf("..", StringComparison.Ordinal);
        if (dots >= 0)
        {
            int from = Int("--seeds", value[..dots], 0, int.MaxValue), to = Int("--seeds", value[(dots + 2)..], 0, int.MaxValue);
            if (to < from || to - from >= 100_000) throw new EconomyOptionsException($"--seeds: {value} is not a range of at most 100000 seeds");
            return [.. Enumerable.Range(from, to - from + 1)];
        }
        return [.. value.Split(',').Select(s => Int("--seeds", s, 0, int.MaxValue))];
    }
}
