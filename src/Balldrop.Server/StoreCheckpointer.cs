using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// Copies the write-ahead log into the database from a connection of its own, a tenth of a second after
/// commits, so that the copy and its disk syncs happen beside the writer instead of inside a commit that
/// every waiting request is held up by. A passive checkpoint never blocks the writer; the writer's own
/// automatic checkpoint stays as the bound on the log, and finds little left to copy.
/// </summary>
internal sealed class StoreCheckpointer : IDisposable
{
    private const int PeriodMs = 100;

    private readonly SqliteConnection _conn;
    private readonly SqliteCommand _checkpoint;
    private readonly Timer _timer;
    private readonly object _lock = new();
    // 1 once a commit has written to the log since the last checkpoint.
    private int _written;
    private bool _closed;

    public StoreCheckpointer(string path)
    {
        _conn = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWrite,
        }.ToString());
        _conn.Open();
        _checkpoint = _conn.CreateCommand();
        _checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        _timer = new Timer(_ => Run(), null, PeriodMs, PeriodMs);
    }

    /// <summary>A commit wrote to the log.</summary>
    public void Written() => Volatile.Write(ref _written, 1);

    private void Run()
    {
        if (Interlocked.Exchange(ref _written, 0) == 0) return;
        lock (_lock)
        {
            if (_closed) return;
            try
            {
                _checkpoint.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // A checkpoint that cannot run now is retried after the next commit; the writer's own bounds the log meanwhile.
                Written();
            }
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        lock (_lock)
        {
            _closed = true;
            _checkpoint.Dispose();
            _conn.Dispose();
        }
    }
}
