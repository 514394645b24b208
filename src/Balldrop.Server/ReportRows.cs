/*
 * Keeps four prepared commands on one connection; each method binds its values and the caller's
 * transaction to one of them and runs it. Nothing is committed here, so rows last only if the
 * caller commits. As the commands are shared between calls, calls must not overlap.
 */
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>What is only kept, never read back by the game: the reporting backend's reports and players' support records.</summary>
internal sealed class ReportRows : IDisposable
{
    private readonly SqliteCommand _addReport, _countReports, _addSupport, _addReplay;

    public ReportRows(SqliteConnection conn)
    {
        _addReport = StoreCommand.Prepare(conn, "INSERT INTO reports(kind, fields, time) VALUES($k, $f, $t)", "$k", "$f", "$t");
        _countReports = StoreCommand.Prepare(conn, "SELECT COUNT(*) FROM reports WHERE kind=$k", "$k");
        // The first figures of a day insert its row and later ones are added to it: 10 balls
        // followed by 5 leave 15. This needs day to be unique in replay_days, or SQLite rejects
        // the conflict clause.
        _addReplay = StoreCommand.Prepare(conn, """
            INSERT INTO replay_days(day, balls, money_units, chips_units) VALUES($d, $b, $m, $c)
            ON CONFLICT(day) DO UPDATE SET balls = balls + excluded.balls, money_units = money_units + excluded.money_units,
                chips_units = chips_units + excluded.chips_units
            """, "$d", "$b", "$m", "$c");
        _addSupport = StoreCommand.Prepare(conn, "INSERT INTO support_records(player_id, kind, fields, time) VALUES($p, $k, $f, $t)",
            "$p", "$k", "$f", "$t");
    }

    /// <summary>
    /// Values are passed in the order of the parameter names given to Prepare; the other methods do
    /// the same.
    /// </summary>
    public void AddReport(SqliteTransaction tx, string kind, string fieldsJson, long now) =>
        StoreCommand.Bind(_addReport, tx, kind, fieldsJson, now).ExecuteNonQuery();

    /// <summary>Adds replay figures, in <see cref="ReplayReport"/>'s units, to the day's totals.</summary>
    public void AddReplayDay(SqliteTransaction tx, long day, long balls, long moneyUnits, long chipsUnits) =>
        StoreCommand.Bind(_addReplay, tx, day, balls, moneyUnits, chipsUnits).ExecuteNonQuery();

    /// <summary>
    /// COUNT(*) yields one row even when nothing matches, and SQLite integers arrive as long, so
    /// the cast holds.
    /// </summary>
    public long CountReports(SqliteTransaction tx, string kind) => (long)StoreCommand.Bind(_countReports, tx, kind).ExecuteScalar()!;

    public void AddSupportRecord(SqliteTransaction tx, long playerId, string kind, string fieldsJson, long now) =>
        StoreCommand.Bind(_addSupport, tx, playerId, kind, fieldsJson, now).ExecuteNonQuery();

    /// <summary>
    /// Releases the commands but not the connection, which was passed in and stays with its owner.
    /// </summary>
    public void Dispose()
    {
        _addReport.Dispose();
        _countReports.Dispose();
        _addSupport.Dispose();
        _addReplay.Dispose();
    }
}
