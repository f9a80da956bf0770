/*
 * Holds the fixed table of refusals a client can be sent, and the exception that carries one of
 * them up from where a request is refused. Code such as the JSON converters, the body gate and the
 * disk floor throws a ClientException. WireErrorMiddleware catches it while the response has not
 * started and writes the entry's status, name and number in the shape of the request's area.
 * Entries are records and compare by value, so two that share a number stay distinct only through
 * their HTTP status.
 */
namespace Glimmerdale.Server.Wire;

/// <summary>The numbered errors of the client wire, with the HTTP status each one is answered with.</summary>
public sealed record ClientErrorCode(int Number, string Name, int HttpStatus)
{
    public static readonly ClientErrorCode InvalidParams = new(1000, "InvalidParams", 400);
    public static readonly ClientErrorCode AccountNotFound = new(1001, "AccountNotFound", 400);
    public static readonly ClientErrorCode InvalidUsernameOrPassword = new(1003, "InvalidUsernameOrPassword", 400);
    public static readonly ClientErrorCode EmailAddressNotAvailable = new(1006, "EmailAddressNotAvailable", 400);
    public static readonly ClientErrorCode UsernameNotAvailable = new(1009, "UsernameNotAvailable", 400);
    public static readonly ClientErrorCode AccountAlreadyLinked = new(1011, "AccountAlreadyLinked", 400);
    public static readonly ClientErrorCode LinkedAccountAlreadyClaimed = new(1012, "LinkedAccountAlreadyClaimed", 400);
    public static readonly ClientErrorCode InvalidFacebookToken = new(1013, "InvalidFacebookToken", 400);
    public static readonly ClientErrorCode InsufficientFunds = new(1059, "InsufficientFunds", 400);
    public static readonly ClientErrorCode APINotFound = new(1071, "APINotFound", 404);
    /// <summary>
    /// Shares number and name with APINotFound, so the client tells them apart only by the 405. The
    /// middleware also goes by that 405 when it puts the Allow header back after clearing the
    /// response.
    /// </summary>
    public static readonly ClientErrorCode MethodNotAllowed = new(1071, "APINotFound", 405);
    public static readonly ClientErrorCode NotAuthenticated = new(1074, "NotAuthenticated", 401);
    public static readonly ClientErrorCode InvalidSessionTicket = new(1100, "InvalidSessionTicket", 401);
    /// <summary>
    /// Classify falls back to this for any exception it does not recognise, and the middleware logs
    /// a failure only when the code equals this entry.
    /// </summary>
    public static readonly ClientErrorCode InternalServerError = new(1110, "InternalServerError", 500);
    public static readonly ClientErrorCode InvalidEmailOrPassword = new(1142, "InvalidEmailOrPassword", 400);
    public static readonly ClientErrorCode KeyLengthExceeded = new(1145, "KeyLengthExceeded", 400);
    public static readonly ClientErrorCode DataLengthExceeded = new(1146, "DataLengthExceeded", 400);
    /// <summary>
    /// Same number and name as DataLengthExceeded, but 413 for a whole body over the limit; under
    /// /social-lb it is answered as 400.
    /// </summary>
    public static readonly ClientErrorCode RequestTooLarge = new(1146, "DataLengthExceeded", 413);
    public static readonly ClientErrorCode TooManyKeys = new(1147, "TooManyKeys", 400);
    public static readonly ClientErrorCode TooManySignInAttempts = new(1190, "TooManySignInAttempts", 429);
    public static readonly ClientErrorCode TooManyNewAccounts = new(1191, "TooManyNewAccounts", 429);
    public static readonly ClientErrorCode ServerStorageFull = new(1192, "ServerStorageFull", 507);
    /// <summary>
    /// The name on the wire differs from the field's name; clients see the string.
    /// </summary>
    public static readonly ClientErrorCode RateLimitExceeded = new(1199, "APIClientRequestRateLimitExceeded", 429);
    public static readonly ClientErrorCode CoinsNotEarned = new(1401, "CoinsNotEarned", 400);
    public static readonly ClientErrorCode PlayNotFound = new(1402, "PlayNotFound", 400);
    public static readonly ClientErrorCode PlayAlreadyFinished = new(1403, "PlayAlreadyFinished", 400);
    public static readonly ClientErrorCode ImpossibleTime = new(1404, "ImpossibleTime", 400);

    /// <summary>
    /// A status without an arm reads "InternalServerError", which is how 500 gets its text. An
    /// entry with a new status, say 410, needs an arm here, or its body would pair code 410 with
    /// that text.
    /// </summary>
    public static string StatusText(int httpStatus) => httpStatus switch
    {
        200 => "OK",
        400 => "BadRequest",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "NotFound",
        405 => "MethodNotAllowed",
        409 => "Conflict",
        413 => "RequestEntityTooLarge",
        429 => "TooManyRequests",
        507 => "InsufficientStorage",
        _ => "InternalServerError",
    };
}

/// <summary>Thrown where a request is refused deep inside a store; inside a write it also rolls the work back.</summary>
public sealed class ClientException(ClientErrorCode code, string message, TimeSpan? retryAfter = null, int? balance = null) : Exception(message)
{
    public ClientErrorCode Code { get; } = code;
    /// <summary>
    /// Null sends no Retry-After header; otherwise the seconds are rounded up and at least 1, so
    /// 1.2 s becomes 2 and zero becomes 1.
    /// </summary>
    public TimeSpan? RetryAfter { get; } = retryAfter;

    /// <summary>The player's coin balance, for a refusal after which the client must show the true one.</summary>
    public int? Balance { get; init; } = balance;
}
