namespace Balldrop.Server;

/// <summary>
/// One accepted sync as its replay saw it: what the replay brought, the player's balances after it (ad rewards paid
/// outside syncs included), how long the replay itself took and where its pay came from.
/// </summary>
public readonly record struct SyncReplayed(ReplayReport Replay, decimal Money, decimal Chips, TimeSpan ReplayTime, PaySplit Sources);
