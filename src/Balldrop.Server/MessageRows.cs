/*
 * Keeps three prepared statements on the messages table for as long as the object lives; each call
 * binds its values, in the order the names were given to Prepare, together with the caller's
 * transaction, so commit and rollback stay with the caller.
 */
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>The messages left for players: written by the operator, listed and marked read by the player.</summary>
internal sealed class MessageRows : IDisposable
{
    private readonly SqliteCommand _add, _unmarked, _mark;

    public MessageRows(SqliteConnection conn)
    {
        _add = StoreCommand.Prepare(conn, """
            INSERT INTO messages(player_id, type, text, items, money) VALUES($p, $ty, $tx, $i, $m);
            SELECT last_insert_rowid();
            """, "$p", "$ty", "$tx", "$i", "$m");
        _unmarked = StoreCommand.Prepare(conn, "SELECT id, type, text, items FROM messages WHERE player_id=$p AND marked=0 ORDER BY id", "$p");
        _mark = StoreCommand.Prepare(conn, "UPDATE messages SET marked=1 WHERE id=$id AND player_id=$p AND marked=0 RETURNING money", "$id", "$p");
    }

    /// <summary>
    /// The INSERT yields no result set, so ExecuteScalar returns the id from the SELECT that
    /// follows it.
    /// </summary>
    public long Add(SqliteTransaction tx, long playerId, string type, string text, string itemsJson, decimal money) =>
        (long)StoreCommand.Bind(_add, tx, playerId, type, text, itemsJson, StoreCommand.Text(money)).ExecuteScalar()!;

    public List<(long Id, string Type, string Text, string Items)> Unmarked(SqliteTransaction tx, long playerId)
    {
        using var r = StoreCommand.Bind(_unmarked, tx, playerId).ExecuteReader();
        var list = new List<(long, string, string, string)>();
        while (r.Read()) list.Add((r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)));
        return list;
    }

    /// <summary>
    /// The UPDATE matches only an unmarked row that belongs to this player, so a second call for
    /// the same id changes nothing and gives null. Null therefore means no match, which differs
    /// from a message worth 0.
    /// </summary>
    public decimal? Mark(SqliteTransaction tx, long playerId, long messageId) =>
        StoreCommand.Bind(_mark, tx, messageId, playerId).ExecuteScalar() is string money ? StoreCommand.Dec(money) : null;

    public void Dispose()
    {
        _add.Dispose();
        _unmarked.Dispose();
        _mark.Dispose();
    }
}
