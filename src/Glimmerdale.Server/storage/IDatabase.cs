using System.Data.Common;

namespace Glimmerdale.Server.Storage;

/// <summary>
/// The storage provider. Every write runs inside a transaction and is reported done only once it is durable;
/// work that throws is rolled back and changes nothing. SQL is written to be portable (parameters, ON CONFLICT),
/// so another provider only has to supply connections, transactions and its migrations.
/// </summary>
public interface IDatabase : IAsyncDisposable
{
    /// <summary>Runs read-only work on a connection of its own.</summary>
    Task<T> ReadAsync<T>(Func<DbConnection, T> read, CancellationToken ct = default);

    /// <summary>Runs work inside a transaction; the task ends after the commit.</summary>
    Task<T> WriteAsync<T>(Func<DbTransaction, T> write, CancellationToken ct = default);

    /// <summary>
    /// Runs work that stays exact under <see cref="WriteIsolation.RowLocked"/>; a provider with a single writer
    /// runs it like any other.
    /// </summary>
    Task<T> WriteAsync<T>(Func<DbTransaction, T> write, WriteIsolation isolation, CancellationToken ct = default) => WriteAsync(write, ct);
}

/// <summary>What a write needs from a provider that runs several transactions at once.</summary>
public enum WriteIsolation
{
    /// <summary>As if every write ran alone, one after another: the default, right for any read-then-write.</summary>
    Serial,

    /// <summary>
    /// The work is exact by its own statements: it changes a row it read only by locking it first (an UPDATE
    /// before the read) or in one statement with its check in the WHERE, and a row that must exist once is
    /// guarded by a unique key. A unique key that a racing write took first makes the work run again, when it
    /// finds that write's row. Such work need not pay for serial isolation's checks, which on small tables refuse
    /// writes that never touched the same rows.
    /// </summary>
    RowLocked,
}
