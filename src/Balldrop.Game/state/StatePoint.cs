namespace Balldrop.Game;

/// <summary>One decoded board cell: its item kind and strength.</summary>
public class StatePoint
{
    public readonly int type;
    public readonly int hp;

    public StatePoint(int type, int hp)
    {
        this.type = type;
        this.hp = hp;
    }
}
