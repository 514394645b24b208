namespace Balldrop.Server;

/// <summary>
/// What one accepted sync's replay brought: balls spent and the money and tokens it paid, added to its day's
/// totals (one row a day, so that a busy server does not write a row for every sync) for the operator page.
/// The totals are kept as whole units of 10⁻⁸ yuan and 10⁻⁴ tokens, which SQLite adds exactly.
/// </summary>
public readonly record struct ReplayReport(long PlayerId, int Balls, decimal Money, decimal Chips)
{
    /// <summary>The kind of the report rows that earlier servers wrote for each sync.</summary>
    public const string Kind = "replay";

    public const decimal MoneyUnit = 0.00000001m;
    public const decimal ChipsUnit = 0.0001m;

    public static long DayOf(long time) => Math.DivRem(time, ReportFigures.SecondsPerDay, out long rem) - (rem < 0 ? 1 : 0);

    public static long MoneyUnits(decimal money) => decimal.ToInt64(Math.Round(money / MoneyUnit, MidpointRounding.ToEven));

    public static long ChipsUnits(decimal chips) => decimal.ToInt64(Math.Round(chips / ChipsUnit, MidpointRounding.ToEven));
}
