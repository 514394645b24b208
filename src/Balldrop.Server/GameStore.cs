using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// The server's SQLite database (WAL). All work runs through <see cref="RunAsync{T}"/>: one transaction
/// per request on one connection, requests taking turns, so a request that fails leaves exactly the
/// state the last committed one wrote. A sync's save is the exception (<see cref="SaveSyncAsync"/>):
/// it is kept in the <see cref="SaveRing"/> first and reaches the database with the next flush.
/// </summary>
public sealed class GameStore : IDisposable
{
    public const string FileName = "balldrop.db";

    private readonly SqliteConnection _conn;
    private readonly BlockingCollection<JobBase> _jobs = new();
    private readonly Thread _writer;

    /// <summary>Size of the write-ahead log past which it is started over from its beginning.</summary>
    private const long RestartLogBytes = 16 << 20;

    // Checkpoints: a second connection copies the log into the database on its own thread after commits,
    // so the writer never waits for those syncs. Beside a writer that never pauses that copy can never
    // catch up, and the log would grow for as long as the load lasts; so once the log is long the writer
    // copies the short rest itself between two batches, after which its next commit starts the log over.
    private readonly SqliteConnection _checkpointConn;
    private readonly Thread _checkpointer;
    private readonly AutoResetEvent _committed = new(false);
    private readonly object _checkpointTurn = new();
    private volatile bool _stopping, _restartWanted;
    private readonly long _frameBytes;
    private readonly ConcurrentDictionary<long, PlayerRecord> _players = new();
    private readonly ConcurrentDictionary<string, long> _tokens = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, SemaphoreSlim> _playerGates = new();
    private readonly SqliteCommand _loadPlayer, _savePlayer, _findToken, _savepoint, _release, _rollbackTo, _flushSave;

    /// <summary>Room for syncs ahead of the database: about an eighth of a second of the load benchmark's.</summary>
    public const long RingBytes = 32 << 20;

    /// <summary>How long a sync's save may wait for the database; the latest save of each player is written.</summary>
    public static readonly TimeSpan SyncFlushInterval = TimeSpan.FromMilliseconds(10);

    private readonly SaveRing _ring;
    private readonly object _pendingLock = new();
    // Saves of syncs that are in the ring but not yet in the database, the latest of each player; the
    // writer swaps in the spare one to write the other.
    private Dictionary<long, PendingSave> _pending = new(), _spare = new();
    private readonly int _flushMs;
    // Records whose room is taken but whose copy is not done, and the ring's head when the last copy ended.
    private int _copying;
    private long _copiedHead;
    // Every write of a player row takes the next number; the ring's records count only above the row's.
    private long _seq;

    private readonly record struct PendingSave(long Seq, PlayerRecord Player, byte[] State);

    /// <summary>Told when the database refused a flush of synced saves; they stay in the ring and are tried again.</summary>
    public Action<Exception>? FlushFailed { get; set; }

    public GameStore(string dataDir) : this(dataDir, RingBytes, SyncFlushInterval)
    {
    }

    /// <param name="syncFlushInterval">Infinite holds syncs in the ring until the store is disposed.</param>
    public GameStore(string dataDir, long ringBytes, TimeSpan syncFlushInterval)
    {
        _flushMs = syncFlushInterval == Timeout.InfiniteTimeSpan ? Timeout.Infinite : (int)syncFlushInterval.TotalMilliseconds;
        string path = Path.Combine(dataDir, FileName);
        string connection = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        _conn = new SqliteConnection(connection);
        _conn.Open();
        Exec("PRAGMA journal_mode=WAL;");
        Exec("PRAGMA synchronous=NORMAL;");
        Exec("PRAGMA wal_autocheckpoint=0;");
        using (var pageSize = _conn.CreateCommand())
        {
            pageSize.CommandText = "PRAGMA page_size;";
            _frameBytes = (long)pageSize.ExecuteScalar()! + 24;
        }
        // A log that once grew long is cut back when it starts over.
        Exec($"PRAGMA journal_size_limit={RestartLogBytes};");
        _checkpointConn = new SqliteConnection(connection);
        _checkpointConn.Open();
        _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "balldrop-store-checkpointer" };
        _checkpointer.Start();

