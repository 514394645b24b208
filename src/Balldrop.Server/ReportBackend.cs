using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Balldrop.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// The reporting backend: login, device, ad-value and ad-click reports and the desktop's funnel events,
/// posted as signed forms. The secret ships with every client, so a report is untrusted input: each form is
/// at most <see cref="MaxBodyBytes"/>, each field at most <see cref="MaxFieldLength"/> characters (an event's
/// name <see cref="MaxEventLength"/>), a revenue within 0–<see cref="MaxImpressionRevenue"/>; the body's MAC
/// covers its exact bytes; its nonce is single-use and its timestamp within the game API's window; each
/// address and device has its <see cref="ReportLimit"/>.
/// Each accepted report is stored as one row, and counted in its day's totals, which the operator page reads.
/// </summary>
public sealed class ReportBackend(GameStore store, string appKey, string secret, ReportLimit limit, TimeProvider time, ILogger log)
{
    public const int MaxBodyBytes = 4096;
    public const int MaxFieldLength = 128;
    public const int MaxEventLength = 64;

    /// <summary>More than one impression earns at any eCPM a network pays (1 ¥ is an eCPM of 1,000 ¥).</summary>
    public const decimal MaxImpressionRevenue = 1m;

    /// <summary>Revenue is summed in whole units of 10⁻⁸ ¥, finer than any revenue a network reports.</summary>
    public const long RevenueUnitsPerYuan = 100_000_000;

    /// <summary>Distinct event names one day's totals keep; the events of any further name count as <see cref="OtherEvents"/>.</summary>
    public const int MaxEventNamesPerDay = 50;

    public const string OtherEvents = "other";

    private const string FieldsItem = "balldrop.report";

    private readonly TokenBuckets _addresses = new(limit.AddressBurst, limit.AddressPerMinute, time);
    private readonly TokenBuckets _devices = new(limit.DeviceBurst, limit.DevicePerMinute, time);
    private long _prunedAt;

    public string AppKey { get; } = appKey;
    public string Secret { get; } = secret;

    /// <summary>Maps one route per report under <paramref name="basePath"/>, all behind the form and signature check.</summary>
    public void Map(IEndpointRouteBuilder app, string basePath)
    {
        var reports = app.MapGroup(basePath).AddEndpointFilter(VerifyAsync);
        reports.MapPost("api/login", Store("login", "af_id", "user_id", "bundle_id", "idfa", "udid", "oaid", "version", "timestamp"));
        reports.MapPost("api/device", Store("device", "af_id", "user_id", "bundle_id", "android_id", "mac", "udid", "idfa", "imei", "oaid", "version", "timestamp"));
        reports.MapPost("api/ad_worth", Store("ad_worth", "af_id", "network_id", "ad_source", "bundle_id", "timestamp", "revenue", "type", "user_id"));
        reports.MapPost("api/ad_click", Store("ad_click", "af_id", "network_id", "ad_source", "bundle_id", "timestamp", "revenue", "type", "user_id"));
        // The desktop client's analytics: one funnel event per report.
        reports.MapPost("api/event", Store("event", "af_id", "user_id", "bundle_id", "event", "timestamp"));
    }

