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

/// <summary>Facts about the set of reward queues.</summary>
public static class RuleQueues
{
    /// <summary>How many reward queues there are.</summary>
    public const int Count = (int)RuleQueue.SuperSlots + 1;
}
