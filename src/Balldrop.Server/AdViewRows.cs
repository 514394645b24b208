/*
 * Keeps the life of a served ad in SQLite, from insert through completion to payment. The
 * constructor prepares the statements once, and each method binds values to one of them, runs it
 * inside the caller's transaction and turns the result into a record, a count or a yes/no. A row
 * starts without an outcome; completing it sets the outcome and whether it was rewarded, and only
 * rewarded rows can be paid afterwards. Since the prepared commands are shared fields that each
 * call rebinds, calls on one instance must not overlap.
 */
using Balldrop.Rules;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// The <c>ad_views</c> rows: one per served ad. Completing and paying are conditional updates, so an impression
/// completes once, and each of its two uses (a journal command, an "ecpm/reward" claim) pays once.
/// </summary>
internal sealed class AdViewRows : IDisposable
{
    private readonly SqliteCommand _insert, _find, _served, _rewardedOn, _open, _complete, _payCommand, _payReward, _unpaidCommands;

    public AdViewRows(SqliteConnection conn)
    {
        _insert = StoreCommand.Prepare(conn, """
            INSERT INTO ad_views(impression, player_id, placement, format, network_firm_id, network_name, unit_id, ecpm, served_at)
            VALUES($i, $p, $pl, $f, $nf, $nn, $u, $e, $t)
            """, "$i", "$p", "$pl", "$f", "$nf", "$nn", "$u", "$e", "$t");
        _find = StoreCommand.Prepare(conn, """
            SELECT id, player_id, placement, format, ecpm, outcome, rewarded, command_paid_at IS NOT NULL, reward_paid_at IS NOT NULL
            FROM ad_views WHERE impression = $i
            """, "$i");
        _served = StoreCommand.Prepare(conn, "SELECT COUNT(*) FROM ad_views WHERE player_id = $p", "$p");
        // Counts by the day the view was completed, not served: a video served before midnight and
        // finished after it uses up the new day's allowance.
        _rewardedOn = StoreCommand.Prepare(conn,
            "SELECT COUNT(*) FROM ad_views WHERE player_id = $p AND completed_day = $d AND rewarded = 1", "$p", "$d");
        // Videos still without an outcome count only from $t on, so one abandoned before that time
        // stops holding up new requests.
        _open = StoreCommand.Prepare(conn,
            $"SELECT COUNT(*) FROM ad_views WHERE player_id = $p AND format = '{AdInventory.RewardFormat}' AND outcome IS NULL AND served_at >= $t",
            "$p", "$t");
        // The outcome check sits in the UPDATE itself, so a second completion matches no row and
        // leaves the first outcome, day and reward flag as they were.
        _complete = StoreCommand.Prepare(conn, """
            UPDATE ad_views SET outcome = $o, rewarded = $r, completed_at = $t, completed_day = $d
            WHERE id = $id AND outcome IS NULL
            """, "$o", "$r", "$t", "$d", "$id");
        _payCommand = StoreCommand.Prepare(conn,
            "UPDATE ad_views SET command_paid_at = $t WHERE id = $id AND rewarded = 1 AND command_paid_at IS NULL", "$t", "$id");
        _payReward = StoreCommand.Prepare(conn,
            "UPDATE ad_views SET reward_paid_at = $t WHERE id = $id AND rewarded = 1 AND reward_paid_at IS NULL", "$t", "$id");
        // The placement names are written into the SQL as literals, so the list is fixed at
        // construction; they come from the rules' own table, not from a request.
        string paysLocally = string.Join(", ", Array.FindAll(AdPlacement.Rewarded, AdPlacement.PaysLocally).Select(pl => $"'{pl}'"));
        _unpaidCommands = StoreCommand.Prepare(conn, $"""
            SELECT id, placement FROM ad_views
            WHERE player_id = $p AND rewarded = 1 AND command_paid_at IS NULL AND placement IN ({paysLocally})
            ORDER BY id
            """, "$p");
    }

    /// <summary>
    /// The eCPM is stored as text and parsed back in Find, so the decimal does not pass through a
    /// floating-point column.
    /// </summary>
    public void Insert(SqliteTransaction tx, string impression, long playerId, string placement, string format, AdNetwork network,
        string unitId, decimal ecpm, long now) =>
        StoreCommand.Bind(_insert, tx, impression, playerId, placement, format, network.FirmId, network.Name, unitId,
            StoreCommand.Text(ecpm), now).ExecuteNonQuery();

    public AdView? Find(SqliteTransaction tx, string impression)
    {
        using var r = StoreCommand.Bind(_find, tx, impression).ExecuteReader();
        if (!r.Read()) return null;
        return new AdView(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), StoreCommand.Dec(r.GetString(4)),
            r.IsDBNull(5) ? null : r.GetString(5), r.GetInt64(6) == 1, r.GetInt64(7) == 1, r.GetInt64(8) == 1);
    }

    public long Served(SqliteTransaction tx, long playerId) => (long)StoreCommand.Bind(_served, tx, playerId).ExecuteScalar()!;

    /// <summary>
    /// COUNT comes back as a boxed long, which must be unboxed as long before it is narrowed; a
    /// direct cast to int would throw.
    /// </summary>
    public int RewardedOn(SqliteTransaction tx, long playerId, long day) =>
        (int)(long)StoreCommand.Bind(_rewardedOn, tx, playerId, day).ExecuteScalar()!;

    public int OpenRewarded(SqliteTransaction tx, long playerId, long since) =>
        (int)(long)StoreCommand.Bind(_open, tx, playerId, since).ExecuteScalar()!;

    /// <summary>
    /// True only when this call ended the view; an unknown id or a view already ended gives false.
    /// </summary>
    public bool Complete(SqliteTransaction tx, long id, string outcome, bool rewarded, long now, long day) =>
        StoreCommand.Bind(_complete, tx, outcome, rewarded ? 1 : 0, now, day, id).ExecuteNonQuery() == 1;

    /// <summary>
    /// Values are bound in the order the names were prepared, time before id, the reverse of this
    /// method's parameters. False means the view was not rewarded or a command has already used it;
    /// an "ecpm/reward" payment does not matter here.
    /// </summary>
    public bool PayCommand(SqliteTransaction tx, long id, long now) => StoreCommand.Bind(_payCommand, tx, now, id).ExecuteNonQuery() == 1;

    public bool PayReward(SqliteTransaction tx, long id, long now) => StoreCommand.Bind(_payReward, tx, now, id).ExecuteNonQuery() == 1;

    /// <summary>
    /// Lists candidates in ascending id without claiming them; PayCommand does that. The rows are
    /// copied out so that the reader is closed before the caller runs further statements.
    /// </summary>
    public List<(long Id, string Placement)> UnpaidCommandViews(SqliteTransaction tx, long playerId)
    {
        using var r = StoreCommand.Bind(_unpaidCommands, tx, playerId).ExecuteReader();
        var list = new List<(long, string)>();
        while (r.Read()) list.Add((r.GetInt64(0), r.GetString(1)));
        return list;
    }

    public void Dispose()
    {
        foreach (var c in new[] { _insert, _find, _served, _rewardedOn, _open, _complete, _payCommand, _payReward, _unpaidCommands }) c.Dispose();
    }
}
