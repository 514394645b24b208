/*
 * Posts ad and event reports to a freshly started server and checks the answer code together with
 * the rows left in the reports and report_days tables. AdWorth and Event build the plain fields,
 * and the harness signs and sends them, except where PostWithoutMac assembles the form by hand.
 * The tests cover refused forms, single use across a restart, rate limits, the bound on event
 * names, and day totals rebuilt from stored rows. Each test starts its own server, and stamps come
 * from the harness clock, so they sit exactly on or beyond a limit.
 */
using System.Net;
using AngleSharp.Html.Parser;
using Balldrop.Protocol;

namespace Balldrop.Server.Tests;

/// <summary>Reports are untrusted input: every player holds the secret, so each form is bounded, fresh and single-use.</summary>
public class ReportInputTests
{
    /// <summary>
    /// With no arguments this is a form the server takes: a null timestamp becomes the harness
    /// clock's present second. A refusal case replaces one value, so the answer can be traced to
    /// that value.
    /// </summary>
    static List<KeyValuePair<string, string>> AdWorth(ServerHarness h, string revenue = "0.01", string? timestamp = null, string afId = "dev-1") =>
    [
        new("af_id", afId), new("network_id", "8"), new("ad_source", "GDT"), new("bundle_id", "com.balldrop.game"),
        new("timestamp", timestamp ?? h.Clock.Now.ToString()), new("revenue", revenue), new("type", "1001"), new("user_id", "1"),
    ];

    static List<KeyValuePair<string, string>> Event(ServerHarness h, string name, string afId = "dev-1") =>
        [new("af_id", afId), new("user_id", "1"), new("bundle_id", "b"), new("event", name), new("timestamp", h.Clock.Now.ToString())];

    /// <summary>
    /// A name is matched twice in the test, once to choose the fields and once to choose how they
    /// are sent. A name without an arm in the first switch, such as no-mac, gets acceptable fields,
    /// so only the sending can cause its refusal.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "largest-decimal-revenue", ApiCode.BadRequest },
        { "negative-revenue", ApiCode.BadRequest },
        { "revenue-beyond-one-impression", ApiCode.BadRequest },
        { "exponent-revenue", ApiCode.BadRequest },
        { "timestamp-zero", ApiCode.BadTimestamp },
        { "timestamp-ancient", ApiCode.BadTimestamp },
        { "timestamp-future", ApiCode.BadTimestamp },
        { "long-field", ApiCode.BadRequest },
        { "long-event-name", ApiCode.BadRequest },
        { "huge-event-name", ApiCode.BadRequest },
        { "no-nonce", ApiCode.BadRequest },
        { "short-nonce", ApiCode.BadRequest },
        { "case-changed-after-signing", ApiCode.BadSignature },
        { "no-mac", ApiCode.BadSignature },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_report_out_of_its_bounds_is_refused_and_counts_nowhere(string kind, int expected)
    {
        await using var h = await ServerHarness.StartAsync();
        long now = h.Clock.Now;
        // The values sit just past a limit or at the end of a type. 1.00000001 is barely over one
        // impression's revenue, and now + 301 is a stamp too far ahead. For the ancient stamp, now
        // - (now + long.MinValue) is 2^63, one more than a long can hold, so a plain subtraction
        // would wrap to a negative number instead of giving a large age.
        var fields = kind switch
        {
            "largest-decimal-revenue" => AdWorth(h, decimal.MaxValue.ToString()),
            "negative-revenue" => AdWorth(h, "-1000000"),
            "revenue-beyond-one-impression" => AdWorth(h, "1.00000001"),
            "exponent-revenue" => AdWorth(h, "1e-3"),
            "timestamp-zero" => AdWorth(h, timestamp: "0"),
            "timestamp-ancient" => AdWorth(h, timestamp: unchecked(now + long.MinValue).ToString()),
            "timestamp-future" => AdWorth(h, timestamp: (now + 301).ToString()),
            "long-field" => AdWorth(h, afId: new string('a', ReportBackend.MaxFieldLength + 1)),
            "long-event-name" => Event(h, new string('e', ReportBackend.MaxEventLength + 1)),
            "huge-event-name" => Event(h, new string('e', 900_000)),
            _ => AdWorth(h),
        };
        // The presence of an event field decides the endpoint, so a new kind built with Event goes
        // to the right path without another switch.
        string path = fields.Any(f => f.Key == "event") ? "api/event" : "api/ad_worth";
        var reply = kind switch
        {
            "no-nonce" => await h.ReportAsync(path, fields, nonce: ""),
            "short-nonce" => await h.ReportAsync(path, fields, nonce: "abc"),
            // The MD5 signature is over lower-cased text and still matches; the body's MAC does not.
            "case-changed-after-signing" => await h.ReportAsync(path, fields, tamper: f => [.. f.Select(x => x.Key == "ad_source" ? new(x.Key, "gdt") : x)]),
            "no-mac" => await PostWithoutMac(h, path, fields),
            _ => await h.ReportAsync(path, fields),
        };
        Assert.Equal(expected, ServerHarness.Code(reply));
        // Both tables are checked because a report leaves a row of its own and also adds to a day
        // total; a refusal must come before either write.
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM reports"));
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM report_days"));
    }

