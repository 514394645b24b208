using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// The server's SQLite database (WAL, <see cref="StoreSchema"/>). All work runs through
/// <see cref="RunAsync{T}"/> on the <see cref="StoreWriter"/>: one unit of work per request, requests
/// taking turns, those that arrive together sharing one commit, each answered once it is committed.
/// Committed players and tokens are cached (the most recently used <see cref="CachedPlayers"/> and
/// <see cref="CachedTokens"/>), so most requests read them without taking the write turn.
/// </summary>
public sealed partial class GameStore : IDisposable
{
    public const string FileName = "balldrop.db";

    private readonly SqliteConnection _conn;
    private readonly PlayerRows _playerRows;
    private readonly MessageRows _messages;
    private readonly ReportRows _reports;
    private readonly AdViewRows _adViews;
    private readonly TaskRows _tasks;
    private readonly KeyDrawRows _keyDraws;
    private readonly GuardRows _guards;
    private readonly PayoutRows _payouts;
    private readonly AccountRows _accounts;
    private readonly StoreWriter _writer;
    private readonly StoreCheckpointer _checkpointer;
    /// <summary>Player records the cache holds: about 13 KB each, some 50 MB in all.</summary>
    public const int CachedPlayers = 4096;

    /// <summary>Login tokens the cache holds (their hash and player), about 200 bytes each.</summary>
    public const int CachedTokens = 65_536;

    /// <summary>Turns players are spread over: two players share one only by their ids, and never hold two at once.</summary>
    private const int PlayerTurns = 4096;

    private readonly LruCache<long, PlayerRecord> _players = new(CachedPlayers);
    private readonly LruCache<string, long> _tokens = new(CachedTokens, StringComparer.Ordinal);
    private readonly SemaphoreSlim[] _playerGates = [.. Enumerable.Range(0, PlayerTurns).Select(_ => new SemaphoreSlim(1, 1))];
    // The replay figures of the units the running batch has kept so far; only the writer's turn touches them.
    private readonly ReplayTotals _batchReplays = new();

    /// <summary>
    /// Opens the database in <paramref name="dataDir"/>, bringing an older one to the current layout first.
    /// With <paramref name="mustHoldData"/> (the folder has been used before) a database that is missing,
    /// empty or unreadable throws <see cref="LostDatabaseException"/> instead of starting a new one.
    /// </summary>
    public GameStore(string dataDir, bool mustHoldData = false)
    {
        string path = Path.Combine(dataDir, FileName);
        _conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Pooling = false, Mode = mustHoldData ? SqliteOpenMode.ReadWrite : SqliteOpenMode.ReadWriteCreate,
        }.ToString());
        try
        {
            _conn.Open();
            StoreSchema.Open(_conn, dataDir, mustHoldData);
        }
        catch (SqliteException e) when (mustHoldData)
        {
            _conn.Dispose();
            throw new LostDatabaseException(
                $"the database {path} of a data folder in use (its keys exist) is missing or unreadable ({e.Message}); restore it, or start on a new folder", e);
        }
        catch
        {
            _conn.Dispose();
            throw;
        }
        _playerRows = new PlayerRows(_conn);
        _messages = new MessageRows(_conn);
        _reports = new ReportRows(_conn);
        _adViews = new AdViewRows(_conn);
        _tasks = new TaskRows(_conn);
        _keyDraws = new KeyDrawRows(_conn);
        _guards = new GuardRows(_conn);
        _payouts = new PayoutRows(_conn);
        _accounts = new AccountRows(_conn);
        _checkpointer = new StoreCheckpointer(path);
        _writer = new StoreWriter(_conn, tx => new StoreSession(this, tx), tx => _batchReplays.WriteTo(_reports, tx), _checkpointer.Written);
    }

    /// <summary>
    /// Runs <paramref name="work"/> in the writer's turn as its own unit of work: it sees the committed
    /// state and every change it makes is kept or dropped as a whole; an exception drops them all and is
    /// rethrown to the caller. The task completes only once the changes are committed; await it, never
    /// block a thread-pool thread on it (the turn may be queued behind that very thread). Keep the work
    /// to store calls and small decisions: every request's writes take their turn here.
    /// </summary>
    public Task<T> RunAsync<T>(Func<StoreSession, T> work) => _writer.RunAsync(work);

    /// <summary>
    /// Saves a sync's balances and state (<paramref name="storedState"/>, from <see cref="StoredStateTool.Encode"/>;
    /// the rest of the record stays as it is); completes once committed.
    /// </summary>
    public Task SaveSyncAsync(PlayerRecord p, byte[] storedState) => RunAsync(s =>
    {
        s.SaveSync(p, storedState);
        return 0;
    });

    /// <summary>The player a login token belongs to, or null for an unknown token.</summary>
    public async Task<long?> FindPlayerByTokenAsync(string token)
    {
        string hash = Convert.ToHexString(TokenTool.Hash(token));
        if (_tokens.TryGetValue(hash, out long id)) return id;
        long? found = await RunAsync(s => s.FindPlayerByToken(Convert.FromHexString(hash))).ConfigureAwait(false);
        if (found is long f) _tokens.Set(hash, f);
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
        var gate = _playerGates[(int)((ulong)playerId % PlayerTurns)];
        await gate.WaitAsync().ConfigureAwait(false);
        return new PlayerTurn(gate);
    }

    /// <summary>Answers the work already waiting, then closes the database with its log copied in and emptied.</summary>
    public void Dispose()
    {
        _writer.Dispose();
        _checkpointer.Dispose();
        _playerRows.Dispose();
        _messages.Dispose();
        _reports.Dispose();
        _adViews.Dispose();
        _tasks.Dispose();
        _keyDraws.Dispose();
        _guards.Dispose();
        _payouts.Dispose();
        _accounts.Dispose();
        using (var cmd = _conn.CreateCommand())
        {
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            cmd.ExecuteNonQuery();
        }
        _conn.Dispose();
    }
}
