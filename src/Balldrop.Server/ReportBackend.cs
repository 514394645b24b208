using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Balldrop.Protocol;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Balldrop.Server;

/// <summary>
/// The reporting backend: login, device, ad-value and ad-click reports posted as signed forms.
/// Each accepted report is stored as one row; nothing else depends on it.
/// </summary>
public sealed class ReportBackend(GameStore store, string appKey, string secret, ILogger log)
{
    public string AppKey { get; } = appKey;
    public string Secret { get; } = secret;

    private static readonly Dictionary<string, string[]> Reports = new(StringComparer.Ordinal)
    {
        ["api/login"] = ["af_id", "user_id", "bundle_id", "idfa", "udid", "oaid", "version", "timestamp"],
        ["api/device"] = ["af_id", "user_id", "bundle_id", "android_id", "mac", "udid", "idfa", "imei", "oaid", "version", "timestamp"],
        ["api/ad_worth"] = ["af_id", "network_id", "ad_source", "bundle_id", "timestamp", "revenue", "type", "user_id"],
        ["api/ad_click"] = ["af_id", "network_id", "ad_source", "bundle_id", "timestamp", "revenue", "type", "user_id"],
    };

    public async Task<(int Code, string? Error)> HandleAsync(HttpContext ctx, string path, long now)
    {
        try
        {
            if (!Reports.TryGetValue(path, out var names) || !HttpMethods.IsPost(ctx.Request.Method))
                throw new ApiException(ApiCode.UnknownEndpoint, "接口不存在");
            if (!ctx.Request.HasFormContentType) throw new ApiException(ApiCode.BadRequest, "需要表单请求");
            var form = await ctx.Request.ReadFormAsync().ConfigureAwait(false);
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var kv in form)
            {
                if (kv.Value.Count != 1) throw new ApiException(ApiCode.BadRequest, $"字段 {kv.Key} 重复");
                fields[kv.Key] = kv.Value[0] ?? "";
            }
            fields.TryGetValue(ReportSigner.AppKeyName, out string? key);
            fields.TryGetValue(ReportSigner.SignatureName, out string? signature);
            if (key is null || !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(AppKey)) ||
                !ReportSigner.Verify(fields, AppKey, Secret, signature))
                throw new ApiException(ApiCode.BadSignature, "签名错误");
            foreach (string n in names)
            {
                if (!fields.ContainsKey(n)) throw new ApiException(ApiCode.BadRequest, $"缺少字段 {n}");
            }
            fields.Remove(ReportSigner.AppKeyName);
            fields.Remove(ReportSigner.SignatureName);
            string json = JsonSerializer.Serialize(fields, ServerJsonContext.Default.DictionaryStringString);
            string kind = path["api/".Length..];
            await store.RunAsync(s =>
            {
                s.AddReport(kind, json, now);
                return 0;
            }).ConfigureAwait(false);
            return (ApiCode.Ok, null);
        }
        catch (ApiException e)
        {
            log.LogWarning("report {Path}: refused {Code} {Reason}", path, e.Code, e.Message);
            return (e.Code, e.Message);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            log.LogWarning("report {Path}: unreadable form {Reason}", path, e.Message);
            return (ApiCode.BadRequest, "表单无法读取");
        }
    }
}
