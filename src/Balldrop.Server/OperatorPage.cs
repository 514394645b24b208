using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// The read-only operator page at the reporting backend's base address, behind the operator key (never a
/// player's token). A browser sends the key once through the page's form and gets a session: a random id in
/// a cookie, kept in the database (as its hash) for <see cref="SessionSeconds"/>, ended by the page's logout
/// and, for every session at once, by a change of the key. A script may send "Authorization: Bearer KEY"
/// instead. Keys are compared in constant time, and wrong ones slowed per address (<see cref="LoginThrottle"/>).
/// A form posted from another origin is refused; the page's own actions carry an anti-forgery token derived
/// from the session.
/// </summary>
public sealed class OperatorPage(GameStore store, string databasePath, string operatorKey, TimeProvider time, ILogger log)
{
    public const string CookieName = "balldrop_operator";
    public const string LogoutPath = "logout";
    public const string PayoutsPath = "payouts";
    public const string DecidePath = "payouts/decide";
    public const string TokenField = "csrf";
    public const int Days = 30;
    public const long SessionSeconds = 8 * 3600;

    private readonly byte[] _keyHash = SHA256.HashData(Encoding.UTF8.GetBytes(operatorKey));
    private readonly LoginThrottle _throttle = new(time, log);
    private readonly PayoutReview _review = new(store, time);

    private string _cookiePath = "/";

    /// <summary>Ends the sessions opened with an earlier key, and the expired ones; run before the host listens.</summary>
    public Task RevokeOldSessionsAsync() => store.RunAsync(s =>
    {
        s.RevokeOperatorSessions(_keyHash, time.GetUtcNow().ToUnixTimeSeconds());
        return 0;
    });

    public void Map(IEndpointRouteBuilder app, string basePath)
    {
        // Without a trailing slash, so that the cookie goes with "report" and "report/" alike.
        _cookiePath = "/" + basePath.Trim('/');
        app.MapGet(basePath, Show);
        app.MapPost(basePath, Enter).DisableAntiforgery();
        app.MapPost(basePath.TrimEnd('/') + "/" + LogoutPath, Logout).DisableAntiforgery();
        app.MapGet(basePath.TrimEnd('/') + "/" + PayoutsPath, ShowPayouts);
        app.MapPost(basePath.TrimEnd('/') + "/" + DecidePath, Decide).DisableAntiforgery();
    }

    private async Task ShowPayouts(HttpContext ctx)
    {
        string? session = await SessionAsync(ctx.Request).ConfigureAwait(false);
        if (session is null && !BearerMatches(ctx))
        {
            await Html(ctx, StatusCodes.Status401Unauthorized, ReportPageHtml.Login(refused: false)).ConfigureAwait(false);
            return;
        }
        var pending = await _review.PendingAsync().ConfigureAwait(false);
        string root = ctx.Request.PathBase + _cookiePath + "/";
        string? outcome = ctx.Request.Query["outcome"].Count == 1 ? ctx.Request.Query["outcome"][0] : null;
        await Html(ctx, StatusCodes.Status200OK, ReportPageHtml.Payouts(pending, root,
            session is null ? null : (root + DecidePath, FormToken(session)), outcome)).ConfigureAwait(false);
    }

