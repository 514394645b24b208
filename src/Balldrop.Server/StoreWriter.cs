using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>
/// The one thread that works on the database. Units of work are taken in arrival order; those that
/// wait together run in one transaction, each inside its own savepoint so that a failing one leaves
/// exactly the state of those before it, and all of them are answered once that transaction commits.
/// </summary>
internal sealed class StoreWriter : IDisposable
{
    private const int MaxBatch = 64;

    private readonly SqliteConnection _conn;
    private readonly Func<SqliteTransaction, GameStore.StoreSession> _open;
    private readonly BlockingCollection<WriterJob> _jobs = new();
    private readonly SqliteCommand _savepoint, _release, _rollbackTo;
    private readonly Thread _thread;

    /// <param name="open">Makes the session a unit of work sees inside the batch's transaction.</param>
    public StoreWriter(SqliteConnection conn, Func<SqliteTransaction, GameStore.StoreSession> open)
    {
        _conn = conn;
        _open = open;
        _savepoint = Command("SAVEPOINT request");
        _release = Command("RELEASE request");
        _rollbackTo = Command("ROLLBACK TO request");
        _thread = new Thread(Loop) { IsBackground = true, Name = "balldrop-store-writer" };
        _thread.Start();
    }

    public Task<T> RunAsync<T>(Func<GameStore.StoreSession, T> work)
    {
        var job = new WriterJob<T>(work);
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

    private SqliteCommand Command(string sql)
    {
        var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    private void Loop()
    {
        var batch = new List<WriterJob>(MaxBatch);
        foreach (var first in _jobs.GetConsumingEnumerable())
        {
            batch.Clear();
            batch.Add(first);
            while (batch.Count < MaxBatch && _jobs.TryTake(out var next)) batch.Add(next);
            RunBatch(batch);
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
                session.Committed();
                job.Complete();
            }
            else
            {
                job.Fail(job.Failure!);
            }
        }
    }

    /// <summary>Runs the work already waiting, then stops the thread.</summary>
    public void Dispose()
    {
        _jobs.CompleteAdding();
        _thread.Join();
        _jobs.Dispose();
        _savepoint.Dispose();
        _release.Dispose();
        _rollbackTo.Dispose();
    }
}