    /// <summary>
    /// Builds a form whose MD5 signature is right, so the missing MAC is the one thing left to
    /// refuse. The nonce has to join the list before Sign runs, since it is part of the signed
    /// text; app_key and signature are added only to the second list, which is the one sent.
    /// </summary>
    static async Task<System.Text.Json.Nodes.JsonObject> PostWithoutMac(ServerHarness h, string path, List<KeyValuePair<string, string>> fields)
    {
        var list = new List<KeyValuePair<string, string>>(fields) { new(ReportSigner.NonceName, ReportSigner.NewNonce()) };
        var form = new List<KeyValuePair<string, string>>(list)
        {
            new("app_key", h.Server.ReportAppKey), new("signature", ReportSigner.Sign(list, h.Server.ReportAppKey, h.Server.ReportSecret)),
        };
        using var res = await h.Http.PostAsync(h.Server.ReportUrl + path, new FormUrlEncodedContent(form));
        return System.Text.Json.Nodes.JsonNode.Parse(await res.Content.ReadAsStringAsync())!.AsObject();
    }

    [Fact]
    public async Task A_form_is_taken_once_even_across_a_restart_and_the_largest_revenues_keep_the_page_whole()
    {
        await using var h = await ServerHarness.StartAsync();
        // The nonce is kept in a variable so that the identical form can be sent again. The last
        // send leaves it out and is accepted with the same fields, which shows that the nonce, and
        // not the content, marks a form as used.
        string nonce = ReportSigner.NewNonce();
        var fields = AdWorth(h, ReportBackend.MaxImpressionRevenue.ToString());
        Assert.Equal(ApiCode.Ok, ServerHarness.Code(await h.ReportAsync("api/ad_worth", fields, nonce)));
        Assert.Equal(ApiCode.Replayed, ServerHarness.Code(await h.ReportAsync("api/ad_worth", fields, nonce)));
        // After the restart nothing held in memory remains, so the Replayed answer below has to
        // come from what was stored on disk.
        await h.RestartAsync();
        Assert.Equal(ApiCode.Replayed, ServerHarness.Code(await h.ReportAsync("api/ad_worth", fields, nonce)));
        Assert.Equal(ApiCode.Ok, ServerHarness.Code(await h.ReportAsync("api/ad_worth", fields)));
        Assert.Equal(2, h.Scalar("SELECT COUNT(*) FROM reports"));

        // The figures page is read with the operator key as a bearer token. The server keeps the
        // key in its data directory, and Trim drops any line end, which would not be legal in a
        // header.
        string key = File.ReadAllText(Path.Combine(h.DataDir, KeyFileTool.OperatorKeyFile)).Trim();
        using var req = new HttpRequestMessage(HttpMethod.Get, h.Server.ReportUrl);
        req.Headers.Authorization = new("Bearer", key);
        using var res = await h.Http.SendAsync(req);
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        var doc = new HtmlParser().ParseDocument(await res.Content.ReadAsStringAsync());
        Assert.Equal("2", doc.QuerySelector("tr.day td.ad-views")!.TextContent);
        // Two reports at the maximum must show as exactly twice the maximum. Parsing the cell as a
        // decimal compares the amount and not its trailing zeros.
        Assert.Equal(2 * ReportBackend.MaxImpressionRevenue, decimal.Parse(doc.QuerySelector("tr.day td.ad-revenue")!.TextContent));
    }

    [Theory]
    [InlineData("address")]
    [InlineData("device")]
    public async Task Reports_beyond_the_rate_of_an_address_or_a_device_are_refused(string by)
    {
        // The first two numbers bind in the address case and the last two in the device case. The
        // other pair is set to 100, far above the five reports sent, so only the limit under test
        // can refuse.
        var limit = by == "address" ? new ReportLimit(3, 1, 100, 100) : new ReportLimit(100, 100, 3, 1);
        await using var h = await ServerHarness.StartAsync(reports: limit);
        for (int i = 0; i < 3; i++) Assert.Equal(ApiCode.Ok, ServerHarness.Code(await h.ReportAsync("api/event", Event(h, "Ball_consume"))));
        Assert.Equal(ApiCode.TooManyReports, ServerHarness.Code(await h.ReportAsync("api/event", Event(h, "Ball_consume"))));
        // Another device behind the same address is limited only by the address.
        int other = ServerHarness.Code(await h.ReportAsync("api/event", Event(h, "Ball_consume", afId: "dev-2")));
        Assert.Equal(by == "address" ? ApiCode.TooManyReports : ApiCode.Ok, other);
        // By address, the three accepted reports are stored and both later ones are refused. By
        // device, dev-2 has its own allowance, so its report makes four.
        Assert.Equal(by == "address" ? 3 : 4, h.Scalar("SELECT COUNT(*) FROM reports"));
    }

