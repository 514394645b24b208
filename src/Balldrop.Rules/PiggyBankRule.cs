namespace Balldrop.Rules;

/// <summary>
/// How much a rewarded view adds to the piggy bank. The multiples are shares of the view's revenue (the eCPM is
/// per mille), falling as the day's views add up, so the bank never grows by more than the views earn.
/// </summary>
public static class PiggyBankRule
{
    /// <summary>The server's table, in ascending <see cref="PiggyBankRow.Limit"/>; the last row covers the whole allowance.</summary>
    public static readonly PiggyBankRow[] Rows =
    [
        new(5, 0.5m, 0.0004m),
        new(30, 0m, 0.0003m),
        new(AdAllowance.DailyRewarded, 0m, 0.0002m),
    ];

    /// <summary>The first bonus: what the bank's very first growth adds, as the first-bonus dialog says.</summary>
    public static decimal FirstExtra => Rows[0].FirstExtra;

    /// <summary>Whether the bank has never held anything: never filled, never claimed, empty.</summary>
    public static bool IsFirstGrowth(decimal bank, long filledDay, long claimedDay) =>
        bank == 0 && filledDay == PiggyBankClaim.NoDay && claimedDay == PiggyBankClaim.NoDay;

    /// <summary>
    /// The growth for a view of <paramref name="ecpm"/> when <paramref name="watchedToday"/> views (this one
    /// included) were watched today: eCPM times the multiple of the first row whose limit is not below that count,
    /// 0 past every row.
    /// </summary>
    public static decimal Growth(decimal ecpm, int watchedToday, ReadOnlySpan<PiggyBankRow> rows)
    {
        foreach (var row in rows)
        {
            if (row.Limit >= watchedToday) return ecpm * row.Multiple;
        }
        return 0m;
    }
}
