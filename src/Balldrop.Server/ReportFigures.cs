using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// Reads the operator page's figures from the database on a read-only connection of its own, beside the
/// store's writer: new players counted by day from the accounts, logins, ad views and funnel events from the
/// reports' day totals, balls and payouts from the server's own replays (their day totals, and the rows earlier
/// servers wrote). Every query reads a bounded number of rows a day, however many reports or players there are.
/// </summary>
public static class ReportFigures
{
    public const long SecondsPerDay = 86400;

    /// <summary>The days from <paramref name="days"/> − 1 days before <paramref name="now"/> to its day, oldest first.</summary>
    public static List<ReportDay> Read(string databasePath, long now, int days)
    {
        long today = DayOf(now);
        long first = today - days + 1;
        var byDay = new SortedDictionary<long, ReportDay>();
        for (long d = first; d <= today; d++) byDay[d] = new ReportDay(DateOnly.FromDateTime(DateTime.UnixEpoch.AddDays(d)));

        var builder = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var conn = new SqliteConnection(builder.ToString());
        conn.Open();
        long since = first * SecondsPerDay;
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT created_at / $perDay, COUNT(*) FROM players WHERE created_at >= $since GROUP BY 1";
            cmd.Parameters.AddWithValue("$since", since);
            cmd.Parameters.AddWithValue("$perDay", SecondsPerDay);
            using var rows = cmd.ExecuteReader();
            while (rows.Read())
            {
                if (byDay.TryGetValue(rows.GetInt64(0), out var day)) day.NewPlayers += (int)rows.GetInt64(1);
            }
        }
        // The reports' day totals: a few rows a day, however many reports there were.
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT day, kind, name, count, revenue_units FROM report_days WHERE day >= $first";
            cmd.Parameters.AddWithValue("$first", first);
            using var rows = cmd.ExecuteReader();
            while (rows.Read())
            {
                if (!byDay.TryGetValue(rows.GetInt64(0), out var day)) continue;
                int count = (int)Math.Min(rows.GetInt64(3), int.MaxValue);
                switch (rows.GetString(1))
                {
                    case "login": day.Logins += count; break;
                    case "ad_click": day.AdClicks += count; break;
                    case "ad_worth":
                        day.AdViews += count;
                        day.AdRevenue += rows.GetInt64(4) / (decimal)ReportBackend.RevenueUnitsPerYuan;
                        break;
                    case "event": day.Events[rows.GetString(2)] = day.Events.GetValueOrDefault(rows.GetString(2)) + count; break;
                }
            }
        }
        // Replays as rows of their own, the way earlier servers kept them.
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT fields, time FROM reports WHERE kind = $replay AND time >= $since";
            cmd.Parameters.AddWithValue("$since", since);
            cmd.Parameters.AddWithValue("$replay", ReplayReport.Kind);
            using var rows = cmd.ExecuteReader();
            while (rows.Read())
            {
                if (byDay.TryGetValue(DayOf(rows.GetInt64(1)), out var day)) AddReplay(day, rows.GetString(0));
            }
        }
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT day, balls, money_units, chips_units FROM replay_days WHERE day >= $first";
            cmd.Parameters.AddWithValue("$first", first);
            using var rows = cmd.ExecuteReader();
            while (rows.Read())
            {
                if (!byDay.TryGetValue(rows.GetInt64(0), out var day)) continue;
                day.Balls += rows.GetInt64(1);
                day.Money += rows.GetInt64(2) * ReplayReport.MoneyUnit;
                day.Chips += rows.GetInt64(3) * ReplayReport.ChipsUnit;
            }
        }
        return [.. byDay.Values];
    }

    /// <summary>The UTC day (days since 1970) of a Unix time.</summary>
    public static long DayOf(long time) => Math.DivRem(time, SecondsPerDay, out long rem) - (rem < 0 ? 1 : 0);

    private static void AddReplay(ReportDay day, string fieldsJson)
    {
        Dictionary<string, string>? fields;
        try
        {
            fields = JsonSerializer.Deserialize(fieldsJson, ServerJsonContext.Default.DictionaryStringString);
        }
        catch (JsonException)
        {
            return;
        }
        if (fields is null) return;
        day.Balls += (int)Number(fields, "balls");
        day.Money += Number(fields, "money");
        day.Chips += Number(fields, "chips");
    }

    // A figure the client sent that is no number counts as nothing rather than spoiling the day.
    private static decimal Number(Dictionary<string, string> fields, string name) =>
        fields.TryGetValue(name, out var text) && decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var v) ? v : 0m;
}
