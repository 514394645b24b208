namespace Balldrop.Server;

/// <summary>
/// How many guest logins (new accounts) one client address may make: <see cref="Burst"/> at once, then
/// <see cref="PerMinute"/> a minute. An IPv6 client's address is its /64 network, which one subscriber holds.
/// </summary>
public sealed record GuestLoginLimit(int Burst, int PerMinute)
{
    /// <summary>Far above honest use, a whole household or office behind one address included.</summary>
    public static readonly GuestLoginLimit Default = new(100, 60);
}