    [Fact]
    public async Task A_day_keeps_a_bounded_number_of_event_names_and_counts_the_rest_as_other()
    {
        await using var h = await ServerHarness.StartAsync();
        // Ten names more than a day may hold are sent once each, then e000 again. The repeat
        // arrives when the day is full and must still count under its own name.
        int names = ReportBackend.MaxEventNamesPerDay + 10;
        for (int i = 0; i < names; i++)
            Assert.Equal(ApiCode.Ok, ServerHarness.Code(await h.ReportAsync("api/event", Event(h, "e" + i.ToString("D3")))));
        Assert.Equal(ApiCode.Ok, ServerHarness.Code(await h.ReportAsync("api/event", Event(h, "e000"))));

        // The extra row is the shared one for names that came too late. It counts 10, e000 counts
        // 2, and the reports table still holds names + 1 rows, because folding affects the totals
        // and not the stored reports.
        Assert.Equal(ReportBackend.MaxEventNamesPerDay + 1, h.Scalar("SELECT COUNT(*) FROM report_days WHERE kind = 'event'"));
        Assert.Equal(10, h.Scalar($"SELECT count FROM report_days WHERE kind = 'event' AND name = '{ReportBackend.OtherEvents}'"));
        Assert.Equal(2, h.Scalar("SELECT count FROM report_days WHERE kind = 'event' AND name = 'e000'"));
        Assert.Equal(names + 1, h.Scalar("SELECT COUNT(*) FROM reports"));
    }

    [Fact]
    public async Task Reports_an_earlier_server_kept_whole_are_summed_into_day_totals_within_the_same_bounds()
    {
        await using var h = await ServerHarness.StartAsync();
        long now = h.Clock.Now;
        // The callback changes the database file between the two runs of the server, so the next
        // start finds reports without day totals.
        await h.RestartAsync(() =>
        {
            // Pooling is off because a pooled connection would keep the file open after Dispose,
            // while the restarted server needs it.
            using var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(h.DataDir, GameStore.FileName)};Pooling=False");
            conn.Open();
            using var cmd = conn.CreateCommand();
            // These rows hold values the endpoint would refuse today: decimal.MaxValue, a negative
            // amount and a 900-character event name. Summing must bound them without failing.
            var rows = new List<string> { "('login', '{}', $t)", "('ad_worth', '{\"revenue\":\"79228162514264337593543950335\"}', $t)",
                "('ad_worth', '{\"revenue\":\"-1000000\"}', $t)", "('ad_worth', '{\"revenue\":\"0.25\"}', $t)",
                $"('event', '{{\"event\":\"{new string('x', 900)}\"}}', $t)" };
            for (int i = 0; i < ReportBackend.MaxEventNamesPerDay + 5; i++) rows.Add($"('event', '{{\"event\":\"e{i:D3}\"}}', $t)");
            // Dropping report_days is what makes the restarted server build the totals from the
            // rows again.
            cmd.CommandText = "DROP TABLE report_days; INSERT INTO reports(kind, fields, time) VALUES " + string.Join(", ", rows);
            cmd.Parameters.AddWithValue("$t", now);
            cmd.ExecuteNonQuery();
        });
        long day = ReportFigures.DayOf(now);
        Assert.Equal(1, h.Scalar($"SELECT count FROM report_days WHERE day = {day} AND kind = 'login'"));
        Assert.Equal(3, h.Scalar($"SELECT count FROM report_days WHERE day = {day} AND kind = 'ad_worth'"));
        // The expected sum is 1 + 0 + 0.25: the huge amount counts as the maximum, the negative
        // one as nothing. All three rows still count as ad reports in the line above.
        Assert.Equal((long)(1.25m * ReportBackend.RevenueUnitsPerYuan), h.Scalar($"SELECT revenue_units FROM report_days WHERE day = {day} AND kind = 'ad_worth'"));
        Assert.Equal(ReportBackend.MaxEventNamesPerDay + 1, h.Scalar($"SELECT COUNT(*) FROM report_days WHERE day = {day} AND kind = 'event'"));
        // Six is the five names beyond the daily bound plus the overlong one.
        Assert.Equal(6, h.Scalar($"SELECT count FROM report_days WHERE day = {day} AND kind = 'event' AND name = '{ReportBackend.OtherEvents}'"));
    }
}
