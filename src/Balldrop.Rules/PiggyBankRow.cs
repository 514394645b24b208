namespace Balldrop.Rules;

/// <summary>
/// One row of the piggy bank's table: up to <paramref name="Limit"/> rewarded videos watched today, a view adds
/// its eCPM times <paramref name="Multiple"/>. <paramref name="FirstExtra"/> is the first bonus the bank shows.
/// </summary>
public readonly record struct PiggyBankRow(int Limit, decimal FirstExtra, decimal Multiple);
