using System.Text.Json;

namespace Glimmerdale.Server.Wire;

/// <summary>A success of the client wire: {"code":200,"status":"OK","data":...}.</summary>
public sealed class ClientOk<T>(T data) : IResult
{
    public T Data { get; } = data;

    public Task ExecuteAsync(HttpContext http)
    {
        http.Response.StatusCode = 200;
        http.Response.ContentType = "application/json; charset=utf-8";
        return JsonSerializer.SerializeAsync(http.Response.Body, new Envelope(200, "OK", Data), ClientJson.Options, http.RequestAborted);
    }

#pragma warning disable IDE1006 // the client wire's envelope names
    private sealed record Envelope(int code, string status, T data);
#pragma warning restore IDE1006
}

/// <summary>
/// An error of the client wire, with its number and name; with the player's coin balance when the refusal knows
/// it (any error may carry one; the member is left out otherwise).
/// </summary>
public sealed class ClientError(ClientErrorCode code, string message, TimeSpan? retryAfter = null, int? balance = null) : IResult
{
    public ClientErrorCode Code { get; } = code;
    public string Message { get; } = message;
    public int? Balance { get; } = balance;

    public Task ExecuteAsync(HttpContext http) => WriteAsync(http.Response, http.RequestAborted);

    public async Task WriteAsync(HttpResponse response, CancellationToken ct)
    {
        response.StatusCode = Code.HttpStatus;
        response.ContentType = "application/json; charset=utf-8";
        if (retryAfter is { } wait)
            response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var body = new Envelope(Code.HttpStatus, ClientErrorCode.StatusText(Code.HttpStatus), Code.Name, Code.Number, Message, Balance);
        await JsonSerializer.SerializeAsync(response.Body, body, ClientJson.Options, ct);
    }

#pragma warning disable IDE1006 // the client wire's envelope names
    private sealed record Envelope(int code, string status, string error, int errorCode, string errorMessage,
        [property: System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
        int? balance);
#pragma warning restore IDE1006
}

public static class Client
{
    /// <summary>Longest part of what a client sent that an error message repeats.</summary>
    public const int EchoLength = 40;

    /// <summary>What the client sent, shortened for an error message: enough to recognise, never a copy of a large input.</summary>
    public static string Echo(string? sent)
    {
        if (sent is null || sent.Length <= EchoLength) return sent ?? "";
        var cut = char.IsHighSurrogate(sent[EchoLength - 1]) ? EchoLength - 1 : EchoLength;
        return string.Concat(sent.AsSpan(0, cut), "...");
    }

    public static ClientOk<T> Ok<T>(T data) => new(data);
    public static ClientError Invalid(string message) => new(ClientErrorCode.InvalidParams, message);
    public static ClientError Error(ClientErrorCode code, string message) => new(code, message);

    /// <summary>An empty data object, for operations that answer nothing but success.</summary>
    public static readonly EmptyData Empty = new();
}

public sealed record EmptyData;
