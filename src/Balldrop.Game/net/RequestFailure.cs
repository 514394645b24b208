namespace Balldrop.Game;

/// <summary>
/// A request that failed: its path, the code its failure callbacks got (the server's refusal code, or 1000
/// for no readable reply) and the reason (the server's first error text, else the transfer's error, else
/// the reply).
/// </summary>
public sealed record RequestFailure(string Path, long Code, string Reason)
{
    public override string ToString() => Path + ": code " + Code + (Reason.Length > 0 ? ": " + Reason : "");
}
