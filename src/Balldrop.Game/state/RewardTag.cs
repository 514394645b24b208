/*
 * Numbers the board's items: kinds 1 to 3 come from refills, 4 to 10 from special-item draws.
 */
namespace Balldrop.Game;

/// <summary>The kinds of board item.</summary>
public enum RewardTag
{
    NOOBSTACLE = -2,
    WALL = -1,
    NONE = 0,
    COIN = 1,
    TOKEN = 2,
    OBSTACLE = 3,
    BAGTOKNE = 4,
    BAGCOIN = 5,
    POPCOIN = 6,
    SMALLBOMB = 7,
    SPLITBALL = 8,
    THORNBALL = 9,
    BAGSUPER = 10,
}
