namespace Balldrop.Game;

/// <summary>
/// What a flight does on landing, carried by the mover itself: the copy goes back to <see cref="Pool"/>, then the
/// board acts on <see cref="Kind"/> with the cell and, for a special item, how it is placed.
/// </summary>
public readonly record struct FlightLanding(
    FlightLandingKind Kind, PoolEnums.PoolId Pool, int Cell, int Tag = 0, float Hp = 0f, bool Party = false, bool Sync = false);
