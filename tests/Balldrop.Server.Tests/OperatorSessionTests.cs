/*
 * Acts as a browser on the operator page, with cookies and redirects handled by hand. Enter trades
 * the key for a session cookie, Show fetches the page with it, TokenOf takes the logout token out
 * of that page, and Logout sends cookie and token back, so a proper logout needs the other three
 * first. Expiry and the lock-out after wrong keys run on the harness clock, which the tests move.
 * Some tests also count the rows of operator_sessions, to see that no session is left in the
 * database.
 */
using System.Net;
using AngleSharp.Html.Parser;

namespace Balldrop.Server.Tests;

/// <summary>The operator page's sessions: random per login, ended by logout, by expiry and by a new key; wrong keys slowed.</summary>
public class OperatorSessionTests
{
    static string KeyFile(ServerHarness h) => Path.Combine(h.DataDir, KeyFileTool.OperatorKeyFile);

    static string OperatorKey(ServerHarness h) => File.ReadAllText(KeyFile(h)).Trim();

    /// <summary>
    /// Without a cookie store a request carries only the cookie the test gives it, so two sessions
    /// can be used side by side. Without redirects the 303 stays visible.
    /// </summary>
    static HttpClient Browser() => new(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });

    /// <summary>Posts the key form (from the page's own origin unless told otherwise); returns the status and the session cookie.</summary>
    static async Task<(HttpStatusCode Status, string? Cookie)> Enter(ServerHarness h, string key, string? origin = "")
    {
        using var http = Browser();
        using var req = new HttpRequestMessage(HttpMethod.Post, h.Server.ReportUrl) { Content = new FormUrlEncodedContent([new("key", key)]) };
        // An empty origin stands for the server's own address, null sends no header, and other
        // text is sent as it is. The slash at the end is cut because an Origin header has no path.
        if (origin is not null) req.Headers.Add("Origin", origin == "" ? h.Server.BaseUrl.TrimEnd('/') : origin);
        using var res = await http.SendAsync(req);
        // Null means that no session was given. Single fails the test if the server sets more than
        // one cookie.
        string? cookie = res.Headers.TryGetValues("Set-Cookie", out var v) ? v.Single().Split(';')[0] : null;
        return (res.StatusCode, cookie);
    }

    static async Task<(HttpStatusCode Status, string Html)> Show(ServerHarness h, string cookie)
    {
        using var http = Browser();
        using var req = new HttpRequestMessage(HttpMethod.Get, h.Server.ReportUrl);
        req.Headers.Add("Cookie", cookie);
        using var res = await http.SendAsync(req);
        return (res.StatusCode, await res.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A null token posts an empty form. The origin argument works as in Enter.
    /// </summary>
    static async Task<HttpStatusCode> Logout(ServerHarness h, string cookie, string? token, string? origin = "")
    {
        using var http = Browser();
        using var req = new HttpRequestMessage(HttpMethod.Post, h.Server.ReportUrl + OperatorPage.LogoutPath)
        {
            Content = new FormUrlEncodedContent(token is null ? [] : [new(OperatorPage.TokenField, token)]),
        };
        req.Headers.Add("Cookie", cookie);
        if (origin is not null) req.Headers.Add("Origin", origin == "" ? h.Server.BaseUrl.TrimEnd('/') : origin);
        using var res = await http.SendAsync(req);
        return res.StatusCode;
    }

    /// <summary>
    /// Finds the token only on a page shown to a valid session; on a refused page there is no such
    /// field and this throws.
    /// </summary>
    static string TokenOf(string html) =>
        new HtmlParser().ParseDocument(html).QuerySelector($"form input[name={OperatorPage.TokenField}]")!.GetAttribute("value")!;

    [Fact]
    public async Task Each_login_has_its_own_session_that_logout_with_its_token_ends()
    {
        await using var h = await ServerHarness.StartAsync();
        var (s1, first) = await Enter(h, OperatorKey(h));
        var (_, second) = await Enter(h, OperatorKey(h));
        Assert.Equal(HttpStatusCode.SeeOther, s1);
        Assert.NotNull(first);
        // The same key entered twice gives two different cookies, so the cookie is not simply
        // derived from the key.
        Assert.NotEqual(first, second);
        Assert.DoesNotContain(OperatorKey(h), first);
        var (ok, html) = await Show(h, first);
        Assert.Equal(HttpStatusCode.OK, ok);
        string token = TokenOf(html);

        // Without the token, with another session's, or from another origin, logout is refused and the session stays.
        Assert.Equal(HttpStatusCode.Forbidden, await Logout(h, first, null));
        Assert.Equal(HttpStatusCode.Forbidden, await Logout(h, first, TokenOf((await Show(h, second!)).Html)));
        Assert.Equal(HttpStatusCode.Forbidden, await Logout(h, first, token, origin: "http://evil.example"));
        Assert.Equal(HttpStatusCode.OK, (await Show(h, first)).Status);

        Assert.Equal(HttpStatusCode.SeeOther, await Logout(h, first, token));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Show(h, first)).Status);
        // Logging out ends the one session only; the second login goes on working.
        Assert.Equal(HttpStatusCode.OK, (await Show(h, second!)).Status);
    }

    [Fact]
    public async Task Sessions_expire_and_a_new_key_revokes_them_all_while_a_restart_keeps_them()
    {
        await using var h = await ServerHarness.StartAsync();
        var (_, early) = await Enter(h, OperatorKey(h));
        // The early session is made at 0 and the late one 60 seconds before the early one ends.
        // After 120 seconds more, the early one is 60 seconds past its end and the late one is
        // only 120 seconds old.
        h.Clock.Advance(TimeSpan.FromSeconds(OperatorPage.SessionSeconds - 60));
        var (_, late) = await Enter(h, OperatorKey(h));
        h.Clock.Advance(TimeSpan.FromSeconds(120));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Show(h, early!)).Status);
        Assert.Equal(HttpStatusCode.OK, (await Show(h, late!)).Status);

        // The key file is unchanged here, so the late session must have been stored and read back
        // by the restarted server.
        await h.RestartAsync();
        Assert.Equal(HttpStatusCode.OK, (await Show(h, late!)).Status);

        await h.RestartAsync(() => File.WriteAllText(KeyFile(h), "NewOperatorKey0123456789abcdefgh"));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Show(h, late!)).Status);
        // The old sessions are deleted and not merely refused. The count is taken before the new
        // login, which would add a row.
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM operator_sessions"));
        Assert.Equal(HttpStatusCode.SeeOther, (await Enter(h, "NewOperatorKey0123456789abcdefgh")).Status);
    }

    [Fact]
    public async Task Wrong_keys_lock_the_address_out_for_a_doubling_time_even_from_the_right_key()
    {
        await using var h = await ServerHarness.StartAsync();
        // These tries are answered as plain wrong keys and bring no waiting time yet.
        for (int i = 0; i < LoginThrottle.FreeTries; i++) Assert.Equal(HttpStatusCode.Unauthorized, (await Enter(h, "wrong")).Status);
        // One try more than the free ones. It still gets 401, but it starts the lock-out that the
        // right key then runs into.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Enter(h, "wrong")).Status);
        var (locked, cookie) = await Enter(h, OperatorKey(h));
        Assert.Equal(HttpStatusCode.TooManyRequests, locked);
        Assert.Null(cookie);

        using (var req = new HttpRequestMessage(HttpMethod.Get, h.Server.ReportUrl))
        {
            // The lock-out covers the bearer header as well, though here the answer is 401 and not
            // 429.
            req.Headers.Authorization = new("Bearer", OperatorKey(h));
            using var res = await h.Http.SendAsync(req);
            Assert.Equal(HttpStatusCode.Unauthorized, res.StatusCode);
        }

        // The first lock-out is over within 3 seconds, since the wrong key is judged again and
        // gets 401. That starts a longer one: it still holds after 3 seconds and has ended after
        // 5, and the refused try in between does not extend it.
        h.Clock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(HttpStatusCode.Unauthorized, (await Enter(h, "wrong")).Status);
        h.Clock.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Enter(h, OperatorKey(h))).Status);
        h.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(HttpStatusCode.SeeOther, (await Enter(h, OperatorKey(h))).Status);
        // A right key ends the burst.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Enter(h, "wrong")).Status);
        // Had the earlier failures still counted, the wrong key just before would have locked this
        // login out.
        Assert.Equal(HttpStatusCode.SeeOther, (await Enter(h, OperatorKey(h))).Status);
    }

    /// <summary>
    /// The form carries the right key, so only the headers can be the cause of the refusal. The
    /// text "null" is what browsers send for an origin they will not name, while a C# null leaves
    /// the header out; the last case has only Sec-Fetch-Site to go by.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example", null)]
    [InlineData("null", null)]
    [InlineData(null, "cross-site")]
    public async Task A_key_form_posted_from_another_origin_is_refused(string? origin, string? fetchSite)
    {
        await using var h = await ServerHarness.StartAsync();
        using var http = Browser();
        using var req = new HttpRequestMessage(HttpMethod.Post, h.Server.ReportUrl) { Content = new FormUrlEncodedContent([new("key", OperatorKey(h))]) };
        if (origin is not null) req.Headers.Add("Origin", origin);
        if (fetchSite is not null) req.Headers.Add("Sec-Fetch-Site", fetchSite);
        using var res = await http.SendAsync(req);
        Assert.Equal(HttpStatusCode.Forbidden, res.StatusCode);
        Assert.False(res.Headers.Contains("Set-Cookie"));
        // A refusal must not leave a session behind in the database either, even one whose cookie
        // was never sent.
        Assert.Equal(0, h.Scalar("SELECT COUNT(*) FROM operator_sessions"));
    }
}
