using Balldrop.Rules;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// The rows the missions, the seven-day event and their claims are counted from: <c>task_days</c> adds up, per
/// player and server day, what the sync replays saw (balls spent, items broken, board tokens in whole units of
/// <see cref="ReplayReport.ChipsUnit"/>); <c>task_claims</c> holds one row per claim, so a claim is taken once
/// however often or however concurrently it is sent. Rewarded views are counted from <c>ad_views</c>.
/// </summary>
internal sealed class TaskRows : IDisposable
{
    private readonly SqliteCommand _add, _day, _since, _claim, _claims, _viewsAt, _views;

    public TaskRows(SqliteConnection conn)
    {
        _add = StoreCommand.Prepare(conn, """
            INSERT INTO task_days(player_id, day, balls, broken, chips) VALUES($p, $d, $b, $k, $c)
            ON CONFLICT(player_id, day) DO UPDATE SET balls = balls + excluded.balls, broken = broken + excluded.broken, chips = chips + excluded.chips
            """, "$p", "$d", "$b", "$k", "$c");
        _day = StoreCommand.Prepare(conn, "SELECT balls FROM task_days WHERE player_id = $p AND day = $d", "$p", "$d");
        _since = StoreCommand.Prepare(conn,
            "SELECT COALESCE(SUM(broken), 0), COALESCE(SUM(chips), 0) FROM task_days WHERE player_id = $p AND day BETWEEN $a AND $b",
            "$p", "$a", "$b");
        _claim = StoreCommand.Prepare(conn,
            "INSERT INTO task_claims(player_id, claim, day) VALUES($p, $c, $d) ON CONFLICT DO NOTHING", "$p", "$c", "$d");
        _claims = StoreCommand.Prepare(conn,
            "SELECT claim FROM task_claims WHERE player_id = $p AND (day = $d OR claim LIKE 'seven/%')", "$p", "$d");
        _viewsAt = StoreCommand.Prepare(conn, """
            SELECT COUNT(*) FROM ad_views
            WHERE player_id = $p AND rewarded = 1 AND placement = $pl AND completed_day BETWEEN $a AND $b
            """, "$p", "$pl", "$a", "$b");
        _views = StoreCommand.Prepare(conn,
            "SELECT COUNT(*) FROM ad_views WHERE player_id = $p AND rewarded = 1 AND completed_day BETWEEN $a AND $b", "$p", "$a", "$b");
    }

    public void Add(SqliteTransaction tx, long playerId, long day, int balls, int broken, decimal chips) =>
        StoreCommand.Bind(_add, tx, playerId, day, balls, broken, ReplayReport.ChipsUnits(chips)).ExecuteNonQuery();

    public int BallsOn(SqliteTransaction tx, long playerId, long day) =>
        StoreCommand.Bind(_day, tx, playerId, day).ExecuteScalar() is long balls ? (int)balls : 0;

    public (long Broken, decimal Chips) Since(SqliteTransaction tx, long playerId, long from, long to)
    {
        using var r = StoreCommand.Bind(_since, tx, playerId, from, to).ExecuteReader();
        r.Read();
        return (r.GetInt64(0), r.GetInt64(1) * ReplayReport.ChipsUnit);
    }

    /// <summary>Takes the claim; false when it was taken before.</summary>
    public bool Claim(SqliteTransaction tx, long playerId, string claim, long day) =>
        StoreCommand.Bind(_claim, tx, playerId, claim, day).ExecuteNonQuery() == 1;

    /// <summary>The claims of server day <paramref name="day"/> and every claim of the seven-day event.</summary>
    public HashSet<string> Claims(SqliteTransaction tx, long playerId, long day)
    {
        using var r = StoreCommand.Bind(_claims, tx, playerId, day).ExecuteReader();
        var set = new HashSet<string>(StringComparer.Ordinal);
        while (r.Read()) set.Add(r.GetString(0));
        return set;
    }

    public int ViewsAt(SqliteTransaction tx, long playerId, string placement, long from, long to) =>
        (int)(long)StoreCommand.Bind(_viewsAt, tx, playerId, placement, from, to).ExecuteScalar()!;

    public int Views(SqliteTransaction tx, long playerId, long from, long to) =>
        (int)(long)StoreCommand.Bind(_views, tx, playerId, from, to).ExecuteScalar()!;

    public void Dispose()
    {
        _add.Dispose();
        _day.Dispose();
        _since.Dispose();
        _claim.Dispose();
        _claims.Dispose();
        _viewsAt.Dispose();
        _views.Dispose();
    }
}