        Exec("PRAGMA foreign_keys=ON;");
        Exec("""
            CREATE TABLE IF NOT EXISTS players(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                udid TEXT NOT NULL,
                created_at INTEGER NOT NULL,
                login_days INTEGER NOT NULL,
                last_login_day INTEGER NOT NULL,
                is_organic INTEGER NOT NULL,
                organic_media_source TEXT NOT NULL,
                money TEXT NOT NULL,
                chips TEXT NOT NULL,
                box_money TEXT NOT NULL,
                box_key INTEGER NOT NULL,
                daily_video_times INTEGER NOT NULL,
                sign_days INTEGER NOT NULL,
                last_sign_day INTEGER NOT NULL,
                state TEXT NOT NULL,
                seq INTEGER NOT NULL DEFAULT 0);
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
            CREATE TABLE IF NOT EXISTS support_records(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id INTEGER NOT NULL,
                kind TEXT NOT NULL,
                fields TEXT NOT NULL,
                time INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS reports(
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                kind TEXT NOT NULL,
                fields TEXT NOT NULL,
                time INTEGER NOT NULL);
            """);
        // Files from before the ring numbered their rows' writes: add the column, every row at 0.
        if ((long)Scalar("SELECT COUNT(*) FROM pragma_table_info('players') WHERE name = 'seq';")! == 0)
            Exec("ALTER TABLE players ADD COLUMN seq INTEGER NOT NULL DEFAULT 0;");
        _loadPlayer = Prepare("""
            SELECT id, udid, created_at, login_days, last_login_day, is_organic, organic_media_source, money, chips,
                   box_money, box_key, daily_video_times, sign_days, last_sign_day, state
            FROM players WHERE id = $id
            """, "$id");
        _savePlayer = Prepare("""
            UPDATE players SET udid=$udid, login_days=$login_days, last_login_day=$last_login_day, is_organic=$is_organic,
                organic_media_source=$oms, money=$money, chips=$chips, box_money=$box_money, box_key=$box_key,
                daily_video_times=$dvt, sign_days=$sign_days, last_sign_day=$last_sign_day, state=$state, seq=$seq
            WHERE id=$id
            """, "$udid", "$login_days", "$last_login_day", "$is_organic", "$oms", "$money", "$chips", "$box_money",
            "$box_key", "$dvt", "$sign_days", "$last_sign_day", "$state", "$seq", "$id");
        // A flush never puts back an older save over a row that a later request wrote.
        _flushSave = Prepare("UPDATE players SET money=$money, chips=$chips, state=$state, seq=$seq WHERE id=$id AND seq < $seq",
            "$money", "$chips", "$state", "$seq", "$id");
        _findToken = Prepare("SELECT player_id FROM tokens WHERE hash = $hash", "$hash");
        _savepoint = Prepare("SAVEPOINT request");
        _release = Prepare("RELEASE request");
        _rollbackTo = Prepare("ROLLBACK TO request");
        _seq = (long)Scalar("SELECT COALESCE(MAX(seq), 0) FROM players;")!;
        _ring = SaveRing.Open(dataDir, ringBytes, out var saved);
        Recover(saved);
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "balldrop-store-writer" };
        _writer.Start();
    }

    /// <summary>
    /// Runs <paramref name="work"/> on the writer thread as its own unit of work: it sees the committed
    /// state and every change it makes is kept or dropped as a whole; an exception drops them all and is
    /// rethrown to the caller. The task completes only once the changes are committed. Keep the work to
    /// store calls and small decisions: every request's writes take their turn here.
    /// </summary>
    public Task<T> RunAsync<T>(Func<StoreSession, T> work)
    {
        var job = new Job<T>(work);
        try
        {
            _jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(GameStore));
        }
        return job.Done.Task;
    }

    private abstract class JobBase
    {
        public StoreSession? Session;
        public Exception? Failure;

        public abstract void Execute(StoreSession session);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    private sealed class Job<T>(Func<StoreSession, T> work) : JobBase
    {
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public override void Execute(StoreSession session) => _result = work(session);
        public override void Complete() => Done.SetResult(_result!);
        public override void Fail(Exception e) => Done.SetException(e);
    }

    /// <summary>
    /// Saves a sync's balances and state (the rest of the row stays as it is). Copied into the ring it is
    /// saved at once, and the task is already complete; the database takes it with the next flush. When
    /// the ring has no room (the database has fallen behind) it is committed like any other write.
    /// </summary>
    public Task SaveSyncAsync(PlayerRecord p, byte[] stateJson)
    {
        long seq = Interlocked.Increment(ref _seq);
        int length = SaveRing.Build(seq, p.Id, p.Money, p.Chips, stateJson, ref _record);
        long position;
        lock (_pendingLock)
        {
            if (!_ring.TryReserve(length, out position))
                return RunAsync(s =>
                {
                    s.SavePlayer(p, stateJson);
                    return 0;
                });
            _copying++;
        }
        // The copy runs outside the lock: touching a page of the mapping may wait for the file system.
        _ring.Write(position, _record!, length);
        bool first;
        lock (_pendingLock)
        {
            if (--_copying == 0) _copiedHead = _ring.Head;
            first = _pending.Count == 0;
            _pending[p.Id] = new PendingSave(seq, p, stateJson);
            _players[p.Id] = p;
        }
        if (first)
        {
            try
            {
                _jobs.Add(FlushWanted.Instance);
            }
            catch (InvalidOperationException)
            {
                // The store is closing; its last flush, or the next start, takes the save from the ring.
            }
        }
        return Task.CompletedTask;
    }

    [ThreadStatic] private static byte[]? _record;

    /// <summary>Tells the writer that saves wait in the ring; it flushes them after the interval.</summary>
    private sealed class FlushWanted : JobBase
    {
        public static readonly FlushWanted Instance = new();

        public override void Execute(StoreSession session) { }
        public override void Complete() { }
        public override void Fail(Exception e) { }
    }

    /// <summary>
    /// Writes the waiting saves of syncs in one transaction and frees their room in the ring; true when
    /// there was nothing to write or it was committed. On a failure they wait for the next flush.
    /// </summary>
    private bool FlushPending()
    {
        Dictionary<long, PendingSave> taken;
        long head;
        lock (_pendingLock)
        {
            if (_pending.Count == 0) return true;
            taken = _pending;
            _pending = _spare;
            // Records still being copied are not in the taken saves, so their room stays taken.
            head = _copying == 0 ? _ring.Head : _copiedHead;
        }
        try
        {
            using (var tx = _conn.BeginTransaction())
            {
                foreach (var save in taken.Values)
                    FlushSave(tx, Text(save.Player.Money), Text(save.Player.Chips), save.State, save.Seq, save.Player.Id);
                tx.Commit();
            }
        }
        catch (SqliteException e)
        {
            lock (_pendingLock)
            {
                foreach (var (id, save) in taken) _pending.TryAdd(id, save);
            }
            taken.Clear();
            _spare = taken;
            FlushFailed?.Invoke(e);
            return false;
        }
        lock (_pendingLock) _ring.Release(head);
        taken.Clear();
        _spare = taken;
        _committed.Set();
        return true;
    }

    /// <summary>Writes a synced save into its player's row, unless a later write of that row is already there.</summary>
    private void FlushSave(SqliteTransaction tx, string money, string chips, byte[] state, long seq, long playerId)
    {
        _flushSave.Transaction = tx;
        var ps = _flushSave.Parameters;
        ps[0].Value = money;
        ps[1].Value = chips;
        ps[2].Value = state;
        ps[3].Value = seq;
        ps[4].Value = playerId;
        _flushSave.ExecuteNonQuery();
    }

    /// <summary>
    /// Puts the ring's saves that the database does not have yet (the process stopped before their flush)
    /// into the players' rows, before any request runs.
    /// </summary>
    private void Recover(List<SaveRing.Entry> saved)
    {
        var latest = new Dictionary<long, SaveRing.Entry>();
        foreach (var e in saved)
        {
            if (!latest.TryGetValue(e.PlayerId, out var had) || had.Seq < e.Seq) latest[e.PlayerId] = e;
            if (e.Seq > _seq) _seq = e.Seq;
        }
        if (latest.Count == 0) return;
        // The ring's room is reused from now on, so this commit goes to the disk before the store opens,
        // not only to the page cache as commits normally do.
        Exec("PRAGMA synchronous=FULL;");
        using (var tx = _conn.BeginTransaction())
        {
            foreach (var e in latest.Values) FlushSave(tx, e.Money, e.Chips, e.State, e.Seq, e.PlayerId);
            tx.Commit();
        }
        Exec("PRAGMA synchronous=NORMAL;");
    }

    private const int MaxBatch = 64;

    /// <summary>A database that refused a flush is asked again after this long, not at every interval.</summary>
    private const int FlushRetryMs = 1000;

    /// <summary>
    /// Takes the waiting units of work in arrival order. Each runs inside its own savepoint, so a failing
    /// one leaves exactly the state of those before it; the ones waiting together share one commit.
    /// </summary>
    private void WriterLoop()
    {
        var batch = new List<JobBase>(MaxBatch);
        long flushAt = long.MaxValue;
        while (true)
        {
            int wait = flushAt == long.MaxValue ? Timeout.Infinite : (int)Math.Clamp(flushAt - Environment.TickCount64, 0, int.MaxValue);
            if (_jobs.TryTake(out var first, wait))
            {
                batch.Clear();
                Take(first);
                while (batch.Count < MaxBatch && _jobs.TryTake(out var next)) Take(next);
                if (batch.Count > 0)
                {
                    RunBatch(batch);
                    _committed.Set();
                }
            }
            else if (_jobs.IsCompleted)
            {
                break;
            }
            if (Environment.TickCount64 >= flushAt) flushAt = FlushPending() ? long.MaxValue : Environment.TickCount64 + FlushRetryMs;
            if (_restartWanted && Monitor.TryEnter(_checkpointTurn))
            {
                try
                {
                    if (Checkpoint(_conn).Complete) _restartWanted = false;
                }
                finally
                {
                    Monitor.Exit(_checkpointTurn);
                }
            }
        }
        FlushPending();

        void Take(JobBase job)
        {
            if (job is not FlushWanted) batch.Add(job);
            else if (flushAt == long.MaxValue && _flushMs != Timeout.Infinite) flushAt = Environment.TickCount64 + _flushMs;
        }
    }

    private void CheckpointLoop()
    {
        while (true)
        {
            _committed.WaitOne();
            if (_stopping) return;
            if (_restartWanted) continue;
            long logBytes;
            lock (_checkpointTurn) logBytes = Checkpoint(_checkpointConn).LogBytes;
            if (logBytes > RestartLogBytes) _restartWanted = true;
        }
    }

    /// <summary>
    /// A passive checkpoint on <paramref name="conn"/>: copies what is committed into the database without
    /// waiting for anyone. Tells the log's length and whether every frame in it was copied.
    /// </summary>
    private (long LogBytes, bool Complete) Checkpoint(SqliteConnection conn)
    {
        try
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return (0, false);
            long frames = r.GetInt64(1);
            return (frames * _frameBytes, r.GetInt64(0) == 0 && frames >= 0 && frames == r.GetInt64(2));
        }
        catch (SqliteException)
        {
            // The log still holds every commit; the next commit tries again.
            return (0, false);
        }
    }

    private static void Step(SqliteCommand cmd, SqliteTransaction tx)
    {
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private void RunBatch(List<JobBase> batch)
    {
        SqliteTransaction tx;
        try
        {
            tx = _conn.BeginTransaction();
        }
        catch (SqliteException e)
        {
            foreach (var job in batch) job.Fail(e);
            return;
        }
        using (tx)
        {
            foreach (var job in batch)
            {
                var session = new StoreSession(this, tx);
                try
                {
                    Step(_savepoint, tx);
                    job.Execute(session);
                    Step(_release, tx);
                    job.Session = session;
                }
                catch (Exception e)
                {
                    job.Failure = e;
                    try
                    {
                        Step(_rollbackTo, tx);
                        Step(_release, tx);
                    }
                    catch (SqliteException)
                    {
                        // The savepoint is gone only when the whole transaction is; the commit below then fails for all.
                    }
                }
            }
            try
            {
                tx.Commit();
            }
            catch (Exception e)
            {
                foreach (var job in batch) job.Fail(job.Failure ?? e);
                return;
            }
        }
        // Only what was committed reaches the caches, in the order it was written.
        foreach (var job in batch)
        {
            if (job.Session is { } session)
            {
                foreach (var p in session.SavedPlayers) _players[p.Id] = p;
                foreach (var (hash, id) in session.AddedTokens) _tokens[hash] = id;
                job.Complete();
            }
            else
            {
                job.Fail(job.Failure!);
            }
        }
    }

    /// <summary>The player a login token belongs to, or null for an unknown token.</summary>
    public async Task<long?> FindPlayerByTokenAsync(string token)
    {
        string hash = Convert.ToHexString(TokenTool.Hash(token));
        if (_tokens.TryGetValue(hash, out long id)) return id;
        long? found = await RunAsync(s => s.FindPlayerByToken(Convert.FromHexString(hash))).ConfigureAwait(false);
        if (found is long f) _tokens[hash] = f;
        return found;
    }

    /// <summary>A private copy of a player's committed record, read without taking the write turn when cached.</summary>
    public async Task<PlayerRecord?> SnapshotAsync(long playerId)
    {
        if (_players.TryGetValue(playerId, out var cached)) return cached.Clone();
        return await RunAsync(s => s.LoadPlayer(playerId)).ConfigureAwait(false);
    }

    /// <summary>
    /// Serialises the requests of one player: everything that reads, changes and writes a player's record
    /// runs inside this turn, so two requests of the same player never work from the same old record.
    /// </summary>
    public async Task<IDisposable> LockPlayerAsync(long playerId)
    {
        var gate = _playerGates.GetOrAdd(playerId, static _ => new SemaphoreSlim(1, 1));
        await gate.WaitAsync().ConfigureAwait(false);
        return new Release(gate);
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private SemaphoreSlim? _gate = gate;

        public void Dispose() => Interlocked.Exchange(ref _gate, null)?.Release();
    }

    public void Dispose()
    {
        _jobs.CompleteAdding();
        _writer.Join();
        _ring.Dispose();
        _stopping = true;
        _committed.Set();
        _checkpointer.Join();
        _checkpointConn.Dispose();
        _committed.Dispose();
        _jobs.Dispose();
        Exec("PRAGMA wal_checkpoint(TRUNCATE);");
        foreach (var c in new[] { _loadPlayer, _savePlayer, _findToken, _savepoint, _release, _rollbackTo, _flushSave }) c.Dispose();
        _conn.Dispose();
    }

    private void Exec(string sql)
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private SqliteCommand Prepare(string sql, params string[] names)
    {
        var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        foreach (var n in names) cmd.Parameters.Add(new SqliteParameter(n, null));
        return cmd;
    }

    /// <summary>
    /// The state as UTF-8 JSON, stored as it is: the writer thread binds the bytes without converting them.
    /// Files written before hold the same JSON as text; reading takes either.
    /// </summary>
    public static byte[] StateJson(PlayerState state) => JsonSerializer.SerializeToUtf8Bytes(state, ServerJsonContext.Default.PlayerState);

    internal static string Text(decimal d) => d.ToString(CultureInfo.InvariantCulture);

    internal static decimal Dec(string s) => decimal.Parse(s, NumberStyles.Number, CultureInfo.InvariantCulture);

    /// <summary>The queries of one transaction.</summary>
    public sealed class StoreSession
    {
        private readonly GameStore _s;
        private readonly SqliteTransaction _tx;
        internal readonly List<PlayerRecord> SavedPlayers = [];
        internal readonly List<(string Hash, long Id)> AddedTokens = [];

        internal StoreSession(GameStore store, SqliteTransaction tx)
        {
            _s = store;
            _tx = tx;
        }


        private SqliteCommand Bind(SqliteCommand cmd, params object?[] values)
        {
            cmd.Transaction = _tx;
            for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i] ?? DBNull.Value;
            return cmd;
        }

        private SqliteCommand Ad(string sql, params (string, object?)[] ps)
        {
            var cmd = _s._conn.CreateCommand();
            cmd.Transaction = _tx;
            cmd.CommandText = sql;
            foreach (var (n, v) in ps) cmd.Parameters.AddWithValue(n, v ?? DBNull.Value);
            return cmd;
        }

        public long? FindPlayerByToken(byte[] hash)
        {
            object? r = Bind(_s._findToken, hash).ExecuteScalar();
            return r is null ? null : (long)r;
        }

        public void AddToken(byte[] hash, long playerId, long now)
        {
            using var cmd = Ad("INSERT INTO tokens(hash, player_id, created_at) VALUES($h, $p, $t)", ("$h", hash), ("$p", playerId), ("$t", now));
            cmd.ExecuteNonQuery();
            AddedTokens.Add((Convert.ToHexString(hash), playerId));
        }

        public long InsertPlayer(PlayerRecord p)
        {
            using var cmd = Ad("""
                INSERT INTO players(udid, created_at, login_days, last_login_day, is_organic, organic_media_source, money, chips,
                    box_money, box_key, daily_video_times, sign_days, last_sign_day, state)
                VALUES($udid, $created, 0, 0, -1, '', '0', '0', '0', 0, 0, 0, -1, '{}');
                SELECT last_insert_rowid();
                """, ("$udid", p.Udid), ("$created", p.CreatedAt));
            p.Id = (long)cmd.ExecuteScalar()!;
            SavePlayer(p);
            return p.Id;
        }

        /// <summary>A private copy of the player's record; changes reach the store only through <see cref="SavePlayer"/>.</summary>
        public PlayerRecord? LoadPlayer(long id)
        {
            if (_s._players.TryGetValue(id, out var cached)) return cached.Clone();
            var loaded = ReadPlayer(id);
            if (loaded is not null) _s._players.TryAdd(id, loaded.Clone());
            return loaded;
        }

        private PlayerRecord? ReadPlayer(long id)
        {
            using var r = Bind(_s._loadPlayer, id).ExecuteReader();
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
                Money = Dec(r.GetString(7)),
                Chips = Dec(r.GetString(8)),
                BoxMoney = Dec(r.GetString(9)),
                BoxKey = r.GetInt32(10),
                DailyVideoTimes = r.GetInt32(11),
                SignDays = r.GetInt32(12),
                LastSignDay = r.GetInt64(13),
                State = JsonSerializer.Deserialize(r.GetFieldValue<byte[]>(14), ServerJsonContext.Default.PlayerState)
                    ?? throw new InvalidDataException("player state is empty"),
            };
        }

        /// <summary>Writes the record; once the transaction commits it is the player's committed record and must not change.</summary>
        public void SavePlayer(PlayerRecord p, byte[]? stateJson = null)
        {
            Bind(_s._savePlayer, p.Udid, p.LoginDays, p.LastLoginDay, p.IsOrganic, p.OrganicMediaSource, Text(p.Money),
                Text(p.Chips), Text(p.BoxMoney), p.BoxKey, p.DailyVideoTimes, p.SignDays, p.LastSignDay,
                stateJson ?? StateJson(p.State), Interlocked.Increment(ref _s._seq), p.Id).ExecuteNonQuery();
            SavedPlayers.Remove(p);
            SavedPlayers.Add(p);
        }

        public void AddSupportRecord(long playerId, string kind, string fieldsJson, long now)
        {
            using var cmd = Ad("INSERT INTO support_records(player_id, kind, fields, time) VALUES($p, $k, $f, $t)",
                ("$p", playerId), ("$k", kind), ("$f", fieldsJson), ("$t", now));
            cmd.ExecuteNonQuery();
        }

        public void AddReport(string kind, string fieldsJson, long now)
        {
            using var cmd = Ad("INSERT INTO reports(kind, fields, time) VALUES($k, $f, $t)", ("$k", kind), ("$f", fieldsJson), ("$t", now));
            cmd.ExecuteNonQuery();
        }

        public long CountReports(string kind)
        {
            using var cmd = Ad("SELECT COUNT(*) FROM reports WHERE kind=$k", ("$k", kind));
            return (long)cmd.ExecuteScalar()!;
        }

        public long AddMessage(long playerId, string type, string text, string itemsJson, decimal money)
        {
            using var cmd = Ad("""
                INSERT INTO messages(player_id, type, text, items, money) VALUES($p, $ty, $tx, $i, $m);
                SELECT last_insert_rowid();
                """, ("$p", playerId), ("$ty", type), ("$tx", text), ("$i", itemsJson), ("$m", Text(money)));
            return (long)cmd.ExecuteScalar()!;
        }

        public List<(long Id, string Type, string Text, string Items)> UnmarkedMessages(long playerId)
        {
            using var cmd = Ad("SELECT id, type, text, items FROM messages WHERE player_id=$p AND marked=0 ORDER BY id", ("$p", playerId));
            using var r = cmd.ExecuteReader();
            var list = new List<(long, string, string, string)>();
            while (r.Read()) list.Add((r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3)));
            return list;
        }

        /// <summary>Marks a message read and returns the money it carries; null when it is not this player's unread message.</summary>
        public decimal? MarkMessage(long playerId, long messageId)
        {
            using var cmd = Ad("UPDATE messages SET marked=1 WHERE id=$id AND player_id=$p AND marked=0 RETURNING money",
                ("$id", messageId), ("$p", playerId));
            object? r = cmd.ExecuteScalar();
            return r is null ? null : Dec((string)r);
        }
    }
}
