/*
 * Runs the headless executable once for each way of damaging a reply and gathers all misbehaviour
 * into one failure message. Mutations builds the list, and the test hands its entries to Campaign
 * in parallel. Campaign calls Autoplay in a world of its own: first a clean run if the mutation
 * needs a stored login, then the mutated run, then a clean run on the same data folder. Autoplay
 * condenses each process into a Run, which Campaign judges. The gate's rewrite must be set just
 * before the mutated run and cleared right after it, since the runs around it need true replies.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Balldrop.EndToEnd.Tests;

/// <summary>
/// The headless autoplay against a real server with one endpoint's replies mutated on the way back, one mutation
/// per run: every run either recovers with the server's balances or fails cleanly with a reason, never hangs,
/// never writes an exception to crash.log, and the next run on the same data folder plays and syncs.
/// </summary>
[Collection(nameof(ReplyMutationTests))]
public class ReplyMutationTests(ITestOutputHelper output)
{
    const int Balls = 3;
    /// <summary>
    /// Applies to each process separately, so a campaign of three runs may take up to three times
    /// this long.
    /// </summary>
    static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);

    /// <summary>One mutation: the endpoint it applies to and what it does to a reply's text.</summary>
    public sealed record Mutation(string Path, string Name, Func<string, string> Rewrite)
    {
        /// <summary>
        /// The generated record text would include the Rewrite delegate; this gives a label such as
        /// "configs: truncated" for the notes and the failure list.
        /// </summary>
        public override string ToString() => Path + ": " + Name;
    }

    /// <summary>
    /// Parses the reply, lets the change edit the tree and writes it out again, so the result is
    /// always well-formed JSON; damage to the syntax itself needs a plain text function instead.
    /// </summary>
    static Func<string, string> Json(Action<JsonObject> change) => text =>
    {
        var reply = (JsonObject)JsonNode.Parse(text)!;
        change(reply);
        return reply.ToJsonString();
    };

    /// <summary>
    /// A reply whose data is null or an array passes with its content unchanged. Members that a
    /// change reaches for inside data must exist, as the changes index them without a check.
    /// </summary>
    static Func<string, string> Data(Action<JsonObject> change) => Json(r => { if (r["data"] is JsonObject d) change(d); });

    static Func<string, string> GameInfo(Action<JsonObject> change) => Data(d => { if (d["game_info"] is JsonObject g) change(g); });

    static Func<string, string> Const(string text) => _ => text;

    /// <summary>
    /// Works on the text because a JsonObject cannot hold the same name twice. It expects the reply
    /// to begin with its opening brace.
    /// </summary>
    static readonly Func<string, string> RepeatCode = t => "{\"code\":0," + t[1..];

    // 1970, 2100 and a second past 2038-01-19 are the clocks a reply cannot be trusted with or must survive.
    static IEnumerable<Mutation> Envelope(string path)
    {
        yield return new(path, "a repeated member", RepeatCode);
        // Two replacements, because data is an object on some endpoints and an array on others: an
        // object gets the repeated pair as its first members, an array gets a new first element
        // that holds it.
        yield return new(path, "a member repeated inside data", t => t.Replace("\"data\":{", "\"data\":{\"k\":1,\"k\":1,").Replace("\"data\":[", "\"data\":[{\"k\":1,\"k\":1},"));
        yield return new(path, "not JSON", Const("<html>502 Bad Gateway</html>"));
        yield return new(path, "truncated", t => t[..(t.Length / 2)]);
        yield return new(path, "code as text", Json(r => r["code"] = "0"));
        yield return new(path, "data null", Json(r => r["data"] = null));
        yield return new(path, "time 1970", Json(r => r["time"] = 0));
        // This is the first second of 2100 in UTC. It is above 2,147,483,647, so a clock kept in
        // 32 signed bits could not hold it.
        yield return new(path, "time 2100", Json(r => r["time"] = 4_102_444_800L));
        yield return new(path, "time as text", Json(r => r["time"] = "soon"));
        // The time is read when the list is built, not when the reply goes out, so a campaign that
        // starts later sends a slightly older clock.
        yield return new(path, "refused with 1500", Const("{\"code\":1500,\"data\":null,\"errors\":[\"服务器错误\"],\"time\":" + DateTimeOffset.UtcNow.ToUnixTimeSeconds() + "}"));
    }

    /// <summary>
    /// For endpoints whose data carries game_info and balance. Each entry spoils one field and
    /// leaves the rest as the server sent it, so a failure points at that field.
    /// </summary>
    static IEnumerable<Mutation> GameState(string path)
    {
        yield return new(path, "a 48-cell stage", GameInfo(g => g["desktop_stage"] = ((string)g["desktop_stage"]!)[1..]));
        // Replaces the first character rather than adding one: the length stays right and only the
        // alphabet is broken.
        yield return new(path, "a stage character out of the alphabet", GameInfo(g => g["desktop_stage"] = "~" + ((string)g["desktop_stage"]!)[1..]));
        // Puts the character in front instead of replacing one, which also works when the queue is
        // empty.
        yield return new(path, "a queue character out of the alphabet", GameInfo(g => g["jar_reserve"] = "#" + (string)g["jar_reserve"]!));
        yield return new(path, "a negative counter", GameInfo(g => g["daily_output"] = -5));
        // Still fits a 32-bit integer, so it reads without error and only a range check can refuse
        // it.
        yield return new(path, "a counter beyond its range", GameInfo(g => g["daily_boom"] = 2_000_000_000));
        yield return new(path, "a counter as a fraction", GameInfo(g => g["daily_big_coin"] = 1.5));
        yield return new(path, "a number in a text counter", GameInfo(g => g["fix_slots"] = 0));
        yield return new(path, "a text holding a number", GameInfo(g => g["daily_split_ball"] = "3"));
        yield return new(path, "a ball clock that is no number", GameInfo(g => g["ball_lifestamp"] = "noon"));
        yield return new(path, "a ball clock in 1970", GameInfo(g => g["ball_lifestamp"] = "5"));
        // "-1" followed by 24 times ",0" gives 25 values: the count is right and only the sign is
        // wrong.
        yield return new(path, "25 fruits with a negative one", GameInfo(g => g["users_fruit"] = "-1" + string.Concat(Enumerable.Repeat(",0", 24))));
        yield return new(path, "a last change that is no number", GameInfo(g => g["last_change"] = "x"));
        yield return new(path, "a negative balance", Data(d => d["balance"]!["money"] = "-1.00"));
        yield return new(path, "a balance that is no number", Data(d => d["balance"]!["chips"] = "lots"));
        // Beyond the largest decimal, about 7.9e28, so converting it overflows although the text
        // is a valid number in exponent form.
        yield return new(path, "a balance of 1e30", Data(d => d["balance"]!["money"] = "1e30"));
    }

    /// <summary>
    /// The position of an entry decides its seed in the test, so inserting one in the middle
    /// changes the play of those after it.
    /// </summary>
    static List<Mutation> Mutations()
    {
        var all = new List<Mutation>();
        all.AddRange(Envelope("upgrade/check"));
        foreach (string login in new[] { "user/guest", "user/auto_login" })
        {
            all.AddRange(Envelope(login));
            all.AddRange(GameState(login));
            all.Add(new(login, "a token with a space", Data(d => d["authorization"] = "abc def")));
            all.Add(new(login, "a token with a line break", Data(d => d["authorization"] = "abc\r\ndef")));
            all.Add(new(login, "no token", Data(d => d.Remove("authorization"))));
        }
        all.AddRange(Envelope("configs"));
        all.Add(new("configs", "a hit value of 1e30", Data(d => d["hit_configs"]!["coin"] = 1e30)));
        all.Add(new("configs", "a negative hit value", Data(d => d["hit_configs"]!["token"] = -100)));
        // Edited as text because no double can hold 1e400. The pattern needs "coin" to be the
        // first member of hit_configs, otherwise the reply passes unchanged. The braces in ${1}
        // keep the digit that follows from being read as part of the group number.
        all.Add(new("configs", "a hit value beyond double", t => System.Text.RegularExpressions.Regex.Replace(t, "(\"hit_configs\":\\{\"coin\":)[^,}]+", "${1}1e400")));
        all.Add(new("configs", "a reward amount of 1e30", Data(d => d["reward_configs"]!["jar_reward"]![0]!["amount"] = 1e30)));
        all.Add(new("configs", "a reward type as text", Data(d => d["reward_configs"]!["jar_reward"]![0]!["type"] = "coin")));
        all.Add(new("configs", "a reward table that is no array", Data(d => d["reward_configs"]!["slots_reward"] = "none")));
        all.Add(new("configs", "a hit value as text holding a number", Data(d => d["hit_configs"]!["obstacle"] = "50")));
        all.AddRange(Envelope("message/list"));
        all.Add(new("message/list", "data an object", Json(r => r["data"] = new JsonObject())));
        all.AddRange(Envelope("sync/sync"));
        all.AddRange(GameState("sync/sync"));
        all.Add(new("sync/sync", "a last change never sent", GameInfo(g => g["last_change"] = "99999")));
        all.Add(new("sync/sync", "a queue shorter than sent", GameInfo(g => g["jar_reserve"] = "a")));
        all.Add(new("sync/sync", "refused with 2002", Const("{\"code\":2002,\"data\":null,\"errors\":[\"第1条命令无法重放\"],\"time\":" + DateTimeOffset.UtcNow.ToUnixTimeSeconds() + "}")));
        return all;
    }

    /// <summary>One autoplay of the executable on <paramref name="data"/> against the world's gate.</summary>
    sealed record Run(bool Exited, int ExitCode, string Output, JsonObject? Report, string CrashLog, TimeSpan Took)
    {
        /// <summary>
        /// Compares the balances as text, so "1.5" and "1.50" would count as different. A missing
        /// report, or one without both sides, never agrees.
        /// </summary>
        public bool Agrees => Report?["server"] is JsonObject server && Report["client"] is JsonObject client &&
                              (string?)server["money"] == (string?)client["money"] && (string?)server["chips"] == (string?)client["chips"];

        public override string ToString() =>
            (Exited ? "exit " + ExitCode : "still running after " + RunLimit.TotalSeconds + " s") + ", report " + (Report?.ToJsonString() ?? "none") +
            "\n" + Tail(Output) + (CrashLog.Length > 0 ? "\ncrash.log: " + Tail(CrashLog) : "");

        /// <summary>
        /// Keeps the end of the text, where the last messages before an exit stand.
        /// </summary>
        static string Tail(string text) => text.Length <= 3000 ? text : "…" + text[^3000..];
    }

    static Run Autoplay(PlayWorld world, int seed)
    {
        // Lies next to the client's folder in the world's root, so it is removed together with the
        // world.
        string report = Path.Combine(Path.GetDirectoryName(world.ClientData)!, "r.json");
        // Without this, a run that writes no report would be judged by the one an earlier run left
        // in the same world.
        File.Delete(report);
        string crash = Path.Combine(world.ClientData, "crash.log");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var game = GameProcess.Start(["--headless", "--data", world.ClientData, "--server", world.Gate.ApiUrl, "--auth-key", PlayWorld.Key,
            "--autoplay", Balls.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--report", report]);
        bool exited = game.WaitForExit(RunLimit);
        JsonObject? r = File.Exists(report) ? JsonNode.Parse(File.ReadAllText(report)) as JsonObject : null;
        string crashLog = File.Exists(crash) ? File.ReadAllText(crash) : "";
        // Removed once read, so that the next run on this folder answers only for its own
        // exceptions.
        File.Delete(crash);
        // A process still running gets exit code -1; Campaign tests Exited first and so reports it
        // as hung, not as a wrong exit code.
        return new Run(exited, exited ? game.ExitCode : -1, game.Output, r, crashLog, clock.Elapsed);
    }

    /// <summary>What is wrong with one mutation's runs, or null.</summary>
    static async Task<string?> Campaign(Mutation m, int seed, Action<string> note)
    {
        await using PlayWorld world = await PlayWorld.StartAsync();
        // An auto login needs a player from an earlier run.
        if (m.Path == "user/auto_login")
        {
            Run first = Autoplay(world, seed);
            // A broken clean run is reported as such, so its failure is not blamed on the
            // mutation.
            if (!(first.Exited && first.ExitCode == 0 && first.Agrees)) return "the run before the mutation failed: " + first;
        }
        world.Gate.Rewrite(m.Path, m.Rewrite);
        Run run = Autoplay(world, seed);
        world.Gate.Rewrite(m.Path, null);
        // The first match wins, so the order matters: the exit code means something only once the
        // process has ended. Exit 0 demands matching balances, exit 1 demands a printed reason. A
        // run that exits 1 with "autoplay failed: …" and no exception in its log gives null, a
        // clean failure.
        string? problem = !run.Exited ? "hung"
            : run.ExitCode == 0 && !run.Agrees ? "ended with balances the server does not hold"
            : run.ExitCode is not (0 or 1) ? "ended with exit " + run.ExitCode
            : run.ExitCode == 1 && !run.Output.Contains("autoplay failed: ", StringComparison.Ordinal) ? "failed without a reason"
            : run.CrashLog.Contains("Exception", StringComparison.Ordinal) ? "wrote an exception to crash.log"
            : null;
        note($"{m}: exit {run.ExitCode} in {run.Took.TotalSeconds:F1} s" + (run.ExitCode == 1 ? ": " + Reason(run.Output) : ""));
        if (problem != null) return "the mutated run " + problem + ": " + run;
        // Uses the folder as the mutated run left it, so damaged state that was saved to disk
        // shows up here.
        Run next = Autoplay(world, seed + 1);
        if (!(next.Exited && next.ExitCode == 0 && next.Agrees && next.Report?["syncs_sent"]?.GetValue<int>() == next.Report?["syncs_acknowledged"]?.GetValue<int>()))
            return "the next run on the same data folder did not play and sync: " + next;
        // After this comes a lower bound rather than equality, because the second run adds its own
        // wins: if the mutated run showed 5.00 and the server now holds 7.00, that passes, while
        // 4.00 means that shown winnings were lost.
        if (next.CrashLog.Contains("Exception", StringComparison.Ordinal)) return "the next run wrote an exception to crash.log: " + next;
        // Autoplay only wins: whatever the mutated run showed, the server must hold at least that by the next run's end.
        if (run.Report?["client"] is JsonObject shown && next.Report!["server"] is JsonObject held &&
            (Amount(held, "money") < Amount(shown, "money") || Amount(held, "chips") < Amount(shown, "chips")))
            return "the mutated run showed winnings the server never credited: " + run + "\nnext: " + next;
        return null;
    }

    /// <summary>
    /// NumberStyles.Number allows no exponent, so a balance written as 1e30 throws a
    /// FormatException here.
    /// </summary>
    static decimal Amount(JsonObject balances, string name) =>
        decimal.Parse((string)balances[name]!, NumberStyles.Number, CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the rest of the line after the marker, or an empty string if the marker is missing.
    /// </summary>
    static string Reason(string output)
    {
        int at = output.IndexOf("autoplay failed: ", StringComparison.Ordinal);
        return at < 0 ? "" : output[(at + "autoplay failed: ".Length)..].Split('\n')[0];
    }

    [Fact]
    public async Task Every_mutated_reply_recovers_or_fails_cleanly_and_the_next_run_plays()
    {
        List<Mutation> all = Mutations();
        // Each campaign writes only the element at its own index, so the parallel loop needs no
        // lock and the results keep the order of the list.
        var problems = new string?[all.Count];
        // Campaign returns a problem as text instead of asserting, because an exception would stop
        // the loop before the remaining mutations had their turn.
        await Parallel.ForAsync(0, all.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(4, Environment.ProcessorCount) },
            async (i, _) => problems[i] = await Campaign(all[i], 100 + i, output.WriteLine));
        var failed = all.Select((m, i) => problems[i] == null ? null : m + " — " + problems[i]).Where(p => p != null).ToList();
        Assert.True(failed.Count == 0, failed.Count + " of " + all.Count + " mutations misbehaved:\n" + string.Join("\n\n", failed));
    }
}
