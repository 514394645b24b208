/*
 * Holds the callback names that HostMessenger looks up by reflection, so each value must exactly
 * match the name of a receiving method that takes one string. Renaming only one side still
 * compiles, but the callback is then skipped and, if nothing else takes it, a warning is logged.
 */
namespace Balldrop.Game;

/// <summary>Names of the host's callbacks; each takes one text argument.</summary>
public static class HostCallbackName
{
    // Delivered to the native bridge.
    public const string OnAndroidWeChatLoginSucc = "OnAndroidWeChatLoginSucc";
    public const string OnAndroidWeChatLoginFail = "OnAndroidWeChatLoginFail";
    public const string OnAndroidDidDUID = "OnAndroidDidDUID";
    public const string OnAndroidDidALID = "OnAndroidDidALID";
    /// <summary>
    /// Carries the bare id; NativeUtilManager stores it with rank 1, the best.
    /// </summary>
    public const string OnAndroidOAIDUpdaterDU = "OnAndroidOAIDUpdaterDU";
    public const string OnAndroidOAIDUpdaterRangers = "OnAndroidOAIDUpdaterRangers";
    /// <summary>
    /// Carries JSON, unlike the other two OAID callbacks; the id is read from its "OAID" field.
    /// </summary>
    public const string OnAndroidOAIDUpdaterSDK = "OnAndroidOAIDUpdaterSDK";

    // Delivered to the ad manager, each with the ad-info JSON.
    public const string OnAndroidSplashClosed = "OnAndroidSplashClosed";
    public const string OnAndroidRewardAdsPlayFailed = "OnAndroidRewardAdsPlayFailed";
    public const string OnAndroidRewardAdsClosedFailed = "OnAndroidRewardAdsClosedFailed";
    public const string OnAndroidRewardAdsClosedReward = "OnAndroidRewardAdsClosedReward";
    public const string OnAndroidIntersAdsClosed = "OnAndroidIntersAdsClosed";
    public const string OnAndroidSplashAdsClicked = "OnAndroidSplashAdsClicked";
    public const string OnAndroidIntersAdsClicked = "OnAndroidIntersAdsClicked";
    public const string OnAndroidRewardAdsClicked = "OnAndroidRewardAdsClicked";
}
