/*
 * Reads and writes the SQLite rows behind a PlayerRecord through commands that the constructor
 * prepares once on the caller's connection. Each method binds its values and a transaction to one
 * of them and runs it, so committing or rolling back is left to the caller. A new player goes
 * through Insert first, since Save and SaveState only update the rows it made. Load joins those
 * rows back into one record. Tokens are found and added by hash, apart from the record.
 */
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// Players' rows and login tokens. A player is a <c>players</c> row (account and daily bookkeeping)
/// and a <c>player_state</c> row (balances and game state); a sync writes only the second.
/// </summary>
internal sealed class PlayerRows : IDisposable
{
    /// <summary>
    /// Shared by all calls on this object: binding overwrites the values of the call before, so one
    /// command cannot serve two calls at the same time.
    /// </summary>
    private readonly SqliteCommand _load, _insert, _insertState, _save, _saveState, _saveBox, _findToken, _addToken;

    /// <summary>
    /// The names after each SQL text stand in the order in which the methods below hand their
    /// values to Bind. A parameter added or moved here must be added or moved there too.
    /// </summary>
    public PlayerRows(SqliteConnection conn)
    {
        // The inner join makes a player without a player_state row count as not found. The left
        // join lets a player without a money_box row load, with -1 for both days. Load reads the
        // columns by position, so their order here is part of its contract.
        _load = StoreCommand.Prepare(conn, """
            SELECT p.id, p.udid, p.created_at, p.login_days, p.last_login_day, p.is_organic, p.organic_media_source,
                   s.money, s.chips, p.box_money, p.box_key, p.daily_video_times, p.sign_days, p.last_sign_day, s.state,
                   COALESCE(b.filled_day, -1), COALESCE(b.claimed_day, -1)
            FROM players p JOIN player_state s ON s.player_id = p.id LEFT JOIN money_box b ON b.player_id = p.id WHERE p.id = $id
            """, "$id");
        // Two statements in one command: the INSERT yields no rows, so ExecuteScalar returns the
        // rowid that the SELECT gives.
        _insert = StoreCommand.Prepare(conn, """
            INSERT INTO players(udid, created_at, login_days, last_login_day, is_organic, organic_media_source,
                box_money, box_key, daily_video_times, sign_days, last_sign_day)
            VALUES($udid, $created, 0, 0, -1, '', '0', 0, 0, 0, -1);
            SELECT last_insert_rowid();
            """, "$udid", "$created");
        // The first state is the text '{}', while SaveState later stores bytes; Load therefore
        // meets both forms.
        _insertState = StoreCommand.Prepare(conn, "INSERT INTO player_state(player_id, money, chips, state) VALUES($id, '0', '0', '{}')", "$id");
        // Leaves out created_at, which keeps the value Insert gave it, and the balances and state,
        // which _saveState writes.
        _save = StoreCommand.Prepare(conn, """
            UPDATE players SET udid=$udid, login_days=$login_days, last_login_day=$last_login_day, is_organic=$is_organic,
                organic_media_source=$oms, box_money=$box_money, box_key=$box_key, daily_video_times=$dvt,
                sign_days=$sign_days, last_sign_day=$last_sign_day
            WHERE id=$id
            """, "$udid", "$login_days", "$last_login_day", "$is_organic", "$oms", "$box_money", "$box_key", "$dvt",
            "$sign_days", "$last_sign_day", "$id");
        _saveState = StoreCommand.Prepare(conn, "UPDATE player_state SET money=$money, chips=$chips, state=$state WHERE player_id=$id",
            "$money", "$chips", "$state", "$id");
        // An upsert, because Insert makes no money_box row: the first save with a day to keep adds
        // it, later ones overwrite both days.
        _saveBox = StoreCommand.Prepare(conn, """
            INSERT INTO money_box(player_id, filled_day, claimed_day) VALUES($id, $filled, $claimed)
            ON CONFLICT(player_id) DO UPDATE SET filled_day = excluded.filled_day, claimed_day = excluded.claimed_day
            """, "$id", "$filled", "$claimed");
        _findToken = StoreCommand.Prepare(conn, "SELECT player_id FROM tokens WHERE hash = $hash", "$hash");
        _addToken = StoreCommand.Prepare(conn, "INSERT INTO tokens(hash, player_id, created_at) VALUES($h, $p, $t)", "$h", "$p", "$t");
    }

