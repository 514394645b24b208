using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// The database's settings, tables and the steps that bring older files to the current layout
/// (<c>PRAGMA user_version</c> tells which layout a file has).
/// </summary>
/// <remarks>
/// Players are kept in two tables: <c>players</c>, the account and daily bookkeeping, which few
/// requests change; and <c>player_state</c>, the balances and the game state, which every sync
/// rewrites. A sync then writes one row of the second table and nothing else (and, when its commands were
/// paid by advertisements, marks the <c>ad_views</c> rows of those views paid).
/// </remarks>
public static class StoreSchema
{
    /// <summary>Layout 0: one players row held everything, each write numbered for the ring; 1: the current one.</summary>
    private const long Version = 1;

    /// <summary>
    /// Pages in the write-ahead log after which a commit copies what is left of them into the database (the
    /// checkpointer has usually copied most already); nothing pins the log, so the next commit writes it again
    /// from its start. This bounds the log at 64 MB.
    /// </summary>
    public const int CheckpointPages = 16000;

    /// <summary>What a log that once grew past its usual length is cut back to when it starts over.</summary>
    public const long LogLimitBytes = 32 << 20;

    /// <summary>
    /// Sets the connection up and brings the file to the current layout, before any request runs. With
    /// <paramref name="mustHoldData"/> a file without the players table throws instead of being laid out afresh.
    /// </summary>
    public static void Open(SqliteConnection conn, string dataDir, bool mustHoldData)
    {
        if (mustHoldData && (long)Scalar(conn, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'players';")! == 0)
            throw new LostDatabaseException(
                $"the database {conn.DataSource} of a data folder in use (its keys exist) holds no players table; restore it, or start on a new folder");
        Exec(conn, "PRAGMA journal_mode=WAL;");
        Exec(conn, "PRAGMA synchronous=NORMAL;");
        Exec(conn, $"PRAGMA wal_autocheckpoint={CheckpointPages};");
        Exec(conn, $"PRAGMA journal_size_limit={LogLimitBytes};");
        Exec(conn, "PRAGMA foreign_keys=ON;");
        string ring = Path.Combine(dataDir, SyncRingReader.FileName);
        long version = (long)Scalar(conn, "PRAGMA user_version;")!;
        bool old = (long)Scalar(conn, "SELECT COUNT(*) FROM pragma_table_info('players') WHERE name = 'state';")! > 0;
        if (version < Version && old)
        {
            // The ring is deleted once its records are in the rows; that commit goes to the disk first.
            Exec(conn, "PRAGMA synchronous=FULL;");
            // Only files that numbered their rows' writes had a ring.
            bool numbered = (long)Scalar(conn, "SELECT COUNT(*) FROM pragma_table_info('players') WHERE name = 'seq';")! > 0;
            using (var tx = conn.BeginTransaction())
            {
                if (numbered && File.Exists(ring)) PutBack(conn, tx, SyncRingReader.ReadAll(ring));
                Exec(conn, tx, """
                    CREATE TABLE player_state(
                        player_id INTEGER PRIMARY KEY REFERENCES players(id),
                        money TEXT NOT NULL,
                        chips TEXT NOT NULL,
                        state BLOB NOT NULL);
                    INSERT INTO player_state(player_id, money, chips, state) SELECT id, money, chips, state FROM players;
                    ALTER TABLE players DROP COLUMN money;
                    ALTER TABLE players DROP COLUMN chips;
                    ALTER TABLE players DROP COLUMN state;
                    """);
                if (numbered) Exec(conn, tx, "ALTER TABLE players DROP COLUMN seq;");
                Exec(conn, tx, $"PRAGMA user_version={Version};");
                tx.Commit();
            }
            Exec(conn, "PRAGMA synchronous=NORMAL;");
        }
        // A ring beside the current layout was put back by the commit above, or by an earlier start
        // that stopped before deleting it.
        File.Delete(ring);
        bool hadReportDays = (long)Scalar(conn, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'report_days';")! > 0;
        Exec(conn, $"""
            CREATE TABLE IF NOT EXISTS players(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                udid TEXT NOT NULL,
                created_at INTEGER NOT NULL,
                login_days INTEGER NOT NULL,
                last_login_day INTEGER NOT NULL,
                is_organic INTEGER NOT NULL,
                organic_media_source TEXT NOT NULL,
                box_money TEXT NOT NULL,
                box_key INTEGER NOT NULL,
                daily_video_times INTEGER NOT NULL,
                sign_days INTEGER NOT NULL,
                last_sign_day INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS player_state(
                player_id INTEGER PRIMARY KEY REFERENCES players(id),
                money TEXT NOT NULL,
                chips TEXT NOT NULL,
                state BLOB NOT NULL);
            CREATE TABLE IF NOT EXISTS tokens(
                hash BLOB PRIMARY KEY,
                player_id INTEGER NOT NULL REFERENCES players(id),
                created_at INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS messages(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL REFERENCES players(id),
                type TEXT NOT NULL,
                text TEXT NOT NULL,
                items TEXT NOT NULL,
                money TEXT NOT NULL,
                marked INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS money_box(
                player_id INTEGER PRIMARY KEY REFERENCES players(id),
                filled_day INTEGER NOT NULL,
                claimed_day INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS key_draws(
                player_id INTEGER NOT NULL,
                request_key BLOB NOT NULL,
                orders TEXT NOT NULL,
                created_at INTEGER NOT NULL,
                PRIMARY KEY(player_id, request_key)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS support_records(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL,
                kind TEXT NOT NULL,
                fields TEXT NOT NULL,
                time INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS ad_views(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                impression TEXT NOT NULL UNIQUE,
                player_id INTEGER NOT NULL REFERENCES players(id),
                placement TEXT NOT NULL,
                format TEXT NOT NULL,
                network_firm_id INTEGER NOT NULL,
                network_name TEXT NOT NULL,
                unit_id TEXT NOT NULL,
                ecpm TEXT NOT NULL,
                served_at INTEGER NOT NULL,
                outcome TEXT,
                rewarded INTEGER NOT NULL DEFAULT 0,
                completed_at INTEGER,
                completed_day INTEGER,
                command_paid_at INTEGER,
                reward_paid_at INTEGER);
            CREATE INDEX IF NOT EXISTS ad_views_player ON ad_views(player_id, completed_day);
            CREATE INDEX IF NOT EXISTS ad_views_unpaid ON ad_views(player_id) WHERE rewarded = 1 AND command_paid_at IS NULL;
            CREATE TABLE IF NOT EXISTS replay_days(
                day INTEGER PRIMARY KEY,
                balls INTEGER NOT NULL,
                money_units INTEGER NOT NULL,
                chips_units INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS reports(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                kind TEXT NOT NULL,
                fields TEXT NOT NULL,
                time INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS reports_kind_time ON reports(kind, time);
            CREATE INDEX IF NOT EXISTS players_created ON players(created_at);
            CREATE INDEX IF NOT EXISTS support_records_player ON support_records(player_id, time);
            CREATE TABLE IF NOT EXISTS report_days(
                day INTEGER NOT NULL,
                kind TEXT NOT NULL,
                name TEXT NOT NULL,
                count INTEGER NOT NULL,
                revenue_units INTEGER NOT NULL,
                PRIMARY KEY(day, kind, name)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS report_nonces(
                nonce TEXT PRIMARY KEY,
                time INTEGER NOT NULL) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS report_nonces_time ON report_nonces(time);
            CREATE TABLE IF NOT EXISTS operator_sessions(
                hash BLOB PRIMARY KEY,
                key_hash BLOB NOT NULL,
                expires_at INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS guest_buckets(
                key TEXT PRIMARY KEY,
                tokens REAL NOT NULL,
                at INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS payouts(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL REFERENCES players(id),
                request_key BLOB NOT NULL,
                cash_id INTEGER NOT NULL,
                in_type INTEGER NOT NULL,
                in_amount TEXT NOT NULL,
                out_amount TEXT NOT NULL,
                openid TEXT NOT NULL,
                day INTEGER NOT NULL,
                status INTEGER NOT NULL,
                created_at INTEGER NOT NULL,
                updated_at INTEGER NOT NULL,
                UNIQUE(player_id, request_key));
            CREATE INDEX IF NOT EXISTS payouts_pending ON payouts(status) WHERE status = 1;
            CREATE TABLE IF NOT EXISTS payout_decisions(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                payout_id INTEGER NOT NULL REFERENCES payouts(id),
                decision TEXT NOT NULL,
                reason TEXT NOT NULL,
                decided_by TEXT NOT NULL,
                time INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS play_figures(
                player_id INTEGER PRIMARY KEY REFERENCES players(id),
                balls INTEGER NOT NULL,
                money TEXT NOT NULL,
                chips TEXT NOT NULL,
                refused INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS wechat_bindings(
                player_id INTEGER PRIMARY KEY REFERENCES players(id),
                openid TEXT NOT NULL UNIQUE,
                nickname TEXT NOT NULL,
                headimgurl TEXT NOT NULL,
                bound_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS account_codes(
                code_id TEXT PRIMARY KEY,
                used_at INTEGER NOT NULL) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS account_codes_used ON account_codes(used_at);
            CREATE TABLE IF NOT EXISTS provider_accounts(
                account TEXT PRIMARY KEY,
                openid TEXT NOT NULL UNIQUE,
                salt BLOB NOT NULL,
                password_hash BLOB NOT NULL,
                created_at INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS task_days(
                player_id INTEGER NOT NULL,
                day INTEGER NOT NULL,
                balls INTEGER NOT NULL,
                broken INTEGER NOT NULL,
                chips INTEGER NOT NULL,
                PRIMARY KEY(player_id, day)) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS task_claims(
                player_id INTEGER NOT NULL,
                claim TEXT NOT NULL,
                day INTEGER NOT NULL,
                PRIMARY KEY(player_id, claim)) WITHOUT ROWID;
            PRAGMA user_version={Version};
            """);
        if (!hadReportDays) SummariseReports(conn);
    }

    /// <summary>
    /// Fills the report day totals from the reports an earlier server kept whole, with the bounds new reports
    /// meet at the door: revenue within 0–<see cref="ReportBackend.MaxImpressionRevenue"/> each, event names up to
    /// <see cref="ReportBackend.MaxEventLength"/> characters and <see cref="ReportBackend.MaxEventNamesPerDay"/> a
    /// day, the rest counted as <see cref="ReportBackend.OtherEvents"/>.
    /// </summary>
    private static void SummariseReports(SqliteConnection conn)
    {
        using var tx = conn.BeginTransaction();
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            INSERT INTO report_days(day, kind, name, count, revenue_units)
            SELECT day, kind, name, SUM(n), SUM(units) FROM (
                SELECT day, kind, CASE WHEN kind = 'event' AND (pos > $names OR length(name) > $length) THEN $other ELSE name END AS name, n, units
                FROM (
                    SELECT day, kind, name, n, units, ROW_NUMBER() OVER (PARTITION BY day, kind ORDER BY length(name) > $length, n DESC, name) AS pos
                    FROM (
                        SELECT time / 86400 AS day, kind,
                            CASE WHEN kind = 'event' THEN COALESCE(CAST(json_extract(fields, '$.event') AS TEXT), '') ELSE '' END AS name,
                            COUNT(*) AS n,
                            SUM(CASE WHEN kind = 'ad_worth' THEN CAST(ROUND(MIN(MAX(COALESCE(CAST(json_extract(fields, '$.revenue') AS REAL), 0), 0), $max) * $unit) AS INTEGER) ELSE 0 END) AS units
                        FROM reports WHERE kind IN ('login', 'ad_worth', 'ad_click', 'event')
                        GROUP BY day, kind, name)
                    WHERE NOT (kind = 'event' AND name = '')))
            GROUP BY day, kind, name
            """;
        cmd.Parameters.AddWithValue("$names", ReportBackend.MaxEventNamesPerDay);
        cmd.Parameters.AddWithValue("$length", ReportBackend.MaxEventLength);
        cmd.Parameters.AddWithValue("$other", ReportBackend.OtherEvents);
        cmd.Parameters.AddWithValue("$max", (double)ReportBackend.MaxImpressionRevenue);
        cmd.Parameters.AddWithValue("$unit", (double)ReportBackend.RevenueUnitsPerYuan);
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    /// <summary>
    /// Writes each player's latest ring record into the row (layout 0) where the row was last written
    /// before it: the process stopped before the record reached the database.
    /// </summary>
    private static void PutBack(SqliteConnection conn, SqliteTransaction tx, List<SyncRingReader.Entry> entries)
    {
        var latest = new Dictionary<long, SyncRingReader.Entry>();
        foreach (var e in entries)
        {
            if (!latest.TryGetValue(e.PlayerId, out var had) || had.Seq < e.Seq) latest[e.PlayerId] = e;
        }
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "UPDATE players SET money=$money, chips=$chips, state=$state, seq=$seq WHERE id=$id AND seq < $seq";
        var money = cmd.Parameters.Add("$money", SqliteType.Text);
        var chips = cmd.Parameters.Add("$chips", SqliteType.Text);
        var state = cmd.Parameters.Add("$state", SqliteType.Blob);
        var seq = cmd.Parameters.Add("$seq", SqliteType.Integer);
        var id = cmd.Parameters.Add("$id", SqliteType.Integer);
        foreach (var e in latest.Values)
        {
            (money.Value, chips.Value, state.Value, seq.Value, id.Value) = (e.Money, e.Chips, e.State, e.Seq, e.PlayerId);
            cmd.ExecuteNonQuery();
        }
    }

    private static void Exec(SqliteConnection conn, string sql) => Exec(conn, null, sql);

    private static void Exec(SqliteConnection conn, SqliteTransaction? tx, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
