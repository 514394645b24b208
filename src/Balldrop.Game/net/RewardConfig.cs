namespace Balldrop.Game;

/// <summary>One entry of a reward table: its order, what it pays and how much.</summary>
public class RewardConfig
{
    public int order;
    public ITEM_ID type;
    public float amount;
}
