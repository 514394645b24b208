using System.IO;
using Balldrop.Engine;

namespace Balldrop.Game;

/// <summary>
/// Prepares a scene for the start-up flow: the data folder's prefs and settings, the game-server address
/// and signing key, then the login nodes. The login starts with the first frame the caller runs.
/// </summary>
public static class GameStartTool
{
    public const string PrefsFile = "prefs.json";

    /// <summary>The folder that holds prefs, settings and "crash.log".</summary>
    public static string DataFolder { get; private set; } = Directory.GetCurrentDirectory();

    /// <summary>The version text shown on the loading screens.</summary>
    public static string GetAppVersion() =>
        typeof(GameStartTool).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <param name="reports">Where the reports go and, when the caller knows them, their keys; else the settings decide.</param>
    /// <param name="ads">How advertisements play (<see cref="DesktopAdProvider"/>).</param>
    public static LoginManager Start(Scene scene, string dataFolder, string serverApiUrl, string authKey, ReportBackendLink? reports = null,
        AdProviderMode ads = AdProviderMode.Normal)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(DataFolder);
        scene.Prefs = new FilePrefs(Path.Combine(DataFolder, PrefsFile));
        DeploymentSettings settings = DeploymentSettings.Load(DataFolder);
        foreach (string problem in settings.Problems) EngineLog.Warning(problem);
        settings.ServerUrl = serverApiUrl;
        settings.TestServerUrl = serverApiUrl;
        if (reports is not null)
        {
            settings.ReportUrl = reports.Url;
            if (reports.AppKey is { } appKey) settings.ReportAppKey = appKey;
            if (reports.Secret is { } secret) settings.ReportSecret = secret;
        }
        if (settings.ReportAppKey.Length == 0 || settings.ReportSecret.Length == 0)
            EngineLog.Warning("reports: no report_app_key or report_secret is set; the reporting backend will refuse the reports");
        ConstantsTool.Configure(settings);
        APIRequest.AuthKey = authKey;
        // The phone's host sends events to its analytics service; the desktop's own stand-in for it is the
        // reporting backend, so an operator sees the funnel.
        var host = new DesktopHostTool(scene.Prefs, DataFolder) { EventForward = name => NetworkManager.Shared().SendEvent(name) };
        host.Ads = new DesktopAdProvider(ads, host.Post,
            format => format == DesktopAdProvider.RewardFormat ? AdsManager.Shared().RewardAdPos : AdsManager.Shared().IntersAdPos);
        AndroilHostTool.Current = host;
        // The ad manager takes the host's ad callbacks on the "Global" node from the first frame on.
        AdsManager.Shared();
        AddNotifications(scene, new DesktopNotificationService(
            FreedesktopNotificationPresenter.Create(Tmds.DBus.Protocol.DBusAddress.Session), TimeProvider.System));
        return LoginSceneTool.Build(scene);
    }

    /// <summary>The daily reminders, on the given platform service.</summary>
    public static NotificationLocal AddNotifications(Scene scene, ILocalNotificationService service)
    {
        Node node = scene.CreateNode("NotificationLocal");
        // Inactive until the service is in place: the first enabling sets the reminders up.
        node.SetActive(false);
        NotificationLocal local = node.AddComponent<NotificationLocal>();
        local.Service = service;
        node.SetActive(true);
        return local;
    }
}
