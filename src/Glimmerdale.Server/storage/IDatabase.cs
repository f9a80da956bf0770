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
}
