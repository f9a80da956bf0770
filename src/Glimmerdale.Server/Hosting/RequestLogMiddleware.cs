using System.Diagnostics;

namespace Glimmerdale.Server.Hosting;

/// <summary>
/// One line per request: method, path, status and time. Never the query string (support reports and reset
/// links carry their contents there) and never a header (tickets) or a body (passwords).
/// </summary>
public sealed class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        if (!log.IsEnabled(LogLevel.Information))
        {
            await next(http);
            return;
        }
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(http);
        }
        finally
        {
            log.LogInformation("{Method} {Path} {Status} {Elapsed:0.0}ms", http.Request.Method, http.Request.Path.Value,
                http.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
