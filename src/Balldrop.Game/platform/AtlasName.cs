namespace Balldrop.Game;

/// <summary>The picture sets (atlases) the game's pictures are grouped in.</summary>
public enum AtlasName
{
    Com = 0,
    Home = 1,
    Spin = 2,
    Slots = 3,
    Skill = 4,
    Fruit = 5,
    Seven = 6,
    Effect = 7,
    Mission = 8,
    Rainbow = 9,
}
