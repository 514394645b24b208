/*
 * Writes and counts rows in the SQLite tables for reports, replay totals, support records, report
 * nonces and per-day report totals. The constructor builds one command per statement on the
 * caller's connection, and each method binds its values into its command and runs it inside the
 * transaction it is given, so nothing lasts until the caller commits. Because the commands are
 * reused and hold the last bound values, two calls must not run on one instance at once. Raw
 * reports and day totals are separate writes: adding a report leaves the totals alone, and the
 * other way round.
 */
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>What is only kept, never read back by the game: the reporting backend's reports and players' support records.</summary>
internal sealed class ReportRows : IDisposable
{
    private readonly SqliteCommand _addReport, _countReports, _addSupport, _addReplay, _countSupport;
    private readonly SqliteCommand _addNonce, _pruneNonces, _dayNames, _hasDayName, _addDay;

    public ReportRows(SqliteConnection conn)
    {
        // Bind fills parameters by position, so the names after each statement must stay in the
        // order the matching method passes its values.
        _addReport = StoreCommand.Prepare(conn, "INSERT INTO reports(kind, fields, time) VALUES($k, $f, $t)", "$k", "$f", "$t");
        _countReports = StoreCommand.Prepare(conn, "SELECT COUNT(*) FROM reports WHERE kind=$k", "$k");
        // In the update, a bare column is the stored value and excluded is the row being added: a
        // day holding 10 balls that gets 5 more ends at 15.
        _addReplay = StoreCommand.Prepare(conn, """
            INSERT INTO replay_days(day, balls, money_units, chips_units) VALUES($d, $b, $m, $c)
            ON CONFLICT(day) DO UPDATE SET balls = balls + excluded.balls, money_units = money_units + excluded.money_units,
                chips_units = chips_units + excluded.chips_units
            """, "$d", "$b", "$m", "$c");
        _countSupport = StoreCommand.Prepare(conn, "SELECT COUNT(*) FROM support_records WHERE player_id=$p AND time >= $t", "$p", "$t");
        // A nonce already stored changes no row and keeps its first time; AddNonce reads that zero
        // as "seen before".
        _addNonce = StoreCommand.Prepare(conn, "INSERT INTO report_nonces(nonce, time) VALUES($n, $t) ON CONFLICT DO NOTHING", "$n", "$t");
        _pruneNonces = StoreCommand.Prepare(conn, "DELETE FROM report_nonces WHERE time < $t", "$t");
        // The primary key on day, kind and name leaves one row per name, so counting rows counts
        // distinct names.
        _dayNames = StoreCommand.Prepare(conn, "SELECT COUNT(*) FROM report_days WHERE day=$d AND kind=$k", "$d", "$k");
        _hasDayName = StoreCommand.Prepare(conn, "SELECT COUNT(*) FROM report_days WHERE day=$d AND kind=$k AND name=$n", "$d", "$k", "$n");
        // The first report of a name inserts a count of 1; later ones add 1 and their revenue to
        // that row.
        _addDay = StoreCommand.Prepare(conn, """
            INSERT INTO report_days(day, kind, name, count, revenue_units) VALUES($d, $k, $n, 1, $r)
            ON CONFLICT(day, kind, name) DO UPDATE SET count = count + 1, revenue_units = revenue_units + excluded.revenue_units
            """, "$d", "$k", "$n", "$r");
        _addSupport = StoreCommand.Prepare(conn, "INSERT INTO support_records(player_id, kind, fields, time) VALUES($p, $k, $f, $t)",
            "$p", "$k", "$f", "$t");
    }

    /// <summary>
    /// The time is in seconds, since StoreSchema divides it by 86400 to get a report's day.
    /// </summary>
    public void AddReport(SqliteTransaction tx, string kind, string fieldsJson, long now) =>
        StoreCommand.Bind(_addReport, tx, kind, fieldsJson, now).ExecuteNonQuery();

    /// <summary>Adds replay figures, in <see cref="ReplayReport"/>'s units, to the day's totals.</summary>
    public void AddReplayDay(SqliteTransaction tx, long day, long balls, long moneyUnits, long chipsUnits) =>
        StoreCommand.Bind(_addReplay, tx, day, balls, moneyUnits, chipsUnits).ExecuteNonQuery();

    /// <summary>
    /// COUNT(*) yields one integer row even when nothing matches, so the cast never meets null.
    /// </summary>
    public long CountReports(SqliteTransaction tx, string kind) => (long)StoreCommand.Bind(_countReports, tx, kind).ExecuteScalar()!;

    public void AddSupportRecord(SqliteTransaction tx, long playerId, string kind, string fieldsJson, long now) =>
        StoreCommand.Bind(_addSupport, tx, playerId, kind, fieldsJson, now).ExecuteNonQuery();

    /// <summary>The player's support records since <paramref name="since"/>.</summary>
    public long CountSupportRecords(SqliteTransaction tx, long playerId, long since) =>
        (long)StoreCommand.Bind(_countSupport, tx, playerId, since).ExecuteScalar()!;

    /// <summary>Notes a report's nonce; false when it was seen before.</summary>
    public bool AddNonce(SqliteTransaction tx, string nonce, long now) => StoreCommand.Bind(_addNonce, tx, nonce, now).ExecuteNonQuery() == 1;

    /// <summary>
    /// A nonce timed exactly at the limit stays; once deleted, the same nonce would count as new
    /// again.
    /// </summary>
    public void PruneNonces(SqliteTransaction tx, long before) => StoreCommand.Bind(_pruneNonces, tx, before).ExecuteNonQuery();

    /// <summary>Distinct names a day's totals of <paramref name="kind"/> hold.</summary>
    public long DayNames(SqliteTransaction tx, long day, string kind) => (long)StoreCommand.Bind(_dayNames, tx, day, kind).ExecuteScalar()!;

    /// <summary>
    /// Adding to a name already held does not raise what DayNames returns.
    /// </summary>
    public bool HasDayName(SqliteTransaction tx, long day, string kind, string name) =>
        (long)StoreCommand.Bind(_hasDayName, tx, day, kind, name).ExecuteScalar()! > 0;

    /// <summary>Counts one report of <paramref name="kind"/> (and <paramref name="name"/>) in its day's totals.</summary>
    public void AddToDay(SqliteTransaction tx, long day, string kind, string name, long revenueUnits) =>
        StoreCommand.Bind(_addDay, tx, day, kind, name, revenueUnits).ExecuteNonQuery();

    /// <summary>
    /// Only the commands are released here; the connection stays open for its owner.
    /// </summary>
    public void Dispose()
    {
        _countSupport.Dispose();
        _addNonce.Dispose();
        _pruneNonces.Dispose();
        _dayNames.Dispose();
        _hasDayName.Dispose();
        _addDay.Dispose();
        _addReport.Dispose();
        _countReports.Dispose();
        _addSupport.Dispose();
        _addReplay.Dispose();
    }
}
