
namespace Glimmerdale.Server.Storage;

/// <summary>
/// A named piece of work that one instance of the server does at a time, however many share the database: the
/// holder writes its name and an expiry, and another instance takes the lease only once that has passed (so an
/// instance that died holding it delays the work, never stops it).
/// </summary>
public sealed class Lease(IDatabase db, TimeProvider clock, string name, TimeSpan length)
{
    /// <summary>This process's name as a holder.</summary>
    public static readonly string Instance = Environment.MachineName + "/" + Environment.ProcessId + "/" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>Takes or renews the lease; false while another instance holds it.</summary>
    public async Task<bool> TryTakeAsync(CancellationToken ct)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var holder = await db.WriteAsync(tx => tx.Scalar<string>("""
            INSERT INTO leases (name, holder, expires_at) VALUES (@n, @h, @e)
            ON CONFLICT (name) DO UPDATE SET holder = excluded.holder, expires_at = excluded.expires_at
                WHERE leases.holder = excluded.holder OR leases.expires_at <= @now
            RETURNING holder
            """, ("@n", name), ("@h", Instance), ("@e", now + (long)length.TotalMilliseconds), ("@now", now)), ct);
        return holder == Instance;
    }

    public Task ReleaseAsync(CancellationToken ct) =>
        db.WriteAsync(tx => tx.Execute("UPDATE leases SET expires_at = 0 WHERE name = @n AND holder = @h", ("@n", name), ("@h", Instance)), ct);
}
