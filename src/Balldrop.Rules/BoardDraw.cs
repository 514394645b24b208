namespace Balldrop.Rules;

/// <summary>
/// The kinds of choice the board makes at random. All of them take their values from one sequence per
/// player (<see cref="BoardRandom"/>), each draw at the next position, so the server replays every choice
/// in the order the client made it.
/// </summary>
public enum BoardDraw
{
    /// <summary>Which kind a refill creates and which free cell it takes.</summary>
    Refill = 1,
}
