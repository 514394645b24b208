namespace Balldrop.Server;

/// <summary>
/// Reports the reporting backend takes from one client address and from one device ("af_id"): a burst at once,
/// then so many a minute. A run sends a login and a device report, one per ad and its funnel events: about six
/// for every ball dropped, so a fast run of 300 balls sends some 1,700 reports within minutes.
/// </summary>
public sealed record ReportLimit(int AddressBurst, int AddressPerMinute, int DeviceBurst, int DevicePerMinute)
{
    /// <summary>Far above one honest run's reports, a household or office behind one address included.</summary>
    public static readonly ReportLimit Default = new(4000, 1200, 2000, 600);
}
