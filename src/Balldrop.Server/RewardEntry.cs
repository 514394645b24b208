namespace Balldrop.Server;

/// <summary>One row of a reward table: what a queue entry of this order pays, and how often it is drawn.</summary>
public readonly record struct RewardEntry(int Order, int Type, float Amount, int Weight);
