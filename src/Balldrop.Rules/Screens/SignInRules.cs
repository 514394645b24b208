namespace Balldrop.Rules;

/// <summary>
/// The daily sign-in: once a server day, paid with a rewarded video at <see cref="AdPlacement.RewardSigin"/>.
/// Sign-ins count up through a seven-day calendar and start again after the seventh; a missed day only waits.
/// "sign_days" is the calendar's day of today: the one to sign while today is open, the one signed once it is.
/// </summary>
public static class SignInRules
{
    public const int Days = 7;

    /// <summary>What each calendar day pays (day 1 first): tokens, rising to the seventh.</summary>
    public static readonly (int Kind, decimal Amount)[] Rewards =
    [
        (RewardKind.Token, 2000m), (RewardKind.Token, 3000m), (RewardKind.Token, 3000m), (RewardKind.Token, 4000m),
        (RewardKind.Token, 4000m), (RewardKind.Token, 5000m), (RewardKind.Token, 10000m),
    ];

    public static bool SignedToday(long lastSignDay, long today) => lastSignDay == today;

    /// <summary>The calendar day shown today after <paramref name="signDays"/> sign-ins, the last on <paramref name="lastSignDay"/>.</summary>
    public static int DayOfToday(int signDays, long lastSignDay, long today) =>
        SignedToday(lastSignDay, today) && signDays > 0 ? (signDays - 1) % Days + 1 : signDays % Days + 1;

    /// <summary>What today's sign-in pays.</summary>
    public static (int Kind, decimal Amount) RewardOf(int calendarDay) => Rewards[Math.Clamp(calendarDay, 1, Days) - 1];
}
