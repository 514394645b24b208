namespace Balldrop.Rules;

/// <summary>The daily counters of the state that limit how often a server-paid ad reward may be claimed.</summary>
public enum AdRewardCounter
{
    FloatBag,
    PopupBag,
    SuperBag,
    EcpmFruit,
}
