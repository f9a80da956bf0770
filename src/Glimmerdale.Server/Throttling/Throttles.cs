using System.Threading.RateLimiting;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Quotas;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Throttling;

/// <summary>
/// Token buckets per player (requests with a ticket) and per address (requests without one). The defaults lie
/// far above what a game sends, so they stop floods without ever touching normal play. Each instance keeps its
/// own buckets in memory unless Glimmerdale:Throttle:Shared puts them in the database for all instances.
/// </summary>
public sealed class Throttles : IDisposable
{
    private readonly PartitionedRateLimiter<string> _players;
    private readonly PartitionedRateLimiter<string> _addresses;
    private readonly SharedBuckets? _shared;
    private readonly ThrottleSettings _settings;

    /// <summary>Buckets in memory only (Glimmerdale:Throttle:Shared is refused here).</summary>
    public Throttles(IOptions<ServerSettings> options) : this(options, null!, null!)
    {
    }

    public Throttles(IOptions<ServerSettings> options, IDatabase db, TimeProvider clock)
    {
        var t = _settings = options.Value.Throttle;
        _players = Bucket(t.PlayerPerSecond, t.PlayerBurst);
        _addresses = Bucket(t.AddressPerSecond, t.AddressBurst);
        if (t.Shared) _shared = new SharedBuckets(db ?? throw new ArgumentNullException(nameof(db), "shared throttles need the database"), clock);
    }

    /// <summary>Throws the rate-limit refusal when the player's bucket is empty.</summary>
    public ValueTask TakePlayerAsync(string playerId, CancellationToken ct) =>
        _shared is null ? Take(_players, playerId) : _shared.TakeAsync("p:" + playerId, _settings.PlayerPerSecond, _settings.PlayerBurst, ct);

    /// <summary>Counts against the address's bucket; an IPv6 /64 is one address, as for every per-address limit.</summary>
    public ValueTask TakeAddressAsync(HttpContext http) => TakeAddressAsync(DailyQuota.AddressKey(http.Connection.RemoteIpAddress), http.RequestAborted);

    private ValueTask TakeAddressAsync(string address, CancellationToken ct) =>
        _shared is null ? Take(_addresses, address) : _shared.TakeAsync("a:" + address, _settings.AddressPerSecond, _settings.AddressBurst, ct);

    public void Dispose()
    {
        _players.Dispose();
        _addresses.Dispose();
    }

    private static ValueTask Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (lease.IsAcquired) return ValueTask.CompletedTask;
        throw Refused(lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : TimeSpan.FromSeconds(1));
    }

    internal static ClientException Refused(TimeSpan wait) => new(ClientErrorCode.RateLimitExceeded, "Too many requests; try again later", wait);

    private static PartitionedRateLimiter<string> Bucket(int perSecond, int burst) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, burst),
            TokensPerPeriod = Math.Max(1, perSecond),
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
}

/// <summary>
/// Marks an endpoint whose ticket comes in <see cref="Header"/>. With a <see cref="Kind"/> the session gate checks
/// it and counts its player; without one the endpoint does both itself.
/// </summary>
public sealed record TicketChecked(string Header, string? Kind = null);

/// <summary>
/// Counts every request against its address, except those to an endpoint that checks a ticket and carry one:
/// those count per player where the ticket is checked (and against the address when it does not check out),
/// so a made-up header buys nothing.
/// </summary>
public sealed class AddressThrottleMiddleware(RequestDelegate next, Throttles throttles)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var ticketed = http.GetEndpoint()?.Metadata.GetMetadata<TicketChecked>() is { } t && http.Request.Headers.ContainsKey(t.Header);
        if (!ticketed) await throttles.TakeAddressAsync(http);
        await next(http);
    }
}

/// <summary>
/// The token buckets of the shared mode: one row per player or address, refilled by the time since its last
/// use (the server's clock) when taken from, in the same transaction, so two instances never spend one token
/// twice. Rows unused for an hour are dropped, at most once a minute.
/// </summary>
internal sealed class SharedBuckets(IDatabase db, TimeProvider clock)
{
    private long _prunedAt;

    public async ValueTask TakeAsync(string key, int perSecond, int burst, CancellationToken ct)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var (rate, cap) = (Math.Max(1, perSecond), Math.Max(1, burst));
        var prune = now - Interlocked.Read(ref _prunedAt) > 60_000;
        if (prune) Interlocked.Exchange(ref _prunedAt, now);
        var wait = await db.WriteAsync(tx =>
        {
            if (prune) tx.Execute("DELETE FROM throttle_buckets WHERE updated_at < @old", ("@old", now - 3_600_000));
            var row = tx.Single("SELECT tokens, updated_at FROM throttle_buckets WHERE key = @k", r => (Tokens: r.GetDouble(0), At: r.GetInt64(1)), ("@k", key));
            var tokens = row == default ? cap : Math.Min(cap, row.Tokens + Math.Max(0, now - row.At) / 1000.0 * rate);
            if (tokens < 1) return TimeSpan.FromSeconds((1 - tokens) / rate);
            tx.Execute("""
                INSERT INTO throttle_buckets (key, tokens, updated_at) VALUES (@k, @t, @now)
                ON CONFLICT (key) DO UPDATE SET tokens = excluded.tokens, updated_at = excluded.updated_at
                """, ("@k", key), ("@t", tokens - 1), ("@now", now));
            return TimeSpan.Zero;
        }, ct);
        if (wait > TimeSpan.Zero) throw Throttles.Refused(wait < TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : wait);
    }
}
