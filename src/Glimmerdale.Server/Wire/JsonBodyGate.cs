using System.Net.Http.Headers;

namespace Glimmerdale.Server.Wire;

/// <summary>
/// The operations take JSON in UTF-8 and nothing else. Checked before the body is read: another media type
/// would otherwise fall through to "no such operation", and a charset the framework cannot decode to a fault.
/// </summary>
public sealed class JsonBodyGate(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext http)
    {
        if (HttpMethods.IsPost(http.Request.Method) && TakesJson(http.Request.Path) && !IsUtf8Json(http.Request.ContentType))
            throw new ClientException(ClientErrorCode.InvalidParams, "The body must be JSON in UTF-8 (Content-Type: application/json)");
        return next(http);
    }

    private static bool TakesJson(PathString path) =>
        path.StartsWithSegments("/Client") || path.StartsWithSegments("/analytics") || path.StartsWithSegments("/push") ||
        path.StartsWithSegments("/social-lb");

    private static bool IsUtf8Json(string? contentType)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var type) ||
            !string.Equals(type.MediaType, "application/json", StringComparison.OrdinalIgnoreCase))
            return false;
        var charset = type.CharSet?.Trim('"');
        return string.IsNullOrEmpty(charset) || charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase) ||
               charset.Equals("utf8", StringComparison.OrdinalIgnoreCase);
    }
}