    /// <summary>
    /// Returns null when the joined rows are missing. The record is built afresh on each call, so
    /// changing it touches no row until it is saved.
    /// </summary>
    public PlayerRecord? Load(SqliteTransaction tx, long id)
    {
        // Disposed on every way out, since the shared command cannot run again while its reader is
        // open.
        using var r = StoreCommand.Bind(_load, tx, id).ExecuteReader();
        if (!r.Read()) return null;
        return new PlayerRecord
        {
            Id = r.GetInt64(0),
            Udid = r.GetString(1),
            CreatedAt = r.GetInt64(2),
            LoginDays = r.GetInt32(3),
            LastLoginDay = r.GetInt64(4),
            IsOrganic = r.GetInt32(5),
            OrganicMediaSource = r.GetString(6),
            Money = StoreCommand.Dec(r.GetString(7)),
            Chips = StoreCommand.Dec(r.GetString(8)),
            BoxMoney = StoreCommand.Dec(r.GetString(9)),
            BoxKey = r.GetInt32(10),
            DailyVideoTimes = r.GetInt32(11),
            SignDays = r.GetInt32(12),
            LastSignDay = r.GetInt64(13),
            // Older files hold the state as plain JSON, as bytes or as text; this reads every form.
            State = StoredStateTool.Decode(r.GetFieldValue<byte[]>(14)),
            BoxFilledDay = r.GetInt64(15),
            BoxClaimedDay = r.GetInt64(16),
        };
    }

    /// <summary>Adds the rows of a new player and returns its id; they hold defaults until the record is saved.</summary>
    public long Insert(SqliteTransaction tx, string udid, long createdAt)
    {
        // SQLite integers arrive as boxed long, so the unboxing cast must name long exactly.
        long id = (long)StoreCommand.Bind(_insert, tx, udid, createdAt).ExecuteScalar()!;
        // Must follow the first insert, whose id it needs. Both belong in one transaction, or a
        // failure between them leaves a player that Load cannot see.
        StoreCommand.Bind(_insertState, tx, id).ExecuteNonQuery();
        return id;
    }

    /// <summary>Writes the rows of the record: the account's, the state's and, once the bank has days to keep, the piggy bank's.</summary>
    public void Save(SqliteTransaction tx, PlayerRecord p, byte[] storedState)
    {
        // Values follow the order of the names given to _save, with the id last for the WHERE
        // clause.
        StoreCommand.Bind(_save, tx, p.Udid, p.LoginDays, p.LastLoginDay, p.IsOrganic, p.OrganicMediaSource,
            StoreCommand.Text(p.BoxMoney), p.BoxKey, p.DailyVideoTimes, p.SignDays, p.LastSignDay, p.Id).ExecuteNonQuery();
        SaveState(tx, p, storedState);
        // Skipped while both days are NoDay, so a player whose piggy bank has no history costs no
        // extra row; Load's left join covers the gap.
        if (p.BoxFilledDay != Rules.PiggyBankClaim.NoDay || p.BoxClaimedDay != Rules.PiggyBankClaim.NoDay)
            StoreCommand.Bind(_saveBox, tx, p.Id, p.BoxFilledDay, p.BoxClaimedDay).ExecuteNonQuery();
    }

    /// <summary>Writes the balances and the state, the part of the record a sync changes.</summary>
    public void SaveState(SqliteTransaction tx, PlayerRecord p, byte[] storedState) =>
        StoreCommand.Bind(_saveState, tx, StoreCommand.Text(p.Money), StoreCommand.Text(p.Chips), storedState, p.Id).ExecuteNonQuery();

    /// <summary>
    /// ExecuteScalar gives null when no row has the hash; the type pattern then fails and the
    /// method returns null rather than an id of 0.
    /// </summary>
    public long? FindToken(SqliteTransaction tx, byte[] hash) =>
        StoreCommand.Bind(_findToken, tx, hash).ExecuteScalar() is long id ? id : null;

    public void AddToken(SqliteTransaction tx, byte[] hash, long playerId, long now) =>
        StoreCommand.Bind(_addToken, tx, hash, playerId, now).ExecuteNonQuery();

    /// <summary>
    /// Releases the commands only; the connection was passed in and stays open.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in new[] { _load, _insert, _insertState, _save, _saveState, _saveBox, _findToken, _addToken }) c.Dispose();
    }
}
