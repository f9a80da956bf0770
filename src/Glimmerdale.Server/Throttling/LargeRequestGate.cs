using System.Threading.RateLimiting;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Throttling;

/// <summary>
/// Bounds the memory that large request bodies take across the whole server. A 3 MB record costs several times
/// its size while it is parsed and stored, so a crowd of them would grow the process by gigabytes. Each large
/// request takes what it will cost from one budget before its body is read: <see cref="CostPerByte"/> times its
/// length (a body sent without a length, chunked, may be as large as any and is counted at the largest). Those
/// that do not fit wait in a queue bounded the same way, costing little more than their connection's buffer, and
/// beyond the queue they are refused at once.
/// </summary>
public sealed class LargeRequestGate : IDisposable
{
    public const long LargeBodyBytes = 256 * 1024;

    /// <summary>
    /// What one byte of body costs while it is worked on: the bytes the parser holds, the UTF-16 text a value
    /// becomes (two bytes a character) and the copy stored. Measured: 100 bodies of 8 MB grew the process by about
    /// 70 MB for each one let in at once.
    /// </summary>
    public const int CostPerByte = 4;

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

    /// <summary>What the budget holds now (in cost, <see cref="CostPerByte"/> a byte of body), for tests and the operator's view.</summary>
    public long InFlightBytes => (_budgetUnits - (_budget.GetStatistics()?.CurrentAvailablePermits ?? _budgetUnits)) * Unit;

    public long QueuedBytes => (_budget.GetStatistics()?.CurrentQueuedCount ?? 0) * Unit;

    /// <summary>Takes the request's share of the budget, waiting in the queue when needed; null when the request is small.</summary>
    public async ValueTask<RateLimitLease?> EnterAsync(HttpContext http)
    {
        if (BodyBytes(http) is not { } cost) return null;
        var lease = await _budget.AcquireAsync(Math.Min(Units(cost), _budgetUnits), http.RequestAborted);
        if (lease.IsAcquired) return lease;
        lease.Dispose();
        throw new ClientException(ClientErrorCode.RateLimitExceeded, "The server is busy with large requests; try again shortly", TimeSpan.FromSeconds(1));
    }

    public void Dispose() => _budget.Dispose();

    private long? BodyBytes(HttpContext http) => http.Request.ContentLength is { } length
        ? length > LargeBodyBytes ? length * CostPerByte : null
        : http.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == true ? _maxBody * CostPerByte : null;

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
