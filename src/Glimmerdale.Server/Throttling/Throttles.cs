using System.Threading.RateLimiting;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Quotas;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Throttling;

/// <summary>
/// Token buckets per player (requests with a ticket) and per address (requests without one). The defaults lie
/// far above what a game sends, so they stop floods without ever touching normal play.
/// </summary>
public sealed class Throttles : IDisposable
{
    private readonly PartitionedRateLimiter<string> _players;
    private readonly PartitionedRateLimiter<string> _addresses;

    public Throttles(IOptions<ServerSettings> options)
    {
        var t = options.Value.Throttle;
        _players = Bucket(t.PlayerPerSecond, t.PlayerBurst);
        _addresses = Bucket(t.AddressPerSecond, t.AddressBurst);
    }

    /// <summary>Throws the rate-limit refusal when the player's bucket is empty.</summary>
    public void TakePlayer(string playerId) => Take(_players, playerId);

    /// <summary>Counts against the address's bucket; an IPv6 /64 is one address, as for every per-address limit.</summary>
    public void TakeAddress(HttpContext http) => Take(_addresses, DailyQuota.AddressKey(http.Connection.RemoteIpAddress));

    public void Dispose()
    {
        _players.Dispose();
        _addresses.Dispose();
    }

    private static void Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        if (lease.IsAcquired) return;
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : TimeSpan.FromSeconds(1);
        throw new ClientException(ClientErrorCode.RateLimitExceeded, "Too many requests; try again later", wait);
    }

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
    public Task InvokeAsync(HttpContext http)
    {
        var ticketed = http.GetEndpoint()?.Metadata.GetMetadata<TicketChecked>() is { } t && http.Request.Headers.ContainsKey(t.Header);
        if (!ticketed) throttles.TakeAddress(http);
        return next(http);
    }
}
