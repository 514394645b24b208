using Balldrop.Protocol;

namespace Balldrop.Rules;

/// <summary>
/// The standard game design's fruits: indexes 1–12 are level 1, 13–23 level 2, 24–25 level 3, and a fruit's id is
/// its level's hundred plus its order within the level (101–112, 201–211, 301–302). The configuration's
/// "fruit_configs" is built from this; the game reads the levels back from the configuration.
/// </summary>
public static class FruitCatalogue
{
    public const int Level1Fruits = 12, Level2Fruits = 11, Level3Fruits = 2;

    /// <summary>The level (1–3) of fruit index <paramref name="fruitIndex"/> (1–25).</summary>
    public static int LevelOf(int fruitIndex) =>
        fruitIndex <= Level1Fruits ? 1 : fruitIndex <= Level1Fruits + Level2Fruits ? 2 : 3;

    /// <summary>The id of fruit index <paramref name="fruitIndex"/> (1–<see cref="FruitCodec.Count"/>).</summary>
    public static int IdOf(int fruitIndex) => LevelOf(fruitIndex) switch
    {
        1 => 100 + fruitIndex,
        2 => 200 + fruitIndex - Level1Fruits,
        _ => 300 + fruitIndex - Level1Fruits - Level2Fruits,
    };
}
