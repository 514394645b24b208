/*
 * Holds the SQL for payouts, their decisions and the per-player play figures, as commands built
 * once on one connection and reused by each method. A method binds its values to a command inside
 * the transaction the caller passes in, so several calls can succeed or fail together. A payout is
 * inserted as pending, leaves that status at most once through Decide, and has its decision
 * recorded separately by AddDecision. Play figures build up in one row per player and are joined
 * to the pending list for the operator.
 */
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>One payout request: what it took from which balance, what it pays, and where it stands.</summary>
public sealed record Payout(long Id, long PlayerId, int CashId, int InType, decimal InAmount, decimal OutAmount, string OpenId,
    int Status, long CreatedAt, long UpdatedAt);

/// <summary>A pending payout with what the operator weighs it by: the player's play and where the payout goes.</summary>
public sealed record PendingPayout(Payout Payout, long Balls, decimal Money, decimal Chips, long Refused, long AdViews, string Nickname);

/// <summary>An operator's decision on a payout.</summary>
public sealed record PayoutDecision(long PayoutId, string Decision, string Reason, string DecidedBy, long Time);

/// <summary>
/// Payouts and the decisions on them, and the per-player play figures the review shows (balls, what sync paid,
/// refused bodies). A payout's status is one of <see cref="Pending"/>, <see cref="Paid"/>, <see cref="Rejected"/>.
/// </summary>
internal sealed class PayoutRows : IDisposable
{
    /// <summary>
    /// The SQL below writes these numbers out (status 1 for pending, 4 for rejected), so a changed
    /// value must be changed there too.
    /// </summary>
    public const int Pending = 1, Paid = 3, Rejected = 4;

    /// <summary>
    /// Read takes these columns by position, 0 to 9, so their order and number must match it.
    /// </summary>
    private const string Columns = "id, player_id, cash_id, in_type, in_amount, out_amount, openid, status, created_at, updated_at";

    /// <summary>
    /// Each command added here must also be named in Dispose.
    /// </summary>
    private readonly SqliteCommand _byKey, _insert, _used, _history, _get, _pending, _setStatus, _decide, _decisions, _figuresGet, _figures, _refused;

