namespace Balldrop.Server;

/// <summary>
/// One ad network of the ad service's table: its firm id and name as the mediation reports them, its eCPM per
/// format (CNY per thousand impressions) and how often, in percent, it fills a request.
/// </summary>
public sealed record AdNetwork(int FirmId, string Name, decimal RewardEcpm, decimal IntersEcpm, int FillPercent);
