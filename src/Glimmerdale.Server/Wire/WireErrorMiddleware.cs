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
            // The framework answers an oversized body, a body of another media type and a method an address does
            // not take with bare statuses of its own; give them the area's error shape.
            if (http.Response.StatusCode == 413 && !http.Response.HasStarted)
                throw new BadHttpRequestException("body too large", 413);
            if (http.Response.StatusCode == 415 && !http.Response.HasStarted)
                throw new ClientException(ClientErrorCode.InvalidParams, "The body must be JSON in UTF-8 (Content-Type: application/json)");
            if (http.Response.StatusCode == 405 && !http.Response.HasStarted)
                throw new ClientException(ClientErrorCode.MethodNotAllowed, $"{http.Request.Method} is not how this address is called; operations take POST");
        }
        catch (Exception e) when (!http.Response.HasStarted && e is not OperationCanceledException)
        {
            var (code, message, retry) = Classify(e);
            var balance = (e as ClientException)?.Balance;
            if (code == ClientErrorCode.InternalServerError)
                log.LogError(e, "Request {Method} {Path} failed", http.Request.Method, http.Request.Path);
            var allow = http.Response.Headers.Allow;
            http.Response.Clear();
            if (code.HttpStatus == 405) http.Response.Headers.Allow = allow;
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
                await new ClientError(code, message, retry, balance).WriteAsync(http.Response, http.RequestAborted);
        }
    }

    private static bool IsPlainTextArea(PathString path) =>
        path.StartsWithSegments("/support") || path.StartsWithSegments("/glimmerdale") ||
        path.StartsWithSegments("/account") || path.StartsWithSegments("/cdn") || path.StartsWithSegments("/share");

    private static (ClientErrorCode, string, TimeSpan?) Classify(Exception e) => e switch
    {
        ClientException c => (c.Code, c.Message, c.RetryAfter),
        BadHttpRequestException { StatusCode: 413 } => (ClientErrorCode.RequestTooLarge, "The request body is larger than this server accepts", null),
        BadHttpRequestException b when b.InnerException is JsonException j => (ClientErrorCode.InvalidParams, Describe(j), null),
        BadHttpRequestException => (ClientErrorCode.InvalidParams, "The body is missing or not valid for this operation", null),
        JsonException j => (ClientErrorCode.InvalidParams, Describe(j), null),
        _ => (ClientErrorCode.InternalServerError, "The server could not complete the request", null),
    };

    /// <summary>
    /// The reader's reason without the member path it appends: the path is made of the client's own member
    /// names, which can be as long as the body. The reason itself quotes the bad literal as far as the reader had
    /// buffered it (how far depends on how the body arrived), so every quoted part is shortened like any echo.
    /// </summary>
    private static string Describe(JsonException j)
    {
        var reason = j.Message;
        foreach (var tail in (string[])[" Path: ", " LineNumber: "])
            if (reason.IndexOf(tail, StringComparison.Ordinal) is > 0 and var at) reason = reason[..at];
        reason = ShortenQuoted(reason);
        var where = j.Path is null ? "" : $" at {Client.Echo(j.Path)}";
        return $"The body is not valid for this operation{where}: {(reason.Length > 100 ? reason[..100] : reason)}";
    }

    private static string ShortenQuoted(string reason)
    {
        var shortened = new System.Text.StringBuilder(Math.Min(reason.Length, 200));
        var from = 0;
        while (reason.IndexOf('\'', from) is >= 0 and var open && reason.IndexOf('\'', open + 1) is >= 0 and var close)
        {
            shortened.Append(reason, from, open + 1 - from).Append(Client.Echo(reason[(open + 1)..close])).Append('\'');
            from = close + 1;
        }
        return shortened.Append(reason, from, reason.Length - from).ToString();
    }
}
