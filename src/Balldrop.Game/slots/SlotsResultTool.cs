namespace Balldrop.Game;

/// <summary>Where the reels stop for a slot result, and the combinations that show a losing spin.</summary>
public static class SlotsResultTool
{
    /// <summary>The reel positions that show fruit pictures: a level-1, a level-2 and a level-3 fruit.</summary>
    public static readonly int[] FruitPosIndex = [3, 7, 11];

    /// <summary>The reel position that all three reels show for a result of <paramref name="order"/>; −1 for a losing combination.</summary>
    public static int PositionOfOrder(int order) => order switch
    {
        2 => 3,
        3 => 7,
        4 => 12,
        5 => 9,
        9 => 10,
        10 => 5,
        11 => 6,
        12 => 1,
        13 => 8,
        14 => 13,
        _ => -1,
    };

    /// <summary>
    /// A combination that never shows three equal positions, written into <paramref name="into"/>: the first three
    /// of a shuffle of 1–13, or the first of them twice and the second once, in either order.
    /// </summary>
    public static void GetUnHitResults(Random random, Span<int> into)
    {
        Span<int> list = stackalloc int[SlotsItemController.Positions];
        for (int i = 0; i < list.Length; i++) list[i] = i + 1;
        for (int i = 0; i < list.Length; i++)
        {
            int j = random.Next(0, list.Length);
            (list[i], list[j]) = (list[j], list[i]);
        }
        switch (random.Next(0, 3))
        {
            case 0: (into[0], into[1], into[2]) = (list[0], list[1], list[2]); break;
            case 1: (into[0], into[1], into[2]) = (list[0], list[0], list[1]); break;
            default: (into[0], into[1], into[2]) = (list[0], list[1], list[1]); break;
        }
    }

    /// <summary>
    /// Writes the three reel positions of <paramref name="skill"/> into <paramref name="results"/> at
    /// <paramref name="at"/>, storing a won fruit's id in <paramref name="fruits"/> at <paramref name="fruitAt"/>
    /// (level 1) or the slot after it (level 2).
    /// </summary>
    public static void Steer(Skill? skill, Random random, int[] results, int at, int[] fruits, int fruitAt)
    {
        int position = skill == null ? -1 : PositionOfOrder(skill.order);
        if (position < 0)
        {
            GetUnHitResults(random, results.AsSpan(at, 3));
            return;
        }
        // A won fruit is shown in its level's place, which the reels stop on; a result without a fruit id keeps the fruit shown.
        if (skill!.rewardType == ITEM_ID.FRUIT && skill.fruitID > 0 && skill.fruitLevel is 1 or 2)
            fruits[fruitAt + skill.fruitLevel - 1] = skill.fruitID;
        results[at] = results[at + 1] = results[at + 2] = position;
    }

    /// <summary>True when the three positions at <paramref name="at"/> are equal: a winning combination.</summary>
    public static bool IsWinning(int[] results, int at) => results[at] == results[at + 1] && results[at + 1] == results[at + 2];
}
