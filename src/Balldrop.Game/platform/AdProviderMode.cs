namespace Balldrop.Game;

/// <summary>How the desktop plays advertisements.</summary>
public enum AdProviderMode
{
    /// <summary>Nothing fills: every rewarded request answers "not ready" and no interstitial shows.</summary>
    Off,
    /// <summary>Ads are served and completed at once, without a player on screen (tests, autoplay).</summary>
    Instant,
    /// <summary>Ads play in the full-window ad player with a count-down and a close button.</summary>
    Normal,
}
