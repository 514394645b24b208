/*
 * Checks the operator's HTML page over HTTP, both who is let in and which figures it shows. Get
 * fetches the page with a bearer key, a cookie or neither, and parses the answer, while Report and
 * Event send in the reports that the page counts. The first test goes through the refusals and
 * then trades the key for a cookie. The second plays and syncs as a player, sends reports for the
 * same moment and reads the figures back out of the page by their CSS classes.
 */
using System.Net;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;
using Balldrop.Protocol;

namespace Balldrop.Server.Tests;

/// <summary>The operator page: who may see it, and that its figures are those of the reports and the replays.</summary>
public class OperatorPageTests
{
    /// <summary>
    /// The key is read from the running server's data folder, so the harness must have been started
    /// first. Trim drops a line end, which would not belong to the key.
    /// </summary>
    static string OperatorKey(ServerHarness h) => File.ReadAllText(Path.Combine(h.DataDir, KeyFileTool.OperatorKeyFile)).Trim();

    /// <summary>
    /// The document is returned whatever the status, because a refusal is a page too, with the key
    /// form on it.
    /// </summary>
    static async Task<(HttpStatusCode, IDocument)> Get(ServerHarness h, string? bearer = null, string? cookie = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, h.Server.ReportUrl);
        if (bearer is not null) req.Headers.Authorization = new("Bearer", bearer);
        if (cookie is not null) req.Headers.Add("Cookie", cookie);
        using var res = await h.Http.SendAsync(req);
        return (res.StatusCode, new HtmlParser().ParseDocument(await res.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// Asserts the reply code itself, so a refused report fails here and not later as a puzzling
    /// count.
    /// </summary>
    static async Task Report(ServerHarness h, string path, params (string, string)[] fields) =>
        Assert.Equal(0, ServerHarness.Code(await h.ReportAsync(path, fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)))));

    static Task Event(ServerHarness h, string name) =>
        Report(h, "api/event", ("af_id", "a"), ("user_id", "1"), ("bundle_id", "b"), ("event", name), ("timestamp", h.Clock.Now.ToString()));

    [Fact]
    public async Task Only_the_operator_key_opens_the_page_and_the_form_gives_a_session_cookie()
    {
        await using var h = await ServerHarness.StartAsync();
        var (player, _) = await h.GuestAsync();
        // No key, a player's own token, a wrong word and the right key with one character too many
        // are all answered alike: the form, and no figures.
        foreach (string? bearer in new[] { null, player, "wrong", OperatorKey(h) + "x" })
        {
            var (status, doc) = await Get(h, bearer);
            Assert.Equal(HttpStatusCode.Unauthorized, status);
            Assert.NotNull(doc.QuerySelector("form input[name=key]"));
            Assert.Null(doc.QuerySelector("#days"));
        }
        // The key itself is no session, so putting it in the cookie does not open the page.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Get(h, cookie: OperatorPage.CookieName + "=" + OperatorKey(h))).Item1);

        using var wrong = await h.Http.PostAsync(h.Server.ReportUrl, new FormUrlEncodedContent([new("key", player)]));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.False(wrong.Headers.Contains("Set-Cookie"));

        // Redirects are not followed, as the 303 and its Set-Cookie header are what is checked.
        using var handler = new HttpClientHandler { AllowAutoRedirect = false };
        using var browser = new HttpClient(handler);
        using var right = await browser.PostAsync(h.Server.ReportUrl, new FormUrlEncodedContent([new("key", OperatorKey(h))]));
        Assert.Equal(HttpStatusCode.SeeOther, right.StatusCode);
        string setCookie = Assert.Single(right.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(OperatorKey(h), setCookie);
        // The path has to end right after /report, so a cookie for "/" or for "/reports" would
        // fail.
        Assert.Matches("(?i)path=/report(;|$)", setCookie);
        // Only the name=value part goes back, as from a browser; the attributes after the first
        // semicolon are instructions to the browser.
        var (ok, page) = await Get(h, cookie: setCookie.Split(';')[0]);
        Assert.Equal(HttpStatusCode.OK, ok);
        Assert.NotNull(page.QuerySelector("#days"));
        Assert.Equal(HttpStatusCode.OK, (await Get(h, OperatorKey(h))).Item1);
    }

    [Fact]
    public async Task The_page_shows_the_day_of_the_reports_and_of_the_replays()
    {
        await using var h = await ServerHarness.StartAsync();
        var p = await PlayerSession.StartAsync(h);
        var before = await p.ServerStateAsync();
        // Taken once and used for the play, the reports and the row looked up below, so that they
        // fall on one day.
        long now = h.Clock.Now;
        p.Model.CostBall(now);
        p.Model.HitBrick(coin: true);
        p.Model.HitBrick();
        p.Model.PotCast(2, now);
        p.Model.CostBall(now);
        await p.SyncAcceptedAsync();
        var after = await p.ServerStateAsync();

        string ts = now.ToString();
        await Report(h, "api/login", ("af_id", "a"), ("user_id", "1"), ("bundle_id", "b"), ("idfa", "a"), ("udid", "a"), ("oaid", "o"), ("version", "7"), ("timestamp", ts));
        foreach (string revenue in new[] { "0.0125", "0.5" })
            await Report(h, "api/ad_worth", ("af_id", "a"), ("network_id", "NONE"), ("ad_source", "NONE"), ("bundle_id", "b"), ("timestamp", ts), ("revenue", revenue), ("type", "reward"), ("user_id", "1"));
        // Three events against the two balls played above: the differing counts show which source
        // each figure comes from.
        for (int i = 0; i < 3; i++) await Event(h, "Ball_consume");
        await Event(h, "Game_start");
        // An event name is text chosen by the sender; it must appear on the page as text and not
        // become an element.
        await Event(h, "<script>alert(1)</script>");

        var (_, doc) = await Get(h, OperatorKey(h));
        string day = DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.ToString("yyyy-MM-dd");
        IElement row = doc.QuerySelector($"tr.day[data-day='{day}']")!;
        string Cell(string cls) => row.QuerySelector("td." + cls)!.TextContent;
        // The 2 balls are those of the synced play, not the 3 events. The revenue is 0.0125 + 0.5
        // = 0.5125, formatted to drop trailing zeros.
        Assert.Equal(("1", "1", "2", "2", "0.5125"), (Cell("new-players"), Cell("logins"), Cell("balls"), Cell("ad-views"), decimal.Parse(Cell("ad-revenue")).ToString("0.####")));
        Assert.Equal(after.Money - before.Money, decimal.Parse(Cell("money")));
        Assert.Equal(after.Chips - before.Chips, decimal.Parse(Cell("chips")));
        Assert.True(after.Money > before.Money);
        Assert.Equal("1", doc.QuerySelector("tr.total td.new-players")!.TextContent);
        Assert.Single(doc.QuerySelectorAll("tr.day"));

        var steps = doc.QuerySelectorAll("#funnel g.step").Select(g => (g.GetAttribute("data-event"), g.GetAttribute("data-count"))).ToList();
        // The highest count comes first. Of the two events counted once, the one sent later leads,
        // as "<" sorts before "G".
        Assert.Equal([("Ball_consume", "3"), ("<script>alert(1)</script>", "1"), ("Game_start", "1")], steps);
        Assert.Empty(doc.QuerySelectorAll("script"));
    }
}
