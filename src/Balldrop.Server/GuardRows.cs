/*
 * Holds one prepared command per statement on the store's single connection. Each method binds its
 * arguments, in the order the parameter names were given to Prepare, to the caller's transaction
 * and runs the command, so changes last only if that transaction commits. The commands are shared
 * and rebound on each call, so calls must not overlap; the store's writer turn sees to that. Times
 * come in as arguments, and no clock is read here.
 */
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>The server's own guards: the operator page's sessions and the guest-login limiter's buckets.</summary>
internal sealed class GuardRows : IDisposable
{
    private readonly SqliteCommand _addSession, _findSession, _endSession, _revokeSessions, _saveBucket, _loadBuckets, _pruneBuckets;

    public GuardRows(SqliteConnection conn)
    {
        _addSession = StoreCommand.Prepare(conn, "INSERT INTO operator_sessions(hash, key_hash, expires_at) VALUES($h, $k, $e)", "$h", "$k", "$e");
        // The expiry bound is exclusive and complements the revoke statement's: a session with
        // expires_at 1000 is found at 999, but at 1000 it is refused and can be deleted.
        _findSession = StoreCommand.Prepare(conn, "SELECT COUNT(*) FROM operator_sessions WHERE hash = $h AND key_hash = $k AND expires_at > $now",
            "$h", "$k", "$now");
        _endSession = StoreCommand.Prepare(conn, "DELETE FROM operator_sessions WHERE hash = $h", "$h");
        _revokeSessions = StoreCommand.Prepare(conn, "DELETE FROM operator_sessions WHERE key_hash <> $k OR expires_at <= $now", "$k", "$now");
        // Keeps one row per key: a second save overwrites both values with the new ones instead of
        // failing on the conflict.
        _saveBucket = StoreCommand.Prepare(conn, """
            INSERT INTO guest_buckets(key, tokens, at) VALUES($key, $tokens, $at)
            ON CONFLICT(key) DO UPDATE SET tokens = excluded.tokens, at = excluded.at
            """, "$key", "$tokens", "$at");
        _loadBuckets = StoreCommand.Prepare(conn, "SELECT key, tokens, at FROM guest_buckets WHERE at >= $since", "$since");
        // With the same cutoff, this deletes exactly the rows that loading leaves out.
        _pruneBuckets = StoreCommand.Prepare(conn, "DELETE FROM guest_buckets WHERE at < $before", "$before");
    }

    public void AddSession(SqliteTransaction tx, byte[] hash, byte[] keyHash, long expiresAt) =>
        StoreCommand.Bind(_addSession, tx, hash, keyHash, expiresAt).ExecuteNonQuery();

    /// <summary>
    /// COUNT(*) yields one row even without a match, so the result is never null.
    /// </summary>
    public bool FindSession(SqliteTransaction tx, byte[] hash, byte[] keyHash, long now) =>
        (long)StoreCommand.Bind(_findSession, tx, hash, keyHash, now).ExecuteScalar()! > 0;

    /// <summary>
    /// True also for an expired session whose row is still stored.
    /// </summary>
    public bool EndSession(SqliteTransaction tx, byte[] hash) => StoreCommand.Bind(_endSession, tx, hash).ExecuteNonQuery() > 0;

    /// <summary>Ends every session opened with another key than <paramref name="keyHash"/>'s, and every expired one.</summary>
    public void RevokeSessions(SqliteTransaction tx, byte[] keyHash, long now) => StoreCommand.Bind(_revokeSessions, tx, keyHash, now).ExecuteNonQuery();

    public void SaveBucket(SqliteTransaction tx, string key, TokenBuckets.Bucket b) => StoreCommand.Bind(_saveBucket, tx, key, b.Tokens, b.At).ExecuteNonQuery();

    public List<(string Key, TokenBuckets.Bucket Bucket)> LoadBuckets(SqliteTransaction tx, long since)
    {
        var list = new List<(string, TokenBuckets.Bucket)>();
        // Read to the end and closed before returning, which frees the shared command for its next
        // use.
        using var rows = StoreCommand.Bind(_loadBuckets, tx, since).ExecuteReader();
        while (rows.Read()) list.Add((rows.GetString(0), new TokenBuckets.Bucket(rows.GetDouble(1), rows.GetInt64(2))));
        return list;
    }

    public void PruneBuckets(SqliteTransaction tx, long before) => StoreCommand.Bind(_pruneBuckets, tx, before).ExecuteNonQuery();

    public void Dispose()
    {
        _addSession.Dispose();
        _findSession.Dispose();
        _endSession.Dispose();
        _revokeSessions.Dispose();
        _saveBucket.Dispose();
        _loadBuckets.Dispose();
        _pruneBuckets.Dispose();
    }
}