    /// <summary>
    /// The parameter names given with each statement set the order in which the methods pass their
    /// values to Bind.
    /// </summary>
    public PayoutRows(SqliteConnection conn)
    {
        _byKey = StoreCommand.Prepare(conn, "SELECT id FROM payouts WHERE player_id=$p AND request_key=$k", "$p", "$k");
        // The new row starts as pending, and $t fills both created_at and updated_at. The INSERT
        // yields no result row, so the scalar read from this pair of statements is the new id.
        _insert = StoreCommand.Prepare(conn, """
            INSERT INTO payouts(player_id, request_key, cash_id, in_type, in_amount, out_amount, openid, day, status, created_at, updated_at)
            VALUES($p, $k, $c, $it, $ia, $oa, $o, $d, 1, $t, $t);
            SELECT last_insert_rowid();
            """, "$p", "$k", "$c", "$it", "$ia", "$oa", "$o", "$d", "$t");
        // The comparison day = $d gives 1 or 0, so its sum counts the rows of that day. With rows
        // on days 10, 10 and 9 and $d = 10 the result is 3 and 2. SUM over no rows is NULL, which
        // COALESCE turns into 0. Rejected payouts are left out and so do not use up an option.
        _used = StoreCommand.Prepare(conn,
            "SELECT COUNT(*), COALESCE(SUM(day = $d), 0) FROM payouts WHERE player_id=$p AND cash_id=$c AND status <> 4", "$p", "$c", "$d");
        // Newest first, and no more than the last 100.
        _history = StoreCommand.Prepare(conn, $"SELECT {Columns} FROM payouts WHERE player_id=$p ORDER BY id DESC LIMIT 100", "$p");
        _get = StoreCommand.Prepare(conn, $"SELECT {Columns} FROM payouts WHERE id=$id", "$id");
        // The payout columns get the prefix "p." because the joined tables have a player_id of
        // their own. They come first, so Read works on this row too, and the extras follow at 10
        // to 15. The left joins keep a payout whose player has no figures or binding, with zeros
        // and an empty nickname instead. Oldest requests come first, so a limit cuts off the
        // newest.
        _pending = StoreCommand.Prepare(conn, $"""
            SELECT {string.Join(", ", Columns.Split(", ").Select(c => "p." + c))},
                COALESCE(f.balls, 0), COALESCE(f.money, '0'), COALESCE(f.chips, '0'), COALESCE(f.refused, 0),
                (SELECT COUNT(*) FROM ad_views a WHERE a.player_id = p.player_id AND a.rewarded = 1),
                COALESCE(b.nickname, '')
            FROM payouts p LEFT JOIN play_figures f ON f.player_id = p.player_id LEFT JOIN wechat_bindings b ON b.player_id = p.player_id
            WHERE p.status = 1 ORDER BY p.id LIMIT $n
            """, "$n");
        // The condition status=1 makes a decision final: a second attempt changes no row, whatever
        // status it asks for.
        _setStatus = StoreCommand.Prepare(conn, "UPDATE payouts SET status=$s, updated_at=$t WHERE id=$id AND status=1", "$s", "$t", "$id");
        _decide = StoreCommand.Prepare(conn,
            "INSERT INTO payout_decisions(payout_id, decision, reason, decided_by, time) VALUES($id, $d, $r, $b, $t)", "$id", "$d", "$r", "$b", "$t");
        // Sorted by the row's own id, which keeps decisions in the order they were recorded even
        // when their times are equal.
        _decisions = StoreCommand.Prepare(conn,
            "SELECT payout_id, decision, reason, decided_by, time FROM payout_decisions WHERE payout_id=$id ORDER BY id", "$id");
        // Refusals are not read here, because the update that follows leaves that column alone.
        _figuresGet = StoreCommand.Prepare(conn, "SELECT balls, money, chips FROM play_figures WHERE player_id=$p", "$p");
        // Amounts are decimal text, which SQL cannot add exactly: the sums are made here and written whole.
        _figures = StoreCommand.Prepare(conn, """
            INSERT INTO play_figures(player_id, balls, money, chips, refused) VALUES($p, $b, $m, $c, 0)
            ON CONFLICT(player_id) DO UPDATE SET balls = $b, money = $m, chips = $c
            """, "$p", "$b", "$m", "$c");
        // The first refusal creates the row with zero play; later ones only raise the counter and
        // keep balls, money and chips.
        _refused = StoreCommand.Prepare(conn, """
            INSERT INTO play_figures(player_id, balls, money, chips, refused) VALUES($p, 0, '0', '0', 1)
            ON CONFLICT(player_id) DO UPDATE SET refused = refused + 1
            """, "$p");
    }

    /// <summary>
    /// Null when this player has no payout under the key; the same key used by another player does
    /// not match.
    /// </summary>
    public long? FindByKey(SqliteTransaction tx, long playerId, byte[] key) => (long?)StoreCommand.Bind(_byKey, tx, playerId, key).ExecuteScalar();

    /// <summary>
    /// Returns the new payout's id. Amounts are stored as text, to keep them exact decimals.
    /// </summary>
    public long Insert(SqliteTransaction tx, long playerId, byte[] key, Rules.CashOption o, string openId, long day, long now) =>
        (long)StoreCommand.Bind(_insert, tx, playerId, key, o.Id, o.InType, StoreCommand.Text(o.InAmount), StoreCommand.Text(o.OutAmount),
            openId, day, now).ExecuteScalar()!;

    /// <summary>The player's payouts of one option that were not rejected: in all, and on <paramref name="day"/>.</summary>
    public (int Ever, int Today) Used(SqliteTransaction tx, long playerId, int cashId, long day)
    {
        // An aggregate without GROUP BY gives exactly one row, even for a player with no payouts,
        // so the result of Read needs no check.
        using var r = StoreCommand.Bind(_used, tx, playerId, cashId, day).ExecuteReader();
        r.Read();
        return (r.GetInt32(0), r.GetInt32(1));
    }

