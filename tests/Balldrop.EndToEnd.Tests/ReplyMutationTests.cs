using System.Globalization;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The headless autoplay against a real server with one endpoint's replies mutated on the way back, one mutation
/// per run: every run either recovers with the server's balances or fails cleanly with a short reason that holds no
/// token, never hangs, never writes an exception to crash.log, never has a body it played refused by the server,
/// and the next run on the same data folder plays, syncs and holds at least what the mutated run showed. The ad
/// service's replies and the ad reward's are mutated in runs with instant ads that are long enough to reach them.
/// </summary>
[Collection(nameof(ReplyMutationTests))]
public class ReplyMutationTests(ITestOutputHelper output)
{
    const int Balls = 3;
    // With instant ads the autoplay takes the multiplier at once; the pop-up bag comes after 20–30 balls and the
    // super bag after 3–5 videos, and both pay through "ecpm/reward": 45 balls reach it on every seed.
    const int AdBalls = 45;
    static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);
    /// <summary>The longest failure line the game prints.</summary>
    const int MaxFailureLine = 300;

    // The client looks for a passed next-day moment every 5 s of real time: a run of this many balls (with instant ads,
    // whose refills keep it going) lasts long enough for the moment the configuration names 2 s ahead to pass.
    const int NextDayBalls = 150;
    const string NextDay = "user/auto_login_passday";

    /// <summary>
    /// One mutation: the endpoint it applies to and what it does to a reply's text; ad mutations run with instant ads,
    /// next-day ones long enough for the next-day login that a configuration with a moment 2 s ahead brings.
    /// </summary>
    public sealed record Mutation(string Path, string Name, Func<string, string> Rewrite, bool Ads = false)
    {
        public bool IsNextDay => Path == NextDay;

        public override string ToString() => Path + ": " + Name;

        /// <summary>A refusal the mutation itself makes: the body it answers is kept in refused_sync/ by design.</summary>
        public bool RefusesBody => Path == "sync/sync" && Name.StartsWith("refused with 2", StringComparison.Ordinal);
    }

    static Func<string, string> Json(Action<JsonObject> change) => text =>
    {
        var reply = (JsonObject)JsonNode.Parse(text)!;
        change(reply);
        return reply.ToJsonString();
    };

    static Func<string, string> Data(Action<JsonObject> change) => Json(r => { if (r["data"] is JsonObject d) change(d); });

    static Func<string, string> GameInfo(Action<JsonObject> change) => Data(d => { if (d["game_info"] is JsonObject g) change(g); });

    static Func<string, string> Const(string text) => _ => text;

    static readonly Func<string, string> RepeatCode = t => "{\"code\":0," + t[1..];

    // 1970, 2100 and a second past 2038-01-19 are the clocks a reply cannot be trusted with or must survive.
    static IEnumerable<Mutation> Envelope(string path)
    {
        yield return new(path, "a repeated member", RepeatCode);
        yield return new(path, "a member repeated inside data", t => t.Replace("\"data\":{", "\"data\":{\"k\":1,\"k\":1,").Replace("\"data\":[", "\"data\":[{\"k\":1,\"k\":1},"));
        yield return new(path, "not JSON", Const("<html>502 Bad Gateway</html>"));
        yield return new(path, "truncated", t => t[..(t.Length / 2)]);
        yield return new(path, "code as text", Json(r => r["code"] = "0"));
        yield return new(path, "data null", Json(r => r["data"] = null));
        yield return new(path, "time 1970", Json(r => r["time"] = 0));
        yield return new(path, "time 2100", Json(r => r["time"] = 4_102_444_800L));
        yield return new(path, "time as text", Json(r => r["time"] = "soon"));
        yield return new(path, "refused with 1500", Const("{\"code\":1500,\"data\":null,\"errors\":[\"服务器错误\"],\"time\":" + DateTimeOffset.UtcNow.ToUnixTimeSeconds() + "}"));
    }

    static IEnumerable<Mutation> GameState(string path)
    {
        yield return new(path, "a 48-cell stage", GameInfo(g => g["desktop_stage"] = ((string)g["desktop_stage"]!)[1..]));
        yield return new(path, "a stage character out of the alphabet", GameInfo(g => g["desktop_stage"] = "~" + ((string)g["desktop_stage"]!)[1..]));
        yield return new(path, "a queue character out of the alphabet", GameInfo(g => g["jar_reserve"] = "#" + (string)g["jar_reserve"]!));
        yield return new(path, "a negative counter", GameInfo(g => g["daily_output"] = -5));
        yield return new(path, "a counter beyond its range", GameInfo(g => g["daily_boom"] = 2_000_000_000));
        yield return new(path, "a counter as a fraction", GameInfo(g => g["daily_big_coin"] = 1.5));
        // The lenient forms keep the value the server holds: another value would be a wrong state, not another form.
        yield return new(path, "a number in a text counter", GameInfo(g => g["fix_slots"] = int.Parse((string)g["fix_slots"]!, CultureInfo.InvariantCulture)));
        yield return new(path, "a text holding a number", GameInfo(g => g["daily_split_ball"] = g["daily_split_ball"]!.ToJsonString()));
        yield return new(path, "a ball clock that is no number", GameInfo(g => g["ball_lifestamp"] = "noon"));
        yield return new(path, "a ball clock in 1970", GameInfo(g => g["ball_lifestamp"] = "5"));
        yield return new(path, "25 fruits with a negative one", GameInfo(g => g["users_fruit"] = "-1" + string.Concat(Enumerable.Repeat(",0", 24))));
        yield return new(path, "a last change that is no number", GameInfo(g => g["last_change"] = "x"));
        yield return new(path, "a negative balance", Data(d => d["balance"]!["money"] = "-1.00"));
        yield return new(path, "a balance that is no number", Data(d => d["balance"]!["chips"] = "lots"));
        yield return new(path, "a balance of 1e30", Data(d => d["balance"]!["money"] = "1e30"));
    }

    /// <summary>The members added to the game state since the first campaign, and those that were played as 0 or empty when null.</summary>
    static IEnumerable<Mutation> NewStateMembers(string path, bool ads = false)
    {
        yield return new(path, "a board seed that is no number", GameInfo(g => g["board_seed"] = "seed"), ads);
        yield return new(path, "a negative board seed", GameInfo(g => g["board_seed"] = "-1"), ads);
        yield return new(path, "a board seed beyond 64 bits", GameInfo(g => g["board_seed"] = "18446744073709551616"), ads);
        yield return new(path, "a null board seed", GameInfo(g => g["board_seed"] = null), ads);
        yield return new(path, "no board seed", GameInfo(g => g.Remove("board_seed")), ads);
        yield return new(path, "a draw count that is no number", GameInfo(g => g["board_draws"] = "many"), ads);
        yield return new(path, "a negative draw count", GameInfo(g => g["board_draws"] = "-1"), ads);
        yield return new(path, "a null draw count", GameInfo(g => g["board_draws"] = null), ads);
        yield return new(path, "no draw count", GameInfo(g => g.Remove("board_draws")), ads);
        yield return new(path, "null extra balls", GameInfo(g => g["ball_extra"] = null), ads);
        yield return new(path, "a null queue", GameInfo(g => g["jar_reserve"] = null), ads);
        yield return new(path, "no super-slot queue", GameInfo(g => g.Remove("super_slots_reserve")), ads);
        yield return new(path, "a null party counter", GameInfo(g => g["party_fills"] = null), ads);
    }

    /// <summary>The ad service's and the ad reward's replies, reached with instant ads.</summary>
    static IEnumerable<Mutation> AdReplies()
    {
        foreach (string path in new[] { "ads/serve", "ads/complete", "ecpm/reward" })
        {
            foreach (Mutation m in Envelope(path)) yield return m with { Ads = true };
            yield return new(path, "data an array", Json(r => r["data"] = new JsonArray(1, 2)), true);
            yield return new(path, "data a string", Json(r => r["data"] = "ok"), true);
        }
        yield return new("ads/serve", "no impression", Data(d => d.Remove("impression_id")), true);
        yield return new("ads/serve", "an impression as a number", Data(d => d["impression_id"] = 42), true);
        yield return new("ads/serve", "an eCPM of NaN", Data(d => d["ecpm"] = "NaN"), true);
        yield return new("ads/complete", "rewarded as text", Data(d => d["rewarded"] = "true"), true);
        yield return new("ads/complete", "no rewarded", Data(d => d.Remove("rewarded")), true);
        yield return new("ecpm/reward", "a reward amount of NaN", Data(d => d["reward_amount"] = "NaN"), true);
        yield return new("ecpm/reward", "a reward amount of 1e30", Data(d => d["reward_amount"] = 1e30), true);
        yield return new("ecpm/reward", "a reward type as text", Data(d => d["reward_type"] = "cash"), true);
        yield return new("ecpm/reward", "no game state", Data(d => d.Remove("game_info")), true);
        yield return new("ecpm/reward", "a balance that is no number", Data(d => d["balance"]!["chips"] = "lots"), true);
        foreach (Mutation m in GameState("ecpm/reward")) yield return m with { Ads = true };
        foreach (Mutation m in NewStateMembers("ecpm/reward", ads: true)) yield return m;
    }

    /// <summary>The configuration with a next-day moment 2 s from when the reply passes.</summary>
    static readonly Func<string, string> NextDaySoon = Data(d => d["refresh"] = new JsonObject
    {
        ["login"] = new JsonArray(DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 2),
    });

    static IEnumerable<Mutation> NextDayLogin()
    {
        foreach (Mutation m in Envelope(NextDay)) yield return m with { Ads = true };
        foreach (Mutation m in GameState(NextDay)) yield return m with { Ads = true };
        foreach (Mutation m in NewStateMembers(NextDay, ads: true)) yield return m;
        yield return new(NextDay, "a token as a number", Data(d => d["authorization"] = 12345), true);
    }

    static List<Mutation> Mutations()
    {
        var all = new List<Mutation>();
        all.AddRange(Envelope("upgrade/check"));
        all.Add(new("upgrade/check", "an upgrade kind that is no number", Data(d => d["upgrade"] = "soon")));
        all.Add(new("upgrade/check", "no upgrade kind", Data(d => d.Remove("upgrade"))));
        foreach (string login in new[] { "user/guest", "user/auto_login" })
        {
            all.AddRange(Envelope(login));
            all.AddRange(GameState(login));
            all.Add(new(login, "a token with a space", Data(d => d["authorization"] = "abc def")));
            all.Add(new(login, "a token with a line break", Data(d => d["authorization"] = "abc\r\ndef")));
            all.Add(new(login, "no token", Data(d => d.Remove("authorization"))));
            all.Add(new(login, "a token as a number", Data(d => d["authorization"] = 12345)));
            all.AddRange(NewStateMembers(login));
        }
        all.AddRange(Envelope("configs"));
        all.Add(new("configs", "a hit value of 1e30", Data(d => d["hit_configs"]!["coin"] = 1e30)));
        all.Add(new("configs", "a negative hit value", Data(d => d["hit_configs"]!["token"] = -100)));
        all.Add(new("configs", "a hit value beyond double", t => System.Text.RegularExpressions.Regex.Replace(t, "(\"hit_configs\":\\{\"coin\":)[^,}]+", "${1}1e400")));
        all.Add(new("configs", "a reward amount of 1e30", Data(d => d["reward_configs"]!["jar_reward"]![0]!["amount"] = 1e30)));
        all.Add(new("configs", "a reward type as text", Data(d => d["reward_configs"]!["jar_reward"]![0]!["type"] = "coin")));
        all.Add(new("configs", "a reward table that is no array", Data(d => d["reward_configs"]!["slots_reward"] = "none")));
        all.Add(new("configs", "a hit value as text holding a number", Data(d => d["hit_configs"]!["obstacle"] = "50")));
        all.Add(new("configs", "a null hit value", Data(d => d["hit_configs"]!["coin"] = null)));
        all.Add(new("configs", "no token hit value", Data(d => ((JsonObject)d["hit_configs"]!).Remove("token"))));
        all.AddRange(Envelope("message/list"));
        all.Add(new("message/list", "data an object", Json(r => r["data"] = new JsonObject())));
        all.AddRange(Envelope("sync/sync"));
        all.AddRange(GameState("sync/sync"));
        all.Add(new("sync/sync", "a last change never sent", GameInfo(g => g["last_change"] = "99999")));
        all.Add(new("sync/sync", "a queue shorter than sent", GameInfo(g => g["jar_reserve"] = "a")));
        all.Add(new("sync/sync", "a negative draw count", GameInfo(g => g["board_draws"] = "-1")));
        all.Add(new("sync/sync", "a null queue", GameInfo(g => g["skill_reserve"] = null)));
        all.Add(new("sync/sync", "null extra balls", GameInfo(g => g["ball_extra"] = null)));
        all.AddRange(AdReplies());
        all.AddRange(NextDayLogin());
        all.Add(new("sync/sync", "refused with 2002", Const("{\"code\":2002,\"data\":null,\"errors\":[\"第1条命令无法重放\"],\"time\":" + DateTimeOffset.UtcNow.ToUnixTimeSeconds() + "}")));
        return all;
    }

    /// <summary>One autoplay of the executable on <paramref name="data"/> against the world's gate.</summary>
    sealed record Run(bool Exited, int ExitCode, string Output, JsonObject? Report, string CrashLog, TimeSpan Took, string Token, int Refused, string UserId)
    {
        public bool Agrees => Report?["server"] is JsonObject server && Report["client"] is JsonObject client &&
                              (string?)server["money"] == (string?)client["money"] && (string?)server["chips"] == (string?)client["chips"];

        public override string ToString() =>
            (Exited ? "exit " + ExitCode : "still running after " + RunLimit.TotalSeconds + " s") + ", report " + (Report?.ToJsonString() ?? "none") +
            "\n" + Tail(Output) + (CrashLog.Length > 0 ? "\ncrash.log: " + Tail(CrashLog) : "");

        static string Tail(string text) => text.Length <= 3000 ? text : "…" + text[^3000..];
    }

    static Run Autoplay(PlayWorld world, int seed, bool ads, int? balls = null)
    {
        string report = Path.Combine(Path.GetDirectoryName(world.ClientData)!, "r.json");
        File.Delete(report);
        string crash = Path.Combine(world.ClientData, "crash.log");
        string refused = Path.Combine(world.ClientData, "refused_sync");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string[] options = ["--headless", "--data", world.ClientData, "--server", world.Gate.ApiUrl, "--auth-key", PlayWorld.Key,
            "--autoplay", (balls ?? (ads ? AdBalls : Balls)).ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--report", report];
        using var game = GameProcess.Start(ads ? [.. options, "--ads", "instant"] : options);
        bool exited = game.WaitForExit(RunLimit);
        JsonObject? r = File.Exists(report) ? JsonNode.Parse(File.ReadAllText(report)) as JsonObject : null;
        string crashLog = File.Exists(crash) ? File.ReadAllText(crash) : "";
        File.Delete(crash);
        int refusedBodies = Directory.Exists(refused) ? Directory.GetFiles(refused).Length : 0;
        if (Directory.Exists(refused)) Directory.Delete(refused, recursive: true);
        return new Run(exited, exited ? game.ExitCode : -1, game.Output, r, crashLog, clock.Elapsed, Stored(world, "authorization"), refusedBodies,
            Stored(world, "mUserID"));
    }

    /// <summary>A text the client keeps in its settings (the login token, the player's id), or "".</summary>
    static string Stored(PlayWorld world, string key)
    {
        string prefs = Path.Combine(world.ClientData, "prefs.json");
        if (!File.Exists(prefs)) return "";
        return JsonNode.Parse(File.ReadAllText(prefs))?["strings"]?[key]?.GetValue<string>() ?? "";
    }

    /// <summary>What is wrong with how a run reports its failure and its secrets, or null.</summary>
    static string? Reporting(Run run, params string[] tokens)
    {
        foreach (string token in tokens)
        {
            if (token.Length >= 8 && run.Output.Contains(token, StringComparison.Ordinal)) return "printed the login token";
        }
        if (run.ExitCode != 1) return null;
        string line = run.Output.Split('\n').FirstOrDefault(l => l.Contains("autoplay failed: ", StringComparison.Ordinal)) ?? "";
        return line.TrimEnd('\r').Length > MaxFailureLine ? "printed a failure line of " + line.Length + " characters" : null;
    }

    /// <summary>What is wrong with one mutation's runs, or null.</summary>
    static async Task<string?> Campaign(Mutation m, int seed, Action<string> note)
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        // An auto login needs a player from an earlier run.
        string before = "", player = "";
        if (m.Path == "user/auto_login")
        {
            Run first = Autoplay(world, seed, m.Ads);
            if (!(first.Exited && first.ExitCode == 0 && first.Agrees)) return "the run before the mutation failed: " + first;
            before = first.Token;
            player = first.UserId;
        }
        world.Gate.Rewrite(m.Path, m.Rewrite);
        if (m.IsNextDay) world.Gate.Rewrite("configs", NextDaySoon);
        int reached = world.Gate.Count(m.Path);
        Run run = Autoplay(world, seed, m.Ads, m.IsNextDay ? NextDayBalls : null);
        reached = world.Gate.Count(m.Path) - reached;
        world.Gate.Rewrite(m.Path, null);
        world.Gate.Rewrite("configs", null);
        string? problem = !run.Exited ? "hung"
            : reached == 0 ? "never reached " + m.Path
            : run.ExitCode == 0 && !run.Agrees ? "ended with balances the server does not hold"
            : run.ExitCode is not (0 or 1) ? "ended with exit " + run.ExitCode
            : run.ExitCode == 1 && !run.Output.Contains("autoplay failed: ", StringComparison.Ordinal) ? "failed without a reason"
            : run.CrashLog.Contains("Exception", StringComparison.Ordinal) ? "wrote an exception to crash.log"
            : run.Refused > 0 && !m.RefusesBody ? "had a body it played refused by the server"
            : Reporting(run, before, run.Token);
        note($"{m}: exit {run.ExitCode} in {run.Took.TotalSeconds:F1} s" + (run.ExitCode == 1 ? ": " + Reason(run.Output) : ""));
        if (problem != null) return "the mutated run " + problem + ": " + run;
        Run next = Autoplay(world, seed + 1, m.Ads);
        if (!(next.Exited && next.ExitCode == 0 && next.Agrees && next.Report?["syncs_sent"]?.GetValue<int>() == next.Report?["syncs_acknowledged"]?.GetValue<int>()))
            return "the next run on the same data folder did not play and sync: " + next;
        if (next.CrashLog.Contains("Exception", StringComparison.Ordinal)) return "the next run wrote an exception to crash.log: " + next;
        if (next.Refused > 0) return "the next run had a body refused by the server: " + next;
        // What a player earned stays theirs: the next run logs in as the player who played before the mutation, and
        // as the one who played the mutated run.
        if (player.Length > 0 && next.UserId != player)
            return "the next run played as player " + next.UserId + ", not as " + player + " who played before the mutation: " + next;
        if (run.Report?["balls_dropped"]?.GetValue<int>() > 0 && next.UserId != run.UserId)
            return "the next run played as player " + next.UserId + ", not as " + run.UserId + " who played the mutated run: " + next;
        if (Reporting(next, before, run.Token, next.Token) is { } leak) return "the next run " + leak + ": " + next;
        // Autoplay only wins: whatever the mutated run showed, the server must hold at least that by the next run's end.
        if (run.Report?["client"] is JsonObject shown && next.Report!["server"] is JsonObject held &&
            (Amount(held, "money") < Amount(shown, "money") || Amount(held, "chips") < Amount(shown, "chips")))
            return "the mutated run showed winnings the server never credited: " + run + "\nnext: " + next;
        return null;
    }

    static decimal Amount(JsonObject balances, string name) =>
        decimal.Parse((string)balances[name]!, NumberStyles.Number, CultureInfo.InvariantCulture);

    static string Reason(string output)
    {
        int at = output.IndexOf("autoplay failed: ", StringComparison.Ordinal);
        return at < 0 ? "" : output[(at + "autoplay failed: ".Length)..].Split('\n')[0];
    }

    [Fact]
    public async Task Every_mutated_reply_recovers_or_fails_cleanly_and_the_next_run_plays()
    {
        List<Mutation> all = Mutations();
        var problems = new string?[all.Count];
        await Parallel.ForAsync(0, all.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(4, Environment.ProcessorCount) },
            async (i, _) => problems[i] = await Campaign(all[i], 100 + i, output.WriteLine));
        var failed = all.Select((m, i) => problems[i] == null ? null : m + " — " + problems[i]).Where(p => p != null).ToList();
        Assert.True(failed.Count == 0, failed.Count + " of " + all.Count + " mutations misbehaved:\n" + string.Join("\n\n", failed));
    }
}
