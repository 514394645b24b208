namespace Balldrop.Game;

/// <summary>What the slot machines and party time brought in one run, for the run's report.</summary>
public sealed class SlotsTally
{
    /// <summary>Results shown, by payment kind ("NONE" for a spin without a result).</summary>
    public readonly SortedDictionary<string, int> Results = new(StringComparer.Ordinal);

    public int PartyTimes;

    public void CountResult(Skill? skill)
    {
        string kind = skill?.rewardType.ToString() ?? nameof(ITEM_ID.NONE);
        Results[kind] = Results.GetValueOrDefault(kind) + 1;
    }
}
