using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// <c>key_draws</c>: the prizes each key draw drew, keyed by its request, so that a draw sent again (the client
/// retries with the same signed body when an answer is lost) answers with the same prizes and spends no more keys.
/// </summary>
internal sealed class KeyDrawRows : IDisposable
{
    private readonly SqliteCommand _find, _add;

    public KeyDrawRows(SqliteConnection conn)
    {
        _find = StoreCommand.Prepare(conn, "SELECT orders FROM key_draws WHERE player_id = $p AND request_key = $k", "$p", "$k");
        _add = StoreCommand.Prepare(conn,
            "INSERT INTO key_draws(player_id, request_key, orders, created_at) VALUES($p, $k, $o, $t)", "$p", "$k", "$o", "$t");
    }

    /// <summary>The prize orders of the draw made by this request, as drawn; null when it made none.</summary>
    public string? Find(SqliteTransaction tx, long playerId, byte[] requestKey) =>
        StoreCommand.Bind(_find, tx, playerId, requestKey).ExecuteScalar() as string;

    public void Add(SqliteTransaction tx, long playerId, byte[] requestKey, string orders, long now) =>
        StoreCommand.Bind(_add, tx, playerId, requestKey, orders, now).ExecuteNonQuery();

    public void Dispose()
    {
        _find.Dispose();
        _add.Dispose();
    }
}
