using System.Threading.RateLimiting;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Throttling;

/// <summary>
/// Token buckets per player (requests with a ticket) and per address (requests without one). The defaults lie
/// far above what a game sends, so they stop floods without ever touching normal play.
/// </summary>
public sealed class Throttles : IDisposable
{
    private readonly PartitionedRateLimiter<string> players;
    private readonly PartitionedRateLimiter<string> addresses;

    public Throttles(IOptions<ServerSettings> options)
    {
        var t = options.Value.Throttle;
        players = Bucket(t.PlayerPerSecond, t.PlayerBurst);
        addresses = Bucket(t.AddressPerSecond, t.AddressBurst);
    }

    /// <summary>Throws the rate-limit refusal when the player's bucket is empty.</summary>
    public void TakePlayer(string playerId) => Take(players, playerId);

    public void TakeAddress(HttpContext http) => Take(addresses, http.Connection.RemoteIpAddress?.ToString() ?? "unknown");

    public void Dispose()
    {
        players.Dispose();
        addresses.Dispose();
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

/// <summary>Counts every request that carries no ticket against its address.</summary>
public sealed class AddressThrottleMiddleware(RequestDelegate next, Throttles throttles)
{
    public Task InvokeAsync(HttpContext http)
    {
        if (!http.Request.Headers.ContainsKey(Auth.SessionTickets.ClientHeader) && !http.Request.Headers.ContainsKey(Auth.SessionTickets.SocialHeader))
            throttles.TakeAddress(http);
        return next(http);
    }
}
