using System.Globalization;
using System.Text.Json.Nodes;

namespace Balldrop.Economy;

/// <summary>The figures of the autoplay's JSON report that the economy report reads.</summary>
public sealed record ClientReport(int Balls, decimal ClientMoney, decimal ClientChips, decimal ServerMoney, decimal ServerChips,
    int AdsRewarded, int AdsInterstitial, int Syncs, int PartyTimes)
{
    /// <summary>Reads a report; null when it is missing, unreadable or from a run that was stopped before its end.</summary>
    public static ClientReport? Read(string path)
    {
        try
        {
            var r = JsonNode.Parse(File.ReadAllText(path));
            if (r?["server"] is not JsonObject server) return null;
            decimal Amount(JsonNode? n) =>
                decimal.Parse(n?.GetValue<string>() ?? throw new FormatException("missing amount"), NumberStyles.Number, CultureInfo.InvariantCulture);
            int Count(JsonNode? n) => n?.GetValue<int>() ?? throw new FormatException("missing count");
            return new ClientReport(Count(r["balls_dropped"]), Amount(r["client"]?["money"]), Amount(r["client"]?["chips"]),
                Amount(server["money"]), Amount(server["chips"]), Count(r["ads"]?["rewarded"]), Count(r["ads"]?["interstitial"]),
                Count(r["syncs_acknowledged"]), Count(r["party_times"]));
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or FormatException or InvalidOperationException
                                      or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
