using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Balldrop.EndToEnd.Tests;

/// <summary>The executable's seeded autoplay against its embedded server, as a child process on a fresh data folder.</summary>
public class AutoplayTests
{
    // The journal of 30 seeded balls on seed 7. It changes only when the board, the rules or the server's game
    // design change on purpose; then run the autoplay twice on fresh folders and put the new value here.
    const string GoldenJournalSha256 = "368f2c4da26deb41115a671a339fb3fa7b74c541cb454f0e24c9085be14f9bdc";

    static JsonObject RunAutoplay(int balls, int seed, params string[] extra)
    {
        string dir = Path.Combine(Path.GetTempPath(), "balldrop-autoplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string report = Path.Combine(dir, "r.json");
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string a in new[] { "exec", typeof(Balldrop.Program).Assembly.Location, "--headless", "--data", Path.Combine(dir, "data"),
                         "--autoplay", balls.ToString(), "--seed", seed.ToString(), "--report", report }.Concat(extra))
                info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            Task<string> stderr = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
            {
                process.Kill(true);
                throw new TimeoutException("the autoplay did not finish");
            }
            Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + stderr.Result);
            return (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Thirty_seeded_balls_play_sync_and_agree_with_the_server()
    {
        JsonObject r = RunAutoplay(30, 7);
        Assert.Equal(30, (int)r["balls_dropped"]!);
        Assert.True((int)r["hits"]! > 0);
        Assert.True((int)r["pot_payouts"]! > 0);
        Assert.True((int)r["syncs_acknowledged"]! >= 1);
        Assert.Equal((string)r["server"]!["money"]!, (string)r["client"]!["money"]!);
        Assert.Equal((string)r["server"]!["chips"]!, (string)r["client"]!["chips"]!);
        Assert.Equal(GoldenJournalSha256, (string)r["journal_sha256"]!);
    }

    /// <summary>
    /// A long run on a new player who holds the balls it drops: the play timers and the balls spent bring the
    /// special items, their breaks are paid, and the server agrees.
    /// </summary>
    [Fact]
    public void A_thousand_seeded_balls_bring_special_items_of_four_kinds_and_agree_with_the_server()
    {
        JsonObject r = RunAutoplay(1000, 7);
        Assert.Equal(1000, (int)r["balls_dropped"]!);
        Assert.Equal((string)r["server"]!["money"]!, (string)r["client"]!["money"]!);
        Assert.Equal((string)r["server"]!["chips"]!, (string)r["client"]!["chips"]!);
        var specials = (JsonObject)r["specials"]!;
        Assert.True(specials.Count(kv => (int)kv.Value!["spawned"]! > 0 && (int)kv.Value!["broken"]! > 0) >= 4, specials.ToJsonString());
    }

    /// <summary>
    /// A long run takes the offers an average player takes (the multiplier, the refills when the balls run out, every
    /// other skill): every completed video pays once, and the server, which paid for each view, agrees on the balances.
    /// </summary>
    [Fact]
    public void A_thousand_balls_with_ads_take_the_offers_and_agree_with_the_server()
    {
        JsonObject r = RunAutoplay(1000, 7, "--ads", "instant");
        Assert.Equal(1000, (int)r["balls_dropped"]!);
        var ads = r["ads"]!;
        // 30 balls to start with: the rest come from refills.
        Assert.True((int)ads["rewarded"]! >= 20, r.ToJsonString());
        Assert.Equal((int)ads["rewarded"]!, (int)ads["paid"]!);
        Assert.Equal((int)r["syncs_sent"]!, (int)r["syncs_acknowledged"]!);
        Assert.Equal((string)r["server"]!["money"]!, (string)r["client"]!["money"]!);
        Assert.Equal((string)r["server"]!["chips"]!, (string)r["client"]!["chips"]!);
    }

    /// <summary>
    /// Visiting the reward screens as well: the free spin is claimed once and paid, the keys the videos earned are
    /// drawn, the bank (filled today) is not claimable, one payout is requested, and every claim went through the
    /// server, which agrees.
    /// </summary>
    [Fact]
    public void A_thousand_balls_visiting_the_screens_claim_what_they_offer_and_agree_with_the_server()
    {
        JsonObject r = RunAutoplay(1000, 7, "--ads", "instant", "--autoplay-screens");
        Assert.Equal(1000, (int)r["balls_dropped"]!);
        var screens = r["screens"]!;
        Assert.Equal((1, 1, 1), ((int)screens["panel_ad_spin"]!["opened"]!, (int)screens["panel_ad_spin"]!["claims"]!, (int)screens["panel_ad_spin"]!["paid"]!));
        var keys = screens["panel_charge_spin_tip"]!;
        Assert.True((int)keys["paid"]! >= 2, r.ToJsonString());
        Assert.Equal((int)keys["claims"]!, (int)keys["paid"]!);
        Assert.Equal(0, (int)screens["panel_charge_tip"]!["claims"]!);
        // Today's fruit filled with its video, then traded for tokens.
        Assert.Equal((1, 2, 2), ((int)screens["panel_ad_fruits"]!["opened"]!, (int)screens["panel_ad_fruits"]!["claims"]!, (int)screens["panel_ad_fruits"]!["paid"]!));
        // One payout of tokens, after binding an account of the player's own.
        Assert.Equal((1, 1, 1), ((int)screens["panel_redeem"]!["opened"]!, (int)screens["panel_redeem"]!["claims"]!, (int)screens["panel_redeem"]!["paid"]!));
        Assert.Equal((int)r["syncs_sent"]!, (int)r["syncs_acknowledged"]!);
        Assert.Equal((string)r["server"]!["money"]!, (string)r["client"]!["money"]!);
        Assert.Equal((string)r["server"]!["chips"]!, (string)r["client"]!["chips"]!);
    }

    /// <summary>With ads that never fill the offers fail and are closed, and play goes on without them.</summary>
    [Fact]
    public void Without_ads_the_offers_are_declined_and_play_goes_on()
    {
        JsonObject r = RunAutoplay(30, 7, "--ads", "off");
        Assert.Equal(30, (int)r["balls_dropped"]!);
        Assert.Equal(0, (int)r["ads"]!["rewarded"]!);
        Assert.Equal(0, (int)r["ads"]!["paid"]!);
        Assert.Equal((string)r["server"]!["money"]!, (string)r["client"]!["money"]!);
    }

    /// <summary>Honest play is never refused: every seed's bodies are accepted and the balances agree.</summary>
    [Fact]
    public void Fifty_seeds_of_honest_play_are_all_accepted_with_equal_balances()
    {
        var runs = new JsonObject[50];
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            seed => runs[seed] = RunAutoplay(30, 1000 + seed, "--ads", "instant"));
        foreach (var r in runs)
        {
            Assert.Equal((int)r["syncs_sent"]!, (int)r["syncs_acknowledged"]!);
            Assert.Equal((string)r["server"]!["money"]!, (string)r["client"]!["money"]!);
            Assert.Equal((string)r["server"]!["chips"]!, (string)r["client"]!["chips"]!);
        }
    }
}
