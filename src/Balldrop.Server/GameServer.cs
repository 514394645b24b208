using System.Buffers;
using Balldrop.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.ObjectPool;

namespace Balldrop.Server;

/// <summary>
/// The game server and the reporting backend in one Kestrel host. Start it with <see cref="StartAsync"/>
/// (port 0 picks a free port; <see cref="BaseUrl"/> tells which), stop it with <see cref="StopAsync"/>.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public const string ApiBasePath = "api/";
    public const string ReportBasePath = "report/";
    /// <summary>Largest distance between a request's "timestamp" and the server clock.</summary>
    public const long TimestampWindowSeconds = 300;

    private readonly WebApplication _app;
    private readonly GameStore _store;
    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private readonly Dictionary<string, Endpoint> _endpoints;
    private readonly ReportBackend _reports;
    private const string PlayerItem = "balldrop.player";
    private bool _stopped;

    /// <summary>Root address of the host, ending in "/" (for example "http://127.0.0.1:5080/").</summary>
    public string BaseUrl { get; }

    /// <summary>The game server's base address, ending in "api/".</summary>
    public string ApiUrl => BaseUrl + ApiBasePath;

    /// <summary>The reporting backend's base address, ending in "report/".</summary>
    public string ReportUrl => BaseUrl + ReportBasePath;

    /// <summary>The request-signing key shared with clients.</summary>
    public string AuthKey { get; }

    public string ReportAppKey => _reports.AppKey;
    public string ReportSecret => _reports.Secret;
    public string DataDir { get; }

    private GameServer(WebApplication app, GameStore store, ILogger log, TimeProvider time, string authKey,
        Dictionary<string, Endpoint> endpoints, ReportBackend reports, string baseUrl, string dataDir)
    {
        _app = app;
        _store = store;
        _log = log;
        _time = time;
        AuthKey = authKey;
        _endpoints = endpoints;
        _reports = reports;
        BaseUrl = baseUrl;
        DataDir = dataDir;
    }

    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        string dataDir = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(dataDir);
        string authKey = KeyFileTool.Resolve(options.AuthKey, "BALLDROP_AUTH_KEY", dataDir, KeyFileTool.AuthKeyFile, 32);
        string appKey = KeyFileTool.Resolve(options.ReportAppKey, "BALLDROP_REPORT_APP_KEY", dataDir, KeyFileTool.ReportAppKeyFile, 16);
        string secret = KeyFileTool.Resolve(options.ReportSecret, "BALLDROP_REPORT_SECRET", dataDir, KeyFileTool.ReportSecretFile, 32);

        // The host would otherwise watch its content root (the data folder) for settings changes, and every
        // write to the database's log would wake that watcher.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = dataDir, Args = ["--hostBuilder:reloadConfigOnChange=false"],
        });
        builder.Logging.ClearProviders();
        if (!options.StopOnConsoleSignals) builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        if (options.ConsoleLog) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = RequestReader.MaxBodyBytes;
        });
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Balldrop.Server");

        var store = new GameStore(dataDir, options.SyncRingBytes, GameStore.SyncFlushInterval)
        {
            FlushFailed = e => log.LogError(e, "the database refused the synced saves; they stay in the ring and are written again"),
        };
        try
        {
            ulong seed = options.Seed ?? (ulong)Random.Shared.NextInt64();
            var design = new GameDesign();
            var sync = new SyncService(log);
            var endpoints = new Dictionary<string, Endpoint>(StringComparer.Ordinal);
            new LoginEndpoints(design, sync, seed, options.StartBalls ?? PlayerState.BallMax).Register(endpoints);
            sync.Register(endpoints, store);
            new PlayerEndpoints(design).Register(endpoints);
            var reports = new ReportBackend(store, appKey, secret, log);

            GameServer? server = null;
            app.Run(ctx => server!.HandleAsync(ctx));
            await app.StartAsync(cancel).ConfigureAwait(false);
            string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            server = new GameServer(app, store, log, options.Time, authKey, endpoints, reports, address.TrimEnd('/') + "/", dataDir);
            log.LogInformation("game server listening on {Url}", server.BaseUrl);
            return server;
        }
        catch
        {
            store.Dispose();
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _store.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    /// <summary>Blocks until the host shuts down (Ctrl+C in the stand-alone executable).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    internal long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Leaves a message for a player (an operator's payout notice, for example); the client reads it from
    /// "message/list" and marking it credits <paramref name="money"/>. Returns the message id.
    /// </summary>
    public Task<long> AddMessageAsync(long userId, string type, string text, decimal money)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(money);
        string items = System.Text.Json.JsonSerializer.Serialize(
            new[] { new Dictionary<string, string> { ["type"] = ItemKind.Coin.ToString(), ["amount"] = ReplyWriter.Text(money) } },
            ServerJsonContext.Default.DictionaryStringStringArray);
        return _store.RunAsync(s =>
        {
            if (s.LoadPlayer(userId) is null) throw new ArgumentException($"no player {userId}", nameof(userId));
            return s.AddMessage(userId, type, text, items, money);
        });
    }

    private async Task HandleAsync(HttpContext ctx)
    {
        string path = ctx.Request.Path.Value ?? "";
        if (path.StartsWith('/')) path = path[1..];
        if (path.StartsWith(ReportBasePath, StringComparison.Ordinal))
        {
            var (rcode, rerror) = await _reports.HandleAsync(ctx, path[ReportBasePath.Length..], Now).ConfigureAwait(false);
            await WriteAsync(ctx, rcode, rcode == ApiCode.Ok ? ReplyWriter.EmptyObject : null, rerror, null).ConfigureAwait(false);
            return;
        }
        int code;
        string? error;
        Reply reply = default;
        try
        {
            reply = await DispatchAsync(ctx, path).ConfigureAwait(false);
            code = ApiCode.Ok;
            error = null;
        }
        catch (ApiException e)
        {
            code = e.Code;
            error = e.Message;
            _log.LogWarning("{Path}: player {Player} refused {Code} {Reason}", path, ctx.Items[PlayerItem] ?? "-", e.Code, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            // An unreadable body (too large, cut short) is the client's fault, not the server's.
            code = ApiCode.BadRequest;
            error = "请求无法读取";
            _log.LogWarning("{Path}: unreadable request {Reason}", path, e.Message);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            code = ApiCode.ServerFault;
            error = "服务器内部错误";
            _log.LogError(e, "{Path}: fault", path);
        }
        await WriteAsync(ctx, code, reply.Data, error, reply.RegisterTime).ConfigureAwait(false);
    }

    private async Task<Reply> DispatchAsync(HttpContext ctx, string path)
    {
        if (!path.StartsWith(ApiBasePath, StringComparison.Ordinal) ||
            !_endpoints.TryGetValue(path[ApiBasePath.Length..], out var endpoint))
            throw new ApiException(ApiCode.UnknownEndpoint, "接口不存在");
        if (!HttpMethods.Equals(ctx.Request.Method, endpoint.Method))
            throw new ApiException(ApiCode.UnknownEndpoint, "请求方法错误");

        var parameters = HttpMethods.IsGet(ctx.Request.Method)
            ? RequestReader.FromQuery(ctx.Request.Query)
            : await RequestReader.FromJsonBodyAsync(ctx.Request).ConfigureAwait(false);
        string? token = ctx.Request.Headers.Authorization.Count == 1 ? ctx.Request.Headers.Authorization[0] : null;
        if (string.IsNullOrEmpty(token)) token = null;

        parameters.TryGetValue(RequestSigner.SignatureName, out string? signature);
        if (!RequestSigner.Verify(parameters, AuthKey, token, signature))
            throw new ApiException(ApiCode.BadSignature, "签名错误");
        long now = Now;
        if (!parameters.TryGetValue("timestamp", out string? ts) || !long.TryParse(ts, out long stamp) ||
            Math.Abs(now - stamp) > TimestampWindowSeconds)
            throw new ApiException(ApiCode.BadTimestamp, "时间戳无效或与服务器时间相差过大");

        var request = new ApiRequest { Path = path[ApiBasePath.Length..], Params = parameters, Now = now, Token = token };
        if (!endpoint.NeedsLogin) return await RunAsync(endpoint, request).ConfigureAwait(false);

        long? player = token is null ? null : await _store.FindPlayerByTokenAsync(token).ConfigureAwait(false);
        request.PlayerId = player ?? throw new ApiException(ApiCode.BadToken, "登录已失效");
        ctx.Items[PlayerItem] = request.PlayerId;
        using (await _store.LockPlayerAsync(request.PlayerId).ConfigureAwait(false))
            return await RunAsync(endpoint, request).ConfigureAwait(false);
    }

    private Task<Reply> RunAsync(Endpoint endpoint, ApiRequest request) =>
        endpoint.Custom is { } custom ? custom(request) : _store.RunAsync(session => endpoint.InTransaction!(request, session));

    private async Task WriteAsync(HttpContext ctx, int code, Action<System.Text.Json.Utf8JsonWriter>? data, string? error, long? registerTime)
    {
        long time = Now;
        var buffer = ReplyBuffers.Get();
        try
        {
            ReplyWriter.Envelope(buffer, code, data, error, time, registerTime);
            ctx.Response.StatusCode = StatusCodes.Status200OK;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            ctx.Response.ContentLength = buffer.WrittenCount;
            await ctx.Response.Body.WriteAsync(buffer.WrittenMemory).ConfigureAwait(false);
        }
        finally
        {
            ReplyBuffers.Return(buffer);
        }
    }

    /// <summary>Reply buffers are reused: a sync answer is several kilobytes and every request writes one.</summary>
    private static readonly ObjectPool<ArrayBufferWriter<byte>> ReplyBuffers =
        new DefaultObjectPool<ArrayBufferWriter<byte>>(new ReplyBufferPolicy(), 1024);

    private sealed class ReplyBufferPolicy : PooledObjectPolicy<ArrayBufferWriter<byte>>
    {
        private const int KeptCapacity = 64 * 1024;

        public override ArrayBufferWriter<byte> Create() => new(8192);

        public override bool Return(ArrayBufferWriter<byte> buffer)
        {
            if (buffer.Capacity > KeptCapacity) return false;
            buffer.ResetWrittenCount();
            return true;
        }
    }
}
