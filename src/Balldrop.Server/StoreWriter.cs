using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// Group commit on the one database connection. Units of work are taken in arrival order; those that
/// wait together run in one transaction, each inside its own savepoint so that a failing one leaves
/// exactly the state of those before it, and all of them are answered once that transaction commits.
/// </summary>
/// <remarks>
/// No thread waits for work: the unit that finds the writer idle starts it as a thread-pool work item
/// queued behind its caller (on that thread's own queue), which runs batches until none is waiting. A
/// busy server thus commits on a thread that is already running instead of waking one for every batch
/// (with 64 busy clients the median wait for a commit fell from about a millisecond to a tenth).
/// </remarks>
internal sealed class StoreWriter : IThreadPoolWorkItem, IDisposable
{
    private const int MaxBatch = 64;

    private readonly SqliteConnection _conn;
    private readonly Func<SqliteTransaction, GameStore.StoreSession> _open;
    private readonly Action<SqliteTransaction> _closing;
    private readonly Action _committed;
    private readonly ConcurrentQueue<WriterJob> _jobs = new();
    private readonly List<WriterJob> _batch = new(MaxBatch);
    private readonly SqliteCommand _savepoint, _release, _rollbackTo;
    private readonly object _closeLock = new();
    // 1 while batches are being run (or about to be): only the one that set it takes work from the queue.
    private int _running;
    private bool _closed;

    /// <param name="open">Makes the session a unit of work sees inside the batch's transaction.</param>
    /// <param name="closing">Writes what the units kept gathered for the batch as a whole, just before it commits.</param>
    /// <param name="committed">Told after every commit.</param>
    public StoreWriter(SqliteConnection conn, Func<SqliteTransaction, GameStore.StoreSession> open, Action<SqliteTransaction> closing,
        Action committed)
    {
        _conn = conn;
        _open = open;
        _closing = closing;
        _committed = committed;
        _savepoint = Command("SAVEPOINT request");
        _release = Command("RELEASE request");
        _rollbackTo = Command("ROLLBACK TO request");
    }

    public Task<T> RunAsync<T>(Func<GameStore.StoreSession, T> work)
    {
        var job = new WriterJob<T>(work);
        lock (_closeLock)
        {
            if (_closed) throw new ObjectDisposedException(nameof(GameStore));
            _jobs.Enqueue(job);
        }
        if (Interlocked.Exchange(ref _running, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: true);
        return job.Done.Task;
    }

    private SqliteCommand Command(string sql)
    {
        var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>Runs batches until the queue is empty, then gives the turn back.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            _batch.Clear();
            while (_batch.Count < MaxBatch && _jobs.TryDequeue(out var next)) _batch.Add(next);
            if (_batch.Count > 0)
            {
                RunBatch(_batch);
                continue;
            }
            // A full fence: the queue is looked at again only after the turn is seen given back, so a unit
            // queued meanwhile either takes the turn itself or is found here.
            Interlocked.Exchange(ref _running, 0);
            if (_jobs.IsEmpty || Interlocked.Exchange(ref _running, 1) != 0) return;
        }
    }

    private static void Step(SqliteCommand cmd, SqliteTransaction tx)
    {
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private void RunBatch(List<WriterJob> batch)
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
                var session = _open(tx);
                try
                {
                    Step(_savepoint, tx);
                    job.Execute(session);
                    Step(_release, tx);
                    session.Kept();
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
                _closing(tx);
                tx.Commit();
            }
            catch (Exception e)
            {
                foreach (var job in batch) job.Fail(job.Failure ?? e);
                return;
            }
        }
        _committed();
        // Only what was committed reaches the caches, in the order it was written.
        foreach (var job in batch)
        {
            if (job.Session is { } session)
            {
                session.Committed();
                job.Complete();
            }
            else
            {
                job.Fail(job.Failure!);
            }
        }
    }

    /// <summary>Refuses new work and returns once the work already taken is answered.</summary>
    public void Dispose()
    {
        lock (_closeLock) _closed = true;
        var spin = new SpinWait();
        while (Interlocked.CompareExchange(ref _running, 1, 0) != 0) spin.SpinOnce();
        ((IThreadPoolWorkItem)this).Execute();
        _savepoint.Dispose();
        _release.Dispose();
        _rollbackTo.Dispose();
    }
}
