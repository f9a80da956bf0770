using System.Text.Json;
using Glimmerdale.Server.SocialLeaderboard;

namespace Glimmerdale.Server.Wire;

/// <summary>
/// Turns refusals and faults into the error shape of the area the request came to, so a bad request never
/// gets a bare status or a stack trace. The request's address and query are never logged here.
/// </summary>
public sealed class WireErrorMiddleware(RequestDelegate next, ILogger<WireErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        try
        {
            await next(http);
            // The framework answers an oversized body with a bare 413 of its own; give it the area's error shape.
            if (http.Response.StatusCode == 413 && !http.Response.HasStarted)
                throw new BadHttpRequestException("body too large", 413);
        }
        catch (Exception e) when (!http.Response.HasStarted && e is not OperationCanceledException)
        {
            var (code, message, retry) = Classify(e);
            if (code == ClientErrorCode.InternalServerError)
                log.LogError(e, "Request {Method} {Path} failed", http.Request.Method, http.Request.Path);
            http.Response.Clear();
            if (http.Request.Path.StartsWithSegments("/social-lb"))
                await SocialResults.Error(SocialResults.ReasonFor(code), code.HttpStatus == 413 ? 400 : code.HttpStatus, message, retry).ExecuteAsync(http);
            else if (IsPlainTextArea(http.Request.Path))
            {
                http.Response.StatusCode = code.HttpStatus;
                http.Response.ContentType = "text/plain; charset=utf-8";
                if (retry is { } wait) http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString();
                await http.Response.WriteAsync(message);
            }
            else
                await new ClientError(code, message, retry).WriteAsync(http.Response, http.RequestAborted);
        }
    }

    private static bool IsPlainTextArea(PathString path) =>
        path.StartsWithSegments("/support") || path.StartsWithSegments("/glimmerdale") ||
        path.StartsWithSegments("/account") || path.StartsWithSegments("/cdn") || path.StartsWithSegments("/share");

    private static (ClientErrorCode, string, TimeSpan?) Classify(Exception e) => e switch
    {
        ClientException c => (c.Code, c.Message, c.RetryAfter),
        BadHttpRequestException { StatusCode: 413 } => (ClientErrorCode.RequestTooLarge, "The request body is larger than this server accepts", null),
        BadHttpRequestException b when b.InnerException is JsonException j => (ClientErrorCode.InvalidParams, "The body is not valid for this operation: " + j.Message, null),
        BadHttpRequestException b => (ClientErrorCode.InvalidParams, b.Message, null),
        JsonException j => (ClientErrorCode.InvalidParams, "The body is not valid for this operation: " + j.Message, null),
        _ => (ClientErrorCode.InternalServerError, "The server could not complete the request", null),
    };
}
