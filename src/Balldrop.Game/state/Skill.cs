namespace Balldrop.Game;

/// <summary>One payment taken from a reward queue.</summary>
public class Skill
{
    /// <summary>1-based order of the reward configuration entry.</summary>
    public int order;
    /// <summary>Coins, tokens, balls or fruit count, by <see cref="rewardType"/>.</summary>
    public double rewardAmount;
    public ITEM_ID rewardType;
    /// <summary>Fruit id when a fruit, else 0.</summary>
    public int fruitID;
    /// <summary>Duration of an ad skill in seconds.</summary>
    public int buffTime;
    /// <summary>Fruit level 1–3 when a fruit.</summary>
    public int fruitLevel;
    /// <summary>Fruit index 1–25 when a fruit.</summary>
    public int fruitIndex;
}
