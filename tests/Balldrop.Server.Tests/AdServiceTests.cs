/*
 * Exercises the ad endpoints over HTTP, from the request for an ad to the end of its impression
 * and what that changes for the player. Each test starts its own server, logs guests in and talks
 * to it through AdCalls: serving yields an impression id, and completing that id with an outcome
 * settles it. The effects are then read back from a fresh login reply or by counting ad_views
 * rows. Tests about the daily allowance change the day by advancing the server's clock, then log
 * in again.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Balldrop.Protocol;
using Balldrop.Rules;
using MyJsonData;

namespace Balldrop.Server.Tests;

/// <summary>The ad service over HTTP: what it serves, how an impression ends, and the daily allowance of rewarded videos.</summary>
public class AdServiceTests
{
    /// <summary>
    /// Amounts travel as JSON strings, so the parse is culture-invariant; a missing node or a JSON
    /// number throws and fails the test.
    /// </summary>
    private static decimal Dec(JsonNode? n) => decimal.Parse(n!.GetValue<string>(), CultureInfo.InvariantCulture);

    /// <summary>
    /// Sends the same sequence of requests to two servers, each with one guest. Network, unit and
    /// eCPM must agree request by request, while the impression ids must all differ.
    /// </summary>
    [Fact]
    public async Task Servers_with_one_seed_serve_the_same_networks_under_ids_nobody_can_guess()
    {
        await using var a = await ServerHarness.StartAsync();
        await using var b = await ServerHarness.StartAsync();
        var (ta, _) = await a.GuestAsync();
        var (tb, _) = await b.GuestAsync();
        // One set spans both servers, so an id repeated on the other server fails as well.
        var ids = new HashSet<string>();
        // Even rounds ask for a rewarded video and odd ones for an interstitial, four of each per
        // server.
        for (int i = 0; i < 8; i++)
        {
            (string placement, string format) = i % 2 == 0 ? ("1013", "reward") : ("4012", "inters");
            var da = (await AdCalls.ServeAsync(a, ta, placement, format))["data"]!;
            var db = (await AdCalls.ServeAsync(b, tb, placement, format))["data"]!;
            foreach (var d in new[] { da, db })
            {
                string id = d["impression_id"]!.GetValue<string>();
                Assert.Matches("^[0-9a-f]{32}$", id);
                Assert.True(ids.Add(id), "an impression id came twice");
                // The accepted eCPM range depends on the format: 20 to 90 for a rewarded video, 5
                // to 30 for an interstitial.
                Assert.InRange(Dec(d["ecpm"]), format == "reward" ? 20m : 5m, format == "reward" ? 90m : 30m);
                Assert.Equal(format == "reward" ? AdInventory.RewardUnit : AdInventory.IntersUnit, d["unit_id"]!.GetValue<string>());
            }
            // The client reads the answer as its record.
            var ra = RecordJson.Deserialize<AdServeResponce>(da.ToJsonString())!;
            var rb = RecordJson.Deserialize<AdServeResponce>(db.ToJsonString())!;
            Assert.Equal(da["impression_id"]!.GetValue<string>(), ra.impression_id);
            Assert.NotEqual(0, ra.network_firm_id);
            Assert.NotEmpty(ra.network_name);
            // The impression id is left out of this comparison because it is the one field that
            // has to differ.
            Assert.Equal((ra.network_firm_id, ra.network_name, ra.unit_id, ra.ecpm), (rb.network_firm_id, rb.network_name, rb.unit_id, rb.ecpm));
        }
        // The guest is the first player of a fresh database, so its id is 1; the eight serves
        // leave one row each.
        Assert.Equal(8, a.Scalar("SELECT COUNT(*) FROM ad_views WHERE player_id = 1"));
    }

    /// <summary>
    /// The first four rows fail on the request itself: a known placement with the wrong format, an
    /// unknown placement, an unknown format. The last two are valid pairs on a server whose fill
    /// rate is 0 percent, so they get the no-fill code instead. A null rate leaves the harness
    /// default.
    /// </summary>
    [Theory]
    [InlineData("1013", "inters", null, ApiCode.BadRequest)]
    [InlineData("4012", "reward", null, ApiCode.BadRequest)]
    [InlineData("9999", "reward", null, ApiCode.BadRequest)]
    [InlineData("1013", "banner", null, ApiCode.BadRequest)]
    [InlineData("1001", "reward", 0, ApiCode.AdNoFill)]
    [InlineData("4013", "inters", 0, ApiCode.AdNoFill)]
    public async Task A_serve_that_cannot_be_filled_is_refused_and_records_nothing(string placement, string format, int? fill, int code)
    {
        await using var h = await ServerHarness.StartAsync(adFillPercent: fill);
        var (token, _) = await h.GuestAsync();
        var reply = await AdCalls.ServeAsync(h, token, placement, format);
        Assert.Equal(code, ServerHarness.Code(reply));
        Assert.Null(reply["data"]);
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM ad_views"));
    }

    /// <summary>
    /// Only the pair of reward format and rewarded outcome pays. An interstitial reported as
    /// rewarded is accepted with code 0 but comes back with rewarded false.
    /// </summary>
    [Theory]
    [InlineData("reward", "rewarded", true)]
    [InlineData("reward", "skipped", false)]
    [InlineData("reward", "failed", false)]
    [InlineData("inters", "rewarded", false)]
    public async Task An_impression_ends_once_and_only_a_rewarded_video_watched_to_its_end_counts(string format, string outcome, bool rewarded)
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        var (other, _) = await h.GuestAsync();
        var served = (await AdCalls.ServeAsync(h, token, format == "reward" ? "1001" : "4013", format))["data"]!;
        string impression = served["impression_id"]!.GetValue<string>();

        // The other player tries before the owner does. The answer is that the impression is
        // unknown, and the owner's completion below still succeeds, so the attempt did not end it.
        Assert.Equal(ApiCode.AdUnknownImpression, ServerHarness.Code(await AdCalls.CompleteAsync(h, other, impression, "rewarded")));
        var done = await AdCalls.CompleteAsync(h, token, impression, outcome);
        Assert.Equal(0, ServerHarness.Code(done));
        var record = RecordJson.Deserialize<AdCompleteResponce>(done["data"]!.ToJsonString())!;
        Assert.Equal((impression, rewarded), (record.impression_id, record.rewarded));
        // A second ending is refused both with the same outcome and with "rewarded", so a skipped
        // or failed video cannot be turned into a paid one later.
        foreach (string again in new[] { outcome, "rewarded" })
            Assert.Equal(ApiCode.AdAlreadyCompleted, ServerHarness.Code(await AdCalls.CompleteAsync(h, token, impression, again)));

        // A rewarded view counts towards today's videos, earns a key and grows the piggy bank by the server's eCPM,
        // not the client's (the bank's very first growth brings the first bonus too).
        var login = (await h.LoginAsync("user/auto_login", token))["data"]!;
        Assert.Equal(rewarded ? 1 : 0, login["daily_video_times"]!.GetValue<int>());
        // For a served eCPM of 40 the expected bank is 40 times the first row's multiple plus the
        // first bonus; without a reward it stays 0.
        decimal growth = rewarded ? Dec(served["ecpm"]) * PiggyBankRule.Rows[0].Multiple + PiggyBankRule.FirstExtra : 0m;
        Assert.Equal(growth, Dec(login["money_box_info"]!["money"]));
        Assert.Equal(rewarded ? 1 : 0, login["money_box_info"]!["key"]!.GetValue<int>());
        Assert.Equal(0, (await h.LoginAsync("user/auto_login", other))["data"]!["daily_video_times"]!.GetValue<int>());
    }

    /// <summary>
    /// Walks the allowance to its edge: 149 videos watched, the 150th open, then finished, then a
    /// new day.
    /// </summary>
    [Fact]
    public async Task The_150th_rewarded_video_of_a_day_is_the_last_and_the_next_day_brings_a_new_allowance()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        for (int i = 0; i < AdAllowance.DailyRewarded - 1; i++) await AdCalls.WatchedAsync(h, token, "1002");
        // The last video allowed is served: while it plays, no other may be served in its place.
        string last = await AdCalls.ServedAsync(h, token, "1002");
        // 149 finished and 1 open already fill the allowance, so the refusal is AdTooManyOpen.
        // Once the open one is finished, the same request gets AdAllowanceUsed instead.
        Assert.Equal(ApiCode.AdTooManyOpen, ServerHarness.Code(await AdCalls.ServeAsync(h, token, "1002")));
        Assert.True((await AdCalls.CompleteAsync(h, token, last, "rewarded"))["data"]!["rewarded"]!.GetValue<bool>());

        Assert.Equal(ApiCode.AdAllowanceUsed, ServerHarness.Code(await AdCalls.ServeAsync(h, token, "1002")));
        // Interstitials are outside the allowance, so this one is served although the videos are
        // used up.
        Assert.Equal(0, ServerHarness.Code(await AdCalls.ServeAsync(h, token, "4013", "inters")));
        Assert.Equal(AdAllowance.DailyRewarded, (await h.LoginAsync("user/auto_login", token))["data"]!["daily_video_times"]!.GetValue<int>());

        h.Clock.Advance(TimeSpan.FromDays(1));
        // The count is 0 at the day-change login, before any video of the new day is watched.
        var nextDay = (await h.LoginAsync("user/auto_login_passday", token))["data"]!;
        Assert.Equal(0, nextDay["daily_video_times"]!.GetValue<int>());
        await AdCalls.WatchedAsync(h, token, "1002");
        Assert.Equal(1, (await h.LoginAsync("user/auto_login", token))["data"]!["daily_video_times"]!.GetValue<int>());
    }

    /// <summary>Videos served and never ended are bounded by the day's allowance, so a client cannot fill the table with them.</summary>
    [Fact]
    public async Task Rewarded_videos_served_and_not_ended_stop_at_the_day_s_allowance()
    {
        await using var h = await ServerHarness.StartAsync();
        var (token, _) = await h.GuestAsync();
        // None of these is completed, so open impressions alone have to use up the allowance.
        for (int i = 0; i < AdAllowance.DailyRewarded; i++) await AdCalls.ServedAsync(h, token, "1001");
        var refused = await AdCalls.ServeAsync(h, token, "1001");
        Assert.Equal(ApiCode.AdTooManyOpen, ServerHarness.Code(refused));
        Assert.Null(refused["data"]);
        // Counted before the interstitial below, which would add a row of its own; the refused
        // request added none.
        Assert.Equal(AdAllowance.DailyRewarded, h.Scalar("SELECT COUNT(*) FROM ad_views"));
        // Interstitials pay nothing and are not held back by them.
        Assert.Equal(0, ServerHarness.Code(await AdCalls.ServeAsync(h, token, "4013", "inters")));
    }

    /// <summary>A request without a fill moves the player's draw on, so the requests after it fill at the networks' rates.</summary>
    [Fact]
    public async Task A_request_without_a_fill_does_not_hold_back_the_next()
    {
        // The low fill rate makes a no-fill likely within the 60 requests, and the test needs at
        // least one to say anything.
        await using var h = await ServerHarness.StartAsync(adFillPercent: 10);
        var (token, _) = await h.GuestAsync();
        int codes = 0, fills = 0;
        bool sawNoFill = false;
        for (int i = 0; i < 60; i++)
        {
            int code = ServerHarness.Code(await AdCalls.ServeAsync(h, token, "4013", "inters"));
            codes++;
            // Fills count only after the first no-fill. Were the draw to stay where it failed,
            // each later request would fail alike and the count would remain 0.
            if (code == ApiCode.AdNoFill) sawNoFill = true;
            else if (sawNoFill && code == 0) fills++;
        }
        Assert.True(sawNoFill && fills >= 10, $"{fills} fills after the first no-fill in {codes} requests");
    }
}
