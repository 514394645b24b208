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

    /// <summary>Which cell a new special item takes, among those its kind may stand on.</summary>
    Special = 2,

    /// <summary>The kinds one party refresh rains in; drawn at the refresh's number, not at the next position.</summary>
    PartyKinds = 3,

    /// <summary>Which cell a party-time item takes.</summary>
    PartyCell = 4,

    /// <summary>The order in which a broken pop coin's trails pick their cells.</summary>
    PopCoin = 5,

    /// <summary>Whether the fill-the-gaps skill turns the board's gaps into token bricks or coin bricks.</summary>
    VoidFill = 6,
}
