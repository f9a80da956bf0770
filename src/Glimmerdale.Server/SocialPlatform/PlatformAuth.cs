using System.Threading.RateLimiting;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Quotas;
using Glimmerdale.Server.Throttling;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.SocialPlatform;

/// <summary>
/// The platform's signed-in endpoints: the account comes from the bearer token, never from the request. The
/// token is checked by <see cref="PlatformTokenGate"/> before the body is read.
/// </summary>
public static class PlatformAuth
{
    public const string Header = "Authorization";
    public const string Kind = "platform";
    internal const string AccountItem = "glimmerdale.platform-account";
    internal const string Scheme = "Bearer ";

    public static TBuilder RequireAccessToken<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(new TicketChecked(Header, Kind));

    /// <summary>The signed-in account's social id; only valid behind <see cref="RequireAccessToken{TBuilder}"/>.</summary>
    public static string SocialAccount(this HttpContext http) =>
        http.Items[AccountItem] as string ?? throw new InvalidOperationException("no signed-in platform account on this request");

    /// <summary>The bearer token as sent, for sign-out.</summary>
    public static string BearerToken(this HttpContext http) => http.Request.Headers[Header].ToString()[Scheme.Length..].Trim();
}

/// <summary>
/// Checks the bearer token of the platform's signed-in endpoints after routing and before the body is read, and
/// counts the account's throttle; a missing or bad token counts against the address.
/// </summary>
public sealed class PlatformTokenGate(RequestDelegate next, PlatformTokens tokens, Throttles throttles)
{
    public async Task InvokeAsync(HttpContext http)
    {
        if (http.GetEndpoint()?.Metadata.GetMetadata<TicketChecked>() is not { Kind: PlatformAuth.Kind })
        {
            await next(http);
            return;
        }
        var header = http.Request.Headers[PlatformAuth.Header].ToString();
        if (!header.StartsWith(PlatformAuth.Scheme, StringComparison.OrdinalIgnoreCase) || header.Length == PlatformAuth.Scheme.Length)
        {
            // Without the header the address throttle has counted this request already.
            if (header.Length > 0) await throttles.TakeAddressAsync(http);
            throw new ClientException(ClientErrorCode.NotAuthenticated, "This call needs the header Authorization: Bearer <access token>");
        }
        var account = await tokens.ResolveAsync(header[PlatformAuth.Scheme.Length..].Trim(), http.RequestAborted);
        if (account is null)
        {
            await throttles.TakeAddressAsync(http);
            throw new ClientException(ClientErrorCode.InvalidFacebookToken, "The access token is unknown or has expired; sign in again");
        }
        await throttles.TakePlayerAsync("platform:" + account, http.RequestAborted);
        http.Items[PlatformAuth.AccountItem] = account;
        await next(http);
    }
}

/// <summary>
/// Bounds every platform request before its body is read, and refuses an access token in the query string:
/// the token would end up wherever addresses are written down (proxies, browser history).
/// </summary>
public sealed class PlatformRequestGate(RequestDelegate next)
{
    /// <summary>The platform's bodies are a few small fields; nothing it takes comes near this.</summary>
    public const long MaxBodyBytes = 64 * 1024;

    public Task InvokeAsync(HttpContext http)
    {
        if (!http.Request.Path.StartsWithSegments(PlatformApi.Base)) return next(http);
        if (http.Request.Query.ContainsKey("access_token"))
            throw new ClientException(ClientErrorCode.InvalidParams, "Send the access token in the Authorization header, never in the address");
        if (http.Request.ContentLength > MaxBodyBytes)
            throw new ClientException(ClientErrorCode.RequestTooLarge, $"A request to the social platform carries at most {MaxBodyBytes} bytes");
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = MaxBodyBytes;
        return next(http);
    }
}

/// <summary>
/// Sign-in and account creation per client address: each attempt costs a slow password hash and may be a
/// guess, so these get a bucket of their own, far smaller than the general address throttle.
/// </summary>
public sealed class SignInThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<string> _addresses;

    public SignInThrottle(IOptions<ServerSettings> options)
    {
        var s = options.Value.SocialPlatform;
        _addresses = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, s.SignInBurst),
            TokensPerPeriod = Math.Max(1, s.SignInPerMinute),
            ReplenishmentPeriod = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    public void Take(HttpContext http)
    {
        using var lease = _addresses.AttemptAcquire(DailyQuota.AddressKey(http.Connection.RemoteIpAddress));
        if (lease.IsAcquired) return;
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : TimeSpan.FromMinutes(1);
        throw new ClientException(ClientErrorCode.RateLimitExceeded, "Too many sign-in attempts from this address; try again later", wait);
    }

    public void Dispose() => _addresses.Dispose();
}