    /// <summary>
    /// Approves or rejects a payout: only from this site's own page, with the session's cookie and its form token,
    /// so a page elsewhere cannot make the operator's browser decide anything.
    /// </summary>
    private async Task Decide(HttpContext ctx)
    {
        string? session = SameOrigin(ctx.Request) ? await SessionAsync(ctx.Request).ConfigureAwait(false) : null;
        Microsoft.AspNetCore.Http.IFormCollection? form = session is not null && ctx.Request.HasFormContentType
            ? await ctx.Request.ReadFormAsync().ConfigureAwait(false) : null;
        string? One(string name) => form is not null && form[name].Count == 1 ? form[name][0] : null;
        string? token = One(TokenField);
        if (session is null || token is null ||
            !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.ASCII.GetBytes(FormToken(session))))
        {
            await Refuse(ctx, StatusCodes.Status403Forbidden, "payout decision without its session and token").ConfigureAwait(false);
            return;
        }
        string decision = One("decision") ?? "", reason = One("reason") ?? "";
        string result;
        if (!long.TryParse(One("id"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long id))
            result = "bad-id";
        else if (decision == PayoutReview.Reject && string.IsNullOrWhiteSpace(reason))
            result = "no-reason";
        else if (reason.Length > PayoutReview.MaxReasonLength)
            result = "long-reason";
        else if (decision is PayoutReview.Approve or PayoutReview.Reject)
        {
            string by = "page " + GuestLoginLimiter.AddressKey(ctx.Connection.RemoteIpAddress);
            var done = decision == PayoutReview.Approve ? await _review.ApproveAsync(id, reason, by).ConfigureAwait(false)
                : await _review.RejectAsync(id, reason, by).ConfigureAwait(false);
            result = done switch { PayoutOutcome.Done => decision == PayoutReview.Approve ? "approved" : "rejected", PayoutOutcome.NotFound => "not-found", _ => "decided-before" };
            log.LogInformation("operator page: payout {Id} {Decision}: {Result}", id, decision, result);
        }
        else
            result = "bad-decision";
        SeeOther(ctx, ctx.Request.PathBase + _cookiePath + "/" + PayoutsPath + "?outcome=" + result);
    }

    private async Task Show(HttpContext ctx)
    {
        string? session = await SessionAsync(ctx.Request).ConfigureAwait(false);
        if (session is null && !BearerMatches(ctx))
        {
            await Html(ctx, StatusCodes.Status401Unauthorized, ReportPageHtml.Login(refused: false)).ConfigureAwait(false);
            return;
        }
        var now = time.GetUtcNow();
        var days = ReportFigures.Read(databasePath, now.ToUnixTimeSeconds(), Days);
        await Html(ctx, StatusCodes.Status200OK, ReportPageHtml.Page(days, now,
            session is null ? null : (ctx.Request.PathBase + _cookiePath + "/" + LogoutPath, FormToken(session)),
            ctx.Request.PathBase + _cookiePath + "/" + PayoutsPath)).ConfigureAwait(false);
    }

    private async Task Enter(HttpContext ctx)
    {
        if (!SameOrigin(ctx.Request))
        {
            await Refuse(ctx, StatusCodes.Status403Forbidden, "form from another origin").ConfigureAwait(false);
            return;
        }
        string address = GuestLoginLimiter.AddressKey(ctx.Connection.RemoteIpAddress);
        if (_throttle.WaitSeconds(address) > 0)
        {
            await Locked(ctx, address).ConfigureAwait(false);
            return;
        }
        string? key = null;
        if (ctx.Request.HasFormContentType)
        {
            var form = await ctx.Request.ReadFormAsync().ConfigureAwait(false);
            key = form["key"].Count == 1 ? form["key"][0] : null;
        }
        if (key is null || !KeyMatches(key))
        {
            _throttle.Failed(address);
            await Html(ctx, StatusCodes.Status401Unauthorized, ReportPageHtml.Login(refused: true)).ConfigureAwait(false);
            return;
        }
        _throttle.Succeeded(address);
        string session = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        long expires = time.GetUtcNow().ToUnixTimeSeconds() + SessionSeconds;
        await store.RunAsync(s =>
        {
            s.AddOperatorSession(Hash(session), _keyHash, expires);
            return 0;
        }).ConfigureAwait(false);
        log.LogInformation("operator page: session opened from {Address}", address);
        ctx.Response.Cookies.Append(CookieName, session, Cookie(ctx, TimeSpan.FromSeconds(SessionSeconds)));
        SeeOther(ctx, ctx.Request.PathBase + ctx.Request.Path);
    }

