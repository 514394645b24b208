namespace Balldrop.Game;

/// <summary>
/// A reply refused by its check before any of it was applied: the member that cannot be what it means, and why.
/// The only exception the reply classifier takes as bad data.
/// </summary>
public sealed class ReplyCheckException(string member, string reason) : Exception("\"" + member + "\" " + reason)
{
    public string Member { get; } = member;
    public string Reason { get; } = reason;
}
