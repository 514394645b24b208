namespace Balldrop.Server;

/// <summary>One served ad as the store holds it: who it was served to, where, at what eCPM, and how it ended.</summary>
public sealed record AdView(
    long Id, long PlayerId, string Placement, string Format, decimal Ecpm, string? Outcome, bool Rewarded, bool CommandPaid, bool RewardPaid);
