using System.Globalization;

namespace Balldrop.Game;

/// <summary>
/// What the ad layer knows of the last rewarded video: network id, network name, eCPM and value.
/// The journal records it with every command that an advertisement paid for.
/// </summary>
public sealed class RewardedVideoRecord
{
    /// <summary>The last rewarded video shown; empty texts until one has been.</summary>
    public static RewardedVideoRecord Last { get; set; } = new("", "", "", "");

    public string NetworkId { get; }
    public string NetworkName { get; }
    /// <summary>eCPM in the platform's general number format.</summary>
    public string Ecpm { get; }
    /// <summary>Value as a plain decimal.</summary>
    public string Value { get; }

    private RewardedVideoRecord(string networkId, string networkName, string ecpm, string value)
    {
        NetworkId = networkId;
        NetworkName = networkName;
        Ecpm = ecpm;
        Value = value;
    }

    public RewardedVideoRecord(string networkId, string networkName, double ecpm, decimal value)
        : this(networkId, networkName, ecpm.ToString(CultureInfo.InvariantCulture), value.ToString(CultureInfo.InvariantCulture))
    {
    }
}
