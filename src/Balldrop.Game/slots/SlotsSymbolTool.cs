using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>
/// What each reel position shows: the payment of the slot result that stops there, read from the slot table the
/// server sent, so the three symbols a spin stops on are what it pays. A fruit result shows the fruit of its
/// level; a position that no result of the table stops on keeps its own decorative symbol.
/// </summary>
public static class SlotsSymbolTool
{
    // The reel table's orders by position (0: no result stops there).
    static readonly int[] OrderAt = BuildOrders();

    static int[] BuildOrders()
    {
        var orders = new int[SlotsItemController.Positions + 1];
        for (int order = 1; order < 100; order++)
        {
            int p = SlotsResultTool.PositionOfOrder(order);
            if (p > 0) orders[p] = order;
        }
        return orders;
    }

    /// <summary>The order of the slot result that stops on <paramref name="position"/>; 0 for none.</summary>
    public static int OrderOfPosition(int position) => position >= 1 && position < OrderAt.Length ? OrderAt[position] : 0;

    /// <summary>
    /// The sprite of <paramref name="position"/> under <paramref name="table"/>; <paramref name="fruits"/> holds the
    /// fruit ids shown for levels 1, 2 and 3.
    /// </summary>
    public static string NameAt(int position, RewardRule[] table, ReadOnlySpan<int> fruits)
    {
        int order = OrderOfPosition(position);
        if (order > 0 && RuleConfig.Find(table, order) is { } entry)
        {
            if (entry.Type == RewardKind.Fruit)
            {
                string fruit = SlotsController.FruitSprite(fruits[GameRules.SlotFruitLevel(entry) - 1]);
                if (SpriteArt.IsKnown(fruit)) return fruit;
            }
            else if (SceneArtName.HasSlotsKindSymbol(entry.Type)) return SceneArtName.SlotsKindSymbol(entry.Type);
        }
        return PositionSymbol(position);
    }

    static readonly string[] PositionSymbols = BuildPositionSymbols();

    static string[] BuildPositionSymbols()
    {
        var names = new string[SlotsItemController.Positions + 1];
        for (int p = 1; p < names.Length; p++) names[p] = SceneArtName.SlotsSymbolPrefix + p;
        return names;
    }

    /// <summary>The decorative symbol of <paramref name="position"/> (1–13).</summary>
    public static string PositionSymbol(int position) => PositionSymbols[Math.Clamp(position, 1, SlotsItemController.Positions)];

    /// <summary>Paints every position of <paramref name="reel"/> from the table and the fruits shown.</summary>
    public static void Fill(SlotsItemController reel, RewardRule[] table, ReadOnlySpan<int> fruits)
    {
        for (int p = 1; p <= SlotsItemController.Positions; p++) reel.ChangeImageWithIndex(p, NameAt(p, table, fruits));
    }
}
