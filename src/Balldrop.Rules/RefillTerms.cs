namespace Balldrop.Rules;

/// <summary>
/// What the refill reads beside the rule state: the player's login day and the coin balance the player sees
/// (the balance the server confirmed plus what play has won since). The client reads both from its player
/// data, the server from the player's record and its replay.
/// </summary>
public readonly record struct RefillTerms(int LoginDay, decimal Coin);
