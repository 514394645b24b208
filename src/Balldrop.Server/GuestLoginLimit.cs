namespace Balldrop.Server;

/// <summary>
/// How many guest logins (new accounts) the server makes: one client address <see cref="Burst"/> at once, then
/// <see cref="PerMinute"/> a minute (an IPv6 client's address is its /64 network, which one subscriber holds);
/// one network (an IPv4 /24, an IPv6 /48, which one site holds) <see cref="NetworkBurst"/> at once, then
/// <see cref="NetworkPerMinute"/>; and all clients together <see cref="GlobalBurst"/>, then <see cref="GlobalPerMinute"/>.
/// </summary>
public sealed record GuestLoginLimit(int Burst, int PerMinute, int NetworkBurst = 400, int NetworkPerMinute = 200,
    int GlobalBurst = 1000, int GlobalPerMinute = 300)
{
    /// <summary>Far above honest use, a whole household or office behind one address included.</summary>
    public static readonly GuestLoginLimit Default = new(100, 60);
}
