namespace Balldrop.Rules;

/// <summary>The reward queues the server deals.</summary>
public enum RuleQueue
{
    Jar,
    JarFruit,
    Skill,
    SlotsCommon,
    SlotsAd,
    Fruit1,
    Fruit2,
    SuperSlots,
}
