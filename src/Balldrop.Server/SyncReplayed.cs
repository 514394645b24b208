namespace Balldrop.Server;

/// <summary>
/// One accepted sync as its replay saw it: what the replay brought, the player's balances after it (ad rewards paid
/// outside syncs included) and how long the replay itself took.
/// </summary>
public readonly record struct SyncReplayed(ReplayReport Replay, decimal Money, decimal Chips, TimeSpan ReplayTime);
