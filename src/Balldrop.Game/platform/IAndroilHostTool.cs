namespace Balldrop.Game;

/// <summary>
/// The calls the host side of the app answers. Results come back either at once or later, as named callbacks
/// with one text argument delivered to the components of the "Global" node (see <see cref="HostCallbackName"/>).
/// </summary>
public interface IAndroilHostTool
{
    /// <summary>Identifier text, possibly empty.</summary>
    string GetIMEI();

    string GetAndroidId();

    string GetMacAddress();

    /// <summary>The time-zone id, sent at login.</summary>
    string GetTimeZone();

    /// <summary>The language code, sent at login.</summary>
    string GetLanguage();

    /// <summary>Answered later by the OAID callbacks.</summary>
    void GetOAID();

    /// <summary>Answered later by <see cref="HostCallbackName.OnAndroidDidDUID"/>.</summary>
    void GetDUID();

    /// <summary>Answered later by <see cref="HostCallbackName.OnAndroidDidALID"/>.</summary>
    void GetALID();

    /// <summary>True hides the host's splash screen.</summary>
    void SetIsHideSplash(bool hide);

    /// <summary>Whether the messaging app is installed.</summary>
    bool IsWXAppInstalled();

    /// <summary>Opens the messaging app's authorisation; false when it did not open.</summary>
    bool LoginWeChat();

    /// <summary>Forwards an analytics event.</summary>
    void SendRangersAppEvent(string eventName);

    /// <summary>Rewarded-video unit and the user for server-side reward checks.</summary>
    void SetRewardUnitId(string unitId, string userId);

    void SetIntersUnitId(string unitId);

    /// <summary>Whether a rewarded video is loaded.</summary>
    bool IsRewardReaday();

    /// <summary>True when a video starts; the text is shown by the host if it cannot play.</summary>
    bool ShowReward(string text);

    void ShowInters();
}
