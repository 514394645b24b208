namespace Balldrop.Game;

/// <summary>
/// Build switches, version strings and deployment addresses. The switches start off; everything comes from
/// <see cref="DeploymentSettings"/>, which the executable hands over once at start-up.
/// </summary>
public static class ConstantsTool
{
    private static DeploymentSettings settings = new();

    /// <summary>Selects the test game-server address instead of the production one.</summary>
    public static bool IsTest => settings.IsTest;

    /// <summary>Enables the debug log and the engine log.</summary>
    public static bool IsDebug => settings.IsDebug;

    /// <summary>Enables debug toasts, the test button and the test screen.</summary>
    public static bool isShowDebugTips => settings.ShowDebugTips;

    public static LibAdsType adsType => LibAdsType.TopOn;

    public static DeploymentSettings Settings => settings;

    public static void Configure(DeploymentSettings value) => settings = value;

    public static string GeneralVersion() => "7";

    public static string ServerVersion() => "7";

    /// <summary>Game-server base address, ending in "api/".</summary>
    public static string ServerURL() => IsTest ? settings.TestServerUrl : settings.ServerUrl;

    /// <summary>The terms of service the settings open.</summary>
    public static string TermsURL() => settings.TermsUrl ?? DeploymentSettings.ServerPage(ServerURL(), "terms");

    /// <summary>The privacy policy the settings open.</summary>
    public static string PrivacyURL() => settings.PrivacyUrl ?? DeploymentSettings.ServerPage(ServerURL(), "privacy");

    /// <summary>Reporting-backend base address, ending in "/".</summary>
    public static string GeneralBaseUrl() => settings.ReportUrl;

    public static string[] MopubRewardUnits() => settings.RewardUnits;

    public static string[] MopubIntersUnits() => settings.IntersUnits;

    public static string CrashReportAppId() => settings.CrashReportAppId;
}
