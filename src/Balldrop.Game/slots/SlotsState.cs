namespace Balldrop.Game;

/// <summary>The states of a slot machine.</summary>
public enum SlotsState
{
    Idle = 0,
    Start = 1,
    Slots = 2,
    WaitAgain = 3,
    WaitTimes = 4,
    Ended = 5,
    EndedTask = 6,
    WaitChange = 7,
}