    /// <summary>Reads the form, checks its MAC, application key and signature, runs the report's route and answers in the envelope.</summary>
    private async ValueTask<object?> VerifyAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var ctx = context.HttpContext;
        int code = ApiCode.Ok;
        string? error = null;
        try
        {
            if (!ctx.Request.HasFormContentType) throw new ApiException(ApiCode.BadRequest, "需要表单请求");
            byte[] body = await ReadBodyAsync(ctx.Request).ConfigureAwait(false);
            string? mac = ctx.Request.Headers[ReportSigner.BodyMacHeader].Count == 1 ? ctx.Request.Headers[ReportSigner.BodyMacHeader][0] : null;
            if (!ReportSigner.VerifyBodyMac(body, Secret, mac)) throw new ApiException(ApiCode.BadSignature, "签名错误");
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var kv in new FormReader(Encoding.UTF8.GetString(body)).ReadForm())
            {
                if (kv.Value.Count != 1) throw new ApiException(ApiCode.BadRequest, $"字段 {kv.Key} 重复");
                fields[kv.Key] = kv.Value[0] ?? "";
            }
            fields.TryGetValue(ReportSigner.AppKeyName, out string? key);
            fields.TryGetValue(ReportSigner.SignatureName, out string? signature);
            if (key is null || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(AppKey)) ||
                !ReportSigner.Verify(fields, AppKey, Secret, signature))
                throw new ApiException(ApiCode.BadSignature, "签名错误");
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
            log.LogError(e, "report {Path}: fault", ctx.Request.Path);
        }
        await ReplyWriter.SendAsync(ctx, code, code == ApiCode.Ok ? ReplyWriter.EmptyObject : null, error,
            time.GetUtcNow().ToUnixTimeSeconds()).ConfigureAwait(false);
        return Results.Empty;
    }

    private static async Task<byte[]> ReadBodyAsync(HttpRequest request)
    {
        if (request.ContentLength > MaxBodyBytes) throw new ApiException(ApiCode.BadRequest, "表单过大");
        var buffer = new MemoryStream();
        var chunk = new byte[1024];
        int n;
        while ((n = await request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxBodyBytes) throw new ApiException(ApiCode.BadRequest, "表单过大");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Stores a verified report of <paramref name="kind"/> that carries exactly the fields <paramref name="names"/> and a nonce.</summary>
    private RequestDelegate Store(string kind, params string[] names) => async ctx =>
    {
        var fields = (Dictionary<string, string>)ctx.Items[FieldsItem]!;
        foreach (string n in names)
        {
            if (!fields.ContainsKey(n)) throw new ApiException(ApiCode.BadRequest, $"缺少字段 {n}");
        }
        foreach (var (n, v) in fields)
        {
            if (n != ReportSigner.NonceName && Array.IndexOf(names, n) < 0) throw new ApiException(ApiCode.BadRequest, $"不接受字段 {n}");
            if (v.Length > (n == "event" ? MaxEventLength : MaxFieldLength)) throw new ApiException(ApiCode.BadRequest, $"字段 {n} 过长");
        }
        if (!fields.TryGetValue(ReportSigner.NonceName, out string? nonce) || !IsNonce(nonce))
            throw new ApiException(ApiCode.BadRequest, "缺少或无效的 nonce");
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        if (!long.TryParse(fields["timestamp"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long stamp) ||
            !ApiRequestFilter.IsFresh(stamp, now))
            throw new ApiException(ApiCode.BadTimestamp, "时间戳无效或与服务器时间相差过大");
        long revenueUnits = 0;
        if (fields.TryGetValue("revenue", out string? revenue))
        {
            if (!decimal.TryParse(revenue, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal r) || r > MaxImpressionRevenue)
                throw new ApiException(ApiCode.BadRequest, $"revenue 应在 0 到 {MaxImpressionRevenue} 之间");
            revenueUnits = (long)Math.Round(r * RevenueUnitsPerYuan, MidpointRounding.ToEven);
        }
        string name = kind == "event" ? fields["event"] : "";
        if (kind == "event" && name.Length == 0) throw new ApiException(ApiCode.BadRequest, "缺少事件名");
        string address = GuestLoginLimiter.AddressKey(ctx.Connection.RemoteIpAddress);
        if (!_addresses.TryTake(address) || !_devices.TryTake(fields["af_id"]))
            throw new ApiException(ApiCode.TooManyReports, "上报过于频繁，请稍后再试");

        string json = JsonSerializer.Serialize(fields, ServerJsonContext.Default.DictionaryStringString);
        long day = ReportFigures.DayOf(now);
        bool prune = now - Interlocked.Read(ref _prunedAt) >= ApiRequestFilter.TimestampWindowSeconds;
        if (prune) Interlocked.Exchange(ref _prunedAt, now);
        await store.RunAsync(s =>
        {
            // A nonce is kept as long as its report could still pass the timestamp check, and a little longer.
            if (prune) s.PruneReportNonces(now - 3 * ApiRequestFilter.TimestampWindowSeconds);
            if (!s.AddReportNonce(nonce, now)) throw new ApiException(ApiCode.Replayed, "该上报已收到过");
            s.AddReport(kind, json, now);
            string counted = name;
            if (kind == "event" && !s.ReportDayHas(day, kind, name) && s.ReportDayNames(day, kind) >= MaxEventNamesPerDay) counted = OtherEvents;
            s.AddToReportDay(day, kind, counted, kind == "ad_worth" ? revenueUnits : 0);
            return 0;
        }).ConfigureAwait(false);
    };

    private static bool IsNonce(string s)
    {
        if (s.Length != 32) return false;
        foreach (char c in s)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        }
        return true;
    }
}
