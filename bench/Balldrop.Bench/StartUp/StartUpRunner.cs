using System.Diagnostics;
using System.Globalization;

namespace Balldrop.Bench;

/// <summary>
/// Times the game's start against a bare Raylib-cs window in the same run: each round starts the bare window
/// (this program's "bare-window"), the game on a fresh data folder and the game on a folder used before, each
/// with the milestones the game's --timings writes, measured from the moment the process was started. Prints
/// every round, then the medians and their ratios to the bare window's first frame. Needs a display.
/// </summary>
public static class StartUpRunner
{
    private const string Usage = "usage: start-up GAME_EXECUTABLE [ROUNDS (default 10)]";

    public static int Run(string[] args)
    {
        if (args.Length is < 1 or > 2 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string game = Path.GetFullPath(args[0]);
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        string self = Environment.ProcessPath!;
        string folders = Path.Combine(Path.GetTempPath(), "balldrop-start-up-" + Guid.NewGuid().ToString("N"));
        string used = Path.Combine(folders, "used");
        try
        {
            // The folder used before gets its player, token and server database from a first start.
            Start(game, ["--timings", "--data", used, "--frames", "200"]);
            var bare = new List<Dictionary<string, double>>();
            var fresh = new List<Dictionary<string, double>>();
            var again = new List<Dictionary<string, double>>();
            for (int i = 0; i < rounds; i++)
            {
                bare.Add(Start(self, ["bare-window"]));
                fresh.Add(Start(game, ["--timings", "--data", Path.Combine(folders, "fresh" + i), "--frames", "200"]));
                again.Add(Start(game, ["--timings", "--data", used, "--frames", "200"]));
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {i + 1}: bare {Show(bare[^1])} | fresh {Show(fresh[^1])} | used {Show(again[^1])}"));
            }
            double bareFirst = Median(bare, "first-frame");
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median bare window: first frame {bareFirst:F0} ms"));
            foreach (var (name, runs) in new[] { ("fresh folder", fresh), ("used folder", again), ("both", fresh.Concat(again).ToList()) })
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"median {name}: window {Median(runs, "window"):F0} ms, first frame {Median(runs, "first-frame"):F0} ms " +
                    $"({Median(runs, "first-frame") / bareFirst:F2} × bare), login {Median(runs, "login"):F0} ms, " +
                    $"home {Median(runs, "home"):F0} ms ({Median(runs, "home") / bareFirst:F1} × bare)"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folders, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Starts a program and reads its "timing NAME MS UNIX_MS" lines: milliseconds from the start to each.</summary>
    private static Dictionary<string, double> Start(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        var marks = new Dictionary<string, double>();
        double started = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var parts = line.Split(' ');
            if (parts.Length == 4 && parts[0] == "timing" && parts[1] is not ("fps" or "slow-frame"))
                marks.TryAdd(parts[1], double.Parse(parts[3], CultureInfo.InvariantCulture) - started);
        }
        process.WaitForExit();
        return marks;
    }

    private static string Show(Dictionary<string, double> marks) =>
        string.Join(' ', marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Key}={m.Value:F0}")));

    private static double Median(List<Dictionary<string, double>> runs, string mark)
    {
        var values = runs.Where(r => r.ContainsKey(mark)).Select(r => r[mark]).Order().ToArray();
        if (values.Length == 0)
            return double.NaN;
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }
}
