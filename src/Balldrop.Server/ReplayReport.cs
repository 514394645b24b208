using System.Globalization;
using System.Text.Json;

namespace Balldrop.Server;

/// <summary>
/// What one accepted sync's replay brought: balls spent and the money and tokens it paid. Kept as a row of
/// the reports table, beside the client's reports, for the operator page.
/// </summary>
public readonly record struct ReplayReport(long PlayerId, int Balls, decimal Money, decimal Chips)
{
    public const string Kind = "replay";

    public string FieldsJson() => JsonSerializer.Serialize(new Dictionary<string, string>
    {
        ["user_id"] = PlayerId.ToString(CultureInfo.InvariantCulture),
        ["balls"] = Balls.ToString(CultureInfo.InvariantCulture),
        ["money"] = Money.ToString(CultureInfo.InvariantCulture),
        ["chips"] = Chips.ToString(CultureInfo.InvariantCulture),
    }, ServerJsonContext.Default.DictionaryStringString);
}
