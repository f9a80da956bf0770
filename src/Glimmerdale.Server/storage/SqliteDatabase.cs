using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Glimmerdale.Server.Storage;

/// <summary>
/// SQLite in WAL mode. All writes go through one writer connection: requests that arrive together are committed
/// together (one fsync for the group), each inside a savepoint of its own so that one failing piece of work
/// rolls back alone. A write is reported done only after its group's commit.
/// </summary>
public sealed class SqliteDatabase : IDatabase
{
    private const int MaxGroup = 256;

    private readonly string _connectionString;
    private readonly SqliteConnection _writer;
    private readonly Channel<IWriteWork> _queue = Channel.CreateUnbounded<IWriteWork>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread _writerThread;

    private SqliteDatabase(string path, string synchronous)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writer = new SqliteConnection(_connectionString);
        _writer.Open();
        Pragma(_writer, "PRAGMA journal_mode=WAL;");
        Pragma(_writer, $"PRAGMA synchronous={synchronous};");
        Pragma(_writer, "PRAGMA foreign_keys=ON;");
        // A big page cache lets a group of large records reach the log at commit instead of spilling page by page.
        Pragma(_writer, "PRAGMA cache_size=-65536;");
        SqliteMigrations.Apply(_writer);
        _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "sqlite-writer" };
        _writerThread.Start();
    }

    /// <summary>Opens (creating and migrating when needed) the database file.</summary>
    /// <param name="synchronous">"FULL" makes every commit survive power loss; "NORMAL" only a process crash.</param>
    public static SqliteDatabase Open(string path, string synchronous = "FULL")
    {
        if (synchronous is not ("FULL" or "NORMAL" or "EXTRA"))
            throw new ArgumentException($"synchronous must be FULL, NORMAL or EXTRA, not '{synchronous}'", nameof(synchronous));
        Hosting.DataFolders.CreatePrivate(Path.GetDirectoryName(Path.GetFullPath(path))!, narrow: false);
        // SQLite gives its log and shared-memory files the database file's mode, so the database is made first, private.
        if (!OperatingSystem.IsWindows() && !File.Exists(path))
            using (new FileStream(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = Hosting.DataFolders.FileMode })) { }
        foreach (var file in new[] { path, path + "-wal", path + "-shm" }) Hosting.DataFolders.MakePrivate(file);
        return new SqliteDatabase(path, synchronous);
    }

    public Task<T> ReadAsync<T>(Func<DbConnection, T> read, CancellationToken ct = default)
    {
        ct.ThrowIfCancellationRequested();
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return Task.FromResult(read(connection));
    }

    public Task<T> WriteAsync<T>(Func<DbTransaction, T> write, CancellationToken ct = default)
    {
        var work = new WriteWork<T>(write);
        if (!_queue.Writer.TryWrite(work)) throw new ObjectDisposedException(nameof(SqliteDatabase));
        return work.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.Run(() => _writerThread.Join());
        _writer.Dispose();
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    private void WriterLoop()
    {
        var reader = _queue.Reader;
        var group = new List<IWriteWork>(MaxGroup);
#pragma warning disable RS0030 // the writer's own thread has nothing to do but wait for the next write
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
#pragma warning restore RS0030
        {
            group.Clear();
            while (group.Count < MaxGroup && reader.TryRead(out var work)) group.Add(work);
            if (group.Count == 0) continue;
            CommitGroup(group);
        }
    }

    private void CommitGroup(List<IWriteWork> group)
    {
        SqliteTransaction tx;
        try
        {
            tx = _writer.BeginTransaction(deferred: false);
        }
        catch (Exception e)
        {
            foreach (var work in group) work.Fail(e);
            return;
        }
        using (tx)
        {
            for (var i = 0; i < group.Count; i++)
            {
                var name = "w" + i;
                tx.Save(name);
                if (group[i].Run(tx)) tx.Release(name);
                else
                {
                    tx.Rollback(name);
                    tx.Release(name);
                }
            }
            try
            {
                tx.Commit();
            }
            catch (Exception e)
            {
                foreach (var work in group) work.Fail(e);
                return;
            }
        }
        foreach (var work in group) work.Complete();
    }

    private static void Pragma(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private interface IWriteWork
    {
        /// <summary>Runs the work; false when it threw (its result is then that exception).</summary>
        bool Run(DbTransaction tx);
        void Complete();
        void Fail(Exception e);
    }

    private sealed class WriteWork<T>(Func<DbTransaction, T> write) : IWriteWork
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public Task<T> Task => _done.Task;

        public bool Run(DbTransaction tx)
        {
            try
            {
                _result = write(tx);
                return true;
            }
            catch (Exception e)
            {
                _error = e;
                return false;
            }
        }

        public void Complete()
        {
            if (_error is not null) _done.TrySetException(_error);
            else _done.TrySetResult(_result!);
        }

        public void Fail(Exception e) => _done.TrySetException(_error ?? e);
    }
}
