/*
 * Names the board decorations that AdapterController.Show and Hide switch.
 */
namespace Balldrop.Game;

public enum AdapterUIType
{
    AdapterUITypeSky = 0,
    AdapterUITypeChain = 1,
    AdapterUITypeTree = 2,
}
