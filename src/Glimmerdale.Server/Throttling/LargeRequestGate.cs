using Microsoft.AspNetCore.Http.Features;

namespace Glimmerdale.Server.Throttling;

/// <summary>
/// Lets only a few requests with large bodies be read and worked on at once. A 3 MB record costs several times
/// its size in memory while it is parsed and stored, so without a gate a crowd of them grows the process by
/// gigabytes; the ones that wait have not read their bodies yet and cost next to nothing. A body sent without
/// a length (chunked) may be as large as any, so it waits too.
/// </summary>
public sealed class LargeRequestGate(RequestDelegate next)
{
    public const long LargeBodyBytes = 256 * 1024;
    private readonly SemaphoreSlim _slots = new(Math.Max(4, Environment.ProcessorCount));

    public async Task InvokeAsync(HttpContext http)
    {
        if (!MayBeLarge(http))
        {
            await next(http);
            return;
        }
        await _slots.WaitAsync(http.RequestAborted);
        try
        {
            await next(http);
        }
        finally
        {
            _slots.Release();
        }
    }

    private static bool MayBeLarge(HttpContext http) => http.Request.ContentLength is { } length
        ? length > LargeBodyBytes
        : http.Features.Get<IHttpRequestBodyDetectionFeature>()?.CanHaveBody == true;
}