    public List<Payout> History(SqliteTransaction tx, long playerId)
    {
        using var r = StoreCommand.Bind(_history, tx, playerId).ExecuteReader();
        var list = new List<Payout>();
        while (r.Read()) list.Add(Read(r));
        return list;
    }

    public Payout? Get(SqliteTransaction tx, long id)
    {
        using var r = StoreCommand.Bind(_get, tx, id).ExecuteReader();
        return r.Read() ? Read(r) : null;
    }

    /// <summary>
    /// Reads the ten payout columns through Read and the six joined ones by position, so a change
    /// to the select list must be followed here.
    /// </summary>
    public List<PendingPayout> PendingList(SqliteTransaction tx, int limit)
    {
        using var r = StoreCommand.Bind(_pending, tx, limit).ExecuteReader();
        var list = new List<PendingPayout>();
        while (r.Read())
        {
            list.Add(new PendingPayout(Read(r), r.GetInt64(10), StoreCommand.Dec(r.GetString(11)), StoreCommand.Dec(r.GetString(12)),
                r.GetInt64(13), r.GetInt64(14), r.GetString(15)));
        }
        return list;
    }

    /// <summary>Decides a pending payout; false when it is not pending (decided before, or unknown).</summary>
    public bool Decide(SqliteTransaction tx, long id, int status, long now) => StoreCommand.Bind(_setStatus, tx, status, now, id).ExecuteNonQuery() == 1;

    /// <summary>
    /// Writes the record only and does not touch the payout's status, so the caller must have had
    /// true from Decide first, in the same transaction.
    /// </summary>
    public void AddDecision(SqliteTransaction tx, long id, string decision, string reason, string by, long now) =>
        StoreCommand.Bind(_decide, tx, id, decision, reason, by, now).ExecuteNonQuery();

    public List<PayoutDecision> Decisions(SqliteTransaction tx, long id)
    {
        using var r = StoreCommand.Bind(_decisions, tx, id).ExecuteReader();
        var list = new List<PayoutDecision>();
        while (r.Read()) list.Add(new PayoutDecision(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4)));
        return list;
    }

    /// <summary>
    /// Adds to the stored totals by reading, summing as decimal and writing back whole: "1.10"
    /// stored and 0.25 played gives 1.35. Without a row yet, the given amounts become the first
    /// totals. Both steps must share one transaction, or an addition made between them would be
    /// lost.
    /// </summary>
    public void AddPlay(SqliteTransaction tx, long playerId, long balls, decimal money, decimal chips)
    {
        // The block closes the reader before the write below runs on the same connection.
        using (var r = StoreCommand.Bind(_figuresGet, tx, playerId).ExecuteReader())
        {
            if (r.Read())
            {
                balls += r.GetInt64(0);
                money += StoreCommand.Dec(r.GetString(1));
                chips += StoreCommand.Dec(r.GetString(2));
            }
        }
        StoreCommand.Bind(_figures, tx, playerId, balls, StoreCommand.Text(money), StoreCommand.Text(chips)).ExecuteNonQuery();
    }

    public void AddRefused(SqliteTransaction tx, long playerId) => StoreCommand.Bind(_refused, tx, playerId).ExecuteNonQuery();

    /// <summary>
    /// Positions follow Columns; amounts are turned from text back into decimals.
    /// </summary>
    private static Payout Read(SqliteDataReader r) => new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3),
        StoreCommand.Dec(r.GetString(4)), StoreCommand.Dec(r.GetString(5)), r.GetString(6), r.GetInt32(7), r.GetInt64(8), r.GetInt64(9));

    /// <summary>
    /// Frees the commands only; the connection belongs to whoever passed it in.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in new[] { _byKey, _insert, _used, _history, _get, _pending, _setStatus, _decide, _decisions, _figuresGet, _figures, _refused })
            c.Dispose();
    }
}
