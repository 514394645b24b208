namespace Balldrop.Rules;

/// <summary>
/// What the server pays for a completed rewarded view claimed with an "ecpm/reward" type: the position the view
/// must have been served at, the payment kind and amount, and the daily counter of the state that one claim uses.
/// </summary>
public readonly record struct AdReward(int Type, string Placement, int Kind, decimal Amount, AdRewardCounter Counter);
