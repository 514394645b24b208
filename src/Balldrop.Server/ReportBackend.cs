/*
 * Accepts signed form reports and stores each as a row of JSON. Map puts the routes into one group
 * whose filter, VerifyAsync, runs before the handler: it reads the form, checks key and signature,
 * and leaves the remaining fields in the request's Items. The handler made by Store takes them
 * from there, checks their names and writes the row. Control then returns to the filter, which
 * turns success or an exception into the reply, so handlers write no response of their own.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Balldrop.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// The reporting backend: login, device, ad-value and ad-click reports and the desktop's funnel events,
/// posted as signed forms.
/// Each accepted report is stored as one row; nothing else depends on it.
/// </summary>
public sealed class ReportBackend(GameStore store, string appKey, string secret, TimeProvider time, ILogger log)
{
    /// <summary>
    /// Key in HttpContext.Items under which VerifyAsync hands the checked fields to Store; both
    /// sides must agree on the Dictionary&lt;string, string&gt; type.
    /// </summary>
    private const string FieldsItem = "balldrop.report";

    public string AppKey { get; } = appKey;
    public string Secret { get; } = secret;

    /// <summary>Maps one route per report under <paramref name="basePath"/>, all behind the form and signature check.</summary>
    public void Map(IEndpointRouteBuilder app, string basePath)
    {
        // New reports must be mapped on this group. A Store route mapped on app directly would
        // skip the check and find no fields in Items.
        var reports = app.MapGroup(basePath).AddEndpointFilter(VerifyAsync);
        reports.MapPost("api/login", Store("login", "af_id", "user_id", "bundle_id", "idfa", "udid", "oaid", "version", "timestamp"));
        reports.MapPost("api/device", Store("device", "af_id", "user_id", "bundle_id", "android_id", "mac", "udid", "idfa", "imei", "oaid", "version", "timestamp"));
        reports.MapPost("api/ad_worth", Store("ad_worth", "af_id", "network_id", "ad_source", "bundle_id", "timestamp", "revenue", "type", "user_id"));
        reports.MapPost("api/ad_click", Store("ad_click", "af_id", "network_id", "ad_source", "bundle_id", "timestamp", "revenue", "type", "user_id"));
        // The desktop client's analytics: one funnel event per report.
        reports.MapPost("api/event", Store("event", "af_id", "user_id", "bundle_id", "event", "timestamp"));
    }

    /// <summary>Reads the form, checks its application key and signature, runs the report's route and answers in the envelope.</summary>
    private async ValueTask<object?> VerifyAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var ctx = context.HttpContext;
        int code = ApiCode.Ok;
        string? error = null;
        try
        {
            // ReadFormAsync throws InvalidOperationException for another content type, which would
            // be answered as a server fault instead of a bad request.
            if (!ctx.Request.HasFormContentType) throw new ApiException(ApiCode.BadRequest, "需要表单请求");
            var form = await ctx.Request.ReadFormAsync().ConfigureAwait(false);
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var kv in form)
            {
                // The signature is checked over one value per name, so a field with several values
                // is refused rather than having one of them picked.
                if (kv.Value.Count != 1) throw new ApiException(ApiCode.BadRequest, $"字段 {kv.Key} 重复");
                fields[kv.Key] = kv.Value[0] ?? "";
            }
            fields.TryGetValue(ReportSigner.AppKeyName, out string? key);
            fields.TryGetValue(ReportSigner.SignatureName, out string? signature);
            // The null test comes first because GetBytes does not take null. FixedTimeEquals takes
            // equally long for any two keys of the same length, so timing does not tell how much
            // of a key matched. A wrong key and a wrong signature get the same answer.
            if (key is null || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(AppKey)) ||
                !ReportSigner.Verify(fields, AppKey, Secret, signature))
                throw new ApiException(ApiCode.BadSignature, "签名错误");
            // The two signing fields are needed by Verify above, but must be gone before the
            // handler runs: Store refuses names outside its list, and they would otherwise end up
            // in the stored row.
            fields.Remove(ReportSigner.AppKeyName);
            fields.Remove(ReportSigner.SignatureName);
            ctx.Items[FieldsItem] = fields;
            await next(context).ConfigureAwait(false);
        }
        catch (ApiException e)
        {
            (code, error) = (e.Code, e.Message);
            log.LogWarning("report {Path}: refused {Code} {Reason}", ctx.Request.Path, e.Code, e.Message);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            (code, error) = (ApiCode.BadRequest, "表单无法读取");
            log.LogWarning("report {Path}: unreadable form {Reason}", ctx.Request.Path, e.Message);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            (code, error) = (ApiCode.ServerFault, "服务器内部错误");
            // The client gets a general text while the exception itself goes to the log. A
            // cancelled operation is not caught here and leaves the filter without a reply.
            log.LogError(e, "report {Path}: fault", ctx.Request.Path);
        }
        await ReplyWriter.SendAsync(ctx, code, code == ApiCode.Ok ? ReplyWriter.EmptyObject : null, error,
            time.GetUtcNow().ToUnixTimeSeconds()).ConfigureAwait(false);
        // The reply has already been sent, so the framework is given a result that writes nothing.
        return Results.Empty;
    }

    /// <summary>Stores a verified report of <paramref name="kind"/> that carries exactly the fields <paramref name="names"/>.</summary>
    private RequestDelegate Store(string kind, params string[] names) => async ctx =>
    {
        var fields = (Dictionary<string, string>)ctx.Items[FieldsItem]!;
        // The two loops together demand an exact match: the first finds missing names, the second
        // surplus ones. An ad_click form without revenue is refused, and so is one with an extra
        // field; an empty value passes.
        foreach (string n in names)
        {
            if (!fields.ContainsKey(n)) throw new ApiException(ApiCode.BadRequest, $"缺少字段 {n}");
        }
        foreach (string n in fields.Keys)
        {
            if (Array.IndexOf(names, n) < 0) throw new ApiException(ApiCode.BadRequest, $"不接受字段 {n}");
        }
        // Values stay strings in the JSON; ReportFigures turns figures such as revenue into
        // numbers when it reads them.
        string json = JsonSerializer.Serialize(fields, ServerJsonContext.Default.DictionaryStringString);
        // The row is dated by the server's clock, which decides its day on the operator page. The
        // form's own timestamp is just kept among the fields.
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        // Awaiting the write lets a database error reach VerifyAsync, so the client is not told Ok
        // for a row that was not stored.
        await store.RunAsync(s =>
        {
            s.AddReport(kind, json, now);
            return 0;
        }).ConfigureAwait(false);
    };
}
