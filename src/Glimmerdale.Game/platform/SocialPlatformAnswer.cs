using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Net;
using Glimmerdale.Game.Backend;

namespace Glimmerdale.Game.Platform;

/// <summary>
/// A refused or failed call of the social platform. <see cref="Text"/> is the error text the game's rules read: it
/// starts with the HTTP status and its reason ("400: Bad Request ..."), so a refused token is told by that text.
/// </summary>
public sealed record SocialPlatformError(int Status, string Error, int ErrorCode, string Message)
{
    public const int InvalidParams = 1000, InvalidUsernameOrPassword = 1003, UsernameNotAvailable = 1009,
        InvalidToken = 1013, NotAuthenticated = 1074, TooManyNewAccounts = 1191, Throttled = 1199;

    public static SocialPlatformError Transport(string message) => new(0, "ServiceUnavailable", 0, message);

    public bool NeverAnswered => Status == 0;

    /// <summary>The wait the platform asked for before the next try (<c>Retry-After</c>), when it asked for one.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public string Text => NeverAnswered
        ? Message
        : Status.ToString(CultureInfo.InvariantCulture) + ": " + Reason(Status) + " " + Error + " (" +
          ErrorCode.ToString(CultureInfo.InvariantCulture) + "): " + Message;

    public override string ToString() => Text;

    private static string Reason(int status) => status switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        413 => "Payload Too Large",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        _ => "Error",
    };
}

/// <summary>The answer of a social platform call: its <c>data</c> object or its error.</summary>
public sealed record SocialPlatformAnswer(JsonObject? Data, SocialPlatformError? Error)
{
    public bool Ok => Error is null;

    public static SocialPlatformAnswer Failed(SocialPlatformError error) => new(null, error);

    /// <summary>Reads the envelope the platform shares with <c>/Client</c>: <c>{"code":200,"data":{...}}</c> or its error form.</summary>
    public static SocialPlatformAnswer Read(WebResponse response)
    {
        if (response.Error is not null) return Failed(SocialPlatformError.Transport(response.Error));
        JsonObject? root;
        try { root = JsonNode.Parse(response.Body) as JsonObject; }
        catch (JsonException) { root = null; }
        if (root is null)
            return Failed(new SocialPlatformError(response.Status == 200 ? 502 : response.Status, "UnreadableAnswer", 0,
                "the social platform answered without a readable body"));
        if (response.Ok) return new SocialPlatformAnswer(root["data"] as JsonObject ?? new JsonObject(), null);
        return Failed(new SocialPlatformError(response.Status, PlayFabResult.Text(root["error"]) ?? "UnknownError",
            PlayFabResult.Int(root["errorCode"]) ?? 0, PlayFabResult.Text(root["errorMessage"]) ?? "") { RetryAfter = PlayFabResult.RetryAfterOf(response) });
    }
}

/// <summary>Who the platform signed in: the access token and the social id.</summary>
public sealed record SocialToken(string AccessToken, string UserId);
