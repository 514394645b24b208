using Balldrop.Rules;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Balldrop.Server;

/// <summary>
/// The game server and the reporting backend in one Kestrel host. Start it with <see cref="StartAsync"/>
/// (port 0 picks a free port; <see cref="BaseUrl"/> tells which), stop it with <see cref="StopAsync"/>.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    public const string ApiBasePath = "api";
    public const string ReportBasePath = "report";

    private readonly WebApplication _app;
    private readonly GameStore _store;
    private readonly DataFolderLock _folderLock;
    private bool _stopped;

    /// <summary>Root address of the host, ending in "/" (for example "http://127.0.0.1:5080/").</summary>
    public string BaseUrl { get; }

    /// <summary>The game server's base address, ending in "api/".</summary>
    public string ApiUrl => BaseUrl + ApiBasePath + "/";

    /// <summary>The reporting backend's base address, ending in "report/".</summary>
    public string ReportUrl => BaseUrl + ReportBasePath + "/";

    /// <summary>The account provider's base address, ending in "account/".</summary>
    public string AccountUrl => BaseUrl + AccountProvider.BasePath + "/";

    /// <summary>The ad service's base address, ending in "ads/".</summary>
    public string AdsUrl => BaseUrl + AdService.BasePath + "/";

    /// <summary>The request-signing key shared with clients.</summary>
    public string AuthKey { get; }

    public string ReportAppKey { get; }
    public string ReportSecret { get; }
    public string DataDir { get; }

    /// <summary>The payout review the operator page and the payouts command use.</summary>
    public PayoutReview Payouts { get; }

    private GameServer(WebApplication app, GameStore store, DataFolderLock folderLock, string authKey, string reportAppKey, string reportSecret,
        string baseUrl, string dataDir, TimeProvider time)
    {
        _app = app;
        _store = store;
        _folderLock = folderLock;
        AuthKey = authKey;
        ReportAppKey = reportAppKey;
        ReportSecret = reportSecret;
        BaseUrl = baseUrl;
        DataDir = dataDir;
        Payouts = new PayoutReview(store, time);
    }

    /// <summary>
    /// Starts a server on its data folder. Throws <see cref="IOException"/> when another server holds the folder,
    /// and <see cref="LostDatabaseException"/> (an <see cref="IOException"/> too) when a folder used before (its keys exist) has lost its database.
    /// </summary>
    public static async Task<GameServer> StartAsync(GameServerOptions options, CancellationToken cancel = default)
    {
        string dataDir = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(dataDir);
        var folderLock = DataFolderLock.Take(dataDir);
        try
        {
            return await StartAsync(options, dataDir, folderLock, cancel).ConfigureAwait(false);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private static async Task<GameServer> StartAsync(GameServerOptions options, string dataDir, DataFolderLock folderLock, CancellationToken cancel)
    {
        // The database is opened, and laid out, before any key file is written: a start that fails later
        // never leaves a folder whose keys exist without their database.
        var store = new GameStore(dataDir, mustHoldData: KeyFileTool.AnyIn(dataDir));
        WebApplication? app = null;
        try
        {
            string authKey = KeyFileTool.Resolve(options.AuthKey, "BALLDROP_AUTH_KEY", dataDir, KeyFileTool.AuthKeyFile, 32);
            string appKey = KeyFileTool.Resolve(options.ReportAppKey, "BALLDROP_REPORT_APP_KEY", dataDir, KeyFileTool.ReportAppKeyFile, 16);
            string secret = KeyFileTool.Resolve(options.ReportSecret, "BALLDROP_REPORT_SECRET", dataDir, KeyFileTool.ReportSecretFile, 32);
            string operatorKey = KeyFileTool.Resolve(options.OperatorKey, "BALLDROP_OPERATOR_KEY", dataDir, KeyFileTool.OperatorKeyFile, 32);
            string accountKey = KeyFileTool.Resolve(options.AccountKey, "BALLDROP_ACCOUNT_KEY", dataDir, KeyFileTool.AccountKeyFile, 32);
            var certificate = options.CertificatePath is null ? null
                : CertificateFileTool.Load(options.CertificatePath, options.CertificateKeyPath, options.CertificatePassword);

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
            builder.WebHost.UseKestrelHttpsConfiguration();
            builder.Services.RemoveAll<IConnectionListenerFactory>();
            builder.Services.AddSingleton<IConnectionListenerFactory>(services => new AcceptGate(
                new SocketTransportFactory(services.GetRequiredService<IOptions<SocketTransportOptions>>(), services.GetRequiredService<ILoggerFactory>()),
                options.Connections.AcceptLimit(ConnectionLimits.OpenFileLimit())));
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = RequestReader.MaxBodyBytes;
                var limits = options.Connections;
                k.Limits.MaxConcurrentConnections = limits.MaxConnections;
                // No route upgrades a connection (no WebSockets): an upgrade request is refused.
                k.Limits.MaxConcurrentUpgradedConnections = 0;
                k.Limits.KeepAliveTimeout = limits.IdleTimeout;
                k.Limits.RequestHeadersTimeout = limits.HeadersTimeout;
                k.Limits.MinRequestBodyDataRate = new MinDataRate(limits.MinBodyBytesPerSecond, TimeSpan.FromSeconds(5));
                k.Limits.MinResponseDataRate = new MinDataRate(limits.MinBodyBytesPerSecond, TimeSpan.FromSeconds(5));
                if (certificate is not null) k.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
            });
            app = builder.Build();
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Balldrop.Server");

            // Every route is mapped over a store that is open before the host listens: a request that
            // arrives the moment the port opens meets a whole server.
            var guestLimiter = new GuestLoginLimiter(options.GuestLogins, store, options.Time);
            await guestLimiter.RestoreAsync().ConfigureAwait(false);
            var provider = new AccountProvider(store, accountKey, options.Time, log);
            MapApi(app, options, store, authKey, guestLimiter, provider, log);
            new ReportBackend(store, appKey, secret, options.Reports, options.Time, log).Map(app, ReportBasePath);
            var operatorPage = new OperatorPage(store, Path.Combine(dataDir, GameStore.FileName), operatorKey, options.Time, log);
            await operatorPage.RevokeOldSessionsAsync().ConfigureAwait(false);
            operatorPage.Map(app, ReportBasePath);
            app.MapFallback("{**path}", ctx =>
            {
                log.LogWarning("{Method} {Path}: no such endpoint", ctx.Request.Method, ctx.Request.Path);
                return ReplyWriter.SendAsync(ctx, ApiCode.UnknownEndpoint, null, "接口不存在或请求方法错误", options.Time.GetUtcNow().ToUnixTimeSeconds());
            });
            await app.StartAsync(cancel).ConfigureAwait(false);
            string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            provider.PublicUrl = (options.AccountPublicUrl ?? Environment.GetEnvironmentVariable("BALLDROP_ACCOUNT_URL") ?? address).TrimEnd('/') + "/";
            var server = new GameServer(app, store, folderLock, authKey, appKey, secret, address.TrimEnd('/') + "/", dataDir, options.Time);
            log.LogInformation("game server listening on {Url}", server.BaseUrl);
            return server;
        }
        catch
        {
            store.Dispose();
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// The game server's routes: one per endpoint, all behind <see cref="ApiRequestFilter"/>, each with the
    /// <see cref="ApiParameters"/> it takes. A route needs a login token unless it allows anonymous callers.
    /// </summary>
    private static void MapApi(WebApplication app, GameServerOptions options, GameStore store, string authKey, GuestLoginLimiter guestLimiter,
        AccountProvider provider, ILogger log)
    {
        var cash = new CashEndpoints(provider);
        ulong seed = options.Seed ?? (ulong)Random.Shared.NextInt64();
        var design = new GameDesign(options.Rules);
        var sync = new SyncService(log, design, options.Replayed);
        var login = new LoginEndpoints(design, sync, seed, options.StartBalls ?? BallClock.Max);
        var players = new PlayerEndpoints(design);
        var ads = new AdService(new AdInventory(seed, options.AdFillPercent));
        var run = new ApiHandlers(store);
        var filter = new ApiRequestFilter(authKey, store, options.Time, log, options.RequestClock);

        var api = app.MapGroup(ApiBasePath).AddEndpointFilter(filter);
        api.MapGet("upgrade/check", run.Custom(LoginEndpoints.UpgradeCheck)).AllowAnonymous().WithMetadata(EndpointParameters.None);
        api.MapPost("user/guest", run.InTransaction(login.Guest)).AllowAnonymous().WithMetadata(EndpointParameters.Login)
            .AddEndpointFilter(guestLimiter);
        api.MapPost("user/auto_login", run.InTransaction(login.AutoLogin)).WithMetadata(EndpointParameters.Login);
        api.MapPost("user/auto_login_passday", run.InTransaction(login.NextDayLogin)).WithMetadata(EndpointParameters.Login);
        api.MapPost("sync/sync", run.Custom(r => sync.SyncAsync(r, store))).WithMetadata(EndpointParameters.Sync);
        api.MapGet("configs", run.Custom(players.Configs)).WithMetadata(EndpointParameters.None);
        api.MapGet("message/list", run.InTransaction(PlayerEndpoints.MessageList)).WithMetadata(EndpointParameters.None);
        api.MapPost("message/mark", run.InTransaction(PlayerEndpoints.MessageMark)).WithMetadata(EndpointParameters.MessageMark);
        api.MapPost("support/idfa_appsflyer_id", run.InTransaction(PlayerEndpoints.Idfa)).WithMetadata(EndpointParameters.Idfa);
        api.MapPost("support/set_user_organic", run.InTransaction(PlayerEndpoints.SetOrganic)).WithMetadata(EndpointParameters.Organic);
        api.MapPost("sync/screen", run.InTransaction(PlayerEndpoints.Screen)).WithMetadata(EndpointParameters.Screen);
        api.MapPost("ddi", run.InTransaction(PlayerEndpoints.Ddi)).WithMetadata(EndpointParameters.Ddi);
        api.MapPost("ali/security", run.InTransaction(PlayerEndpoints.AliSecurity)).WithMetadata(EndpointParameters.AliSecurity);
        api.MapPost("ecpm/reward", run.InTransaction(ads.EcpmReward)).WithMetadata(EndpointParameters.EcpmReward);
        api.MapPost("seven_days/finish", run.InTransaction(TaskBoard.Finish)).WithMetadata(EndpointParameters.SevenDaysFinish);
        api.MapPost("seven_days/claim", run.InTransaction(TaskBoard.Prize)).WithMetadata(EndpointParameters.None);
        api.MapPost("money_box/claim", run.InTransaction(MoneyBoxEndpoints.Claim)).WithMetadata(EndpointParameters.None);
        api.MapPost("money_box/keys", run.InTransaction(MoneyBoxEndpoints.Keys)).WithMetadata(EndpointParameters.MoneyBoxKeys);
        api.MapPost("cash/apply/cashApplyChina", run.InTransaction(CashEndpoints.Apply)).WithMetadata(EndpointParameters.CashApply);
        api.MapGet("cash/history", run.InTransaction(CashEndpoints.History)).WithMetadata(EndpointParameters.None);
        api.MapPost("user/bind/wechat", run.InTransaction(cash.BindWeChat)).WithMetadata(EndpointParameters.BindWeChat);
        MapAds(app, ads, run, filter);
        provider.Map(app, run, filter);
        LegalPages.Map(app);
    }

    /// <summary>The ad service's routes, behind the same filter as the game server's: signed, and with the player's login token.</summary>
    private static void MapAds(WebApplication app, AdService ads, ApiHandlers run, ApiRequestFilter filter)
    {
        var group = app.MapGroup(AdService.BasePath).AddEndpointFilter(filter);
        group.MapPost("serve", run.InTransaction(ads.Serve)).WithMetadata(EndpointParameters.AdServe);
        group.MapPost("complete", run.InTransaction(ads.Complete)).WithMetadata(EndpointParameters.AdComplete);
    }

    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _store.Dispose();
        _folderLock.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    /// <summary>Blocks until the host shuts down (Ctrl+C in the stand-alone executable).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    /// <summary>
    /// Leaves a message for a player (an operator's payout notice, for example); the client reads it from
    /// "message/list" and marking it credits <paramref name="money"/>. Returns the message id.
    /// </summary>
    public Task<long> AddMessageAsync(long userId, string type, string text, decimal money)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(money);
        string items = System.Text.Json.JsonSerializer.Serialize(
            new[] { new Dictionary<string, string> { ["type"] = RewardKind.Coin.ToString(), ["amount"] = ReplyRecords.Text(money) } },
            ServerJsonContext.Default.DictionaryStringStringArray);
        return _store.RunAsync(s =>
        {
            if (s.LoadPlayer(userId) is null) throw new ArgumentException($"no player {userId}", nameof(userId));
            return s.AddMessage(userId, type, text, items, money);
        });
    }

    /// <summary>
    /// Adds <paramref name="chips"/> tokens to a player's balance in one transaction inside the player's turn, as
    /// a goodwill credit; the game learns the balance from its next answer that carries one.
    /// </summary>
    public async Task GrantChipsAsync(long userId, decimal chips)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(chips);
        using (await _store.LockPlayerAsync(userId).ConfigureAwait(false))
        {
            await _store.RunAsync(s =>
            {
                var p = s.LoadPlayer(userId) ?? throw new ArgumentException($"no player {userId}", nameof(userId));
                p.Chips += chips;
                s.SavePlayer(p);
                return 0;
            }).ConfigureAwait(false);
        }
    }
}
