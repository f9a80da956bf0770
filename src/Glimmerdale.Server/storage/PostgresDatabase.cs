using System.Data;
using System.Data.Common;
using System.Threading.Channels;
using Npgsql;

namespace Glimmerdale.Server.Storage;

/// <summary>
/// PostgreSQL, shared by any number of server instances. Writes are grouped as on SQLite: the requests that
/// arrive together run in one transaction, each inside a savepoint of its own, and each is answered only after
/// the group's commit. A group runs SERIALIZABLE by default: the stores were written for one serial writer (read
/// a balance, then change it), and serializable isolation keeps exactly that meaning across instances without a
/// lock in every store. The hottest works (<see cref="WriteIsolation.RowLocked"/>) are exact by their own row
/// locks and unique keys and run in groups of their own at READ COMMITTED. A group that loses a conflict is rolled
/// back whole and run again; its work touches nothing but the database, so running it again is safe.
/// </summary>
public sealed class PostgresDatabase : IDatabase
{
    private const int MaxGroup = 128;
    private const int MaxAttempts = 200;
    /// <summary>After this many lost conflicts a group runs its works one by one, so one hot row cannot starve the rest.</summary>
    private const int SplitAfter = 2;
    /// <summary>After this many, a work waits its turn in the one lane that every instance shares (an advisory lock).</summary>
    private const int LaneAfter = 3;
    private const long LaneKey = 0x474C_4D44_0002;

    private readonly NpgsqlDataSource _source;
    private readonly Channel<IWriteWork> _queue = Channel.CreateUnbounded<IWriteWork>(new UnboundedChannelOptions { SingleReader = false });
    private readonly Thread[] _writers;

    private PostgresDatabase(NpgsqlDataSource source, int writers)
    {
        _source = source;
        _writers = new Thread[writers];
        for (var i = 0; i < writers; i++)
        {
            _writers[i] = new Thread(WriterLoop) { IsBackground = true, Name = "postgres-writer-" + i };
            _writers[i].Start();
        }
    }

