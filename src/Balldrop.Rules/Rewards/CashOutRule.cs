namespace Balldrop.Rules;

/// <summary>
/// One cash-out option: what it takes (<see cref="InAmount"/> of the cash balance or of tokens), what it pays
/// out in yuan, how many times a day it may be used and, for the new-player offers, how many times ever.
/// </summary>
public readonly record struct CashOption(int Id, string Name, int InType, decimal InAmount, decimal OutAmount, int DailyTries, int LifetimeTries)
{
    public bool IsCash => InType == CashOutRule.FromCash;
}

/// <summary>
/// The cash-out options and when a payout of one is allowed. The configuration's "cash" list and the login's
/// "new_user_cash" tries both come from here, and the server checks a payout request against the same table.
/// A payout that was rejected gives its try back.
/// </summary>
public static class CashOutRule
{
    /// <summary><see cref="CashOption.InType"/> of an option paid from the cash balance.</summary>
    public const int FromCash = 1;

    /// <summary><see cref="CashOption.InType"/> of an option paid in tokens.</summary>
    public const int FromTokens = 2;

    /// <summary>No lifetime limit.</summary>
    public const int Unlimited = 0;

    /// <summary>The smallest option of each kind is a new player's offer: once per player.</summary>
    public static readonly CashOption[] Options =
    [
        new(1, "微信提现", FromCash, 0.3m, 0.3m, 1, 1),
        new(2, "微信提现", FromCash, 1m, 1m, 1, Unlimited),
        new(3, "微信提现", FromCash, 10m, 10m, 1, Unlimited),
        new(4, "金币兑换", FromTokens, 30000m, 0.3m, 1, 1),
        new(5, "金币兑换", FromTokens, 100000m, 1m, 2, Unlimited),
    ];

    public static CashOption? Find(int id)
    {
        foreach (var o in Options)
        {
            if (o.Id == id) return o;
        }
        return null;
    }

    /// <summary>
    /// Payouts of <paramref name="o"/> still allowed today, given the player's payouts of it that were not
    /// rejected: <paramref name="usedToday"/> on this server day, <paramref name="usedEver"/> in all.
    /// </summary>
    public static int TriesLeft(CashOption o, int usedToday, int usedEver)
    {
        int left = Math.Max(0, o.DailyTries - usedToday);
        return o.LifetimeTries == Unlimited ? left : Math.Min(left, Math.Max(0, o.LifetimeTries - usedEver));
    }

    /// <summary>Why a payout of <paramref name="o"/> is refused over these balances and tries, or null when it is allowed.</summary>
    public static CashRefusal? Check(CashOption o, decimal money, decimal chips, int triesLeft)
    {
        if (triesLeft <= 0) return CashRefusal.NoTries;
        decimal have = o.IsCash ? money : chips;
        return have < o.InAmount ? CashRefusal.NotEnough : null;
    }
}

public enum CashRefusal
{
    NotEnough,
    NoTries,
}
