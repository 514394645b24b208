namespace Balldrop.Game;

/// <summary>The fixed fruit catalogue: twelve level-1 fruits 101–112, eleven level-2 fruits 201–211, four level-3 fruits 301–304.</summary>
public static class GameConfig
{
    /// <summary>Fruit ids the player's collection accepts.</summary>
    public static readonly IReadOnlySet<int> FRUITS_CONFIG = BuildFruits();

    private static HashSet<int> BuildFruits()
    {
        var ids = new HashSet<int>();
        for (int i = 101; i <= 112; i++) ids.Add(i);
        for (int i = 201; i <= 211; i++) ids.Add(i);
        for (int i = 301; i <= 304; i++) ids.Add(i);
        return ids;
    }

    /// <summary>The id of the fruit of <paramref name="level"/> 1–3 at its 1-based <paramref name="order"/> within the level; 0 for any other level or order.</summary>
    public static int GetFruitID(int level, int order) =>
        level is >= 1 and <= 3 && order >= 1 ? level * 100 + order : 0;
}
