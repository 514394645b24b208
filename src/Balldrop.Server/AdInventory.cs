namespace Balldrop.Server;

/// <summary>
/// The ad service's networks, drawn once from the server seed, and the waterfall that picks one for a request:
/// networks in falling eCPM, each filling with its own rate, the first that fills serving. When none fills the
/// request has no fill.
/// </summary>
public sealed class AdInventory
{
    public const string RewardFormat = "reward";
    public const string IntersFormat = "inters";

    /// <summary>The mediation unit ids of the configuration's test group "A", one per format.</summary>
    public const string RewardUnit = "balldrop_video_a";
    public const string IntersUnit = "balldrop_inter_a";

    private static readonly (int FirmId, string Name)[] Firms =
        [(8, "GDT"), (15, "TouTiao"), (28, "KuaiShou"), (29, "Sigmob"), (22, "Baidu"), (6, "Mintegral")];

    private readonly ulong _seed;
    private readonly AdNetwork[] _reward;
    private readonly AdNetwork[] _inters;

    /// <param name="fillPercent">Every network's fill rate instead of the drawn ones (0: nothing ever fills).</param>
    public AdInventory(ulong seed, int? fillPercent = null)
    {
        _seed = seed;
        var rng = new SplitMix64(seed ^ 0x6164735F7461626CUL);
        var networks = new AdNetwork[Firms.Length];
        for (int i = 0; i < Firms.Length; i++)
        {
            decimal reward = 20m + rng.Below(7000) / 100m;
            decimal inters = 5m + rng.Below(2500) / 100m;
            int fill = 60 + rng.Below(36);
            networks[i] = new AdNetwork(Firms[i].FirmId, Firms[i].Name, reward, inters, fillPercent ?? fill);
        }
        _reward = [.. networks.OrderByDescending(n => n.RewardEcpm)];
        _inters = [.. networks.OrderByDescending(n => n.IntersEcpm)];
    }

    /// <summary>
    /// The network that fills a player's request after <paramref name="served"/> ads served and <paramref name="noFills"/>
    /// requests without a fill since the last one, or null for no fill. The same seed, player and counts always pick
    /// the same network.
    /// </summary>
    public AdNetwork? Pick(string format, long playerId, long served, long noFills = 0)
    {
        var rng = new SplitMix64(_seed ^ (ulong)playerId * 0x9E3779B97F4A7C15UL ^ (ulong)(served + 1) * 0xC2B2AE3D27D4EB4FUL
            ^ (ulong)noFills * 0x165667B19E3779F9UL);
        foreach (var n in format == RewardFormat ? _reward : _inters)
        {
            if (rng.Below(100) < n.FillPercent) return n;
        }
        return null;
    }

    public static decimal EcpmOf(AdNetwork n, string format) => format == RewardFormat ? n.RewardEcpm : n.IntersEcpm;

    public static string UnitOf(string format) => format == RewardFormat ? RewardUnit : IntersUnit;
}
