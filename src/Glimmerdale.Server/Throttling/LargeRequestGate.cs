using System.Threading.RateLimiting;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Throttling;

/// <summary>
/// Bounds the memory that large request bodies take across the whole server. A 3 MB record costs several times
/// its size while it is parsed and stored, so a crowd of them would grow the process by gigabytes. Each large
/// request takes its body's length from one budget before its body is read (a body sent without a length,
/// chunked, may be as large as any and takes the largest); those that do not fit wait in a queue bounded by
/// bytes too, costing little more than the connection's buffer, and beyond the queue they are refused at once.
/// </summary>
public sealed class LargeRequestGate : IDisposable
{
    public const long LargeBodyBytes = 256 * 1024;

    /// <summary>The budget counts whole KiB, so a budget of gigabytes still fits the limiter's permit count.</summary>
    private const long Unit = 1024;

    private readonly ConcurrencyLimiter _budget;
    private readonly long _maxBody;
    private readonly int _budgetUnits;

    public LargeRequestGate(IOptions<ServerSettings> options)
    {
        var limits = options.Value.Limits;
        _maxBody = Math.Max(LargeBodyBytes, limits.MaxRequestBodyBytes);
        _budgetUnits = Units(Math.Max(limits.LargeBodyBudgetBytes, LargeBodyBytes));
        _budget = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = _budgetUnits,
            QueueLimit = Units(Math.Max(0, limits.LargeBodyQueueBytes)),
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    /// <summary>What the budget holds now, for tests and the operator's view.</summary>
    public long InFlightBytes => (_budgetUnits - (_budget.GetStatistics()?.CurrentAvailablePermits ?? _budgetUnits)) * Unit;

    public long QueuedBytes => (_budget.GetStatistics()?.CurrentQueuedCount ?? 0) * Unit;

    /// <summary>Takes the request's share of the budget, waiting in the queue when needed; null when the request is small.</summary>
    public async ValueTask<RateLimitLease?> EnterAsync(HttpContext http)
    {
        if (BodyBytes(http) is not { } bytes) return null;
        var lease = await _budget.AcquireAsync(Math.Min(Units(bytes), _budgetUnits), http.RequestAborted);
        if (lease.IsAcquired) return lease;
        lease.Dispose();
        throw new ClientException(ClientErrorCode.RateLimitExceeded, "The server is busy with large requests; try again shortly", TimeSpan.FromSeconds(1));
    }

    public void Dispose() => _budget.Dispose();

    private long? BodyBytes(HttpContext http) => http.Request.ContentLength is { } length
        ? length > LargeBodyBytes ? length : null
        : http.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == true ? _maxBody : null;

    private static int Units(long bytes) => (int)Math.Min(int.MaxValue, (bytes + Unit - 1) / Unit);
}

/// <summary>Holds every large request to <see cref="LargeRequestGate"/>'s budget while it is worked on.</summary>
public sealed class LargeRequestMiddleware(RequestDelegate next, LargeRequestGate gate)
{
    public async Task InvokeAsync(HttpContext http)
    {
        using var lease = await gate.EnterAsync(http);
        await next(http);
    }
}
