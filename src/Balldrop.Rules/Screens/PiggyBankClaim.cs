namespace Balldrop.Rules;

/// <summary>
/// When the piggy bank may be emptied and what that pays. The bank holds yuan; it may be claimed on a server day
/// after the one on which it first received money since its last claim, once a day, and the claim pays the whole
/// bank into tokens at the cash-out rate (100000 tokens a yuan), so the bank's worth is kept exactly.
/// </summary>
public static class PiggyBankClaim
{
    public const decimal TokensPerYuan = 100000m;

    /// <summary>No day: the bank has received nothing since its last claim.</summary>
    public const long NoDay = -1;

    /// <summary>
    /// Whether a bank holding <paramref name="bank"/> yuan, first filled on <paramref name="filledDay"/> and last
    /// claimed on <paramref name="claimedDay"/>, may be claimed on <paramref name="today"/>.
    /// </summary>
    public static bool MayClaim(decimal bank, long filledDay, long claimedDay, long today) =>
        bank > 0 && filledDay != NoDay && filledDay < today && claimedDay < today;

    /// <summary>The tokens a claim of <paramref name="bank"/> yuan pays.</summary>
    public static decimal Pays(decimal bank) => bank * TokensPerYuan;

    /// <summary>The day the bank counts as filled after money comes in on <paramref name="today"/>.</summary>
    public static long FilledAfterGrowth(long filledDay, long today) => filledDay == NoDay ? today : filledDay;
}