    private async Task Logout(HttpContext ctx)
    {
        string? session = SameOrigin(ctx.Request) ? await SessionAsync(ctx.Request).ConfigureAwait(false) : null;
        string? token = null;
        if (session is not null && ctx.Request.HasFormContentType)
        {
            var form = await ctx.Request.ReadFormAsync().ConfigureAwait(false);
            token = form[TokenField].Count == 1 ? form[TokenField][0] : null;
        }
        if (session is null || token is null ||
            !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.ASCII.GetBytes(FormToken(session))))
        {
            await Refuse(ctx, StatusCodes.Status403Forbidden, "logout without its session and token").ConfigureAwait(false);
            return;
        }
        await store.RunAsync(s => s.EndOperatorSession(Hash(session))).ConfigureAwait(false);
        ctx.Response.Cookies.Delete(CookieName, Cookie(ctx, null));
        SeeOther(ctx, ctx.Request.PathBase + _cookiePath + "/");
    }

    /// <summary>The session id of the request's cookie when that session is open, else null.</summary>
    private async Task<string?> SessionAsync(HttpRequest request)
    {
        if (!request.Cookies.TryGetValue(CookieName, out var cookie) || cookie is not { Length: 64 }) return null;
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        byte[] hash = Hash(cookie);
        return await store.RunAsync(s => s.IsOperatorSession(hash, _keyHash, now)).ConfigureAwait(false) ? cookie : null;
    }

    private bool BearerMatches(HttpContext ctx)
    {
        string header = ctx.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return false;
        string address = GuestLoginLimiter.AddressKey(ctx.Connection.RemoteIpAddress);
        if (_throttle.WaitSeconds(address) > 0) return false;
        if (KeyMatches(header["Bearer ".Length..].Trim()))
        {
            _throttle.Succeeded(address);
            return true;
        }
        _throttle.Failed(address);
        return false;
    }

    /// <summary>
    /// A browser names the page that posted a form in Origin (or, older ones, at least says in Sec-Fetch-Site
    /// whether it was this site); a form from any other page is refused. A client that sends neither is no browser
    /// acting for someone else, and is let through.
    /// </summary>
    private static bool SameOrigin(HttpRequest request)
    {
        string origin = request.Headers.Origin.ToString();
        if (origin.Length > 0) return string.Equals(origin, request.Scheme + "://" + request.Host.Value, StringComparison.OrdinalIgnoreCase);
        string site = request.Headers["Sec-Fetch-Site"].ToString();
        return site.Length == 0 || site is "same-origin" or "none";
    }

    /// <summary>The anti-forgery token of a session's forms: only a holder of the session cookie can know it.</summary>
    private static string FormToken(string session) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.ASCII.GetBytes(session), "balldrop operator form"u8));

    private static byte[] Hash(string session) => SHA256.HashData(Encoding.ASCII.GetBytes(session));

    // Hashes first, so neither the length nor the letters of the key show in the time taken.
    private bool KeyMatches(string key) => CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(key)), _keyHash);

    private CookieOptions Cookie(HttpContext ctx, TimeSpan? maxAge) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = ctx.Request.IsHttps,
        Path = ctx.Request.PathBase + _cookiePath,
        MaxAge = maxAge,
    };

    private static void SeeOther(HttpContext ctx, string location)
    {
        ctx.Response.Redirect(location);
        ctx.Response.StatusCode = StatusCodes.Status303SeeOther;
    }

    private Task Locked(HttpContext ctx, string address)
    {
        ctx.Response.Headers.RetryAfter = _throttle.WaitSeconds(address).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Html(ctx, StatusCodes.Status429TooManyRequests, ReportPageHtml.Login(refused: true, locked: true));
    }

    private Task Refuse(HttpContext ctx, int status, string why)
    {
        log.LogWarning("operator page: refused {Why} from {Address}", why, ctx.Connection.RemoteIpAddress);
        return Html(ctx, status, ReportPageHtml.Login(refused: false));
    }

    private static Task Html(HttpContext ctx, int status, string html)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        var headers = ctx.Response.Headers;
        headers.CacheControl = "no-store";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        headers.XContentTypeOptions = "nosniff";
        // Not "no-referrer": under it a browser's form post says "Origin: null", and the origin check needs the page's own.
        headers["Referrer-Policy"] = "same-origin";
        return ctx.Response.WriteAsync(html);
    }
}
