/*
 * Takes each value from ItemKind, so a tag cast to int is the kind number that calls such as
 * FillAt and NextSpecialCell work with, without a mapping table.
 */
using Balldrop.Rules;

namespace Balldrop.Game;

/// <summary>The kinds of board item, by the rule core's numbers.</summary>
public enum RewardTag
{
    NOOBSTACLE = ItemKind.FreeEdge,
    WALL = ItemKind.Wall,
    NONE = ItemKind.None,
    COIN = ItemKind.Coin,
    TOKEN = ItemKind.Token,
    OBSTACLE = ItemKind.Obstacle,
    BAGTOKEN = ItemKind.BagToken,
    BAGCOIN = ItemKind.BagCoin,
    POPCOIN = ItemKind.PopCoin,
    SMALLBOMB = ItemKind.SmallBomb,
    SPLITBALL = ItemKind.SplitBall,
    THORNBALL = ItemKind.ThornBall,
    BAGSUPER = ItemKind.BagSuper,
}
