/*
 * Passes the state machine's calls on to the client's shared managers, the last rewarded-video
 * record and the debug log. The single instance keeps no data of its own: values are looked up
 * again at each call, so a result reflects the managers' state at that moment.
 */
using MyJsonData;

namespace Balldrop.Game;

/// <summary>The state machine's host in the running game: the client's services.</summary>
public sealed class GameStateMachineHost : IStateMachineHost
{
    public static readonly GameStateMachineHost Instance = new();

    private GameStateMachineHost()
    {
    }

    public long GetServerTime() => APIManager.Shared().GetServerTime();

    public bool IsLoginSuccess => APIManager.Shared().bIsLoginSuccess;

    public int MultipleTimes => PlayerManager.Shared().mPlayerData.mMultipleTimes;

    public ConfigManager Config => ConfigManager.Shared();

    public int LoginDay => PlayerManager.Shared().GetPalyerLoginDay();

    public decimal ConfirmedCoin => PlayerManager.Shared().mPlayerData.mCoin;

    public void BallConsumption() => PlayerManager.Shared().BallConsumption();

    public void PartyMeterChanged(int meter, int partyStarts) => PlayerManager.Shared().SetPartyMeter(meter, partyStarts);

    public void ChangeToken(decimal offset, bool block) => PlayerManager.Shared().ChangeToken(offset, block);

    public void ResetMultiple() => PlayerManager.Shared().ResetMultiple();

    /// <summary>
    /// Hands over no callback, unlike the slot machines' advertisement re-spins, which pass one
    /// that shows the charge animation.
    /// </summary>
    public void SyncStateToServer() => PlayerManager.Shared().SyncStateToServer(null);

    public void SkillIgnored() => PlayerManager.Shared().mPlayerData.mSkillIgnoreTimes++;

    public void GameInfoCovered(GameInfoData data)
    {
        // Without login data or its game info there is nothing to update, and the copy is skipped.
        var loginInfo = PlayerManager.Shared().mLoginData?.game_info;
        if (loginInfo != null)
            loginInfo.daily_task_info = data.daily_task_info;
        // Posted after the copy, so an observer that reads the login info finds the new daily
        // tasks; it goes out even when the copy was skipped.
        NotificationExtension.PostNotification(null, NotificationExtension.MSGT_OnSyncCompleted);
    }

    public void GetLastAdRecord(out string networkId, out string networkName, out string ecpm, out string value)
    {
        // Last is read once, so the four values come from the same record.
        var last = RewardedVideoRecord.Last;
        (networkId, networkName, ecpm, value) = (last.NetworkId, last.NetworkName, last.Ecpm, last.Value);
    }

    public bool Logging => DebugLog.EnableLog;

    public void Log(string message) => DebugLog.Log(message);

    public void LogWarning(string message) => DebugLog.LogWarning(message);

    public void LogError(string message) => DebugLog.LogError(message);
}
