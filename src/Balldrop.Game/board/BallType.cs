/*
 * Selects a ball's sprite and physics material in BallController.ChangeBallType; Thorn shares
 * Normal's material.
 */
namespace Balldrop.Game;

public enum BallType
{
    Normal = 0,
    Hight = 1,
    Thorn = 2,
}
