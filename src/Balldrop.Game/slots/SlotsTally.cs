namespace Balldrop.Game;

/// <summary>What the slot machines and party time brought in one run, for the run's report.</summary>
public sealed class SlotsTally
{
    /// <summary>Results shown, by payment kind ("NONE" for a spin without a result).</summary>
    public readonly SortedDictionary<string, int> Results = new(StringComparer.Ordinal);

    public int PartyTimes;

    public void CountResult(Skill? skill)
    {
        // The kind's name without boxing the value; a value the enum does not name keeps its number.
        string kind = skill == null ? nameof(ITEM_ID.NONE) : Enum.GetName(skill.rewardType) ?? skill.rewardType.ToString();
        Results[kind] = Results.GetValueOrDefault(kind) + 1;
    }
}
