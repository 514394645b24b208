/*
 * Gathers the figures for a window of UTC days. Read first creates an empty ReportDay for each
 * day, then runs three queries that add to them: accounts, client reports and the replay day
 * totals. Days are numbered from the Unix epoch, and a row whose number is not in the window is
 * skipped. Replay rows and day totals add to the same properties, so a day that has both shows
 * their sum.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// Reads the operator page's figures from the database on a read-only connection of its own, beside the
/// store's writer: new players from the accounts, logins, ad views and funnel events from the client's
/// reports, balls and payouts from the server's own replays (their day totals, and the rows earlier servers wrote).
/// </summary>
public static class ReportFigures
{
    public const long SecondsPerDay = 86400;

    /// <summary>The days from <paramref name="days"/> − 1 days before <paramref name="now"/> to its day, oldest first.</summary>
    public static List<ReportDay> Read(string databasePath, long now, int days)
    {
        // DivRem rounds toward zero, so a negative remainder needs one day less: time -1 gives
        // quotient 0 and belongs to day -1.
        long today = Math.DivRem(now, SecondsPerDay, out long rem) - (rem < 0 ? 1 : 0);
        // With today = 100 and days = 7 this is 94, which makes seven days with today included.
        // With days = 0 the loop below does not run and the result is empty.
        long first = today - days + 1;
        var byDay = new SortedDictionary<long, ReportDay>();
        for (long d = first; d <= today; d++) byDay[d] = new ReportDay(DateOnly.FromDateTime(DateTime.UnixEpoch.AddDays(d)));

        // In read-only mode a missing database makes Open fail instead of creating an empty file.
        // Without pooling, disposing the connection really closes it.
        var builder = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var conn = new SqliteConnection(builder.ToString());
        conn.Open();
        long since = first * SecondsPerDay;
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT created_at FROM players WHERE created_at >= $since";
            cmd.Parameters.AddWithValue("$since", since);
            using var rows = cmd.ExecuteReader();
            while (rows.Read())
            {
                // The query bounds the time from below only; a row dated after today finds no day
                // here and is left out.
                if (DayOf(byDay, rows.GetInt64(0)) is { } day) day.NewPlayers++;
            }
        }
        using (var cmd = conn.CreateCommand())
        {
            // The kinds listed here must match the cases in Add: one missing here is not read, and
            // one missing there is read but not counted.
            cmd.CommandText = "SELECT kind, fields, time FROM reports WHERE time >= $since AND kind IN ('login', 'ad_worth', 'ad_click', 'event', $replay)";
            cmd.Parameters.AddWithValue("$since", since);
            cmd.Parameters.AddWithValue("$replay", ReplayReport.Kind);
            using var rows = cmd.ExecuteReader();
            while (rows.Read())
            {
                if (DayOf(byDay, rows.GetInt64(2)) is not { } day) continue;
                Add(day, rows.GetString(0), rows.GetString(1));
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
                // Whole units times a decimal unit stay exact: 150000000 money units give 1.5.
                day.Money += rows.GetInt64(2) * ReplayReport.MoneyUnit;
                day.Chips += rows.GetInt64(3) * ReplayReport.ChipsUnit;
            }
        }
        // The sorted dictionary yields the days oldest first, empty ones included; ReportPageHtml
        // relies on that order.
        return [.. byDay.Values];
    }

    /// <summary>
    /// Returns null for a time outside the window, using the same rounding down as Read.
    /// </summary>
    private static ReportDay? DayOf(SortedDictionary<long, ReportDay> byDay, long time) =>
        byDay.GetValueOrDefault(Math.DivRem(time, SecondsPerDay, out long rem) - (rem < 0 ? 1 : 0));

    private static void Add(ReportDay day, string kind, string fieldsJson)
    {
        Dictionary<string, string>? fields;
        try
        {
            fields = JsonSerializer.Deserialize(fieldsJson, ServerJsonContext.Default.DictionaryStringString);
        }
        catch (JsonException)
        {
            // A row whose fields are not valid JSON is passed over, so it cannot keep the whole
            // page from being shown.
            return;
        }
        if (fields is null) return;
        switch (kind)
        {
            case "login":
                day.Logins++;
                break;
            case "ad_worth":
                day.AdViews++;
                // The view is counted even when its revenue is missing or unreadable, since Number
                // then gives 0.
                day.AdRevenue += Number(fields, "revenue");
                break;
            case "ad_click":
                day.AdClicks++;
                break;
            // An event report with a missing or empty name matches no case and is not counted.
            case "event" when fields.TryGetValue("event", out var name) && name.Length > 0:
                day.Events[name] = day.Events.GetValueOrDefault(name) + 1;
                break;
            case ReplayReport.Kind:
                day.Balls += (int)Number(fields, "balls");
                day.Money += Number(fields, "money");
                day.Chips += Number(fields, "chips");
                break;
        }
    }

    // A figure the client sent that is no number counts as nothing rather than spoiling the day.
    private static decimal Number(Dictionary<string, string> fields, string name) =>
        fields.TryGetValue(name, out var text) && decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var v) ? v : 0m;
}
