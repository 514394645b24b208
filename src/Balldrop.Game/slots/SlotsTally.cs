namespace Balldrop.Game;

/// <summary>What the slot machines and party time brought in one run, for the run's report.</summary>
public sealed class SlotsTally
{
    /// <summary>Results shown, by payment kind ("NONE" for a spin without a result).</summary>
    public readonly SortedDictionary<string, int> Results = new(StringComparer.Ordinal);

    public int PartyTimes;

    public void CountResult(Skill? skill)
    {
        string kind = skill == null ? nameof(ITEM_ID.NONE)
            : KindNames.TryGetValue(skill.rewardType, out var name) ? name : skill.rewardType.ToString();
        Results[kind] = Results.GetValueOrDefault(kind) + 1;
    }

    // The names of the kinds, made once: the runtime's own cache of enum names may be collected and made again.
    static readonly Dictionary<ITEM_ID, string> KindNames = BuildKindNames();

    static Dictionary<ITEM_ID, string> BuildKindNames()
    {
        var names = new Dictionary<ITEM_ID, string>();
        foreach (var kind in Enum.GetValues<ITEM_ID>()) names[kind] = kind.ToString();
        return names;
    }
}
