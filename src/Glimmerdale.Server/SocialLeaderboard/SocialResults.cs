/*
 * Builds the JSON answers of the social leaderboard service. Ok and Error create results that set
 * the status and headers and then serialise a private envelope to the response body. The reason
 * codes start with the HTTP status they belong to, as in 40301 for 403, but Error takes both
 * numbers separately, so callers must pass a matching pair. ReasonFor picks a code for errors that
 * are known only by their ClientErrorCode.
 */
using System.Text.Json;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.SocialLeaderboard;

/// <summary>The envelope of the social leaderboard service: {"status":200,"data":...} or a reason code.</summary>
public static class SocialResults
{
    public const int BadRequest = 40001;
    public const int InvalidToken = 40301;
    public const int NoProfile = 40302;
    public const int NoSession = 40303;
    public const int UnknownScript = 40401;
    public const int Throttled = 42901;
    public const int ServerFault = 50001;

    public static SocialOk<T> Ok<T>(T data) => new(data);
    public static SocialError Error(int reason, int status, string message, TimeSpan? retryAfter = null) => new(reason, status, message, retryAfter);

    /// <summary>
    /// Only 429, 401 and statuses from 500 up have a code of their own here; anything else, such as
    /// 404, becomes BadRequest (40001).
    /// </summary>
    public static int ReasonFor(ClientErrorCode code) => code.HttpStatus switch
    {
        429 => Throttled,
        401 => NoSession,
        >= 500 => ServerFault,
        _ => BadRequest,
    };
}

public sealed class SocialOk<T>(T data) : IResult
{
    public Task ExecuteAsync(HttpContext http)
    {
        http.Response.StatusCode = 200;
        http.Response.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync(http.Response.Body, new Envelope(200, data), ClientJson.Options, http.RequestAborted);
    }

#pragma warning disable IDE1006 // the social leaderboard's wire names
    private sealed record Envelope(int status, T data);
#pragma warning restore IDE1006
}

public sealed class SocialError(int reason, int status, string message, TimeSpan? retryAfter) : IResult
{
    public int Reason => reason;

    public Task ExecuteAsync(HttpContext http)
    {
        // Status and headers are set before serialising, since they can not change once the body
        // has started.
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        // Retry-After is in whole seconds, rounded up and at least 1: 2.1 seconds gives 3, and
        // zero gives 1.
        if (retryAfter is { } wait) http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString();
        return JsonSerializer.SerializeAsync(http.Response.Body, new Envelope(status, reason, message), ClientJson.Options, http.RequestAborted);
    }

#pragma warning disable IDE1006 // the social leaderboard's wire names
    private sealed record Envelope(int status, int reason_code, string status_message);
#pragma warning restore IDE1006
}
