using Glimmerdale.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.TitleData;

/// <summary>
/// The address handed out inside title data. It follows the setting, or else the address the server actually
/// listens on, so an embedded server that comes up on a new port still hands out working addresses.
/// </summary>
public sealed class PublicBase(IOptions<ServerSettings> settings, IServer server)
{
    public const string Placeholder = "{PublicBase}";

    public string For(HttpContext? http)
    {
        var configured = settings.Value.PublicBase;
        if (!string.IsNullOrWhiteSpace(configured)) return configured.TrimEnd('/');
        var listening = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        Uri? uri = null;
        if (listening is not null && Uri.TryCreate(listening, UriKind.Absolute, out uri) && !IsWildcard(uri.Host))
            return listening.TrimEnd('/');
        // Listening on every interface says nothing about the name clients use; the request does.
        if (http is not null) return $"{http.Request.Scheme}://{http.Request.Host}";
        return "http://127.0.0.1" + (uri is { Port: > 0 } ? ":" + uri.Port : "");
    }

    public string Substitute(string value, HttpContext? http) =>
        value.Contains(Placeholder, StringComparison.Ordinal) ? value.Replace(Placeholder, For(http), StringComparison.Ordinal) : value;

    private static bool IsWildcard(string host) => host is "0.0.0.0" or "[::]" or "::" or "+" or "*";
}
