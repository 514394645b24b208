using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// The read-only operator page at the reporting backend's base address, behind the operator key (never a
/// player's token). A browser sends the key once through the page's form and then holds a session cookie
/// derived from it; a script may send "Authorization: Bearer KEY" instead. Keys are compared in constant time.
/// </summary>
public sealed class OperatorPage(string databasePath, string operatorKey, TimeProvider time, ILogger log)
{
    public const string CookieName = "balldrop_operator";
    public const int Days = 30;

    private readonly byte[] _keyHash = SHA256.HashData(Encoding.UTF8.GetBytes(operatorKey));
    private readonly string _session = Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(operatorKey), "balldrop operator session"u8));

    private string _cookiePath = "/";

    public void Map(IEndpointRouteBuilder app, string basePath)
    {
        // Without a trailing slash, so that the cookie goes with "report" and "report/" alike.
        _cookiePath = "/" + basePath.Trim('/');
        app.MapGet(basePath, Show);
        app.MapPost(basePath, Enter).DisableAntiforgery();
    }

    private Task Show(HttpContext ctx)
    {
        if (!Authorised(ctx.Request)) return Html(ctx, StatusCodes.Status401Unauthorized, ReportPageHtml.Login(refused: false));
        var now = time.GetUtcNow();
        var days = ReportFigures.Read(databasePath, now.ToUnixTimeSeconds(), Days);
        return Html(ctx, StatusCodes.Status200OK, ReportPageHtml.Page(days, now));
    }

    private async Task Enter(HttpContext ctx)
    {
        string? key = null;
        if (ctx.Request.HasFormContentType)
        {
            var form = await ctx.Request.ReadFormAsync().ConfigureAwait(false);
            key = form["key"].Count == 1 ? form["key"][0] : null;
        }
        if (key is null || !KeyMatches(key))
        {
            log.LogWarning("operator page: wrong key from {Address}", ctx.Connection.RemoteIpAddress);
            await Html(ctx, StatusCodes.Status401Unauthorized, ReportPageHtml.Login(refused: true)).ConfigureAwait(false);
            return;
        }
        ctx.Response.Cookies.Append(CookieName, _session, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = ctx.Request.IsHttps,
            Path = ctx.Request.PathBase + _cookiePath,
        });
        ctx.Response.Redirect(ctx.Request.PathBase + ctx.Request.Path);
        ctx.Response.StatusCode = StatusCodes.Status303SeeOther;
    }

    private bool Authorised(HttpRequest request)
    {
        if (request.Cookies.TryGetValue(CookieName, out var cookie) && cookie is not null &&
            CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(cookie), Encoding.ASCII.GetBytes(_session)))
            return true;
        string header = request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) && KeyMatches(header["Bearer ".Length..].Trim());
    }

    // Hashes first, so neither the length nor the letters of the key show in the time taken.
    private bool KeyMatches(string key) => CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(key)), _keyHash);

    private static Task Html(HttpContext ctx, int status, string html)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "text/html; charset=utf-8";
        var headers = ctx.Response.Headers;
        headers.CacheControl = "no-store";
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers["Referrer-Policy"] = "no-referrer";
        return ctx.Response.WriteAsync(html);
    }
}
