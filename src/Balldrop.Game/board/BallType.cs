/*
 * Selects a ball's sprite and physics material in BallController.ChangeBallType; Thorn bounces
 * like Normal.
 */
namespace Balldrop.Game;

public enum BallType
{
    Normal = 0,
    High = 1,
    Thorn = 2,
}
