using Balldrop.Protocol;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// The filter every game-server route runs behind. It reads the parameters (the query of a GET, the JSON
/// body of a POST), checks the signature and the timestamp, unless the route allows anonymous callers the
/// login token, and the route's <see cref="ApiParameters"/>; runs the route's handler in its player's turn;
/// and answers in the envelope, with the handler's reply or with the code of the refusal.
/// </summary>
/// <param name="requestClock">The clock the timestamps are checked against; null: <paramref name="time"/>.</param>
public sealed class ApiRequestFilter(string authKey, GameStore store, TimeProvider time, ILogger log, TimeProvider? requestClock = null)
    : IEndpointFilter
{
    /// <summary>Largest distance between a request's "timestamp" and the server clock.</summary>
    public const long TimestampWindowSeconds = 300;

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var ctx = context.HttpContext;
        ApiRequest? request = null;
        int code = ApiCode.Ok;
        string? error = null;
        try
        {
            (request, var parameters) = await VerifyAsync(ctx).ConfigureAwait(false);
            ctx.Features.Set(request);
            var endpoint = ctx.GetEndpoint()!.Metadata;
            if (endpoint.GetMetadata<IAllowAnonymous>() is not null)
            {
                endpoint.GetRequiredMetadata<ApiParameters>().Check(parameters);
                await next(context).ConfigureAwait(false);
            }
            else
            {
                long? player = request.Token is null ? null : await store.FindPlayerByTokenAsync(request.Token).ConfigureAwait(false);
                request.PlayerId = player ?? throw new ApiException(ApiCode.BadToken, "登录已失效");
                endpoint.GetRequiredMetadata<ApiParameters>().Check(parameters);
                using (await store.LockPlayerAsync(request.PlayerId).ConfigureAwait(false))
                    await next(context).ConfigureAwait(false);
            }
        }
        catch (ApiException e)
        {
            (code, error) = (e.Code, e.Message);
            log.LogWarning("{Path}: player {Player} refused {Code} {Reason}", ctx.Request.Path, PlayerOf(request), e.Code, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            // An unreadable body (too large, cut short) is the client's fault, not the server's.
            (code, error) = (ApiCode.BadRequest, "请求无法读取");
            log.LogWarning("{Path}: unreadable request {Reason}", ctx.Request.Path, e.Message);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            (code, error) = (ApiCode.ServerFault, "服务器内部错误");
            log.LogError(e, "{Path}: fault", ctx.Request.Path);
        }
        var reply = code == ApiCode.Ok ? request!.Reply : default;
        await ReplyWriter.SendAsync(ctx, code, reply.Data, error, time.GetUtcNow().ToUnixTimeSeconds(), reply.RegisterTime).ConfigureAwait(false);
        return Results.Empty;
    }

    private async Task<(ApiRequest Request, Dictionary<string, string> Parameters)> VerifyAsync(HttpContext ctx)
    {
        var parameters = HttpMethods.IsGet(ctx.Request.Method)
            ? RequestReader.FromQuery(ctx.Request.Query)
            : await RequestReader.FromJsonBodyAsync(ctx.Request).ConfigureAwait(false);
        string? token = ctx.Request.Headers.Authorization.Count == 1 ? ctx.Request.Headers.Authorization[0] : null;
        if (string.IsNullOrEmpty(token)) token = null;

        parameters.TryGetValue(RequestSigner.SignatureName, out string? signature);
        if (!RequestSigner.Verify(ctx.Request.Method, ctx.Request.PathBase.Add(ctx.Request.Path).Value ?? "", parameters, authKey, token, signature))
            throw new ApiException(ApiCode.BadSignature, "签名错误");
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        if (!parameters.TryGetValue("timestamp", out string? ts) || !long.TryParse(ts, out long stamp)
            || !IsFresh(stamp, (requestClock ?? time).GetUtcNow().ToUnixTimeSeconds()))
            throw new ApiException(ApiCode.BadTimestamp, "时间戳无效或与服务器时间相差过大");
        return (new ApiRequest { Params = parameters, Now = now, Token = token }, parameters);
    }

    /// <summary>
    /// Whether a client's timestamp lies within <see cref="TimestampWindowSeconds"/> of <paramref name="now"/>.
    /// The bounds are worked out on the server's clock, which is far from the ends of <see cref="long"/>, so no
    /// stamp a client sends can overflow the comparison.
    /// </summary>
    public static bool IsFresh(long stamp, long now) => stamp >= now - TimestampWindowSeconds && stamp <= now + TimestampWindowSeconds;

    private static object PlayerOf(ApiRequest? request) => request is { PlayerId: not 0 } ? request.PlayerId : "-";
}
