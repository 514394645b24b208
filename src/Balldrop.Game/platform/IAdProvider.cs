namespace Balldrop.Game;

/// <summary>
/// What plays advertisements for the host. It answers the host's ad calls and later sends the ad callbacks
/// (<see cref="HostCallbackName"/>) with their <see cref="ATAdInfo"/> JSON through the given delivery.
/// </summary>
public interface IAdProvider
{
    bool IsRewardReady();

    /// <summary>True when a video starts; <paramref name="text"/> says what watching it earns.</summary>
    bool ShowReward(string text);

    void ShowInters();
}
