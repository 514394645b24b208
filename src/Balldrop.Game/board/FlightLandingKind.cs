namespace Balldrop.Game;

/// <summary>What the board does when a flying copy lands.</summary>
public enum FlightLandingKind
{
    /// <summary>Places the special item the copy showed.</summary>
    Special,
    /// <summary>A pop coin's star trail: its cell becomes a coin brick.</summary>
    PopCoin,
    /// <summary>A balloon's trail: the walls show the raised party meter.</summary>
    PartyMeter,
}
