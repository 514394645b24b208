namespace Balldrop.Rules;

/// <summary>One row of a reward table: what a queue entry of this order pays, and how often the server draws it.</summary>
public readonly record struct RewardRule(int Order, int Type, decimal Amount, int Weight = 0);
