using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Net;

namespace Glimmerdale.Game.Backend;

/// <summary>
/// A refused or failed backend call: the HTTP code, the error's name and number, and its message; the wait the
/// server asked for (Retry-After) and the player's coin balance when the refusal carried it.
/// </summary>
public sealed record PlayFabError(int HttpCode, string Error, int ErrorCode, string ErrorMessage, string ErrorDetails,
    TimeSpan? RetryAfter = null, int? Balance = null)
{
    public const int InsufficientFunds = 1059, EmailAddressNotAvailable = 1006,
        AccountAlreadyLinked = 1011, LinkedAccountAlreadyClaimed = 1012;

    /// <summary>The request never got an answer (no network, server down, refused address).</summary>
    public static PlayFabError Transport(string message) => new(0, "ServiceUnavailable", 0, message, "");

    public override string ToString() => $"{Error} ({ErrorCode}): {ErrorMessage}";
}

/// <summary>The answer of a backend call: its <c>data</c> object or its error.</summary>
public sealed record PlayFabResult(JsonObject? Data, PlayFabError? Error)
{
    public bool Ok => Error is null;

    public static PlayFabResult Failed(PlayFabError error) => new(null, error);

    /// <summary>Reads the server's envelope: <c>{"code":200,"status":"OK","data":{...}}</c> or its error form.</summary>
    public static PlayFabResult Read(WebResponse response)
    {
        if (response.Error is not null) return Failed(PlayFabError.Transport(response.Error));
        JsonObject? root;
        try { root = JsonNode.Parse(response.Body) as JsonObject; }
        catch (JsonException) { root = null; }
        if (root is null)
            return Failed(new PlayFabError(response.Status, "UnreadableAnswer", 0,
                $"the server answered HTTP {response.Status} without a readable body", "", RetryAfterOf(response)));
        if (response.Ok && root["data"] is JsonObject data) return new PlayFabResult(data, null);
        if (response.Ok && root["data"] is null && root["error"] is null) return new PlayFabResult(new JsonObject(), null);
        return Failed(new PlayFabError(
            response.Status,
            Text(root["error"]) ?? "UnknownError",
            Int(root["errorCode"]) ?? 0,
            Text(root["errorMessage"]) ?? "",
            root["errorDetails"] is { } details ? details.ToJsonString() : "",
            RetryAfterOf(response),
            Int(root["balance"])));
    }

    /// <summary>The whole seconds of a Retry-After header; the date form is not used by our services and is ignored.</summary>
    internal static TimeSpan? RetryAfterOf(WebResponse response) =>
        response.Headers.TryGetValue("Retry-After", out var text) &&
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            ? TimeSpan.FromSeconds(seconds)
            : null;

    internal static string? Text(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    internal static int? Int(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<int>(out var i) ? i
        : node is JsonValue d && d.TryGetValue<double>(out var x) && x == Math.Floor(x) && x is >= int.MinValue and <= int.MaxValue ? (int)x
        : null;
}

/// <summary>A refused or failed call of the social leaderboard service.</summary>
public sealed record SocialError(int Status, int ReasonCode, string Message)
{
    public static SocialError Transport(string message) => new(0, 0, message);
}

/// <summary>The social leaderboard service's answer: <c>{"status":200,"data":{...}}</c> or its error form.</summary>
public sealed record SocialResult(JsonObject? Data, SocialError? Error)
{
    public bool Ok => Error is null;

    public static SocialResult Read(WebResponse response)
    {
        if (response.Error is not null) return new SocialResult(null, SocialError.Transport(response.Error));
        JsonObject? root;
        try { root = JsonNode.Parse(response.Body) as JsonObject; }
        catch (JsonException) { root = null; }
        if (root is null)
            return new SocialResult(null, new SocialError(response.Status, 0, $"HTTP {response.Status} without a readable body"));
        if (response.Ok) return new SocialResult(root["data"] as JsonObject ?? new JsonObject(), null);
        return new SocialResult(null, new SocialError(
            PlayFabResult.Int(root["status"]) ?? response.Status,
            PlayFabResult.Int(root["reason_code"]) ?? 0,
            PlayFabResult.Text(root["status_message"]) ?? ""));
    }
}

/// <summary>What a sign-in answers: the ticket and the player's id, or the error.</summary>
public sealed record LoginResult(string? SessionTicket, string? PlayFabId, bool NewlyCreated, string? Username, PlayFabError? Error)
{
    public bool Ok => Error is null;
}
