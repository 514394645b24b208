using MyJsonData;

namespace Balldrop.Game;

/// <summary>
/// Everything the state machine needs from the rest of the client: the server clock, the login
/// state, the configuration, the login day and confirmed balance, the player's multiplier timer,
/// the player manager's reactions to a rule, the last rewarded video and the log. <see cref="GameStateMachineHost"/> wires it to the services;
/// tests and tools give their own.
/// </summary>
public interface IStateMachineHost
{
    /// <summary>Server time, Unix seconds.</summary>
    long GetServerTime();

    /// <summary>Whether the game server has accepted the login.</summary>
    bool IsLoginSuccess { get; }

    /// <summary>Seconds left of the multiplier timer.</summary>
    int MultipleTimes { get; }

    ConfigManager Config { get; }

    /// <summary>The player's login day as the server last reported it.</summary>
    int LoginDay { get; }

    /// <summary>The coin balance the server last confirmed.</summary>
    decimal ConfirmedCoin { get; }

    /// <summary>A ball was spent (ball statistics and spawn triggers).</summary>
    void BallConsumption();

    /// <summary>The party meter the walls show and the party times their capacity counts changed.</summary>
    void PartyMeterChanged(int meter, int partyStarts);

    /// <summary>Tokens were won (small-bomb token counter).</summary>
    void ChangeToken(decimal offset, bool block);

    /// <summary>Stop any running multiplier.</summary>
    void ResetMultiple();

    /// <summary>Send the journal to the server now.</summary>
    void SyncStateToServer();

    /// <summary>An offered ad skill was declined.</summary>
    void SkillIgnored();

    /// <summary>A server record was applied; its daily missions replace the login data's.</summary>
    void GameInfoCovered(GameInfoData data);

    /// <summary>Network id, network name, eCPM and value of the last rewarded video.</summary>
    void GetLastAdRecord(out string networkId, out string networkName, out string ecpm, out string value);

    /// <summary>Whether the log lines below are kept; the machine builds a line only when they are.</summary>
    bool Logging => true;

    void Log(string message);

    void LogWarning(string message);

    void LogError(string message);
}