    /// <summary>Connects, migrates (once, under an advisory lock, however many instances start together) and starts the writers.</summary>
    /// <param name="writers">Transactions one instance keeps in flight at once.</param>
    public static PostgresDatabase Open(string connectionString, int writers = 8)
    {
        if (writers is < 1 or > 32) throw new ArgumentOutOfRangeException(nameof(writers), writers, "from 1 to 32 writers");
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "glimmerdale-server";
        // The stores send the same few statements again and again: prepared once per connection, they skip the
        // parse and plan. The server never changes a session's state, so a pooled connection needs no reset
        // (which would also drop those prepared statements).
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 256;
        builder.AutoPrepareMinUsages = 2;
        builder.NoResetOnClose = true;
        var source = NpgsqlDataSource.Create(builder.ConnectionString);
        try
        {
            PostgresMigrations.Apply(source);
        }
        catch
        {
            source.Dispose();
            throw;
        }
        return new PostgresDatabase(source, writers);
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, T> read, CancellationToken ct = default)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        return read(connection);
    }

    public Task<T> WriteAsync<T>(Func<DbTransaction, T> write, CancellationToken ct = default) => WriteAsync(write, WriteIsolation.Serial, ct);

    public Task<T> WriteAsync<T>(Func<DbTransaction, T> write, WriteIsolation isolation, CancellationToken ct = default)
    {
        var work = new WriteWork<T>(write, isolation);
        if (!_queue.Writer.TryWrite(work)) throw new ObjectDisposedException(nameof(PostgresDatabase));
        return work.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.Run(() =>
        {
            foreach (var writer in _writers) writer.Join();
        });
        await _source.DisposeAsync();
    }

    internal static bool IsConflict(Exception? e) => e is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };

    /// <summary>A conflict for this kind of group: for row-locked work also a unique key that a racing write took first.</summary>
    private static bool IsConflict(Exception? e, WriteIsolation isolation) =>
        IsConflict(e) || (isolation == WriteIsolation.RowLocked && e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation });

    private void WriterLoop()
    {
        var reader = _queue.Reader;
        var serial = new List<IWriteWork>(MaxGroup);
        var rowLocked = new List<IWriteWork>(MaxGroup);
#pragma warning disable RS0030 // a writer's own thread has nothing to do but wait for the next write
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
#pragma warning restore RS0030
        {
            serial.Clear();
            rowLocked.Clear();
            while (serial.Count + rowLocked.Count < MaxGroup && reader.TryRead(out var work))
                (work.Isolation == WriteIsolation.RowLocked ? rowLocked : serial).Add(work);
            if (rowLocked.Count > 0) CommitWithRetries(rowLocked, WriteIsolation.RowLocked);
            if (serial.Count > 0) CommitWithRetries(serial, WriteIsolation.Serial);
        }
    }

    /// <remarks>
    /// A row that every work touches (one address's sign-up count while a flood comes from it) makes every
    /// writer of every instance conflict on it. Works that lost a few times therefore take turns: in the lane they
    /// run one at a time across all instances, so each round commits one of them instead of aborting all.
    /// A group first runs without a savepoint for each work (two round trips a work, often as many as its own
    /// statements); only when one of its works fails on its own is the group run again with them.
    /// </remarks>
    private void CommitWithRetries(List<IWriteWork> group, WriteIsolation isolation)
    {
        var savepoints = false;
        for (var attempt = 1; ; attempt++)
        {
            var outcome = TryCommit(group, isolation, lane: attempt > LaneAfter, savepoints);
            if (outcome is null)
            {
                foreach (var work in group) work.Complete();
                return;
            }
            if (outcome is WorkFailed)
            {
                savepoints = true;
                attempt--;
                continue;
            }
            if (!IsConflict(outcome, isolation) || attempt >= MaxAttempts)
            {
                foreach (var work in group) work.Fail(outcome);
                return;
            }
            if (group.Count > 1 && attempt >= SplitAfter)
            {
                foreach (var work in group) CommitWithRetries([work], isolation);
                return;
            }
            // Whoever won the conflict is committing now; a short random pause keeps the losers from meeting again.
#pragma warning disable RS0030 // the writer's own thread, between two attempts
            Thread.Sleep(Random.Shared.Next(0, 1 + Math.Min(attempt, 8)));
#pragma warning restore RS0030
        }
    }

    /// <summary>
    /// Runs the group in one transaction; null when committed, else why not (a conflict means: run it again;
    /// <see cref="WorkFailed"/>: run it again with savepoints).
    /// </summary>
    private Exception? TryCommit(List<IWriteWork> group, WriteIsolation isolation, bool lane, bool savepoints)
    {
        NpgsqlConnection connection;
        try
        {
            connection = _source.OpenConnection();
        }
        catch (Exception e)
        {
            return e;
        }
        using (connection)
        {
            try
            {
                using var tx = connection.BeginTransaction(isolation == WriteIsolation.RowLocked ? IsolationLevel.ReadCommitted : IsolationLevel.Serializable);
                if (lane)
                {
                    using var wait = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@k)", connection, tx);
                    wait.Parameters.AddWithValue("k", LaneKey);
                    wait.ExecuteNonQuery();
                }
                if (group.Count == 1)
                {
                    // One work needs no savepoint: when it fails, the whole transaction is its own to roll back.
                    if (!group[0].Run(tx))
                    {
                        if (IsConflict(group[0].Error, isolation)) return group[0].Error;
                        tx.Rollback();
                        return null;
                    }
                }
                else if (!savepoints)
                {
                    foreach (var work in group)
                    {
                        if (work.Run(tx)) continue;
                        return IsConflict(work.Error, isolation) ? work.Error : new WorkFailed();
                    }
                }
                else
                {
                    for (var i = 0; i < group.Count; i++)
                    {
                        var name = "w" + i;
                        tx.Save(name);
                        if (group[i].Run(tx)) tx.Release(name);
                        else
                        {
                            if (IsConflict(group[i].Error, isolation)) return group[i].Error;
                            tx.Rollback(name);
                            tx.Release(name);
                        }
                    }
                }
                tx.Commit();
                return null;
            }
            catch (Exception e)
            {
                return e;
            }
        }
    }

    /// <summary>A work of a group run without savepoints failed on its own: the rest must not commit with it undone.</summary>
    private sealed class WorkFailed : Exception;

    private interface IWriteWork
    {
        /// <summary>Runs the work; false when it threw (<see cref="Error"/> then says what).</summary>
        bool Run(DbTransaction tx);
        Exception? Error { get; }
        WriteIsolation Isolation { get; }
        void Complete();
        void Fail(Exception e);
    }

    private sealed class WriteWork<T>(Func<DbTransaction, T> write, WriteIsolation isolation) : IWriteWork
    {
        public WriteIsolation Isolation => isolation;
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _done.Task;
        public Exception? Error { get; private set; }

        public bool Run(DbTransaction tx)
        {
            Error = null;
            try
            {
                _result = write(tx);
                return true;
            }
            catch (Exception e)
            {
                Error = e;
                return false;
            }
        }

        public void Complete()
        {
            if (Error is not null) _done.TrySetException(Error);
            else _done.TrySetResult(_result!);
        }

        // A work that failed on its own keeps its own reason; the others learn why the group did not commit.
        public void Fail(Exception e) => _done.TrySetException(Error is not null && !IsConflict(Error, isolation) ? Error : e);
    }
}
